namespace Pitlane.Game.Ads;

/// <summary>Marks the in-game ad placements of a race scene.</summary>
public sealed class GameAdReference : Component
{
}
