using Pitlane.Game.Config;

namespace Pitlane.Game.Ads;

/// <summary>The shows the race and the front end call, and the service's ends of a show.</summary>
public sealed partial class AdManager
{
    /// <summary>
    /// Stands in for the ad service in tests: it receives the trigger and the completion and decides when (or whether)
    /// the completion runs, as a shown ad's close would.
    /// </summary>
    internal static Action<string, Action?>? interstitialStandIn;

    // One shared not-shown handler, made once: the adapter runs it when no ad was ready at the moment of the show.
    private static readonly Action onInterstitialNotShown = RunPendingInterstitialCallback;

    /// <summary>The cool-down: at least "AdShowInterval" seconds of game time since the latest close was handled.</summary>
    public static bool CheckInterstitialAvailability()
    {
        if (instance is not { IsDestroyed: false } manager) return false;
        return manager.Clock - lastInterstitialShownTime >= GameParameters.GetDouble("AdShowInterval");
    }

    /// <summary>
    /// Shows an interstitial for <paramref name="adTrigger"/>. <paramref name="onComplete"/> runs exactly once: before
    /// this returns when the ad is not allowed or cannot be shown, else inside the service's close or display-failure
    /// event. A show that replaces a completion still waiting for its ad's end leaves that one unrun.
    /// </summary>
    public static void ShowInterstitialAd(string adTrigger, Action? onComplete)
    {
        if (interstitialStandIn is { } standIn)
        {
            standIn(adTrigger, onComplete);
            return;
        }

        AdEligibilityCheck check;
        try
        {
            check = AdEligibilityCheck.CheckInterstitialEligibility();
        }
        catch (Exception)
        {
            // A service that throws in its readiness test must not hold up the caller: a race start waits on this.
            onComplete?.Invoke();
            return;
        }

        if (!check.IsEligible)
        {
            GameParameters.LogAnalyticsEvent("interstitial_blocked", ("ad_trigger", adTrigger), ("block_reason", check.BlockReason));
            onComplete?.Invoke();
            return;
        }

        if (_onInterstitialComplete != null)
        {
            Log.Warning("An interstitial was shown while the previous one's caller still waited for its end; that caller is not called back.");
        }

        _onInterstitialComplete = onComplete;
        try
        {
            AdManager manager = instance!;
            lastInterstitialTrigger = adTrigger;
            lastInterstitialTriggerTime = manager.Clock;
            manager.isWatchingInterstitialAd = true;
            GameParameters.LogAnalyticsEvent("interstitial_shown", ("ad_trigger", adTrigger), ("ad_state", StateName(manager.interstitialState)));
            adMediation!.ShowInterstitial(null, onInterstitialNotShown, adTrigger);
        }
        catch (Exception)
        {
            RunPendingInterstitialCallback();
        }
    }

    /// <summary>
    /// Stands in for the ad service's rewarded show in tests: it receives the trigger and the callback and decides
    /// whether and when the callback hears true (rewarded) or false (not shown), or never hears anything (closed
    /// without the reward, or failed to display).
    /// </summary>
    internal static Action<string, Action<bool>>? rewardedStandIn;

    /// <summary>
    /// Shows a rewarded ad for <paramref name="trigger"/>. <paramref name="onComplete"/> gets true once when the reward
    /// of this show is earned (inside the service's reward event); false before this returns when the service has
    /// not started, when no ad is ready (a load then starts at once) or when the show cannot be handed over; and no
    /// call at all when the ad is closed without the reward or fails to display.
    /// </summary>
    public static void ShowRewardedAd(string trigger, Action<bool>? onComplete)
    {
        if (rewardedStandIn is { } standIn)
        {
            standIn(trigger, onComplete ?? (_ => { }));
            return;
        }

        var offer = new RewardedOffer(onComplete);
        if (!isInitialized || instance is not { IsDestroyed: false } manager)
        {
            onComplete?.Invoke(false);
            return;
        }

        try
        {
            if (IsRewardedAdAvailable())
            {
                GameParameters.LogAnalyticsEvent("rewarded_shown", ("ad_trigger", trigger), ("ad_state", StateName(manager.rewardedState)));
                if (adMediation!.ShowRewarded(offer.OnReward, trigger)) return;
                // The ad went between the test and the show: the same as no ad ready, or the caller would never hear.
            }

            waitingTrigger = trigger;
            waitingForRewardedLoad = true;
            manager.StartRewardedTry(false, true);
            onComplete?.Invoke(false);
        }
        catch (Exception)
        {
            manager.StartRewardedTry(false, false);
            onComplete?.Invoke(false);
        }
    }

    /// <summary>Whether a rewarded ad is ready at the service.</summary>
    public static bool IsRewardedAdAvailable() => adMediation is { } m && m.IsRewardedAvailable();

    /// <summary>Can be bound in a scene; shows the ad an earlier offer found missing once it has loaded.</summary>
    public void HandleRewardedAdLoaded()
    {
        if (!waitingForRewardedLoad || !IsRewardedAdAvailable()) return;
        ShowRewardedAd(waitingTrigger, null);
        waitingForRewardedLoad = false;
        waitingTrigger = "";
    }

    private static string StateName(AdLoadState state) => state switch
    {
        AdLoadState.NotLoaded => nameof(AdLoadState.NotLoaded),
        AdLoadState.Loading => nameof(AdLoadState.Loading),
        AdLoadState.Loaded => nameof(AdLoadState.Loaded),
        _ => nameof(AdLoadState.Failed),
    };

    /// <summary>One rewarded offer: its reward reaches only the callback of the call that showed it.</summary>
    private sealed class RewardedOffer(Action<bool>? onComplete)
    {
        public void OnReward(double amount) => onComplete?.Invoke(true);
    }

    /// <summary>The ad service has an interstitial or rewarded ad on screen (a race start waits for it).</summary>
    public static bool IsShowingAd
    {
        get
        {
            try
            {
                return ServiceHub.Ads is { IsShowingAd: true };
            }
            catch (Exception)
            {
                return false;
            }
        }
    }

    /// <summary>In the service's interstitial hidden event: the per-frame step takes the flag; the caller goes on now.</summary>
    public void OnInterstitialClosed()
    {
        _isInterstitialClosed = true;
        RunPendingInterstitialCallback();
    }

    /// <summary>In the service's interstitial display-failed event.</summary>
    public void OnInterstitialFailed()
    {
        _isInterstitialFailed = true;
        RunPendingInterstitialCallback();
    }

    /// <summary>In the service's rewarded hidden event; the caller heard about the reward in its own event.</summary>
    public void OnRewardedClosed() => _isRewardedClosed = true;

    /// <summary>In the service's rewarded display-failed event.</summary>
    public void OnRewardedFailed() => _isRewardedFailed = true;

    private static void RunPendingInterstitialCallback()
    {
        Action? pending = _onInterstitialComplete;
        _onInterstitialComplete = null;
        pending?.Invoke();
    }
}
