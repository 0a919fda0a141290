using Pitlane.Engine.Core;

namespace Pitlane.Game.Ads;

/// <summary>Whether an interstitial may be shown now, and if not, why (the reason is logged to analytics).</summary>
public readonly struct AdEligibilityCheck
{
    public const string NotInitialized = "not_initialized";
    public const string AdsRemoved = "ads_removed";
    public const string AdNotReady = "ad_not_ready";
    public const string CooldownActive = "cooldown_active";

    private AdEligibilityCheck(bool isEligible, string blockReason)
    {
        IsEligible = isEligible;
        BlockReason = blockReason;
    }

    public bool IsEligible { get; }

    /// <summary>Empty when eligible; else one of the four reasons, the first that holds in their order.</summary>
    public string BlockReason { get; }

    public static AdEligibilityCheck CheckInterstitialEligibility()
    {
        if (!AdManager.isInitialized || AdManager.instance is not { IsDestroyed: false } manager) return Blocked(NotInitialized);
        if (manager.Runtime.Preferences.GetInt(AdManager.RemoveAdsKey) == 1) return Blocked(AdsRemoved);
        if (AdManager.adMediation is not { } mediation || !mediation.IsInterstitialAvailable()) return Blocked(AdNotReady);
        if (!AdManager.CheckInterstitialAvailability()) return Blocked(CooldownActive);
        return new AdEligibilityCheck(true, "");
    }

    private static AdEligibilityCheck Blocked(string reason) => new(false, reason);
}
