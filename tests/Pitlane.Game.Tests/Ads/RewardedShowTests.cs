/*
 * Calls the static AdManager.ShowRewardedAd against a simulated ad world and checks which answers
 * the caller's callback gets and at which moment. A test builds an AdWorld, brings it to a
 * starting condition such as a loaded ad, a failing load or a throwing client, asks for a show and
 * then moves frames or simulated time forward by hand. Answers records the replies in order, so a
 * missing, repeated or late one changes the list. Requests and the waiting flags go through
 * AdManager's static members, while load state is read from the world's own manager.
 */
using Pitlane.Game.Ads;
using Pitlane.Services.Ads;
using State = Pitlane.Game.Ads.AdManager.AdLoadState;

namespace Pitlane.Game.Tests.Ads;

/// <summary>What a rewarded offer's callback hears, and when.</summary>
public sealed class RewardedShowTests
{
    private sealed class Answers
    {
        /// <summary>
        /// Comparing this list with a one-element array checks the value and the number of calls at
        /// once.
        /// </summary>
        public readonly List<bool> Heard = new();
        public Action<bool> Callback => Heard.Add;
    }

    [Fact]
    public void Before_the_service_starts_the_answer_is_false_at_once_with_nothing_logged_or_loaded()
    {
        using var world = new AdWorld(new AdSettings { InitNever = true }).OpenMenu();
        var a = new Answers();
        AdManager.ShowRewardedAd("menu_tap", a.Callback);
        // No frame runs between the request and this check, so the answer must have come inside
        // the ShowRewardedAd call itself.
        Assert.Equal(new[] { false }, a.Heard);
        Assert.Empty(world.Events("rewarded_shown"));
        Assert.Equal(0, world.RewardedUnit.LoadCount);
        Assert.False(world.Manager.RewardedTryRunning);
    }

