/*
 * Supplies the fixtures for the configuration tests. ConfigWorld resets the static GameParameters
 * state, builds a runtime with a local analytics service and publishes that service through
 * ServiceHub; time then moves only when a test runs frames. Disposing it undoes the static
 * changes, so a world has to be disposed before the next one is built. RemoteConfigReader waits
 * for readiness from inside a task, and CommaCulture exposes number handling that depends on the
 * current culture.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Tasks;
using Pitlane.Game.Config;
using Pitlane.Services;
using Pitlane.Services.Analytics;

namespace Pitlane.Game.Tests.Config;

/// <summary>A fresh launch: a runtime, the local service in a temporary data directory, and captured log lines.</summary>
internal sealed class ConfigWorld : IDisposable
{
    public const string NotInitialized = "Remote Config is not initialized. Returning default value for key: ";

    /// <summary>
    /// Static state is reset first, so nothing from an earlier world carries over, and the log sink
    /// exists before the runtime and service so that it can catch their messages. With
    /// connectService false the service is still built but not published, so the game finds none.
    /// </summary>
    public ConfigWorld(AnalyticsSettings? settings = null, string? remoteConfig = null, bool connectService = true, string? dataDirectory = null)
    {
        GameParameters.ResetForTests();
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("pitlane-config-").FullName;
        ownsDirectory = dataDirectory is null;
        if (remoteConfig != null) WriteRemoteConfig(remoteConfig);
        Log = new MemoryLogSink();
        Runtime = new Runtime();
        Dispatcher = new ServiceDispatcher(Runtime);
        // The default delay of 0.1 seconds equals five frames of 0.02. keepEvents makes the sent
        // events readable through Service.Events.
        Service = new LocalAnalyticsService(Dispatcher, DataDirectory, settings ?? new AnalyticsSettings { ReadyDelaySeconds = 0.1 }, keepEvents: true);
        ServiceHub.Analytics = connectService ? Service : null;
    }

    private readonly bool ownsDirectory;

    public string DataDirectory { get; }
    public Runtime Runtime { get; }
    public ServiceDispatcher Dispatcher { get; }
    public LocalAnalyticsService Service { get; }
    public MemoryLogSink Log { get; }

    public void WriteRemoteConfig(string json) => File.WriteAllText(Path.Combine(DataDirectory, "remote-config.json"), json);

    public GameParameters AddGameParameters() => Runtime.CreateObject("Game Parameters").Add<GameParameters>();

    public void Frames(int count, double dt = 0.02)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(dt);
    }

    /// <summary>Runs frames until remote configuration is ready; returns how many it took.</summary>
    public int RunUntilReady(int maxFrames = 500, double dt = 0.02)
    {
        // Counting from 1 makes the result the number of frames run. At least one frame runs even
        // if configuration is ready already.
        for (int i = 1; i <= maxFrames; i++)
        {
            Runtime.Frame(dt);
            if (GameParameters.IsRemoteConfigInitialized) return i;
        }

        throw new Xunit.Sdk.XunitException($"Remote configuration was not ready after {maxFrames} frames.");
    }

    /// <summary>Runs frames until the count of "Remote Config is initialized." lines reaches <paramref name="activations"/>.</summary>
    public void RunUntilActivations(int activations, int maxFrames = 500)
    {
        // The ready flag cannot tell a second activation from the first, so log lines are counted.
        // The assertion afterwards catches both a timeout and one activation too many.
        for (int i = 0; i < maxFrames && Log.Count(LogLevel.Info, "Remote Config is initialized.") < activations; i++) Runtime.Frame(0.02);
        Assert.Equal(activations, Log.Count(LogLevel.Info, "Remote Config is initialized."));
    }

    public IReadOnlyList<string> Warnings => Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    public void Dispose()
    {
        // The service writes its pending events when it closes, so it must go before the directory
        // does.
        Service.Dispose();
        ServiceHub.Analytics = null;
        GameParameters.ResetForTests();
        Log.Dispose();
        if (ownsDirectory)
        {
            // A directory that cannot be removed, for example because a file in it is still open,
            // should not fail the test.
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>Stands for a caller of another subsystem: waits for remote configuration as a nested task, then reads.</summary>
internal sealed class RemoteConfigReader : Component
{
    /// <summary>
    /// Stays -1 until the wait has ended, so it can be told apart from a real frame number.
    /// </summary>
    public long EndedOnFrame { get; private set; } = -1;
    public float StartingMoney { get; private set; }
    public GameTask? Task { get; private set; }

    public void Begin() => Task = StartTask(Run());

    private IEnumerator<Wait> Run()
    {
        // The outer task resumes only once the inner one has finished, so the frame and the value
        // below are taken after the wait.
        yield return Wait.For(StartTask(GameParameters.WaitForRemoteConfig()));
        EndedOnFrame = Runtime.Time.FrameCount;
        StartingMoney = GameParameters.GetDouble("StartingMoney");
    }
}

/// <summary>Makes the current culture one that writes and reads "0,5" for a half, until disposed.</summary>
internal sealed class CommaCulture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly System.Globalization.CultureInfo previous = System.Globalization.CultureInfo.CurrentCulture;

    private CommaCulture()
    {
        // The invariant culture is read-only; its clone can be changed.
        var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        // The group separator has to differ from the decimal comma. As a result "12.5" parses as
        // 125 in this culture, which makes a culture-bound read easy to spot.
        comma.NumberFormat.NumberGroupSeparator = ".";
        System.Globalization.CultureInfo.CurrentCulture = comma;
    }

    public static CommaCulture Use() => new();

    public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = previous;
}
