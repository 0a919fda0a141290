/*
 * Drives the ad manager's loading loops against the local ad client, frame by frame, and checks
 * when requests go out and which state each ad ends in. Each test builds its own AdWorld and opens
 * the menu, or starts with both ads loaded, then advances the clock in steps of 1/64 s. Answers
 * come from the client's settings, where a load pattern scripts the outcome of successive
 * requests, or from events the test raises itself. Because a state changes only as frames run, the
 * number of frames between two assertions is part of what is tested.
 */
using Pitlane.Game.Ads;
using Pitlane.Services.Ads;
using State = Pitlane.Game.Ads.AdManager.AdLoadState;

namespace Pitlane.Game.Tests.Ads;

/// <summary>Keeping both ads loaded: first requests, the back-off, time-outs, forced tries and the reload after a close.</summary>
public sealed class AdLoadingTests
{
    /// <summary>
    /// In these tests "n" makes each request fail, "h" leaves a request without an answer, and "l"
    /// fills only after lateSeconds. The pattern advances by one letter per request, so "lh" is a
    /// late fill followed by a hang. Other delays are zero, which leaves the manager's own waits as
    /// the only long ones.
    /// </summary>
    private static AdSettings Pattern(string loads, double lateSeconds = 25) =>
        new() { InitDelaySeconds = 0, LoadLatencySeconds = 0, LoadPattern = loads, LateSuccessSeconds = lateSeconds };

    /// <summary>Runs until the unit has been asked <paramref name="loads"/> times and returns the game-clock time of each request.</summary>
    private static List<double> RequestTimes(AdWorld world, LocalAdClient.AdUnit unit, int loads, double maxSeconds)
    {
        var times = new List<double>();
        // Counting starts from the present total, so a second call on the same unit returns only
        // requests made after the first call.
        int seen = unit.LoadCount;
        world.RunUntil(() =>
        {
            // The count is read between frames, so a request gets the clock time of the frame that
            // made it, and two requests in one frame would get equal times.
            for (; seen < unit.LoadCount; seen++) times.Add(world.Clock);
            return times.Count >= loads;
        }, maxSeconds);
        return times;
    }

    [Fact]
    public void Each_loop_asks_one_frame_after_the_start_and_ends_one_delay_after_its_load()
    {
        using var world = new AdWorld();
        world.OpenMenu();
        world.RunUntil(() => AdManager.isInitialized, 5);
        long startFrame = world.Runtime.Time.FrameCount;
        Assert.Equal(0, world.RewardedUnit.LoadCount);
        Assert.True(world.Manager.RewardedTryRunning);

        world.Frames(1);
        Assert.Equal(1, world.RewardedUnit.LoadCount);
        Assert.Equal(1, world.InterstitialUnit.LoadCount);
        Assert.Equal(startFrame + 1, world.Runtime.Time.FrameCount);

        world.Frames(1);
        Assert.Equal(State.Loaded, world.Manager.RewardedState);
        // The wait after the load is 2 s, or 128 frames: the loop must still run after 126 of them
        // and be over after 128.
        world.RunFor(2 - 2 * AdWorld.Dt);
        Assert.True(world.Manager.RewardedTryRunning);
        world.Frames(2);
        Assert.False(world.Manager.RewardedTryRunning);
        Assert.False(world.Manager.InterstitialTryRunning);
        Assert.Equal(1, world.RewardedUnit.LoadCount);
    }

    [Fact]
    public void Repeated_failures_are_asked_again_after_2_6_14_30_and_then_every_62_seconds()
    {
        using var world = new AdWorld(Pattern("n"));
        world.OpenMenu();
        List<double> times = RequestTimes(world, world.RewardedUnit, 8, 400);
        // Each failure answers one frame after its request; the pause runs from there.
        double[] pauses = times.Zip(times.Skip(1), (a, b) => b - a - AdWorld.Dt).ToArray();
        Assert.Equal(new double[] { 2, 6, 14, 30, 62, 62, 62 }, pauses.Select(p => Math.Round(p, 3)));
        world.Frames(1);
        Assert.Equal(State.Failed, world.Manager.RewardedState);
        Assert.True(world.Manager.RewardedTryRunning);
    }