    [Fact]
    public void With_no_ad_ready_the_answer_is_false_and_a_forced_load_starts_and_the_second_offer_is_remembered()
    {
        using var world = new AdWorld(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, LoadPattern = "h" }).OpenMenu();
        world.RunFor(1);
        Assert.Equal(1, world.RewardedUnit.LoadCount);
        var a = new Answers();
        AdManager.ShowRewardedAd("upgrade_kart", a.Callback);
        AdManager.ShowRewardedAd("double_money", a.Callback);
        // Both offers are refused on the spot. The later trigger replaces the earlier one, so
        // WaitingTrigger holds "double_money" and not "upgrade_kart".
        Assert.Equal(new[] { false, false }, a.Heard);
        Assert.Equal("double_money", AdManager.WaitingTrigger);
        Assert.True(AdManager.WaitingForRewardedLoad);
        Assert.True(world.Manager.RewardedTryRunning);
        Assert.Empty(world.Events("rewarded_shown"));
    }

    [Fact]
    public void The_reward_of_a_show_answers_true_once_inside_the_reward_event()
    {
        using var world = new AdWorld(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, RewardedSeconds = 2 }).StartLoaded();
        var a = new Answers();
        AdManager.ShowRewardedAd("double_money", a.Callback);
        // The last event is compared as joined text, which pins the order of the parameters as
        // well as their values.
        Assert.Equal("ad_trigger=\"double_money\" ad_state=\"Loaded\"", string.Join(" ", world.Events("rewarded_shown")[^1].Parameters.Select(p => p.ToString())));
        Assert.Empty(a.Heard);
        // The reward is due after 2 simulated seconds, so 2.1 passes it while the ad is still
        // open. The answer therefore comes from the reward and does not wait for the close.
        world.RunFor(2.1);
        Assert.Equal(new[] { true }, a.Heard);
        world.Local.CloseShownAd();
        world.Frames(3);
        // Closing an ad that has already paid out must not add a second answer; it only leads on
        // to the next load.
        Assert.Equal(new[] { true }, a.Heard);
        Assert.Equal(State.Loading, world.Manager.RewardedState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_show_closed_early_or_failing_to_display_never_answers_and_a_later_reward_stays_its_own(bool displayFailure)
    {
        using var world = new AdWorld(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, DisplayFailure = displayFailure }).StartLoaded();
        var first = new Answers();
        AdManager.ShowRewardedAd("menu_tap", first.Callback);
        // The close follows the show with no frame in between, so no reward can have been earned
        // yet.
        world.Local.CloseShownAd();
        world.RunUntil(() => world.RewardedUnit.Ready, 5);
        Assert.Equal(State.Loaded, world.Manager.RewardedState);
        Assert.Empty(first.Heard);

        // The second half needs a show that really displays, which this setting prevents.
        if (displayFailure) return;
        var second = new Answers();
        AdManager.ShowRewardedAd("upgrade_kart", second.Callback);
        world.Local.EarnReward();
        world.Frames(2);
        // If the first callback were still held after its show ended, this reward would reach it
        // too; checking both lists catches that.
        Assert.Empty(first.Heard);
        Assert.Equal(new[] { true }, second.Heard);
    }

    [Theory]
    [InlineData(nameof(LocalAdClient.IsRewardedReady))]
    [InlineData(nameof(LocalAdClient.ShowRewarded))]
    public void A_client_that_throws_answers_false_and_starts_a_try(string call)
    {
        using var world = new AdWorld().StartLoaded();
        // The method is chosen by name, so the same test covers a throw while asking for readiness
        // and a throw while showing. ThrowOn(null) further down ends the fault.
        world.Local.ThrowOn(call);
        var a = new Answers();
        AdManager.ShowRewardedAd("menu_tap", a.Callback);
        // A caller may pass no callback; the failing path has to get through without calling it.
        AdManager.ShowRewardedAd("menu_tap", null);
        Assert.Equal(new[] { false }, a.Heard);
        // Unlike the case where no ad is ready, a throwing client does not leave the offer marked
        // as waiting.
        Assert.False(AdManager.WaitingForRewardedLoad);
        world.Local.ThrowOn(null);
        world.Frames(3);
        Assert.Equal(new[] { false }, a.Heard);
    }

    /// <summary>The adapter with a rewarded show the service refuses although the ad is ready.</summary>
    private sealed class RefusingShow(IAdMediation inner) : IAdMediation
    {
        public void InitializeMediation(Action done, string userId) => inner.InitializeMediation(done, userId);
        public void RequestConsentInfo() => inner.RequestConsentInfo();
        public void RequestInterstitial(bool isRetry, Action<bool, string?> done) => inner.RequestInterstitial(isRetry, done);
        public void RequestRewarded(bool isRetry, Action<bool, string?> done) => inner.RequestRewarded(isRetry, done);
        public void RequestBanner(bool isRetry, Action<bool, string?> done) => inner.RequestBanner(isRetry, done);
        public bool ShowInterstitial(Action? closed, Action? failed, string trigger) => inner.ShowInterstitial(closed, failed, trigger);
        /// <summary>
        /// Availability is still forwarded, so the manager sees a ready ad and learns of the
        /// refusal only from this return value. The reward callback is dropped uncalled.
        /// </summary>
        public bool ShowRewarded(Action<double>? reward, string trigger) => false;
        public void ShowBanner() => inner.ShowBanner();
        public void HideBanner() => inner.HideBanner();
        public bool IsInterstitialAvailable() => inner.IsInterstitialAvailable();
        public bool IsRewardedAvailable() => inner.IsRewardedAvailable();
        public bool IsBannerLoaded() => inner.IsBannerLoaded();
    }

    [Fact]
    public void A_show_the_adapter_refuses_counts_as_no_ad_ready()
    {
        using var world = new AdWorld().StartLoaded();
        // The swap comes after StartLoaded, so the ad was loaded through the real adapter and only
        // the show is refused.
        AdManager.adMediation = new RefusingShow(AdManager.adMediation!);
        var a = new Answers();
        AdManager.ShowRewardedAd("double_money", a.Callback);
        Assert.Equal(new[] { false }, a.Heard);
        Assert.Equal("double_money", AdManager.WaitingTrigger);
    }

    [Fact]
    public void Removed_ads_do_not_block_rewarded_ads()
    {
        using var world = new AdWorld(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, RewardedSeconds = 0 });
        // The preference must be stored before the menu opens, so that it already holds while the
        // ads load. This is why the world is not created with StartLoaded here.
        world.Runtime.Preferences.SetInt(AdManager.RemoveAdsKey, 1);
        world.OpenMenu();
        world.RunUntil(() => world.Manager.RewardedState == State.Loaded, 5);
        var a = new Answers();
        AdManager.ShowRewardedAd("menu_tap", a.Callback);
        // With RewardedSeconds at 0 the reward falls due at once, so a few frames are enough to
        // deliver it.
        world.Frames(3);
        Assert.Equal(new[] { true }, a.Heard);
    }
}
