using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.Content.Podium;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Podium;
using Pitlane.Game.Race;
using Pitlane.Game.Tests.Config;
using Pitlane.Game.UI;
using Pitlane.Services.Analytics;

namespace Pitlane.Game.Tests.Podium;

/// <summary>
/// The results scene after a race: the analytics service started (so "dialog" events are kept), empty stand-ins for
/// the menu and race scenes it leaves for, and the rewarded ad answered by the test.
/// </summary>
internal sealed class PodiumWorld : IDisposable
{
    private readonly ConfigWorld config;
    /// <summary>
    /// Field initialisers run before the constructor body, so these three tuples hold the values
    /// from before the world overwrote them.
    /// </summary>
    private readonly (int, int) savedFinish = (FinishData.result, FinishData.gameBonus);
    private readonly (int, int, int, float, bool) savedGame = (GameData.player, GameData.track, GameData.lap, GameData.difficulty, GameData.isTimeTrial);
    private readonly (int, bool) savedDialog = (DialogData.dialogNumber, DialogData.hasSentToGameFromDialog);

    public PodiumWorld(int place = 2, int reward = 350, int karts = 8, int money = 1000, int dialogStep = -1, bool tutorial = false, int seed = 1,
        IReadOnlyDictionary<string, string>? stored = null)
    {
        // The dialog manager is reached through a static Instance, so one left by an earlier test
        // is cleared before this scene makes its own.
        DialogManager.ResetForTests();
        config = new ConfigWorld();
        config.AddGameParameters();
        config.RunUntilReady();
        // Reseeded after the services have started, so that random numbers drawn during their
        // start cannot shift the sequence the scene sees.
        Runtime.Random.Reseed(seed);
        ToastTemplate.Register(Runtime);
        PodiumScene.Register(Runtime);
        Runtime.Scenes.Register(PodiumMenuManager.MenuScene, _ => { });
        // Tracks are numbered from 1, so the loop includes TrackCount itself.
        for (int t = 1; t <= GameData.TrackCount; t++) Runtime.Scenes.Register(GameData.SceneName(t), _ => { });

        (FinishData.result, FinishData.gameBonus, GameData.player) = (place, reward, karts);
        (DialogData.dialogNumber, DialogData.hasSentToGameFromDialog) = (dialogStep, tutorial);
        Runtime.Preferences.SetInt(PodiumMenuManager.MoneyKey, money);
        Content.Cosmetics.CosmeticCatalog.Register(Runtime);
        foreach ((string key, string value) in stored ?? new Dictionary<string, string>()) Runtime.Preferences.SetString(key, value);
        // Only records the request; the test holds the callback and may call it late, twice or not
        // at all.
        AdManager.rewardedStandIn = (trigger, callback) => RewardedRequests.Add((trigger, callback));
        AdManager.interstitialStandIn = (trigger, done) =>
        {
            Interstitials.Add(trigger);
            // Answers at once, as if the ad had closed immediately; a caller that does not wait
            // passes no callback.
            done?.Invoke();
        };

        Runtime.LoadSceneNow(PodiumScene.SceneName);
        // Runs the components' first frame, so every frame count in the tests starts one frame
        // into the scene.
        Runtime.Frame(1 / 60.0);
        Manager = Runtime.FindComponent<PodiumMenuManager>()!;
        Animation = Runtime.FindComponent<RandomAnimation>()!;
    }

    public Runtime Runtime => config.Runtime;
    public PodiumMenuManager Manager { get; }
    public RandomAnimation Animation { get; }
    public List<(string Trigger, Action<bool> Callback)> RewardedRequests { get; } = new();
    public List<string> Interstitials { get; } = new();

    public int Money => Runtime.Preferences.GetInt(PodiumMenuManager.MoneyKey);
    public DialogManager Dialog => DialogManager.Instance!;

    /// <summary>The "state" of every "dialog" event sent so far.</summary>
    public List<string> DialogStates => config.Service.Events
        .Where(e => e.Name == RandomAnimation.DialogEvent)
        .Select(e => e.Parameters.Single(p => p.Name == "state").Text!)
        .ToList();

    public void Frames(int count, double dt = 1 / 60.0)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(dt);
    }

    /// <summary>Lets the dialog type its message out and returns it.</summary>
    public string OpenDialogText()
    {
        // At the default step this is four seconds.
        Frames(240);
        Assert.True(Dialog.IsOpen);
        return Dialog.dialogText!.Value;
    }

    /// <summary>Presses and releases the mouse over the middle of <paramref name="target"/>, one frame each.</summary>
    public void Click(SceneObject target)
    {
        // The position is read once, before the press, so the target should have stopped moving by
        // then. A click also costs two frames of scene time.
        Runtime.Input.SetMousePosition(Runtime.UI.PixelRectOf(target).Center);
        Runtime.Input.SetMouseButton(0, true);
        Runtime.Frame(1 / 60.0);
        Runtime.Input.SetMouseButton(0, false);
        Runtime.Frame(1 / 60.0);
    }

    public void Dispose()
    {
        AdManager.rewardedStandIn = null;
        AdManager.interstitialStandIn = null;
        (FinishData.result, FinishData.gameBonus) = savedFinish;
        (GameData.player, GameData.track, GameData.lap, GameData.difficulty, GameData.isTimeTrial) = savedGame;
        (DialogData.dialogNumber, DialogData.hasSentToGameFromDialog) = savedDialog;
        DialogManager.ResetForTests();
        // Goes last because Runtime belongs to the config world.
        config.Dispose();
    }
}
