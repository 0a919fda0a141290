using Pitlane.Services.Ads;
using Pitlane.Services.Analytics;

namespace Pitlane.Game.Config;

/// <summary>
/// Where the game's components find the outside services: set once by <see cref="GameApp"/> at start-up, or by a
/// test before it builds a scene. A missing service is a start failure the component reports, never a crash.
/// </summary>
public static class ServiceHub
{
    public static IAnalyticsService? Analytics { get; set; }

    /// <summary>The ad mediation service, and the game's interstitial and rewarded ad units there.</summary>
    public static IAdMediationClient? Ads { get; set; }
    public static string InterstitialAdUnitId { get; set; } = AdSettings.DefaultInterstitialAdUnitId;
    public static string RewardedAdUnitId { get; set; } = AdSettings.DefaultRewardedAdUnitId;

    /// <summary>Where the debug-user check asks for the device's advertising identifier.</summary>
    public static IAdvertisingIdSource? AdvertisingId { get; set; }

    /// <summary>The in-game advertising service behind the scenes' billboards.</summary>
    public static Pitlane.Services.InGameAds.IInGameAdClient? InGameAds { get; set; }

    /// <summary>The store's review flow; without one the game never asks for a rating.</summary>
    public static Pitlane.Services.Review.IReviewService? Review { get; set; }

    /// <summary>The room service for network races; without one every race is single-player.</summary>
    public static Pitlane.Services.Rooms.IRoomService? Rooms { get; set; }
}
