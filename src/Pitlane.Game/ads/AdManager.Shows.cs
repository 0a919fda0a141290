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

    /// <summary>Shows an interstitial for <paramref name="adTrigger"/>; <paramref name="onComplete"/> runs exactly once.</summary>
    public static void ShowInterstitialAd(string adTrigger, Action? onComplete)
    {
        if (interstitialStandIn is { } standIn)
        {
            standIn(adTrigger, onComplete);
            return;
        }

        // Not shown yet: the caller goes on at once.
        onComplete?.Invoke();
    }

    /// <summary>
    /// Stands in for the ad service's rewarded show in tests: it receives the trigger and the callback and decides
    /// whether and when the callback hears true (rewarded) or false (not shown), or never hears anything (closed
    /// without the reward, or failed to display).
    /// </summary>
    internal static Action<string, Action<bool>>? rewardedStandIn;

    /// <summary>
    /// Shows a rewarded ad for <paramref name="trigger"/>: <paramref name="onComplete"/> gets true once when the reward
    /// is earned, false at once when no ad can be shown, and no call when the ad is closed without the reward.
    /// </summary>
    public static void ShowRewardedAd(string trigger, Action<bool>? onComplete)
    {
        if (rewardedStandIn is { } standIn)
        {
            standIn(trigger, onComplete ?? (_ => { }));
            return;
        }

        onComplete?.Invoke(false);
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
