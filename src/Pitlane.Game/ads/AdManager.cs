namespace Pitlane.Game.Ads;

/// <summary>
/// The advertising manager as the rest of the game calls it. No ad service is wired in yet, so no interstitial is
/// ever allowed: the caller's completion runs at once, before the call returns, exactly as for a blocked ad.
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
}