    [Fact]
    public void A_hung_load_fails_after_20_seconds_and_a_late_fill_still_counts()
    {
        using var world = new AdWorld(Pattern("lh", lateSeconds: 25));
        world.OpenMenu();
        List<double> first = RequestTimes(world, world.RewardedUnit, 1, 5);
        // Stops two frames short of the 20 s time-out; the three frames that follow carry the
        // clock past it.
        world.RunFor(20 - 2 * AdWorld.Dt);
        Assert.Equal(State.Loading, world.Manager.RewardedState);
        world.Frames(3);
        Assert.Equal(State.Failed, world.Manager.RewardedState);

        // The loop's wait for the end of loading is over: the next request follows after attempt 2's delay of 2 s.
        List<double> second = RequestTimes(world, world.RewardedUnit, 1, 5);
        // 20 s of time-out plus the 2 s delay make 22 s, with a few frames allowed for the steps
        // between them.
        Assert.InRange(second[0] - first[0], 22 - AdWorld.Dt, 22 + 3 * AdWorld.Dt);
        Assert.Equal(State.Loading, world.Manager.RewardedState);

        // The first request's fill arrives at 25 s, while the second request hangs and would time
        // out only at about 42 s. So the late answer alone can turn Loading into Loaded.
        world.RunUntil(() => world.Clock - first[0] >= 25 + 2 * AdWorld.Dt, 10);
        Assert.Equal(State.Loaded, world.Manager.RewardedState);
        world.RunFor(30);
        Assert.False(world.Manager.RewardedTryRunning);
    }

    [Fact]
    public void A_rewarded_request_while_one_loads_asks_nothing_more()
    {
        using var world = new AdWorld(Pattern("h"));
        world.OpenMenu();
        RequestTimes(world, world.RewardedUnit, 1, 5);
        Assert.Equal(State.Loading, world.Manager.RewardedState);
        world.Manager.RequestRewarded(true);
        Assert.Equal(1, world.RewardedUnit.LoadCount);
        Assert.Equal(State.Loading, world.Manager.RewardedState);

        // The interstitial's request does not look at its state: a second load goes out.
        world.Manager.RequestInterstitial(true);
        // The first of the two is the loop's own request, sent on the same frame as the rewarded
        // one.
        Assert.Equal(2, world.InterstitialUnit.LoadCount);
    }

    [Fact]
    public void A_forced_try_while_loaded_ends_at_once_and_leaves_no_loop_behind()
    {
        using var world = new AdWorld().StartLoaded();
        world.Manager.StartRewardedTry(false, force: true);
        Assert.False(world.Manager.RewardedTryRunning);
        world.Manager.StartInterstitialTry(false);
        Assert.False(world.Manager.InterstitialTryRunning);

        // So the close of a shown ad starts a new loop, which loads the next ad.
        world.Local.Rewarded.RaiseHidden("", new AdInfo("", "REWARDED", "", "", 0));
        // A raised event changes nothing until the manager handles it on the next frame.
        world.Frames(1);
        Assert.Equal(State.NotLoaded, world.Manager.RewardedState);
        Assert.True(world.Manager.RewardedTryRunning);
        world.RunUntil(() => world.Manager.RewardedState == State.Loaded, 5);
        Assert.Equal(2, world.RewardedUnit.LoadCount);
    }

