/*
 * Drives the desktop game services through whole frames: calls return at once and their callbacks
 * run only when a later frame of the shared runtime is stepped. The tests build services from
 * textual setting overrides, make calls, step time, then check the collected answers, the stored
 * rows and the warnings. Services built within one test share the temporary folder, the runtime
 * and the dispatcher, so a second one stands for the game being started again. Other tests check
 * file loading, name cleaning, window selection and settings parsing without needing a frame.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Game.Frontend.Services;
using Pitlane.Services;
using Pitlane.Services.GameServices;

namespace Pitlane.Game.Tests.Services;

/// <summary>The desktop's game-services stand-in: answers on later frames, its boards on disk, its faults from the settings.</summary>
public sealed class LocalGameServicesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "pitlane-gs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not handed to the runtime or the services, yet it collects their lines, so it is created
    /// before them and disposed with the test.
    /// </summary>
    private readonly MemoryLogSink log = new();
    private readonly Runtime runtime = new();
    private readonly ServiceDispatcher dispatcher;

    public LocalGameServicesTests()
    {
        // The folder must exist first, because some tests write a boards file into it before a
        // service is built.
        Directory.CreateDirectory(dir);
        dispatcher = new ServiceDispatcher(runtime);
    }

    public void Dispose()
    {
        log.Dispose();
        // Recursive, since a test may leave both a boards file and a set-aside copy behind.
        Directory.Delete(dir, recursive: true);
    }

    private string BoardsFile => Path.Combine(dir, LeaderboardStore.FileName);

    /// <summary>
    /// Each override gets the "gameServices." prefix, so "reportFails=true" is parsed as
    /// "gameServices.reportFails=true". Calling it twice gives two instances over the same folder,
    /// which the persistence tests rely on.
    /// </summary>
    private LocalGameServices Make(params string[] overrides)
    {
        GameServicesSettings settings = ServiceSettings.Load(null, overrides.Select(o => "gameServices." + o).ToArray()).GameServices;
        return LeaderboardSetup.CreateLocal(runtime, dispatcher, dir, settings);
    }

    private void Seconds(double seconds)
    {
        // Rounds up and adds one frame so the asked time is surely passed: 0.1 s gives 2 + 1 = 3
        // frames, or 0.15 s. A zero latency still needs at least one frame before its answer.
        for (int i = 0; i < (int)Math.Ceiling(seconds / 0.05) + 1; i++) runtime.Frame(0.05);
    }

    /// <summary>
    /// Tracks count from 1 and the id array from 0, so track 1 reads index 0; a track of 0 would
    /// throw.
    /// </summary>
    private static string Board(int track) => GameServices.trackLeaderboardIds[track - 1];

    [Fact]
    public void Sign_ins_answer_after_their_latency_in_the_order_the_settings_give_and_never_answer_when_told()
    {
        // Each Authenticate uses up one outcome of the list. The fifth call goes past the four
        // entries and must stay unanswered like the fourth.
        LocalGameServices gs = Make("signIn=cancelled,internalError,success,never", "signInLatencySeconds=0.5");
        var answers = new List<SignInStatus>();
        var notices = new List<string>();
        gs.Notice += notices.Add;

        gs.Authenticate(answers.Add);
        runtime.Frame(0.01);
        Assert.Empty(answers); // never inside the call, never before the latency
        // Brings the first sign-in past its 0.5 s, so its answer is in before the other four start
        // together.
        Seconds(0.6);
        gs.Authenticate(answers.Add);
        gs.Authenticate(answers.Add);
        gs.Authenticate(answers.Add);
        gs.Authenticate(answers.Add);
        Seconds(1);

        Assert.Equal(new[] { SignInStatus.Canceled, SignInStatus.InternalError, SignInStatus.Success }, answers);
        Assert.Equal(new[] { "Sign-in cancelled", "Sign-in failed", "Signed in as LocalPlayer" }, notices);
        // Counts calls, not answers: five were started though only three came back.
        Assert.Equal(5, gs.SignInsStarted);
    }

    [Fact]
    public void A_posted_lap_is_kept_as_the_players_best_on_disk_and_comes_back_centred_on_the_player()
    {
        LocalGameServices gs = Make("latencySeconds=0", "signInLatencySeconds=0");
        gs.Authenticate(_ => { });
        Seconds(0.1);
        var results = new List<bool>();
        // The track's own average serves as the lap because it is certain to lie in the range the
        // service accepts.
        long average = gs.Boards[0].AverageLapMilliseconds;
        gs.ReportScore(average, Board(1), results.Add);
        gs.ReportScore(average + 5000, Board(1), results.Add); // slower: the best stays
        Seconds(0.1);
        // The slower lap also answers true: being accepted and replacing the best are separate
        // things.
        Assert.Equal(new[] { true, true }, results);

        // A new instance has only the file to read from, so finding the row proves it was written.
        // It never signs in, and loading works all the same.
        LocalGameServices reopened = Make("latencySeconds=0");
        StoredRow mine = Assert.Single(reopened.Store.Rows(Board(1)));
        Assert.Equal((LocalGameServices.PlayerId, "LocalPlayer", average), (mine.Player, mine.Name, mine.Score));

        LeaderboardData? data = null;
        reopened.LoadPlayerCenteredScores(Board(1), 3, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, d => data = d);
        Seconds(0.1);
        Assert.Equal(LeaderboardStatus.Success, data!.Status);
        Assert.Equal(3, data.Rows.Count);
        // With three rows asked for, the player sits in the middle with one rival on each side.
        Assert.Equal(LocalGameServices.PlayerId, data.Rows[1].PlayerId);
        Assert.True(data.Rows[0].Value <= data.Rows[1].Value && data.Rows[1].Value <= data.Rows[2].Value);
    }

    /// <summary>
    /// Seven rows are ranked and the window keeps its full count by sliding at the ends. With the
    /// player at index 4 and a count of 3 it covers indices 3 to 5; at index 6 it cannot reach past
    /// the end, so it covers 4 to 6.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 0, 0)]   // no row of the player's: the top rows
    [InlineData(0, 3, 0, 0)]    // the player leads: the window starts at the top
    [InlineData(4, 3, 3, 4)]    // in the middle
    [InlineData(6, 3, 4, 6)]    // last: the window ends at the bottom
    [InlineData(2, 1, 2, 2)]    // one row: the player's own
    public void The_player_centred_window(int playerIndex, int count, int firstIndex, int playerAt)
    {
        var ranked = new List<LeaderboardRow>();
        // Rank is index plus one, which is why the check below expects firstIndex + 1. A
        // playerIndex of -1 matches no row.
        for (int i = 0; i < 7; i++) ranked.Add(new LeaderboardRow(i == playerIndex ? LocalGameServices.PlayerId : "r" + i, 1000 + i, i + 1));
        IReadOnlyList<LeaderboardRow> window = LocalGameServices.PlayerCentered(ranked, count);
        Assert.Equal(count, window.Count);
        Assert.Equal(firstIndex + 1, window[0].Rank);
        if (playerIndex >= 0) Assert.Equal(LocalGameServices.PlayerId, window[playerAt - firstIndex].PlayerId);
    }

    [Fact]
    public void A_fresh_board_shows_a_rival_and_the_rivals_are_the_same_in_every_run()
    {
        LocalGameServices a = Make("latencySeconds=0"), b = Make("latencySeconds=0");
        for (int track = 1; track <= 4; track++)
        {
            IReadOnlyList<LeaderboardRow> rows = a.RankedRows(Board(track));
            Assert.NotEmpty(rows);
            // Compares two separately built instances row by row, so rivals drawn from a
            // per-instance random seed would fail here.
            Assert.Equal(rows, b.RankedRows(Board(track)));
            Assert.NotNull(a.NameOf(rows[0].PlayerId));
            // About the track's average lap, as a player would expect rivals to be.
            long average = a.Boards[track - 1].AverageLapMilliseconds;
            // The leading rival may be up to a fifth quicker than the average but not slower: an
            // average of 60000 ms allows 48000 to 60000.
            Assert.InRange(rows[0].Value, average * 0.8, average * 1.0);
        }
    }

    [Theory]
    [InlineData("loadStatus=stale", LeaderboardStatus.SuccessWithStale)]
    [InlineData("loadStatus=error", LeaderboardStatus.InternalError)]
    public void Load_faults_come_from_the_settings(string setting, LeaderboardStatus status)
    {
        LocalGameServices gs = Make("latencySeconds=0", setting);
        LeaderboardData? data = null;
        gs.LoadPlayerCenteredScores(Board(2), 1, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, d => data = d);
        Seconds(0.1);
        Assert.Equal(status, data!.Status);
    }

    [Fact]
    public void Reports_fail_while_signed_out_when_told_to_and_for_scores_no_lap_could_have()
    {
        LocalGameServices failing = Make("latencySeconds=0", "signInLatencySeconds=0", "reportFails=true");
        LocalGameServices gs = Make("latencySeconds=0", "signInLatencySeconds=0");
        var results = new List<bool>();
        // Called before Authenticate, so it must be refused even though the sign-in completes in
        // the same run of frames.
        gs.ReportScore(30000, Board(1), results.Add); // not signed in yet
        failing.Authenticate(_ => { });
        gs.Authenticate(_ => { });
        Seconds(0.1);
        failing.ReportScore(30000, Board(1), results.Add);
        gs.ReportScore(0, Board(1), results.Add);
        // One millisecond over an hour; zero, just above, is refused at the other end.
        gs.ReportScore(3_600_001, Board(1), results.Add);
        gs.ReportScore(30000, "no-such-board", results.Add);
        Seconds(0.1);

        Assert.Equal(new[] { false, false, false, false, false }, results);
        Assert.Empty(gs.Store.Rows(Board(1)));
        // Five reports fail but only three of the failures are logged as warnings.
        Assert.Equal(3, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_corrupt_leaderboards_file_is_kept_aside_and_the_boards_start_empty()
    {
        File.WriteAllText(BoardsFile, "{ \"boards\": [ not json");
        LocalGameServices gs = Make();
        Assert.Empty(gs.Store.Rows(Board(1)));
        // The unreadable content survives under a new name, so starting empty does not destroy it.
        Assert.Single(Directory.GetFiles(dir, LeaderboardStore.FileName + ".corrupt-*"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "kept as"));
        // A corrupt file must not switch saving off for the new boards.
        Assert.True(gs.Store.Saves);
    }

    [Fact]
    public void Unusable_rows_in_the_file_are_dropped_and_the_rest_kept()
    {
        string id = Board(3);
        File.WriteAllText(BoardsFile, $$"""
            { "version": 1, "boards": { "{{id}}": [
              { "player": "a", "name": "Ann", "score": 40000 },
              { "player": "a", "name": "Ann again", "score": 39000 },
              { "player": "b", "name": "Bo", "score": -5 },
              { "player": "", "name": "Nobody", "score": 41000 },
              { "player": "c", "name": "Cy\u0007\u001bber", "score": 42000 } ] } }
            """);
        LocalGameServices gs = Make();
        // The second "a" row is dropped although its score is lower: the first row of a player
        // wins. The negative score and the empty player make up the other two, and a bad name is
        // cleaned rather than dropped.
        Assert.Equal(new[] { ("a", "Ann"), ("c", "Cyber") }, gs.Store.Rows(id).Select(r => (r.Player, r.Name)));
        Assert.Equal(1, log.Count(LogLevel.Warning, "3 unusable row"));
    }

    /// <summary>
    /// Control characters vanish without leaving a space. The 36-character name keeps its 26
    /// letters and the first six digits, 32 in all.
    /// </summary>
    [Theory]
    [InlineData("Speedy\tMcRacer\n", "SpeedyMcRacer")]
    [InlineData("  padded  ", "padded")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789", "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345")]
    [InlineData("日本語のドライバー", "日本語のドライバー")]
    public void Names_lose_control_characters_and_are_cut_to_32(string given, string kept) =>
        Assert.Equal(kept, PlayerNames.Clean(given));

    /// <summary>
    /// Each value is refused on its own with a single warning; the last is a name that holds
    /// nothing but a control character.
    /// </summary>
    [Theory]
    [InlineData("signIn=maybe")]
    [InlineData("signInLatencySeconds=-1")]
    [InlineData("latencySeconds=NaN")]
    [InlineData("loadStatus=sometimes")]
    [InlineData("playerName=\"\\u0007\"")]
    public void Unusable_settings_are_refused_and_the_defaults_stand(string setting)
    {
        GameServicesSettings settings = ServiceSettings.Load(null, new[] { "gameServices." + setting }).GameServices;
        Assert.Equal(new GameServicesSettings().SignIn, settings.SignIn);
        Assert.Equal(new GameServicesSettings().LoadStatus, settings.LoadStatus);
        Assert.Equal(new GameServicesSettings().PlayerName, settings.PlayerName);
        // Written as a number, so changing the default latency breaks this test, while the
        // comparisons above follow the defaults.
        Assert.Equal(0.5, settings.SignInLatencySeconds);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }
}
