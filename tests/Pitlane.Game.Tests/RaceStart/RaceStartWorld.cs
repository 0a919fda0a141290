using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Garage;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Cameras;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Net;
using Pitlane.Game.UI;

namespace Pitlane.Game.Tests.RaceStart;

/// <summary>
/// A bare race scene for the race start: grid slots (each turned its own way, so a kart that took its slot's rotation
/// shows), the two parents, a lap manager, a game manager with lamps and a board, and the spawner; with stand-in kart
/// templates that carry only what spawning and the go read. The race configuration, the tutorial state and the ad
/// stand-in are process-wide, so the world puts them back when it is disposed.
/// </summary>
internal sealed class RaceStartWorld : IDisposable
{
    public const string SceneName = "race-start-fixture";
    public const float Dt = 0.02f;

    private readonly (int Player, int Track, float Difficulty, bool TimeTrial, bool Introduction, int Dialog, bool FromDialog, bool AdIntro) saved =
        (GameData.player, GameData.track, GameData.difficulty, GameData.isTimeTrial, GameData.isIntroduction,
         DialogData.dialogNumber, DialogData.hasSentToGameFromDialog, MenuManager.showAdIntroduction);

    public RaceStartWorld()
    {
        DialogManager.ResetForTests();
        AdManager.interstitialStandIn = null;
        MultiplayerOrNot.MultiplayerOr = false;
        Log = new MemoryLogSink();
        Runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        Runtime.Assets.RegisterTemplate(SpawnKarts.PlayerKartTemplate, PlayerKart);
        Runtime.Assets.RegisterTemplate(SpawnKarts.ComputerKartTemplate, ComputerKart);
        Runtime.Scenes.Register(SceneName, Build);
    }

    public Runtime Runtime { get; }
    public MemoryLogSink Log { get; }

    /// <summary>Grid slots the scene gets.</summary>
    public int SlotCount { get; set; } = 8;

    public float[] WaitTimes { get; set; } = { 0f, 1f, 1f, 1f, 1f };

    /// <summary>Runs on the spawner and the game manager after the scene is built, before any creation step.</summary>
    public Action<SpawnKarts, GameManager>? Configure { get; set; }

