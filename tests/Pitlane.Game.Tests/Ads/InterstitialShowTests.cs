/*
 * Checks what happens between a request for an interstitial and the caller's completion, and how
 * the race start waits on that completion. A request goes through the static AdManager inside an
 * AdWorld: a refusal logs interstitial_blocked and completes at once, while a shown ad logs
 * interstitial_shown and completes on a frame after its close or display failure. HeldReadiness
 * and AnswerQueue wrap the static AdManager.adMediation to change its availability answer, so they
 * are put in after StartLoaded has left an adapter there to wrap. The race tests also change
 * static flags of GameData and MenuManager and restore them in a finally block, because those
 * values outlive the world.
 */
using Pitlane.Engine.Logging;
using Pitlane.Game.Ads;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Services.Ads;
using State = Pitlane.Game.Ads.AdManager.AdLoadState;

namespace Pitlane.Game.Tests.Ads;

/// <summary>The interstitial gate, its completion rule, the cool-down and the race start behind the ad.</summary>
public sealed class InterstitialShowTests
{
    /// <summary>The real adapter with a readiness answer the test can hold true or false.</summary>
    private sealed class HeldReadiness(IAdMediation inner) : IAdMediation
    {
        /// <summary>
        /// Null hands the question to the wrapped adapter; true or false overrides its answer. Only
        /// the availability answer changes: ShowInterstitial still goes to the wrapped adapter, so
        /// a held true gets a request past the gate without making an ad exist.
        /// </summary>
        public bool? Ready;
        public void InitializeMediation(Action done, string userId) => inner.InitializeMediation(done, userId);
        public void RequestConsentInfo() => inner.RequestConsentInfo();
        public void RequestInterstitial(bool isRetry, Action<bool, string?> done) => inner.RequestInterstitial(isRetry, done);
        public void RequestRewarded(bool isRetry, Action<bool, string?> done) => inner.RequestRewarded(isRetry, done);
        public void RequestBanner(bool isRetry, Action<bool, string?> done) => inner.RequestBanner(isRetry, done);
        public bool ShowInterstitial(Action? closed, Action? failed, string trigger) => inner.ShowInterstitial(closed, failed, trigger);
        public bool ShowRewarded(Action<double>? reward, string trigger) => inner.ShowRewarded(reward, trigger);
        public void ShowBanner() => inner.ShowBanner();
        public void HideBanner() => inner.HideBanner();
        public bool IsInterstitialAvailable() => Ready ?? inner.IsInterstitialAvailable();
        public bool IsRewardedAvailable() => inner.IsRewardedAvailable();
        public bool IsBannerLoaded() => inner.IsBannerLoaded();
    }

    /// <summary>
    /// Gives one string per logged event of that name, oldest first, with its parameters in logged
    /// order as name="value" pairs joined by spaces. Callers take [^1] for the latest event, which
    /// keeps earlier shows in the same world from disturbing the comparison.
    /// </summary>
    private static string[] Logged(AdWorld world, string name) =>
        world.Events(name).Select(e => string.Join(" ", e.Parameters.Select(p => p.ToString()))).ToArray();

    /// <summary>
    /// Needs a loaded ad that the gate will let through, or there is nothing to close. The two
    /// frames matter: the first delivers the close and runs the completion, the second moves the
    /// manager's state on and sets the cool-down base. It returns the same world for chaining, and
    /// disposal stays with the caller.
    /// </summary>
    private static AdWorld ClosedOnce(AdWorld world)
    {
        AdManager.ShowInterstitialAd("back_to_menu", null);
        world.Local.CloseShownAd();
        world.Frames(2);
        return world;
    }

    public static TheoryData<string> Reasons => new() { "not_initialized", "ads_removed", "ad_not_ready", "cooldown_active" };

