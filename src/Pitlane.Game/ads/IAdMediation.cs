/*
 * Separates requests, whose callback gets a success flag and an optional error text, from shows,
 * which return whether an ad was handed over.
 */
namespace Pitlane.Game.Ads;

/// <summary>The advertising manager's only way to the ad mediation service.</summary>
public interface IAdMediation
{
    void InitializeMediation(Action onInitializationComplete, string userId);
    void RequestConsentInfo();
    void RequestInterstitial(bool isRetry, Action<bool, string?> onComplete);
    void RequestRewarded(bool isRetry, Action<bool, string?> onComplete);
    void RequestBanner(bool isRetry, Action<bool, string?> onComplete);
    bool ShowInterstitial(Action? onClosed, Action? onFailed, string trigger);
    /// <summary>
    /// Unlike the interstitial show, this has no failure callback, so the caller must act on a
    /// false return.
    /// </summary>
    bool ShowRewarded(Action<double>? onReward, string trigger);
    void ShowBanner();
    void HideBanner();
    bool IsInterstitialAvailable();
    bool IsRewardedAvailable();
    bool IsBannerLoaded();
}
