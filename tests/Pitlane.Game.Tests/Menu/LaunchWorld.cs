using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Prefs;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.Config;
using Pitlane.Game.Content.Menu;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Services;
using Pitlane.Game.Race;
using Pitlane.Game.UI;
using Pitlane.Services;
using Pitlane.Services.Analytics;
using Pitlane.Services.Review;

namespace Pitlane.Game.Tests.Menu;

/// <summary>
/// One launch of an installation whose data directory outlives it: preferences on disk, the analytics service
/// (events kept), the review service, every scene registered, and the per-process state of a fresh process.
/// A second <see cref="LaunchWorld"/> on the same directory is the next launch.
/// </summary>
internal sealed class LaunchWorld : IDisposable
{
    private readonly (int Track, int Lap, int Player, float Difficulty, bool TimeTrial, bool Intro) savedGame =
        (GameData.track, GameData.lap, GameData.player, GameData.difficulty, GameData.isTimeTrial, GameData.isIntroduction);

    public LaunchWorld(string dataDirectory, string? remoteConfig = null, AnalyticsSettings? analytics = null, bool freshProcess = true)
    {
        if (freshProcess) MenuManager.ResetLaunchForTests();
        DialogManager.ResetForTests();
        GameParameters.ResetForTests();
        InAppReview.instance = null;
        AdManager.rewardedStandIn = null;
        AdManager.interstitialStandIn = null;
        DataDirectory = dataDirectory;
        if (remoteConfig != null) File.WriteAllText(Path.Combine(dataDirectory, "remote-config.json"), remoteConfig);
        Log = new MemoryLogSink();
        Runtime = new Runtime(new RuntimeOptions { Seed = 5, Preferences = PreferenceStore.Open(Path.Combine(dataDirectory, "preferences.json")), DataDirectory = dataDirectory });
        Runtime.Render.WindowWidth = 1920;
        Runtime.Render.WindowHeight = 1080;
        Runtime.Render.WindowAspect = 1920f / 1080f;
        var dispatcher = new ServiceDispatcher(Runtime);
        Analytics = new LocalAnalyticsService(dispatcher, dataDirectory, analytics ?? new AnalyticsSettings { ReadyDelaySeconds = 0.1 }, keepEvents: true);
        ServiceHub.Analytics = Analytics;
        Review = new LocalReviewService(dispatcher, Runtime, dataDirectory, new ReviewSettings { DelaySeconds = 0 });
        ServiceHub.Review = Review;
        Content.Scenes.RegisterAll(Runtime);
    }

    public string DataDirectory { get; }
    public Runtime Runtime { get; }
    public MemoryLogSink Log { get; }
    public LocalAnalyticsService Analytics { get; }
    public LocalReviewService Review { get; }
    public PreferenceStore Prefs => Runtime.Preferences;
    public MenuSceneRefs Refs => MenuSceneRefs.Of(Runtime)!;
    public MenuManager Menu => Refs.MenuManager;
    public DialogManager Dialog => DialogManager.Instance!;

    /// <summary>Loads the menu and runs its first frame.</summary>
    public void OpenMenu()
    {
        Runtime.LoadSceneNow(MenuScene.SceneName);
        Runtime.Frame(1 / 60.0);
    }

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

    /// <summary>Lets the open dialog type its message out; returns it with the button's caption without its icon ("" without a button).</summary>
    public (string Text, string Caption) TypedDialog()
    {
        for (int i = 0; i < 600 && Dialog.IsTyping; i++) Runtime.Frame(1 / 60.0);
        Assert.True(Dialog.IsOpen, "no dialog is open");
        bool button = Dialog.nextButton!.Object.ActiveInHierarchy;
        return (Dialog.dialogText!.Value, button ? Dialog.nextButtonText!.Value.Replace(DialogManager.ButtonIcon, "", StringComparison.Ordinal) : "");
    }

    /// <summary>Presses the dialog's button as the player would.</summary>
    public void AnswerDialog()
    {
        TypedDialog();
        Assert.Same(Dialog.nextButton!.Object, Runtime.UI.Click(Dialog.nextButton.Object));
        Runtime.Frame(1 / 60.0);
    }

    public int Events(string name) => Analytics.Events.Count(e => e.Name == name);

    /// <summary>The "state" of every "dialog" event so far.</summary>
    public List<string> DialogStates => Analytics.Events
        .Where(e => e.Name == "dialog")
        .Select(e => e.Parameters.Single(p => p.Name == "state").Text!)
        .ToList();

    public int ReviewRequests => Review.Records.Count(r => r.Kind == "request");

    public IReadOnlyList<string> Warnings => Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    public void Dispose()
    {
        // The end of the process: what the game saves at a normal exit.
        Runtime.Preferences.Save();
        (GameData.track, GameData.lap, GameData.player, GameData.difficulty, GameData.isTimeTrial, GameData.isIntroduction) = savedGame;
        AdManager.rewardedStandIn = null;
        AdManager.interstitialStandIn = null;
        ServiceHub.Review = null;
        ServiceHub.Analytics = null;
        InAppReview.instance = null;
        Review.Dispose();
        Analytics.Dispose();
        DialogManager.ResetForTests();
        GameParameters.ResetForTests();
        MenuManager.ResetLaunchForTests();
        Log.Dispose();
    }
}