    /// <summary>
    /// Each reason gets a world in which that reason is the one to be logged: a service that never
    /// starts, a load pattern that yields no ad, or a loaded world changed afterwards by the
    /// purchase key or by an earlier close. The completion count is read before any frame runs,
    /// which is what proves that a refusal completes inside the call.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reasons))]
    public void A_blocked_show_logs_its_reason_and_completes_before_it_returns(string reason)
    {
        using AdWorld world = reason switch
        {
            "not_initialized" => new AdWorld(new AdSettings { InitNever = true }).OpenMenu(),
            "ad_not_ready" => new AdWorld(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, LoadPattern = "n" }).OpenMenu(),
            _ => new AdWorld().StartLoaded(),
        };
        world.RunFor(1);
        if (reason == "ads_removed") world.Runtime.Preferences.SetInt(AdManager.RemoveAdsKey, 1);
        // An ad just closed leaves none loaded, so the next one must arrive first. Without this
        // wait the missing ad could be the reason logged instead of the cool-down.
        if (reason == "cooldown_active") ClosedOnce(world).RunUntil(() => world.Manager.InterstitialState == State.Loaded, 5);

        int completed = 0;
        AdManager.ShowInterstitialAd("game_start_False_2", () => completed++);
        Assert.Equal(1, completed);
        Assert.Equal($"ad_trigger=\"game_start_False_2\" block_reason=\"{reason}\"", Logged(world, "interstitial_blocked")[^1]);
        // A null completion must be accepted on the refused path too. The frames that follow show
        // that the first caller's completion is not run again later, so the count stays at 1.
        AdManager.ShowInterstitialAd("game_start_False_2", null);
        Assert.False(world.Local.IsShowingAd);
        world.Frames(3);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Two reasons to refuse hold at once here: the "n" pattern leaves no ad, and the remove-ads
    /// key is set to 1. The logged reason therefore shows which check comes first, and swapping the
    /// two checks in the gate would break this test.
    /// </summary>
    [Fact]
    public void Ads_removed_wins_over_a_missing_ad()
    {
        using var world = new AdWorld(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, LoadPattern = "n" }).OpenMenu();
        world.RunFor(1);
        world.Runtime.Preferences.SetInt(AdManager.RemoveAdsKey, 1);
        AdManager.ShowInterstitialAd("back_to_menu", null);
        Assert.Equal("ad_trigger=\"back_to_menu\" block_reason=\"ads_removed\"", Logged(world, "interstitial_blocked")[^1]);
    }

    /// <summary>
    /// Pins the two-step close. On the first frame after CloseShownAd the completion runs while the
    /// state is still Loaded and the cool-down base is the old one; on the second the state becomes
    /// NotLoaded and the base moves. A completion therefore can't rely on seeing the new values.
    /// </summary>
    [Fact]
    public void A_shown_ad_completes_inside_its_close_before_the_next_step_changes_state()
    {
        using var world = new AdWorld().StartLoaded();
        double baseBefore = AdManager.lastInterstitialShownTime;
        // The callback stores the state and the base as they are at the moment it runs. Reading
        // them after the frame could not tell whether the completion came before or after the
        // change.
        var seen = new List<(State, double)>();
        AdManager.ShowInterstitialAd("back_to_menu", () => seen.Add((world.Manager.InterstitialState, AdManager.lastInterstitialShownTime)));
        Assert.Equal("ad_trigger=\"back_to_menu\" ad_state=\"Loaded\"", Logged(world, "interstitial_shown")[^1]);
        Assert.True(world.Local.IsShowingAd);
        Assert.True(world.Manager.isWatchingInterstitialAd);
        // Ten seconds pass with the ad left open, so the completion is shown to depend on the
        // close and not on elapsed time.
        world.RunFor(10);
        Assert.Empty(seen);

        world.Local.CloseShownAd();
        world.Frames(1);
        Assert.Equal(new[] { (State.Loaded, baseBefore) }, seen);
        world.Frames(1);
        Assert.Equal(State.NotLoaded, world.Manager.InterstitialState);
        Assert.False(world.Manager.isWatchingInterstitialAd);
        Assert.NotEqual(baseBefore, AdManager.lastInterstitialShownTime);
        Assert.Single(seen);
    }

    /// <summary>
    /// A failure to display is reported a frame later and not inside the call, hence the count of 0
    /// and then 1. The state turns Failed one frame after the completion, the same order as for a
    /// close. The cool-down base must stay as it was, since no ad was seen and the next one should
    /// not be held back.
    /// </summary>
    [Fact]
    public void A_display_failure_completes_once_and_keeps_the_cool_down_base()
    {
        using var world = new AdWorld(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, DisplayFailure = true }, """{ "AdShowInterval": 120 }""").StartLoaded();
        double baseBefore = AdManager.lastInterstitialShownTime;
        int completed = 0;
        AdManager.ShowInterstitialAd("back_to_menu", () => completed++);
        Assert.Equal(0, completed);
        world.Frames(1);
        Assert.Equal(1, completed);
        world.Frames(1);
        Assert.Equal(State.Failed, world.Manager.InterstitialState);
        Assert.Equal(baseBefore, AdManager.lastInterstitialShownTime);
        Assert.True(world.Manager.isWatchingInterstitialAd);
        world.Frames(5);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// The queue answers true to the gate and false to the second question, asked inside
    /// AnswerQueue.ShowInterstitial. That call then runs the failed handler before it returns, so
    /// the completion count is already 1 with no frame in between. The later frames check that
    /// nothing completes the same show twice.
    /// </summary>
    [Fact]
    public void The_not_shown_handler_completes_a_show_whose_ad_went_before_the_adapter_looked()
    {
        using var world = new AdWorld().StartLoaded();
        // The gate sees an ad; the adapter, asking again, finds none.
        AdManager.adMediation = new AnswerQueue(AdManager.adMediation!, new Queue<bool>(new[] { true, false }));
        int completed = 0;
        AdManager.ShowInterstitialAd("back_to_menu", () => completed++);
        Assert.Equal(1, completed);
        Assert.False(world.Local.IsShowingAd);
        world.Frames(3);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Answers availability from a prepared list, one answer per question, so a test can make two
    /// consecutive questions disagree. The number of questions asked matters: an extra availability
    /// check in the manager would use up an answer meant for the show.
    /// </summary>
    private sealed class AnswerQueue(IAdMediation inner, Queue<bool> answers) : IAdMediation
    {
        public void InitializeMediation(Action done, string userId) => inner.InitializeMediation(done, userId);
        public void RequestConsentInfo() => inner.RequestConsentInfo();
        public void RequestInterstitial(bool isRetry, Action<bool, string?> done) => inner.RequestInterstitial(isRetry, done);
        public void RequestRewarded(bool isRetry, Action<bool, string?> done) => inner.RequestRewarded(isRetry, done);
        public void RequestBanner(bool isRetry, Action<bool, string?> done) => inner.RequestBanner(isRetry, done);

        /// <summary>
        /// Asks its own queue instead of passing the call straight on, because the wrapped adapter
        /// would ask the client and find the real ad still there. On false it reports the failure
        /// synchronously and returns false.
        /// </summary>
        public bool ShowInterstitial(Action? closed, Action? failed, string trigger)
        {
            if (IsInterstitialAvailable()) return inner.ShowInterstitial(closed, failed, trigger);
            failed?.Invoke();
            return false;
        }

        public bool ShowRewarded(Action<double>? reward, string trigger) => inner.ShowRewarded(reward, trigger);
        public void ShowBanner() => inner.ShowBanner();
        public void HideBanner() => inner.HideBanner();
        /// <summary>
        /// Once the prepared answers are used up, the wrapped adapter decides again, so later
        /// frames see the real readiness.
        /// </summary>
        public bool IsInterstitialAvailable() => answers.Count > 0 ? answers.Dequeue() : inner.IsInterstitialAvailable();
        public bool IsRewardedAvailable() => inner.IsRewardedAvailable();
        public bool IsBannerLoaded() => inner.IsBannerLoaded();
    }

    /// <summary>
    /// The two cases throw on either side of the shown event. When the readiness question throws,
    /// interstitial_shown has not been logged yet; when the show itself throws, it has. In both,
    /// the caller is completed inside the call and no blocked event is logged, so an exception does
    /// not count as a refusal.
    /// </summary>
    [Theory]
    [InlineData(nameof(LocalAdClient.IsInterstitialReady), false)]
    [InlineData(nameof(LocalAdClient.ShowInterstitial), true)]
    public void A_client_that_throws_completes_the_show_at_once(string call, bool shownEventLogged)
    {
        using var world = new AdWorld().StartLoaded();
        world.Local.ThrowOn(call);
        int completed = 0;
        AdManager.ShowInterstitialAd("game_start_True_4", () => completed++);
        Assert.Equal(1, completed);
        Assert.Equal(shownEventLogged, world.Events("interstitial_shown").Count == 1);
        Assert.Empty(world.Events("interstitial_blocked"));
        // A second request with a null completion runs while the client still throws, so the error
        // path has to cope with null as well. The fault is then lifted, and the frames show that
        // the first completion does not run again.
        AdManager.ShowInterstitialAd("game_start_True_4", null);
        world.Local.ThrowOn(null);
        world.Frames(3);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// One completion waits at a time, and a newer eligible show takes its place. "first" is on
    /// screen when the held true lets "second" past the gate, so the warning is logged and the
    /// later close runs "second" alone. A caller replaced in this way gets no callback, so it must
    /// not depend on one to resume.
    /// </summary>
    [Fact]
    public void An_eligible_show_that_replaces_a_waiting_completion_warns_and_that_one_never_runs()
    {
        using var world = new AdWorld().StartLoaded();
        var calls = new List<string>();
        AdManager.ShowInterstitialAd("first", () => calls.Add("first"));
        AdManager.adMediation = new HeldReadiness(AdManager.adMediation!) { Ready = true };
        AdManager.ShowInterstitialAd("second", () => calls.Add("second"));
        Assert.Equal(1, world.Log.Count(LogLevel.Warning, "previous one's caller still waited"));
        world.Local.CloseShownAd();
        world.Frames(3);
        Assert.Equal(new[] { "second" }, calls);
    }

    /// <summary>
    /// The cool-down runs on game time and starts when the close is handled, not when the ad opens.
    /// With a base of closedAt, a show at 29.9 seconds is refused and one at exactly 30 is
    /// eligible, so the limit itself counts as elapsed.
    /// </summary>
    [Fact]
    public void The_cool_down_counts_30_seconds_of_play_from_the_handled_close()
    {
        using var world = new AdWorld(remoteConfig: """{ "AdShowInterval": 30 }""").StartLoaded();
        // The first ad of the process is never held back.
        Assert.True(world.Clock < 30);
        // The clock is still below 30, so this answer can't come from an interval that has already
        // run out since time zero.
        Assert.True(AdManager.CheckInterstitialAvailability());
        ClosedOnce(world);
        double closedAt = AdManager.lastInterstitialShownTime;
        world.RunUntil(() => world.Manager.InterstitialState == State.Loaded, 5);

        // A hundred seconds at time scale 0 are more than three times the interval, yet the show
        // stays blocked. A cool-down on real time would have ended here.
        world.Runtime.Time.TimeScale = 0f;
        world.RunFor(100);
        Assert.False(AdManager.CheckInterstitialAvailability());
        world.Runtime.Time.TimeScale = 1f;

        world.RunUntil(() => world.Clock - closedAt >= 29.9, 40);
        Assert.True(world.Clock - closedAt < 30);
        AdManager.ShowInterstitialAd("back_to_menu", null);
        // The second parameter is the block reason; the first is the trigger.
        Assert.Equal("cooldown_active", world.Events("interstitial_blocked")[^1].Parameters[1].Text);
        world.RunUntil(() => world.Clock - closedAt >= 30, 1);
        Assert.Equal(30.0, world.Clock - closedAt);
        Assert.True(AdEligibilityCheck.CheckInterstitialEligibility().IsEligible);
    }

    /// <summary>
    /// The race scene asks for the ad while it loads, and stops game time until the completion
    /// arrives. Dismissing the overlay stands for the player's close, and two frames later time
    /// runs again. The missing warning at the end shows that the real close ended the wait and not
    /// the safety timeout.
    /// </summary>
    [Fact]
    public void The_race_start_waits_behind_the_interstitial_and_resumes_at_its_close()
    {
        (bool intro, bool adIntro) = (GameData.isIntroduction, MenuManager.showAdIntroduction);
        try
        {
            // An introductory race shows no ad unless configured to, so the flag is cleared before
            // the scene loads.
            GameData.isIntroduction = false;
            using var world = new AdWorld(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, InterstitialSeconds = 3 }).StartLoaded();
            world.Runtime.LoadScene("race-start");
            world.Frames(1);
            GameManager race = world.Runtime.FindComponent<GameManager>()!;
            Assert.Equal(0f, world.Runtime.Time.TimeScale);
            Assert.True(race.IsWaitingForAd);
            Assert.Equal("game_start_False_" + GameData.track, world.Local.Showing!.Info.Placement);

            // Past the race's own safety time the lights still wait: the ad is on screen.
            world.RunFor(GameManager.AdSafetyTimeout + 5);
            Assert.True(race.IsWaitingForAd);
            Assert.Equal(0f, world.Runtime.Time.TimeScale);
            world.Runtime.UI.Overlay.DismissTop();
            world.Frames(2);
            Assert.False(race.IsWaitingForAd);
            Assert.Equal(1f, world.Runtime.Time.TimeScale);
            Assert.Equal(0, world.Log.Count(LogLevel.Warning, "did not report its close"));
        }
        finally
        {
            (GameData.isIntroduction, MenuManager.showAdIntroduction) = (intro, adIntro);
        }
    }

    /// <summary>
    /// When no ad is shown the race must not stop the clock, so the expected time scale follows the
    /// same flag: 0 behind an ad, 1 without one. Both statics are set before LoadScene, because the
    /// race start reads them.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_introductory_race_shows_an_ad_only_when_remote_configuration_asks(bool showAdIntroduction, bool shown)
    {
        (bool intro, bool adIntro) = (GameData.isIntroduction, MenuManager.showAdIntroduction);
        try
        {
            using var world = new AdWorld().StartLoaded();
            GameData.isIntroduction = true;
            MenuManager.showAdIntroduction = showAdIntroduction;
            world.Runtime.LoadScene("race-start");
            world.Frames(1);
            Assert.Equal(shown, world.Local.IsShowingAd);
            Assert.Equal(shown ? 0f : 1f, world.Runtime.Time.TimeScale);
        }
        finally
        {
            (GameData.isIntroduction, MenuManager.showAdIntroduction) = (intro, adIntro);
        }
    }

    /// <summary>
    /// With no menu opened there is no AdManager, so nothing could report a close. The race must
    /// therefore start at time scale 1 and not wait for a completion.
    /// </summary>
    [Fact]
    public void A_race_loaded_directly_never_waits()
    {
        bool intro = GameData.isIntroduction;
        try
        {
            GameData.isIntroduction = false;
            using var world = new AdWorld();
            world.Runtime.LoadSceneNow("race-start");
            world.Frames(1);
            Assert.Equal(1f, world.Runtime.Time.TimeScale);
            Assert.False(world.Runtime.FindComponent<GameManager>()!.IsWaitingForAd);
            Assert.Null(AdManager.instance);
        }
        finally
        {
            GameData.isIntroduction = intro;
        }
    }
}
