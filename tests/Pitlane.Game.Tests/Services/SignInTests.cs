/*
 * Checks the static sign-in wrapper and the scene component that uses it, with a fake platform
 * whose sign-ins stay open until the test completes them. Requests pass from the component through
 * the wrapper to the fake, which records them, and the outcome returns through the login event to
 * components still in the scene. What the component does then depends on its two waiting flags and
 * the static best lap and track. All that static state is reset or restored around each test, and
 * a component needs one frame before it reacts to a sign-in.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Services;
using Pitlane.Game.Race;
using Pitlane.Services.GameServices;

namespace Pitlane.Game.Tests.Services;

/// <summary>The sign-in wrapper and the scene's PlayServices against a platform the test steers.</summary>
public sealed class SignInTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Read by the field initializer, before a test can change these statics, and put back in
    /// Dispose.
    /// </summary>
    private readonly (long, int) saved = (BestLap.bestLapTime, GameData.track);
    private readonly Runtime runtime = new();

    public SignInTests()
    {
        // Login handlers and the platform are static, so another test's leftovers would answer
        // here.
        GameServices.ResetForTests();
        runtime.Scenes.Register("menu", rt => { });
        runtime.Scenes.Register("other", rt => { });
        runtime.LoadSceneNow("menu");
    }

    public void Dispose()
    {
        GameServices.ResetForTests();
        (BestLap.bestLapTime, GameData.track) = saved;
        log.Dispose();
    }

    /// <summary>
    /// The flag is set after Add but before the caller runs a frame, so the component's first frame
    /// already sees it. Menu copies start a sign-in by themselves on that frame.
    /// </summary>
    private PlayServices AddPlayServices(bool menu = false)
    {
        var o = runtime.CreateObject("PlayServices");
        var play = o.Add<PlayServices>();
        play.isMenu = menu;
        return play;
    }

    [Fact]
    public void Signed_out_every_operation_answers_at_once_without_the_platform()
    {
        var platform = new FakeGameServices();
        GameServices.Platform = platform;
        bool? reported = null;
        (string id, LeaderboardScore[]? rows)? scores = null;
        bool usersCalled = false;
        // Starts out non-null so that the later null check proves the callback delivered null.
        UserProfile[]? users = new UserProfile[1];

        GameServices.ReportScore(20000, "b1", ok => reported = ok);
        GameServices.ReportScore(20000, "b1");
        GameServices.ShowLeaderboardUI();
        GameServices.LoadScores("b2", -1, 1, TimeScope.AllTime, UserScope.Global, (id, rows) => scores = (id, rows));
        GameServices.LoadUsers(new[] { "x" }, u => { usersCalled = true; users = u; });
        // A null callback must be tolerated too.
        GameServices.LoadScores("b3", -1, 1, TimeScope.AllTime, UserScope.Global, null);

        Assert.False(reported);
        Assert.Equal(("b2", (LeaderboardScore[]?)null), scores);
        Assert.True(usersCalled);
        Assert.Null(users);
        Assert.Empty(platform.Reports);
        Assert.Equal(0, platform.LeaderboardScreens);
        Assert.Empty(platform.Loads);
        // The report overload without a callback logs its outcome when signed in, but stays silent
        // when signed out.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Every_init_while_signed_out_starts_a_sign_in_and_each_success_reaches_the_handlers_of_that_moment()
    {
        var platform = new FakeGameServices();
        GameServices.Platform = platform;
        int early = 0, late = 0;
        GameServices.UserLoginSucceeded += () => early++;

        GameServices.Init();
        // The first attempt is still open, and Init does not wait for it: two sign-ins are now
        // out, each completed separately below.
        GameServices.Init();
        Assert.Equal(2, platform.SignInsStarted);
        Assert.Equal(2, platform.Activations);

        platform.CompleteSignIn(SignInStatus.Canceled);
        Assert.False(GameServices.IsInitialized());
        Assert.Equal(0, early);

        // Added after both attempts had started, yet it is called: handlers are looked up when the
        // answer arrives, not when Init runs.
        GameServices.UserLoginSucceeded += () => late++;
        platform.CompleteSignIn(SignInStatus.Success);
        Assert.True(GameServices.IsInitialized());
        Assert.Equal((1, 1), (early, late));

        // Once signed in, Init starts nothing, so the count stays at two.
        GameServices.Init();
        Assert.Equal(2, platform.SignInsStarted);
    }

    [Theory]
    [InlineData(true, LogLevel.Info, "[GameServices] Score reported successfully")]
    [InlineData(false, LogLevel.Error, "[GameServices] Failed to report score")]
    public void The_plain_score_report_logs_how_it_went(bool succeeds, LogLevel level, string line)
    {
        // Gives a fake that is already signed in and in use by the wrapper, so no Init or platform
        // assignment is needed.
        FakeGameServices platform = FakeGameServices.SignedIn();
        platform.ReportSucceeds = succeeds;
        GameServices.ReportScore(31000, "b1");
        Assert.Equal((level, line), Assert.Single(log.Lines));

        bool? answer = null;
        log.Clear();
        // With a callback the caller gets the result and nothing is logged, so each overload
        // reports in just one way.
        GameServices.ReportScore(31000, "b1", ok => answer = ok);
        Assert.Equal(succeeds, answer);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Stale data counts as a failure here, even though the platform calls it a kind of success.
    /// </summary>
    [Theory]
    [InlineData(LeaderboardStatus.Success, true)]
    [InlineData(LeaderboardStatus.SuccessWithStale, false)]
    [InlineData(LeaderboardStatus.InternalError, false)]
    public void Only_a_plain_success_yields_leaderboard_rows(LeaderboardStatus status, bool rows)
    {
        FakeGameServices platform = FakeGameServices.SignedIn();
        platform.LoadStatus = status;
        // The row is there in all three cases, so a null result comes from the status and not from
        // an empty board.
        platform.Rows.Add(new LeaderboardRow("rival-01", 24000, 1));
        (string id, LeaderboardScore[]? rows)? got = null;

        GameServices.LoadScores("b4", -1, 1, TimeScope.AllTime, UserScope.Global, (id, r) => got = (id, r));

        // The board id comes back on failure as well, which lets a caller match an answer to its
        // request.
        Assert.Equal("b4", got!.Value.id);
        if (rows) Assert.Equal(new LeaderboardScore("rival-01", 24000), Assert.Single(got.Value.rows!));
        else Assert.Null(got.Value.rows);
    }

    [Theory]
    [InlineData(TimeScope.AllTime, UserScope.Global, LeaderboardTimeSpan.AllTime, LeaderboardCollection.Public)]
    [InlineData(TimeScope.Week, UserScope.FriendsOnly, LeaderboardTimeSpan.Weekly, LeaderboardCollection.Social)]
    [InlineData(TimeScope.Today, UserScope.Global, LeaderboardTimeSpan.Daily, LeaderboardCollection.Public)]
    public void Scopes_map_to_the_platforms_spans_and_collections(TimeScope time, UserScope users, LeaderboardTimeSpan span, LeaderboardCollection collection)
    {
        FakeGameServices platform = FakeGameServices.SignedIn();
        GameServices.LoadScores("b1", -1, 3, time, users, null);
        // The load is sent even though no callback was given, and the count of 3 arrives
        // unchanged.
        Assert.Equal(("b1", 3, collection, span), Assert.Single(platform.Loads));
    }

    /// <summary>
    /// The limit is strict: 10000 ms is not posted, 10001 is. Tracks 1 to 4 have boards, so 0 and 5
    /// post nothing even with a good lap.
    /// </summary>
    [Theory]
    [InlineData(10000L, 1, false)]
    [InlineData(10001L, 1, true)]
    [InlineData(45000L, 4, true)]
    [InlineData(45000L, 5, false)]
    [InlineData(45000L, 0, false)]
    public void The_best_lap_is_posted_only_when_longer_than_ten_seconds_on_a_real_track(long best, int track, bool posted)
    {
        FakeGameServices platform = FakeGameServices.SignedIn();
        (BestLap.bestLapTime, GameData.track) = (best, track);
        // Already signed in, so the post goes straight out without a frame or a login event.
        AddPlayServices().PostScore();
        if (posted) Assert.Equal((best, GameServices.trackLeaderboardIds[track - 1]), Assert.Single(platform.Reports));
        else Assert.Empty(platform.Reports);
    }

    [Fact]
    public void A_post_asked_for_while_signed_out_waits_through_a_cancelled_sign_in_for_the_next_success()
    {
        var platform = new FakeGameServices();
        GameServices.Platform = platform;
        (BestLap.bestLapTime, GameData.track) = (23456, 2);
        PlayServices play = AddPlayServices();
        runtime.Frame(0.02);

        // Signed out, this starts a sign-in and raises the waiting flag instead of posting.
        play.PostScore();
        platform.CompleteSignIn(SignInStatus.Canceled);
        Assert.Empty(platform.Reports);
        // A cancelled sign-in leaves the flag up, so the lap is not lost.
        Assert.True(play.PostLeaderboardBool);

        GameServices.Init();
        platform.CompleteSignIn(SignInStatus.Success);
        Assert.Equal((23456L, GameServices.trackLeaderboardIds[1]), Assert.Single(platform.Reports));
        // Cleared once posted, so a later sign-in does not send the same lap again.
        Assert.False(play.PostLeaderboardBool);
    }

    [Fact]
    public void With_both_waiting_a_sign_in_opens_the_leaderboard_and_leaves_the_post_for_the_next_one()
    {
        var platform = new FakeGameServices();
        GameServices.Platform = platform;
        (BestLap.bestLapTime, GameData.track) = (23456, 1);
        PlayServices play = AddPlayServices();
        // Set by hand to have both requests waiting at the same time.
        play.ShowLeaderboardBool = true;
        runtime.Frame(0.02);

        play.PostScore();
        platform.CompleteSignIn(SignInStatus.Success);

        Assert.Equal(1, platform.LeaderboardScreens);
        Assert.False(play.ShowLeaderboardBool);
        // One success serves one waiting request, and the leaderboard goes first; the post keeps
        // its flag.
        Assert.True(play.PostLeaderboardBool);
        Assert.Empty(platform.Reports);
    }

    [Fact]
    public void The_menu_copy_signs_in_when_the_menu_opens_until_a_sign_in_succeeds_and_stops_listening_when_the_menu_goes()
    {
        var platform = new FakeGameServices();
        GameServices.Platform = platform;
        // No Init call is needed: the component starts the sign-in on its first frame.
        PlayServices first = AddPlayServices(menu: true);
        runtime.Frame(0.02);
        Assert.Equal(1, platform.SignInsStarted);

        // The menu opens again while the first sign-in is still out: a second one starts.
        runtime.LoadSceneNow("menu");
        AddPlayServices(menu: true);
        runtime.Frame(0.02);
        Assert.Equal(2, platform.SignInsStarted);

        (BestLap.bestLapTime, GameData.track) = (30000, 1);
        first.PostLeaderboardBool = true; // left with its scene: it must not post
        platform.CompleteSignIn(SignInStatus.Success);
        // The lap of 30000 on track 1 would pass the posting rules, so an empty list means the
        // removed component no longer listens.
        Assert.Empty(platform.Reports);

        runtime.LoadSceneNow("menu");
        AddPlayServices(menu: true);
        runtime.Frame(0.02);
        // Signed in by now, so opening the menu a third time adds no sign-in.
        Assert.Equal(2, platform.SignInsStarted);
    }

    /// <summary>
    /// It is all or nothing: with three of four times loaded, all four are asked for again, not
    /// just the missing one.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 0)] // all four names shown: nothing is asked again
    public void With_nothing_waiting_a_sign_in_reloads_the_track_lists_leaderboard_times(int loadedTimes, int expectedLoads)
    {
        var platform = new FakeGameServices();
        GameServices.Platform = platform;
        PlayServices play = AddPlayServices();
        TrackSelection list = runtime.CreateObject("Track List").Add<TrackSelection>();
        list.loadedTimeCount = loadedTimes;
        // Without this link the component has no list to refresh.
        play.trackSelection = list;
        runtime.Frame(0.02);

        GameServices.Init();
        platform.CompleteSignIn(SignInStatus.Success);

        Assert.Equal(expectedLoads, platform.Loads.Count);
        // Each track's request asks for a single row.
        Assert.All(platform.Loads, l => Assert.Equal(1, l.Count));
    }
}
