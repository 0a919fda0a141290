using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pitlane.Engine.Logging;

namespace Pitlane.Services.Analytics;

/// <summary>
/// The desktop's analytics and remote-configuration service. Every answer arrives on a later frame; the fetch takes
/// <see cref="AnalyticsSettings.ReadyDelaySeconds"/> and reads <c>remote-config.json</c> from the data directory
/// (no file: no remote values). Events go as one JSON line each to <c>analytics.jsonl</c>, written off the frame.
/// Main thread only, like the game's calls into it.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    public const string EventLogFileName = "analytics.jsonl";

    private static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(500);

    private readonly ServiceDispatcher dispatcher;
    private readonly AnalyticsSettings settings;
    private readonly string remoteConfigPath;
    private readonly BufferedLineWriter eventLog;
    private readonly Dictionary<string, RemoteValue> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, RemoteValue> active = new(StringComparer.Ordinal);
    private Dictionary<string, RemoteValue>? fetched;
    private readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    private readonly List<LoggedEvent>? kept;
    private readonly ArrayBufferWriter<byte> line = new(512);
    private readonly Utf8JsonWriter json;
    private string? lastProblem;
    private bool reportedBadName;

    /// <param name="keepEvents">Also keep every event in <see cref="Events"/> (tests, debug overlays).</param>
    public LocalAnalyticsService(ServiceDispatcher dispatcher, string dataDirectory, AnalyticsSettings? settings = null, bool keepEvents = false)
    {
        this.dispatcher = dispatcher;
        this.settings = settings ?? new AnalyticsSettings();
        remoteConfigPath = Path.Combine(dataDirectory, RemoteConfigFile.FileName);
        eventLog = new BufferedLineWriter(Path.Combine(dataDirectory, EventLogFileName), FlushInterval, "analytics events");
        kept = keepEvents ? new List<LoggedEvent>() : null;
        // Texts stay readable in the file; it is never embedded in a page.
        json = new Utf8JsonWriter(line, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        if (this.settings.FailToStart)
        {
            Log.Info("The local analytics service is set to fail its start (analytics.failToStart): remote values stay at the game's built-in defaults and no events are recorded.");
        }

        foreach (string fault in this.settings.Faults())
        {
            if (fault != "failToStart") Log.Info($"The local analytics service is set to fail on purpose (analytics.{fault}).");
        }
    }

    public string RemoteConfigPath => remoteConfigPath;
    public string EventLogPath => eventLog.FilePath;
    public bool CollectionEnabled { get; private set; } = true;
    public IReadOnlyDictionary<string, string> UserProperties => userProperties;

    /// <summary>The events received so far, when the service was made to keep them; else empty.</summary>
    public IReadOnlyList<LoggedEvent> Events => (IReadOnlyList<LoggedEvent>?)kept ?? Array.Empty<LoggedEvent>();

    public ServiceOperation<DependencyStatus> CheckAndFixDependencies()
    {
        var op = new ServiceOperation<DependencyStatus>(dispatcher);
        if (settings.FailDependencyCheck)
        {
            // The check gives no status at all; the service says so itself, the caller only sees the failure.
            dispatcher.Post(() =>
            {
                Log.Warning("The analytics service's dependency check failed before it could tell a status (analytics.failDependencyCheck).");
                op.Fail("the dependency check could not run (analytics.failDependencyCheck)");
            });
            return op;
        }

        DependencyStatus status = settings.FailToStart ? DependencyStatus.UnavailableDisabled : DependencyStatus.Available;
        dispatcher.Post(() => op.Succeed(status));
        return op;
    }

    public void SetUserProperty(string name, string value) => userProperties[name ?? ""] = value ?? "";

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public ServiceOperation<bool> SetRemoteDefaults(IReadOnlyList<KeyValuePair<string, object>> values)
    {
        var op = new ServiceOperation<bool>(dispatcher);
        // Taken now: the caller may change its collection afterwards.
        var copy = new KeyValuePair<string, RemoteValue>[values.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = new(values[i].Key, RemoteValue.FromDefault(values[i].Value));
        dispatcher.Post(() =>
        {
            defaults.Clear();
            foreach ((string key, RemoteValue value) in copy) defaults[key] = value;
            op.Succeed(true);
        });
        return op;
    }

    public ServiceOperation<bool> FetchRemote(TimeSpan maxCacheAge)
    {
        // Every fetch reads the file afresh, as a cache age of zero asks; this stand-in keeps no cache.
        var op = new ServiceOperation<bool>(dispatcher);
        // A fetch that never answers: the operation stays pending for good.
        if (settings.NeverReady) return op;
        dispatcher.Post(() => CompleteFetch(op), settings.ReadyDelaySeconds);
        return op;
    }

    private void CompleteFetch(ServiceOperation<bool> op)
    {
        if (settings.FailFetch)
        {
            op.Fail("the remote configuration server could not be reached (analytics.failFetch)");
            return;
        }

        Dictionary<string, RemoteValue>? values = RemoteConfigFile.Read(remoteConfigPath, defaults, out string? problem);
        // A file that stays broken across fetches (every menu visit fetches) is reported once.
        if (problem != null && problem != lastProblem) Log.Warning(problem);
        lastProblem = problem;
        if (values is null)
        {
            op.Fail(problem ?? "the remote configuration could not be read");
            return;
        }

        fetched = values;
        op.Succeed(true);
    }

    public ServiceOperation<bool> ActivateFetched()
    {
        var op = new ServiceOperation<bool>(dispatcher);
        dispatcher.Post(() =>
        {
            if (settings.FailActivation)
            {
                fetched = null;
                op.Fail("the fetched values could not be activated (analytics.failActivation)");
                return;
            }

            bool changed = fetched != null;
            if (fetched != null) active = fetched;
            fetched = null;
            op.Succeed(changed);
        });
        return op;
    }

    public RemoteValue GetRemoteValue(string key)
    {
        if (key is null) return RemoteValue.Static;
        if (active.TryGetValue(key, out RemoteValue v)) return v;
        return defaults.TryGetValue(key, out v) ? v : RemoteValue.Static;
    }

    public void LogEvent(string name, ReadOnlySpan<EventParameter> parameters)
    {
        if (!CollectionEnabled) return;
        if (string.IsNullOrEmpty(name))
        {
            if (!reportedBadName) Log.Warning("An analytics event without a name was dropped.");
            reportedBadName = true;
            return;
        }

        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        json.WriteString("name", name);
        json.WriteStartObject("parameters");
        foreach (EventParameter p in parameters)
        {
            switch (p.Kind)
            {
                case EventParameterKind.Floating:
                    WriteFloating(p.Name, p.Floating);
                    break;
                case EventParameterKind.Integer:
                    json.WriteNumber(p.Name, p.Integer);
                    break;
                default:
                    json.WriteString(p.Name, p.Text);
                    break;
            }
        }

        json.WriteEndObject();
        json.WriteString("time", DateTime.UtcNow);
        json.WriteEndObject();
        json.Flush();
        line.Write("\n"u8);
        eventLog.AppendLine(line.WrittenSpan);
        kept?.Add(new LoggedEvent(name, parameters.ToArray()));
    }

    // A floating value always shows a fraction or an exponent ("2000.0"), so a reader tells it from an integer.
    // JSON has no NaN or infinity; those are written as their invariant names.
    private void WriteFloating(string name, double value)
    {
        if (!double.IsFinite(value))
        {
            json.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
            return;
        }

        Span<byte> digits = stackalloc byte[40];
        value.TryFormat(digits, out int n, "R", CultureInfo.InvariantCulture);
        if (digits[..n].IndexOfAny(".E"u8) < 0)
        {
            ".0"u8.CopyTo(digits[n..]);
            n += 2;
        }

        json.WritePropertyName(name);
        json.WriteRawValue(digits[..n], skipInputValidation: true);
    }

    /// <summary>Writes every event received so far to the file and waits for it.</summary>
    public void Flush() => eventLog.Flush();

    public void Dispose()
    {
        eventLog.Dispose();
        json.Dispose();
    }
}
