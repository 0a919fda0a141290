namespace Pitlane.Game.Ads;

/// <summary>Marks a rewarded offer in a scene.</summary>
public sealed class RewardedInfo : Component
{
    public bool isLoaded;
}
