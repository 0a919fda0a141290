namespace Pitlane.Services.Analytics;

/// <summary>
/// The analytics and remote-configuration service as the game uses it. Every asynchronous operation completes on
/// the main thread on a later frame. Calls are made on the main thread.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and where it can, repairs) what the service needs before it can start.</summary>
    ServiceOperation<DependencyStatus> CheckAndFixDependencies();

    void SetUserProperty(string name, string value);

    /// <summary>While off, events are accepted and discarded.</summary>
    void SetCollectionEnabled(bool enabled);

    /// <summary>The values every key answers with until a fetched value is activated, in the order given.</summary>
    ServiceOperation<bool> SetRemoteDefaults(IReadOnlyList<KeyValuePair<string, object>> defaults);

    /// <summary>Fetches remote values; a <paramref name="maxCacheAge"/> of zero always asks the server.</summary>
    ServiceOperation<bool> FetchRemote(TimeSpan maxCacheAge);

    /// <summary>Makes the last fetched values the answered ones; the result tells whether anything changed.</summary>
    ServiceOperation<bool> ActivateFetched();

    /// <summary>The active value of a key: fetched, else default, else <see cref="RemoteValue.Static"/>.</summary>
    RemoteValue GetRemoteValue(string key);

    /// <summary>Sends an event; the parameters are read during the call and not kept.</summary>
    void LogEvent(string name, ReadOnlySpan<EventParameter> parameters);
}

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableUpdateRequired,
    UnavailableOther,
}
