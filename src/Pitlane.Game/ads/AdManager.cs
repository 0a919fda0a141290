namespace Pitlane.Game.Ads;

/// <summary>
/// The advertising manager as the rest of the game calls it. No ad service is wired in yet, so no ad is ever shown:
/// an interstitial's completion runs at once, before the call returns, exactly as for a blocked ad, and a rewarded
/// request is told false at once, as when no rewarded ad is ready.
/// </summary>
public sealed class AdManager : Component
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

        // Not shown: the caller goes on at once.
        onComplete?.Invoke();
    }

    /// <summary>
    /// Stands in for the ad service's rewarded show in tests: it receives the trigger and the callback and decides
    /// whether and when the callback hears true (rewarded) or false (not shown), or never hears anything (closed
    /// without the reward, or failed to display).
    /// </summary>
    internal static Action<string, Action<bool>>? rewardedStandIn;

    /// <summary>
    /// Shows a rewarded ad for <paramref name="adTrigger"/>: <paramref name="onComplete"/> gets true once when the reward
    /// is earned, false at once when no ad can be shown, and no call when the ad is closed without the reward.
    /// </summary>
    public static void ShowRewardedAd(string adTrigger, Action<bool>? onComplete)
    {
        if (rewardedStandIn is { } standIn)
        {
            standIn(adTrigger, onComplete ?? (_ => { }));
            return;
        }

        onComplete?.Invoke(false);
    }
}
