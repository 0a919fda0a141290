namespace Pitlane.Services.Analytics;

/// <summary>The "analytics" section of <c>services.json</c>, also set with <c>--service analytics.KEY=VALUE</c>.</summary>
public sealed class AnalyticsSettings : ServiceSection
{
    /// <summary>Real seconds the remote-configuration fetch takes, so readiness arrives that much after the start.</summary>
    public double ReadyDelaySeconds { get; init; } = 0.3;

    /// <summary>The dependency check reports the service as unavailable: no events, no remote values.</summary>
    public bool FailToStart { get; init; }

    /// <summary>The dependency check itself fails (it reports no status at all): the start ends there.</summary>
    public bool FailDependencyCheck { get; init; }

    /// <summary>Every fetch fails as if offline; readiness still follows, on the built-in or earlier values.</summary>
    public bool FailFetch { get; init; }

    /// <summary>Every activation fails; readiness still follows, on the values held before it.</summary>
    public bool FailActivation { get; init; }

    /// <summary>Fetches never answer, so remote configuration never becomes ready; events are still sent.</summary>
    public bool NeverReady { get; init; }

    /// <summary>The settings that make the service fail on purpose, named as in <c>services.json</c>.</summary>
    public IEnumerable<string> Faults()
    {
        if (FailToStart) yield return "failToStart";
        if (FailDependencyCheck) yield return "failDependencyCheck";
        if (FailFetch) yield return "failFetch";
        if (FailActivation) yield return "failActivation";
        if (NeverReady) yield return "neverReady";
    }

    public override string? Problem() =>
        double.IsFinite(ReadyDelaySeconds) && ReadyDelaySeconds >= 0 && ReadyDelaySeconds <= 3600
            ? null
            : "readyDelaySeconds must be between 0 and 3600";
}
