namespace Pitlane.Game.Ads;

/// <summary>
/// The advertising manager as the rest of the game calls it. No ad service is wired in yet, so no interstitial is
/// ever allowed: the caller's completion runs at once, before the call returns, exactly as for a blocked ad; and no
/// rewarded ad ever pays: its callback hears false at once, as from a service that never started.
/// </summary>
public sealed class AdManager : Component
{
    /// <summary>
    /// Stands in for the ad service in tests: it receives the trigger and the completion and decides when (or whether)
    /// the completion runs, as a shown ad's close would.
    /// </summary>
    internal static Action<string, Action?>? interstitialStandIn;

    /// <summary>
    /// Stands in for the ad service's rewarded ads in tests: it receives the trigger and the callback and decides when
    /// (or whether) the callback runs and with what.
    /// </summary>
    internal static Action<string, Action<bool>?>? rewardedStandIn;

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
    /// Shows a rewarded ad for <paramref name="adTrigger"/>. <paramref name="onComplete"/> hears true once when the
    /// reward is earned; false at once when no ad can be shown; nothing when the player closes the ad early.
    /// </summary>
    public static void ShowRewardedAd(string adTrigger, Action<bool>? onComplete)
    {
        if (rewardedStandIn is { } standIn)
        {
            standIn(adTrigger, onComplete);
            return;
        }

        onComplete?.Invoke(false);
    }
}
