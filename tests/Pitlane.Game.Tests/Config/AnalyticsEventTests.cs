/*
 * Checks analytics events on both sides of the local service: the LoggedEvent objects it keeps in
 * memory and the JSON lines it writes to disk. Tests send events through the static GameParameters
 * methods, which drop them until the service has started, so most begin with StartedWorld.
 * EventLines flushes the buffered log before reading it back. The remaining tests cover early
 * events, a log that cannot be written, closing with lines still pending, and the
 * BufferedLineWriter on its own.
 */
using System.Text.Json;
using Pitlane.Engine.Logging;
using Pitlane.Game.Config;
using Pitlane.Services;
using Pitlane.Services.Analytics;

namespace Pitlane.Game.Tests.Config;

/// <summary>Events as the game sends them and as the local service writes them to <c>analytics.jsonl</c>.</summary>
public sealed class AnalyticsEventTests
{
    /// <summary>
    /// A sample enum, used to show that an enum value is sent as its name, "Loaded", and not as its
    /// number.
    /// </summary>
    private enum LoadState { NotLoaded, Loaded }

    private static ConfigWorld StartedWorld(string? dataDirectory = null)
    {
        var world = new ConfigWorld(dataDirectory: dataDirectory);
        world.AddGameParameters();
        // Startup takes some frames, so this steps until the service reports itself ready, at most
        // ten times. The assertion then stops a test whose events would otherwise just be dropped.
        for (int i = 0; i < 10 && !GameParameters.IsServiceInitialized; i++) world.Frames(1);
        Assert.True(GameParameters.IsServiceInitialized);
        return world;
    }

    private static string[] EventLines(ConfigWorld world)
    {
        // Lines are buffered and written later, so without the flush the file could be missing or
        // incomplete.
        world.Service.Flush();
        return File.ReadAllLines(world.Service.EventLogPath);
    }

    [Fact]
    public void Values_become_typed_parameters_in_the_given_order_written_as_one_json_line()
    {
        using var world = StartedWorld();
        // Under this culture 0.5 would be formatted as "0,5", so any culture-bound formatting
        // would show in the expected texts below.
        using (CommaCulture.Use())
        {
            // Float and double become floating values, int and long become integers, and the rest
            // become text, with null turning into an empty text. 1L << 40 is 1099511627776, too
            // large for 32 bits, so it also shows that a long is not cut short.
            GameParameters.LogAnalyticsEvent("mixed",
                ("half", 0.5f), ("money", 2000.0), ("seven", 7), ("big", 1L << 40), ("flag", true),
                ("state", LoadState.Loaded), ("nothing", null), ("ratio", 1.25m), ("word", "a \"quoted\" word"));
        }

        LoggedEvent e = Assert.Single(world.Service.Events);
        Assert.Equal("mixed", e.Name);
        Assert.Equal(new[] { "half", "money", "seven", "big", "flag", "state", "nothing", "ratio", "word" }, e.Parameters.Select(p => p.Name));
        // ToString puts quotes around text without escaping the ones inside it; the JSON line
        // further down does escape them.
        Assert.Equal(
            "half=0.5 money=2000 seven=7 big=1099511627776 flag=\"True\" state=\"Loaded\" nothing=\"\" ratio=\"1.25\" word=\"a \"quoted\" word\"",
            string.Join(" ", e.Parameters.Select(p => p.ToString())));
        Assert.Equal(
            new[] { EventParameterKind.Floating, EventParameterKind.Floating, EventParameterKind.Integer, EventParameterKind.Integer },
            e.Parameters.Take(4).Select(p => p.Kind));

        string line = Assert.Single(EventLines(world));
        // The expected text stops at the time, the one part that changes between runs. Money is
        // written as 2000.0 here although ToString gives 2000, so a floating value still looks
        // like one in the file.
        string head = """{"name":"mixed","parameters":{"half":0.5,"money":2000.0,"seven":7,"big":1099511627776,"flag":"True","state":"Loaded","nothing":"","ratio":"1.25","word":"a \"quoted\" word"},"time":""";
        Assert.StartsWith(head, line, StringComparison.Ordinal);
        using JsonDocument doc = JsonDocument.Parse(line);
        DateTime time = doc.RootElement.GetProperty("time").GetDateTime();
        // GetDateTime yields the Utc kind only when the text carries the UTC marker, so this also
        // checks how the time is written.
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.InRange(DateTime.UtcNow - time, TimeSpan.Zero, TimeSpan.FromHours(1));
    }

