namespace Pitlane.Game.Config;

/// <summary>The remote keys and their built-in values, in the order they are handed to the service.</summary>
internal static class RemoteDefaults
{
    public static readonly KeyValuePair<string, object>[] Ordered =
    {
        new("DefaultControlWay", 1.0f),
        new("StartingMoney", 2000.0f),
        new("IntroductionTrack", 4),
        new("ShowAdIntroduction", false),
        new("AdShowInterval", 30.0f),
        new("DebugUser", ""),
        new("InGameAds", false),
    };

    public static readonly Dictionary<string, object> ByKey = Ordered.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
}
