using Pitlane.Services.Analytics;

namespace Pitlane.Game.Config;

/// <summary>
/// Where the game's components find the outside services: set once by <see cref="GameApp"/> at start-up, or by a
/// test before it builds a scene. A missing service is a start failure the component reports, never a crash.
/// </summary>
public static class ServiceHub
{
    public static IAnalyticsService? Analytics { get; set; }

    /// <summary>The store's review flow; without one the game never asks for a rating.</summary>
    public static Pitlane.Services.Review.IReviewService? Review { get; set; }

    /// <summary>The room service for network races; without one every race is single-player.</summary>
    public static Pitlane.Services.Rooms.IRoomService? Rooms { get; set; }
}
