using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Game.Ads;
using Pitlane.Game.Config;
using Pitlane.Game.Content.Menu;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Game.UI;
using Pitlane.Services;
using Pitlane.Services.Analytics;

namespace Pitlane.Game.Tests.Menu;

/// <summary>
/// The menu scene loaded in a headless 1920x1080 runtime with every scene registered, the log captured, and the
/// process-wide state the menu touches (race settings, tutorial step, ad stand-ins) put back afterwards.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    private readonly (int Track, int Lap, int Player, bool TimeTrial, bool Intro, int Dialog) saved =
        (GameData.track, GameData.lap, GameData.player, GameData.isTimeTrial, GameData.isIntroduction, DialogData.dialogNumber);

    private readonly LocalAnalyticsService? service;
    private readonly string? dataDirectory;

    /// <param name="remoteConfig">The remote values the analytics stand-in serves (JSON); null runs without the service.</param>
    public MenuWorld(Action<Runtime>? beforeLoad = null, string? remoteConfig = null)
    {
        DialogManager.ResetForTests();
        GameParameters.ResetForTests();
        AdManager.rewardedStandIn = null;
        AdManager.interstitialStandIn = null;
        Log = new MemoryLogSink();
        Runtime = new Runtime(new RuntimeOptions { Seed = 5 });
        Runtime.Render.WindowWidth = 1920;
        Runtime.Render.WindowHeight = 1080;
        Runtime.Render.WindowAspect = 1920f / 1080f;
        Content.Scenes.RegisterAll(Runtime);
        // A later launch of an installation that has seen its first, so no tutorial covers the menu.
        MenuManager.ResetLaunchForTests();
        Runtime.Preferences.SetInt(MenuManager.FirstStartKey, 1);
        if (remoteConfig != null)
        {
            dataDirectory = Directory.CreateTempSubdirectory("pitlane-menu-").FullName;
            File.WriteAllText(Path.Combine(dataDirectory, "remote-config.json"), remoteConfig);
            service = new LocalAnalyticsService(new ServiceDispatcher(Runtime), dataDirectory, new AnalyticsSettings { ReadyDelaySeconds = 0.5 });
            ServiceHub.Analytics = service;
        }

        beforeLoad?.Invoke(Runtime);
        Runtime.LoadSceneNow(MenuScene.SceneName);
        Refs = MenuSceneRefs.Of(Runtime)!;
    }

    public Runtime Runtime { get; }
    public MemoryLogSink Log { get; }
    public MenuSceneRefs Refs { get; }
    public MenuManager Menu => Refs.MenuManager;

    public void Frames(int count, double dt = 1 / 60.0)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of scaled time have passed.</summary>
    public void Seconds(double seconds, double dt = 1 / 60.0)
    {
        double end = Runtime.Time.TimeAsDouble + seconds - 1e-9;
        while (Runtime.Time.TimeAsDouble < end) Runtime.Frame(dt);
    }

    /// <summary>Lets the page slides finish, then presses and releases the mouse over <paramref name="target"/>'s middle.</summary>
    public void Click(SceneObject target)
    {
        Seconds(MenuTweens.Duration + 0.05);
        ClickAt(Runtime.UI.PixelRectOf(target).Center);
    }

    /// <summary>Presses and releases the mouse at <paramref name="at"/> (window pixels, y up), one frame each.</summary>
    public void ClickAt(Vector2 at)
    {
        Runtime.Input.SetMousePosition(at);
        Runtime.Input.SetMouseButton(0, true);
        Runtime.Frame(1 / 60.0);
        Runtime.Input.SetMouseButton(0, false);
        Runtime.Frame(1 / 60.0);
    }

    public void Dispose()
    {
        (GameData.track, GameData.lap, GameData.player, GameData.isTimeTrial, GameData.isIntroduction, DialogData.dialogNumber) = saved;
        AdManager.rewardedStandIn = null;
        AdManager.interstitialStandIn = null;
        DialogManager.ResetForTests();
        GameParameters.ResetForTests();
        MenuManager.ResetLaunchForTests();
        if (service != null)
        {
            service.Dispose();
            ServiceHub.Analytics = null;
            try { Directory.Delete(dataDirectory!, recursive: true); }
            catch (IOException) { }
        }

        Log.Dispose();
    }
}