    public SpawnKarts Spawner { get; private set; } = null!;
    public GameManager Manager { get; private set; } = null!;
    public LapManager Laps { get; private set; } = null!;
    public Transform[] Slots { get; private set; } = Array.Empty<Transform>();
    public SceneObject[] Lamps { get; private set; } = Array.Empty<SceneObject>();
    public SceneObject Board { get; private set; } = null!;
    public Quaternion SpawnRotation { get; } = Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0f);

    public void Load() => Runtime.LoadSceneNow(SceneName);

    public void Frames(int count, double dt = Dt)
    {
        for (int i = 0; i < count; i++) Runtime.Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed (none pass while paused).</summary>
    public void GameSeconds(double seconds, double dt = Dt)
    {
        double end = Runtime.Time.TimeAsDouble + seconds - 1e-9;
        while (Runtime.Time.TimeAsDouble < end) Runtime.Frame(dt);
    }

    public int LampsOn()
    {
        int on = 0;
        foreach (SceneObject lamp in Lamps) on += lamp.ActiveSelf ? 1 : 0;
        return on;
    }

    public List<SceneObject> Tagged(string tag) => Runtime.FindAllWithTag(tag);

    /// <summary>The dialog box, as the menu leaves it for the race: kept across the load.</summary>
    public DialogManager AddDialogBox() => Runtime.Build(() =>
    {
        SceneObject o = Runtime.CreateObject("Dialog Box");
        DialogManager box = o.Add<DialogManager>();
        box.dialogPanel = Runtime.CreateObject("Panel", o);
        box.dialogText = box.dialogPanel.Add<Text>();
        return box;
    });

    private void Build(Runtime rt)
    {
        SceneObject root = rt.CreateObject("Fixture");
        SceneObject grid = rt.CreateObject("Grid", root);
        Slots = new Transform[SlotCount];
        for (int k = 0; k < SlotCount; k++)
        {
            SceneObject slot = rt.CreateObject("Slot " + k, grid);
            // Slots tilt a little, so "0.6 m below along the slot's own up axis" differs from straight down.
            slot.Transform.SetPositionAndRotation(new Vector3(k % 2 * 2f, 1f, -3f * k), Quaternion.CreateFromYawPitchRoll(0.1f * k, 0.05f * k, 0f));
            Slots[k] = slot.Transform;
        }

        SceneObject managerObject = rt.CreateObject("GameManager", root);
        managerObject.Tag = GameManager.ObjectTag;
        Manager = managerObject.Add<GameManager>();
        Board = rt.CreateObject("Board", root);
        Lamps = new SceneObject[GameManager.LightCount];
        for (int k = 0; k < Lamps.Length; k++)
        {
            Lamps[k] = rt.CreateObject("Light " + (k + 1), Board);
            Lamps[k].SetActive(false);
        }

        Manager.lights = Lamps;
        Manager.board = Board;
        Manager.waitTimes = WaitTimes;

        SceneObject lapObject = rt.CreateObject("LapManager", root);
        lapObject.Tag = LapManager.ObjectTag;
        Laps = lapObject.Add<LapManager>();
        Laps.gameManager = Manager;

        SceneObject spawnObject = rt.CreateObject("SpawnKarts", root);
        Spawner = spawnObject.Add<SpawnKarts>();
        Spawner.gameManager = Manager;
        Spawner.lapManager = Laps;
        Spawner.gridPositions = Slots;
        Spawner.OwnCar = rt.CreateObject("OwnCar", spawnObject);
        Spawner.AICar = rt.CreateObject("AICar", spawnObject);
        Spawner.spawnQuaternion = SpawnRotation;
        Configure?.Invoke(Spawner, Manager);
    }

    private static SceneObject PlayerKart(Runtime rt)
    {
        SceneObject root = rt.CreateObject("Player Kart");
        root.Tag = "Kart";
        Rigidbody body = root.Add<Rigidbody>();
        body.IsKinematic = true;
        root.Add<LapCounter>();
        CarProperties properties = root.Add<CarProperties>();
        // The lap label sits in its own panel: a time trial hides the label's parent.
        properties.qualifyText = Label(rt, rt.CreateObject("Position Panel", root), "Qualify");
        properties.lapCountText = Label(rt, rt.CreateObject("Lap Panel", root), "Laps");
        for (int k = 0; k < 3; k++)
        {
            properties.nameTexts[k] = Label(rt, root, "Name " + k);
            properties.timeTexts[k] = Label(rt, root, "Time " + k);
            properties.placeTexts[k] = Label(rt, root, "Place " + k);
            properties.statObject[k] = rt.CreateObject("Row " + k, root);
            properties.statImages[k] = properties.statObject[k]!.Add<Image>();
        }

        properties.highlightColor = new Color(0.9f, 0.1f, 0.2f);
        properties.normalColor = new Color(0.2f, 0.3f, 0.4f);
        properties.timeScreen = rt.CreateObject("Race Time", root);
        properties.timeScreen.SetActive(false);
        RaceNumberManager number = root.Add<RaceNumberManager>();
        number.frontCanvas = rt.CreateObject("Front", root).Add<Canvas>();
        number.rearCanvas = rt.CreateObject("Rear", root).Add<Canvas>();
        number.nameCanvas = rt.CreateObject("Player Name", root).Add<Canvas>();
        root.Add<CameraManager>();
        return root;
    }

    private static SceneObject ComputerKart(Runtime rt)
    {
        SceneObject root = rt.CreateObject("Computer Kart");
        root.Tag = "AIKart";
        Rigidbody body = root.Add<Rigidbody>();
        body.IsKinematic = true;
        root.Add<LapCounter>().carId = 1;
        CarAIControl driver = root.Add<CarAIControl>();
        driver.Enabled = false;
        SceneObject label = rt.CreateObject("Stat Text", root);
        StatTextUpdater stat = root.Add<StatTextUpdater>();
        stat.statTextTransform = label.Transform;
        stat.statText = label.Add<Text>();
        RaceNumberManager number = root.Add<RaceNumberManager>();
        number.frontCanvas = rt.CreateObject("Front", root).Add<Canvas>();
        number.rearCanvas = rt.CreateObject("Rear", root).Add<Canvas>();
        number.nameCanvas = rt.CreateObject("Name", root).Add<Canvas>();
        return root;
    }

    private static Text Label(Runtime rt, SceneObject parent, string name) => rt.CreateObject(name, parent).Add<Text>();

    public void Dispose()
    {
        (GameData.player, GameData.track, GameData.difficulty, GameData.isTimeTrial, GameData.isIntroduction,
         DialogData.dialogNumber, DialogData.hasSentToGameFromDialog, MenuManager.showAdIntroduction) = saved;
        AdManager.interstitialStandIn = null;
        MultiplayerOrNot.MultiplayerOr = false;
        DialogManager.ResetForTests();
        Log.Dispose();
        Runtime.Time.TimeScale = 1f;
    }
}

/// <summary>An interstitial that stays on screen until the test closes it (or never does).</summary>
internal sealed class HeldAd
{
    public HeldAd() => AdManager.interstitialStandIn = (trigger, done) =>
    {
        Triggers.Add(trigger);
        pending = done;
    };

    private Action? pending;

    public List<string> Triggers { get; } = new();

    public void Close()
    {
        Action? done = pending;
        pending = null;
        done?.Invoke();
    }

    /// <summary>The close as the ad service would deliver it, even after the race stopped waiting.</summary>
    public Action? Completion => pending;
}