    [Fact]
    public void A_client_that_throws_inside_a_loop_counts_as_a_failed_load_and_the_loop_goes_on()
    {
        using var world = new AdWorld();
        world.Local.ThrowOn(nameof(LocalAdClient.LoadRewarded));
        world.OpenMenu();
        world.RunUntil(() => AdManager.isInitialized, 5);
        // One frame for the loop to ask and one for the refusal to show as a failed state.
        world.Frames(2);
        Assert.Equal(State.Failed, world.Manager.RewardedState);
        Assert.True(world.Manager.RewardedTryRunning);
        Assert.Equal(1, world.Log.Count(Pitlane.Engine.Logging.LogLevel.Warning, "refused a rewarded load"));

        world.Local.ThrowOn(null);
        // With the client working again, the next attempt comes after the usual 2 s delay, so 5 s
        // is enough.
        world.RunUntil(() => world.Manager.RewardedState == State.Loaded, 5);
        Assert.Equal(State.Loaded, world.Manager.InterstitialState);
    }

    [Fact]
    public void With_ads_removed_the_interstitial_never_loads_while_the_rewarded_ad_does()
    {
        using var world = new AdWorld();
        // Set before the menu opens, so that no interstitial request can slip out first.
        world.Runtime.Preferences.SetInt(AdManager.RemoveAdsKey, 1);
        world.OpenMenu();
        world.RunFor(60);
        Assert.Equal(State.NotLoaded, world.Manager.InterstitialState);
        Assert.Equal(0, world.InterstitialUnit.LoadCount);
        // The loop is still waiting after a minute, so the zero requests do not come from a loop
        // that has ended.
        Assert.True(world.Manager.InterstitialTryRunning);
        Assert.Equal(State.Loaded, world.Manager.RewardedState);
    }

    [Theory]
    [InlineData(120, 70)]
    [InlineData(30, 0)]
    public void After_a_close_the_interstitial_reloads_50_seconds_before_its_cool_down_ends(int interval, double reloadAfter)
    {
        using var world = new AdWorld(remoteConfig: $$"""{ "AdShowInterval": {{interval}} }""").StartLoaded();
        world.Local.Interstitial.RaiseHidden("", new AdInfo("", "INTER", "", "", 0));
        world.Frames(1);
        double closedAt = world.Clock;
        Assert.Equal(closedAt, AdManager.lastInterstitialShownTime);
        Assert.Equal(State.NotLoaded, world.Manager.InterstitialState);
        List<double> times = RequestTimes(world, world.InterstitialUnit, 1, reloadAfter + 5);
        Assert.InRange(times[0] - closedAt, reloadAfter, reloadAfter + 2 * AdWorld.Dt);
    }

    [Fact]
    public void A_close_and_a_failure_in_one_frame_are_handled_on_two_frames()
    {
        // A long cool-down, so no reload gets in between.
        using var world = new AdWorld(remoteConfig: """{ "AdShowInterval": 120 }""").StartLoaded();
        var info = new AdInfo("", "INTER", "", "", 0);
        world.Local.Interstitial.RaiseHidden("", info);
        world.Local.Interstitial.RaiseDisplayFailed("", new AdError(1, "x"), info);
        world.Runtime.Time.TimeScale = 0f;
        world.Frames(1);
        // The close was raised first and is handled first, giving NotLoaded; the failure waits for
        // the following frame and gives Failed. Both are handled although the time scale is 0.
        Assert.Equal(State.NotLoaded, world.Manager.InterstitialState);
        double closeBase = AdManager.lastInterstitialShownTime;
        world.Frames(1);
        Assert.Equal(State.Failed, world.Manager.InterstitialState);
        Assert.Equal(closeBase, AdManager.lastInterstitialShownTime);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 2f)]
    [InlineData(3, 6f)]
    [InlineData(5, 30f)]
    [InlineData(6, 62f)]
    [InlineData(40, 62f)]
    public void Retry_delays_grow_to_62_seconds(int attempt, float seconds)
    {
        // The delays follow 2^attempt - 2 up to attempt 6: attempt 3 gives 8 - 2 = 6 and attempt 6
        // gives 64 - 2 = 62, which then holds for later attempts. Passing true adds 2 s to each.
        Assert.Equal(seconds, AdManager.GetRetryDelay(attempt, false));
        Assert.Equal(seconds + 2, AdManager.GetRetryDelay(attempt, true));
    }
}
