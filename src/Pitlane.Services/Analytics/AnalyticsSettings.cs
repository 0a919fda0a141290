namespace Pitlane.Services.Analytics;

/// <summary>The "analytics" section of <c>services.json</c>, also set with <c>--service analytics.KEY=VALUE</c>.</summary>
public sealed class AnalyticsSettings : ServiceSection
{
    /// <summary>Real seconds the remote-configuration fetch takes, so readiness arrives that much after the start.</summary>
    public double ReadyDelaySeconds { get; init; } = 0.3;

    /// <summary>The dependency check reports the service as unavailable: no events, no remote values.</summary>
    public bool FailToStart { get; init; }

    /// <summary>Every fetch fails as if offline; readiness still follows, on the built-in or earlier values.</summary>
    public bool FailFetch { get; init; }

    public override string? Problem() =>
        double.IsFinite(ReadyDelaySeconds) && ReadyDelaySeconds >= 0 && ReadyDelaySeconds <= 3600
            ? null
            : "readyDelaySeconds must be between 0 and 3600";
}
