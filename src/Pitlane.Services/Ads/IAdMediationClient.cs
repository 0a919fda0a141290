using Pitlane.Engine;

namespace Pitlane.Services.Ads;

/// <summary>
/// An ad mediation service as a client library offers it: start it once with a user, then load, test and show ads
/// per ad unit, and hear about them through the events of each format. Calls are made on the main thread; every
/// event arrives there on a later frame, never inside the call that caused it.
/// </summary>
public interface IAdMediationClient
{
    /// <summary>Raised once, when the service has started after <see cref="Initialize"/>.</summary>
    event Action? Initialized;

    AdEvents Interstitial { get; }
    AdEvents Rewarded { get; }
    AdEvents Banner { get; }

    bool IsInitialized { get; }

    /// <summary>An interstitial or rewarded ad covers the game right now.</summary>
    bool IsShowingAd { get; }

    void SetUserId(string userId);

    /// <summary>The player's "do not sell my data" choice, sent before the start.</summary>
    void SetDoNotSell(bool doNotSell);

    /// <summary>Starts the service; <see cref="Initialized"/> follows when it is ready.</summary>
    void Initialize();

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string placement, string? customData);

    void LoadRewarded(string adUnitId);
    bool IsRewardedReady(string adUnitId);
    void ShowRewarded(string adUnitId, string placement, string? customData);

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    /// <summary>Opens the service's diagnostic screen of ad units, loads and events.</summary>
    void ShowMediationDebugger();
}
