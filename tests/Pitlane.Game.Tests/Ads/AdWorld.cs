using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Game.Ads;
using Pitlane.Game.Config;
using Pitlane.Game.Content.Menu;
using Pitlane.Services;
using Pitlane.Services.Ads;
using Pitlane.Services.Analytics;

namespace Pitlane.Game.Tests.Ads;

/// <summary>
/// A fresh launch for the advertising code: a runtime, the local analytics and ad services (by default they start and
/// fill at once), a "menu" scene with the game parameters and the menu's ad objects, and a bare "race" scene. The
/// manager's state is process-wide, so the world forgets it on both ends.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    /// <summary>A power of two, so that every time the clock reaches is exact.</summary>
    public const double Dt = 1.0 / 64;

    public static AdSettings Instant => new() { InitDelaySeconds = 0, LoadLatencySeconds = 0 };

    private readonly string dataDirectory;

    public AdWorld(AdSettings? ads = null, string? remoteConfig = null, IAdMediationClient? client = null, string deviceId = "")
    {
        AdManager.ResetForTests();
        GameParameters.ResetForTests();
        dataDirectory = Directory.CreateTempSubdirectory("pitlane-ads-").FullName;
        if (remoteConfig != null) File.WriteAllText(Path.Combine(dataDirectory, RemoteConfigFile.FileName), remoteConfig);
        Log = new MemoryLogSink();
        Runtime = new Runtime(new RuntimeOptions { DeviceUniqueIdentifier = deviceId });
        Dispatcher = new ServiceDispatcher(Runtime);
        Analytics = new LocalAnalyticsService(Dispatcher, dataDirectory, new AnalyticsSettings { ReadyDelaySeconds = 0 }, keepEvents: true);
        ServiceHub.Analytics = Analytics;
        Local = new LocalAdClient(Dispatcher, ads ?? Instant, seed: 1, Runtime);
        ServiceHub.Ads = client ?? Local;
        ServiceHub.InterstitialAdUnitId = Local.Settings.InterstitialAdUnitId;
        ServiceHub.RewardedAdUnitId = Local.Settings.RewardedAdUnitId;
        Runtime.Scenes.Register("menu", rt =>
        {
            SceneObject root = rt.CreateObject("Menu Root");
            rt.CreateObject("Game Parameters", root).Add<GameParameters>();
            MenuAdObjects.Build(rt, root);
        });
        Runtime.Scenes.Register("race", rt => rt.CreateObject("Race Root"));
        Runtime.Scenes.Register("race-start", rt => rt.CreateObject("Game Manager").Add<Pitlane.Game.Race.GameManager>());
    }

    public Runtime Runtime { get; }
    public ServiceDispatcher Dispatcher { get; }
    public LocalAnalyticsService Analytics { get; }
    public LocalAdClient Local { get; }
    public MemoryLogSink Log { get; }

    public AdManager Manager => AdManager.instance ?? throw new InvalidOperationException("No advertising manager exists.");
    public double Clock => Runtime.Time.TimeAsDouble;

    public LocalAdClient.AdUnit InterstitialUnit => Local.AdUnits.First(u => u.Format == AdFormat.Interstitial);
    public LocalAdClient.AdUnit RewardedUnit => Local.AdUnits.First(u => u.Format == AdFormat.Rewarded);

    /// <summary>Loads the menu and runs its first frame.</summary>
    public AdWorld OpenMenu()
    {
        Runtime.LoadSceneNow("menu");
        Frames(1);
        return this;
    }

    /// <summary>Opens the menu and runs until both ads are loaded and their try loops have ended.</summary>
    public AdWorld StartLoaded()
    {
        OpenMenu();
        RunUntil(() => AdManager.isInitialized && GameParameters.IsRemoteConfigInitialized
            && Manager.InterstitialState == AdManager.AdLoadState.Loaded && Manager.RewardedState == AdManager.AdLoadState.Loaded
            && !Manager.InterstitialTryRunning && !Manager.RewardedTryRunning, 30);
        return this;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(Dt);
    }

    public void RunFor(double seconds) => Frames((int)Math.Round(seconds / Dt));

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of frames.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds)
    {
        for (int i = 0; i < maxSeconds / Dt; i++)
        {
            if (done()) return;
            Runtime.Frame(Dt);
        }

        Assert.True(done(), $"not reached within {maxSeconds} s of frames");
    }

    public IReadOnlyList<LoggedEvent> Events(string name) => Analytics.Events.Where(e => e.Name == name).ToList();

    public void Dispose()
    {
        Analytics.Dispose();
        ServiceHub.Analytics = null;
        ServiceHub.Ads = null;
        AdManager.ResetForTests();
        GameParameters.ResetForTests();
        Log.Dispose();
        Runtime.Time.TimeScale = 1f;
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
