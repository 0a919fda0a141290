using Pitlane.Services;
using Pitlane.Services.Analytics;

namespace Pitlane.Game.Config;

/// <summary>
/// Starts the analytics and remote-configuration service when created, hands it the built-in remote values,
/// fetches and activates the remote ones, and publishes readiness for the whole process. Every instance starts
/// the service again; the flags it sets are never cleared. Other code reads remote values only through the static
/// getters, which always answer, and waits for readiness with <see cref="WaitForRemoteConfig"/>.
/// </summary>
public sealed partial class GameParameters : Component
{
    private const float WaitStepSeconds = 0.5f;
    private const float WaitTimeoutSeconds = 3f;

    private static bool isServiceInitialized;
    private static bool isRemoteConfigInitialized;
    private static IAnalyticsService? service;

    /// <summary>The service passed its dependency check and the remote-configuration chain is under way; events are sent from then on.</summary>
    public static bool IsServiceInitialized => isServiceInitialized;

    /// <summary>Remote values have been activated; the getters answer from the service from then on.</summary>
    public static bool IsRemoteConfigInitialized => isRemoteConfigInitialized;

    protected override void OnCreate() => InitializeAnalyticsService();

    /// <summary>
    /// Waits for remote configuration: tests readiness every 0.5 s of scaled time, at most six times (3 s), then
    /// waits one frame. Run it as a nested task: <c>yield return Wait.For(StartTask(GameParameters.WaitForRemoteConfig()))</c>.
    /// </summary>
    public static IEnumerator<Wait> WaitForRemoteConfig()
    {
        float elapsed = 0f;
        Wait step = Wait.Seconds(WaitStepSeconds);
        while (elapsed < WaitTimeoutSeconds && !isRemoteConfigInitialized)
        {
            yield return step;
            elapsed += WaitStepSeconds;
        }

        yield return Wait.NextFrame;
    }

    private void InitializeAnalyticsService()
    {
        IAnalyticsService? candidate = ServiceHub.Analytics;
        if (candidate is null)
        {
            Log.Error("No analytics service is set up: remote values stay at their built-in defaults and analytics events are dropped.");
            return;
        }

        // Everything from here runs in the service's continuations, which may arrive after this component's scene
        // has gone; they hold only the service and static state, so a scene change mid-start keeps readiness.
        Attempt("check its dependencies", candidate.CheckAndFixDependencies, check => OnDependenciesChecked(candidate, check));
    }

    private static void OnDependenciesChecked(IAnalyticsService candidate, ServiceOperation<DependencyStatus>? check)
    {
        try
        {
            candidate.SetUserProperty("ad_user_data", "eu_consent_policy");
            candidate.SetCollectionEnabled(true);
        }
        catch (Exception e)
        {
            Log.Warning($"The analytics service refused its user property or collection switch ({e.Message}); the start goes on.");
        }

        // A check that failed outright has no status to name: the start ends here without the status error line, and
        // the failure is the service's to report (as it did, or as the refused call did above).
        if (check is null || check.State != OperationState.Succeeded) return;

        if (check.Result != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all analytics service dependencies: " + check.Result);
            return;
        }

        service = candidate;
        InitializeRemoteConfig(candidate);
        isServiceInitialized = true;
    }

    // Each step goes on whatever the previous one's outcome: a failed fetch still ends in readiness, with the
    // values the service already holds.
    private static void InitializeRemoteConfig(IAnalyticsService s) =>
        Attempt("take the built-in remote values", () => s.SetRemoteDefaults(RemoteDefaults.Ordered), _ => FetchRemoteConfigData(s));

    private static void FetchRemoteConfigData(IAnalyticsService s) =>
        Attempt("fetch the remote values", () => s.FetchRemote(TimeSpan.Zero), _ => ActivateFetchedConfig(s));

    private static void ActivateFetchedConfig(IAnalyticsService s) =>
        Attempt("activate the remote values", s.ActivateFetched, _ => OnRemoteConfigActivated());

    private static void OnRemoteConfigActivated()
    {
        isRemoteConfigInitialized = true;
        Log.Info("Remote Config is initialized.");
        CheckDebugUser(GetString("DebugUser"));
    }

    /// <summary>The debug-user check, run after every activation with the remote list of debug devices.</summary>
    static partial void CheckDebugUser(string debugUsers);

    /// <summary>Starts one service operation and continues with its outcome; a service that throws instead continues with null.</summary>
    private static void Attempt<T>(string what, Func<ServiceOperation<T>> start, Action<ServiceOperation<T>?> next)
    {
        ServiceOperation<T> op;
        try
        {
            op = start();
        }
        catch (Exception e)
        {
            Log.Warning($"The analytics service could not {what} ({e.Message}).");
            next(null);
            return;
        }

        op.ContinueOnMainThread(next);
    }

    /// <summary>Forgets the process-wide state, so each test starts from a fresh launch.</summary>
    internal static void ResetForTests()
    {
        isServiceInitialized = false;
        isRemoteConfigInitialized = false;
        service = null;
        isDebugUser = false;
        androidAdId = null;
    }
}
