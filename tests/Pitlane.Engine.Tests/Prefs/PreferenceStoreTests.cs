/*
 * Checks that typed preferences survive a trip through their JSON file and that no kind of failure
 * destroys a player's progress. Tests write a file or save a store, open the path again and
 * compare values, files on disk and log lines. Three failures are told apart: content that does
 * not parse is set aside and whatever can be read is kept, a file that cannot be read at all
 * blocks saving, and a failed write leaves the earlier file in place. MemoryLogSink collects the
 * messages, so each test creates it before the call whose message it checks.
 */
using System.Globalization;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Prefs;

namespace Pitlane.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own folder. It
    /// is not created here: tests that plant a file create it themselves, and the others leave that
    /// to Save.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "pitlane-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "preferences.json");

    public void Dispose()
    {
        // The in-memory test never creates the folder, hence the check.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        PreferenceStore store = PreferenceStore.Open(FilePath);
        store.SetInt("Money", 2386);
        store.SetFloat("BestLap1", 25.912345f);
        store.SetString("0;1", "Suits/Red");
        Assert.True(store.Save());

        // A second store is opened so that the values come from the file and not from the first
        // store's memory.
        PreferenceStore again = PreferenceStore.Open(FilePath);
        Assert.Equal(2386, again.GetInt("Money"));
        Assert.Equal(25.912345f, again.GetFloat("BestLap1"));
        Assert.Equal("Suits/Red", again.GetString("0;1"));
        Assert.True(again.HasKey("Money"));
        Assert.False(again.HasKey("Sensivity"));
    }

    [Fact]
    public void Absent_keys_and_other_types_read_as_defaults()
    {
        PreferenceStore store = PreferenceStore.InMemory();
        store.SetInt("Unit", 1);
        // Types are not converted: the int 1 read as a float gives the default 0, not 1.
        Assert.Equal(0f, store.GetFloat("Unit"));
        Assert.Equal("", store.GetString("Unit"));
        Assert.Equal(0, store.GetInt("nothing"));
        Assert.Equal("", store.GetString("nothing"));
    }

    /// <summary>
    /// The cases are broken JSON, a root that is not an object, and files whose only entry does not
    /// read. In none of them is there a value left to keep.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Money\": {\"int\": \"lots\"}}")]
    [InlineData("{\"Money\": {\"double\": 3}}")]
    public void A_corrupt_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, content);
        using var log = new MemoryLogSink();

        PreferenceStore store = PreferenceStore.Open(FilePath);

        Assert.False(store.HasKey("Money"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "could not be read"));
        // The end of the name varies, so the copy is found by pattern, and there must be exactly
        // one.
        string aside = Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    // Good values next to bad ones: the bad ones are dropped and named, the rest of the progress stays.
    [Theory]
    [InlineData("{\"Money\": \"lots\", \"Track2\": {\"int\": 1}, \"Sensivity\": {\"float\": \"0.8\"}}", "\"Money\"")]
    [InlineData("{\"Money\": {\"int\": 1e30}, \"Track2\": {\"int\": 1}, \"Sensivity\": {\"float\": \"0.8\"}}", "\"Money\"")]
    [InlineData("{\"Money\": {\"int\": null}, \"Track2\": {\"int\": 1}, \"Sensivity\": {\"float\": \"0.8\"}, \"0;1\": {\"float\": \"red\"}}", "\"Money\", \"0;1\"")]
    [InlineData("{\"Money\": {\"int\": 5, \"float\": \"5\"}, \"Track2\": {\"int\": 1}, \"Sensivity\": {\"float\": \"0.8\"}}", "\"Money\"")]
    public void Values_that_do_not_read_are_dropped_one_by_one_and_named_and_the_rest_stand(string content, string named)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, content);
        using var log = new MemoryLogSink();

        PreferenceStore store = PreferenceStore.Open(FilePath);

        // Money is bad in a different way each time: no type given, an int out of range, a null,
        // and two types in one entry, which is refused although each might read alone.
        Assert.False(store.HasKey("Money"));
        Assert.Equal(1, store.GetInt("Track2"));
        Assert.Equal(0.8f, store.GetFloat("Sensivity"));
        (LogLevel level, string message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        // All dropped keys are named in a single warning, in quotes and separated by commas.
        Assert.Contains("could not be read (" + named + ")", message);
        Assert.Contains("starts from the 2 that could", message);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"))));

        // The next save writes the values that stood into a fresh file.
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(FilePath).GetInt("Track2"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_alone_and_never_overwritten()
    {
        Directory.CreateDirectory(dir);
        const string content = "{\"Money\": {\"int\": 90000}}";
        File.WriteAllText(FilePath, content);
        using var log = new MemoryLogSink();

        // The reader passed in fails the way a file without access rights would. The content is
        // then unknown and may be perfectly good, so the store must neither move it nor write over
        // it.
        PreferenceStore store = PreferenceStore.Open(FilePath, _ => throw new UnauthorizedAccessException("Access to the path is denied."));
        Assert.True(store.SavingDisabled);
        Assert.False(store.HasKey("Money"));
        store.SetInt("Money", 10);
        Assert.False(store.Save());

        // Still 90000: the 10 set above must not reach the disk.
        Assert.Equal(content, File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(dir, "preferences.json.corrupt-*"));
        (LogLevel level, string message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("(Access to the path is denied). It is left as it is, and this run saves nothing", message);
    }

    [Theory]
    [InlineData(true, "disk full. The previous file is kept. The game will try again at the next save.")]
    [InlineData(false, "disk full. The game will try again at the next save.")]
    public void A_failed_save_says_what_happened_in_plain_sentences(bool earlierFile, string ending)
    {
        PreferenceStore store = PreferenceStore.Open(FilePath);
        // Saving with nothing set must still write a file, because the first case expects the
        // message to mention a previous one.
        if (earlierFile) store.Save();
        store.SetInt("Money", 999);
        // The hook runs before the new file takes the old one's place. This error text already
        // ends in a full stop, and the sentence built from it must not get a second one.
        store.BeforeRename = () => throw new IOException("disk full.");
        using var log = new MemoryLogSink();

        Assert.False(store.Save());
        Assert.EndsWith(": " + ending, Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void A_save_cut_off_before_the_rename_leaves_the_previous_file_whole()
    {
        PreferenceStore store = PreferenceStore.Open(FilePath);
        store.SetInt("Money", 100);
        store.Save();

        store.SetInt("Money", 999);
        store.BeforeRename = () => throw new IOException("disk full");
        using var log = new MemoryLogSink();
        Assert.False(store.Save());

        Assert.Equal(100, PreferenceStore.Open(FilePath).GetInt("Money"));
        Assert.Equal(1, log.Count(LogLevel.Error, "disk full"));
        // The failed save loses nothing in memory: the new value stays and the store stays dirty,
        // so a later save can still write it.
        Assert.Equal(999, store.GetInt("Money"));
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Floats_are_stored_the_same_under_a_comma_decimal_culture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CommaCulture();
            PreferenceStore store = PreferenceStore.Open(FilePath);
            store.SetFloat("Sensivity", 0.6f);
            store.Save();
            // Formatting with the current culture would give 0,6 here.
            Assert.Contains("0.6", File.ReadAllText(FilePath));
            Assert.Equal(0.6f, PreferenceStore.Open(FilePath).GetFloat("Sensivity"));
        }
        finally
        {
            // The culture outlives the test on its thread, so it is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    internal static CultureInfo CommaCulture()
    {
        // InvariantCulture is read-only, so a clone is changed. With the dot as group separator,
        // parsing by this culture would read 0.6 as 6 instead of failing.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        return c;
    }
}