    [Fact]
    public void Events_keep_their_order_and_an_event_without_parameters_has_an_empty_set()
    {
        using var world = StartedWorld();
        GameParameters.LogAnalyticsEvent("first_start_event");
        GameParameters.LogAnalyticsEvent("dialog", ("state", "1"));
        GameParameters.LogAnalyticsEvent("interstitial_blocked", ("ad_trigger", "game_start_True_1"), ("block_reason", "cooldown_active"));

        string[] lines = EventLines(world);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("""{"name":"first_start_event","parameters":{},"time":""", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("""{"name":"dialog","parameters":{"state":"1"},"time":""", lines[1], StringComparison.Ordinal);
        Assert.StartsWith("""{"name":"interstitial_blocked","parameters":{"ad_trigger":"game_start_True_1","block_reason":"cooldown_active"},"time":""", lines[2], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, new[] { "ad_impression", "custom_ad_impression" })]
    [InlineData(false, new[] { "custom_ad_impression" })]
    public void Ad_revenue_sends_six_parameters_with_the_source_before_the_ad_unit(bool mediated, string[] events)
    {
        using var world = StartedWorld();
        GameParameters.LogAdRevenue(0.0125, "unit-1", "INTER", "network-a", mediated);

        // A mediated impression is logged under both names, any other only under the custom one.
        // The loop below expects the same parameters under either name.
        Assert.Equal(events, world.Service.Events.Select(e => e.Name));
        foreach (LoggedEvent e in world.Service.Events)
        {
            // LogAdRevenue takes the ad unit before the source, but the event lists the source
            // first; the joined text pins that order.
            Assert.Equal(
                $"ad_platform=\"{GameParameters.AdPlatform}\" ad_source=\"network-a\" ad_unit_name=\"unit-1\" ad_format=\"INTER\" value=0.0125 currency=\"USD\"",
                string.Join(" ", e.Parameters.Select(p => p.ToString())));
        }

        Assert.All(EventLines(world), l => Assert.Contains("\"value\":0.0125,\"currency\":\"USD\"", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Before_the_service_has_started_events_are_dropped_with_a_warning_and_sent_after()
    {
        using var world = new ConfigWorld();
        world.AddGameParameters();
        GameParameters.LogAnalyticsEvent("dialog", ("state", "1"));
        GameParameters.LogAdRevenue(0.01, "unit", "BANNER", "net", true);
        Assert.Empty(world.Service.Events);
        // There is one warning per call, not per event: the mediated revenue call would have
        // produced two events but warns once.
        Assert.Equal(2, world.Warnings.Count(w => w.Contains("not initialized", StringComparison.Ordinal)));

        world.Frames(3);
        GameParameters.LogAnalyticsEvent("dialog", ("state", "2"));
        // Only the second dialog is present, so early events are discarded and not queued for
        // later.
        Assert.Equal("state=\"2\"", Assert.Single(world.Service.Events).Parameters.Single().ToString());
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        // The data directory is a plain file, so the log can never be created.
        string blocker = Path.GetTempFileName();
        try
        {
            using var world = StartedWorld(dataDirectory: blocker);
            for (int round = 0; round < 3; round++)
            {
                for (int i = 0; i < 50; i++) GameParameters.LogAnalyticsEvent("dialog", ("state", "3"));
                world.Service.Flush();
                world.Frames(1);
            }

            // Three rounds of 50 events are all kept in memory even though none reaches the disk,
            // and the repeated failed flushes add up to one warning.
            Assert.Equal(150, world.Service.Events.Count);
            string warning = Assert.Single(world.Warnings, w => w.Contains("analytics events", StringComparison.Ordinal));
            Assert.Contains("the game goes on", warning, StringComparison.Ordinal);
            Assert.Equal(0, world.Log.Count(LogLevel.Error));
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before this runs. It
            // does not delete a data directory passed in from outside, which leaves the file to
            // the test.
            File.Delete(blocker);
        }
    }

    [Fact]
    public void Closing_the_service_writes_every_event_not_yet_flushed()
    {
        using var world = StartedWorld();
        for (int i = 0; i < 20; i++) GameParameters.LogAnalyticsEvent("dialog", ("state", "4"));
        // The using declaration disposes the world, and with it the service, once more at the end,
        // so Dispose must cope with a second call. The file is read before that, because the world
        // then deletes its directory.
        world.Service.Dispose();

        Assert.Equal(20, File.ReadAllLines(world.Service.EventLogPath).Length);
    }

    [Fact]
    public void The_writer_flushes_on_its_own_off_the_callers_thread()
    {
        string dir = Directory.CreateTempSubdirectory("pitlane-writer-").FullName;
        string path = Path.Combine(dir, "lines.jsonl");
        try
        {
            using var writer = new BufferedLineWriter(path, TimeSpan.FromMilliseconds(10), "test lines");
            // The line brings its own line end, and the exact comparison below shows that the
            // writer adds none.
            writer.AppendLine("{\"a\":1}\n"u8);
            // Only the background flush can write it: nothing here asks for one.
            SpinWait.SpinUntil(() => File.Exists(path) && new FileInfo(path).Length > 0, TimeSpan.FromSeconds(30));
            Assert.Equal("{\"a\":1}\n", File.ReadAllText(path));
            // On Unix the file must be readable and writable by its owner only; GetUnixFileMode is
            // not supported on Windows.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
