namespace Pitlane.Services.InGameAds;

/// <summary>The "inGameAds" section of <c>services.json</c>, also set with <c>--service inGameAds.KEY=VALUE</c>.</summary>
public sealed class InGameAdSettings : ServiceSection
{
    /// <summary>The start call throws, as a client missing its native part would.</summary>
    public bool ThrowOnInitialize { get; init; }
}
