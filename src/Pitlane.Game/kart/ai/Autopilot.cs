using Pitlane.Engine.Physics;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;

namespace Pitlane.Game.Kart.AI;

/// <summary>
/// Drives the player's kart with the computer driver a headless race gives it, for unattended runs of a real race in
/// the window (the desktop's --autopilot). The player's cameras and HUD stay as they are; only the input goes.
/// </summary>
public sealed class Autopilot : Component
{
    private SpawnKarts? spawner;
    private GameManager? gameManager;
    private CarAIControl? driver;
    private KartController? hud;
    private Rigidbody? body;

    /// <summary>True from the frame the lights went out and the driver took the wheel.</summary>
    public bool RaceStarted { get; private set; }

    protected override void Start()
    {
        spawner = Runtime.FindComponent<SpawnKarts>();
        gameManager = Runtime.FindComponent<GameManager>();
        if (spawner is null || gameManager is null) Log.Warning("Autopilot: this scene has no kart spawner or game manager; nothing to drive.");
    }

    protected override void FrameStep()
    {
        ShowSpeed();
        if (RaceStarted || spawner is null || gameManager is null) return;
        if (driver is null)
        {
            if (!spawner.IsSpawned || spawner.PlayerKart is not { } kart) return;
            driver = TakeOver(kart);
            hud = kart.Get<KartController>();
            body = kart.Get<Rigidbody>();
        }

        if (!gameManager.gameStarted) return;
        driver.m_CautiousSpeedFactor = GameManager.CautionFactor(GameData.difficulty, 0f);
        driver.Enabled = true;
        RaceStarted = true;
    }

    // The player's input component, which writes the speed figure, is off: the figure is kept going here.
    private void ShowSpeed()
    {
        if (hud?.speedText is not { } text || body is null) return;
        Span<char> speed = stackalloc char[16];
        if (SpeedReadout.TryFormat(body.Velocity.Length(), hud.SpeedUnit, speed, out int length)) text.SetText(speed[..length]);
    }

    /// <summary>
    /// Gives <paramref name="kart"/> a route tracker and a computer driver in place of the player's input; its vehicle
    /// set-up stays. The driver is left disabled until the go.
    /// </summary>
    public static CarAIControl TakeOver(SceneObject kart)
    {
        if (kart.Get<KartController>() is { } input) input.Enabled = false;
        if (kart.Get<DesktopDriveInput>() is { } desktop) desktop.Enabled = false;

        SceneObject target = kart.Runtime.CreateObject(kart.Name + " Waypoint Target");
        WaypointProgressTracker tracker = kart.Add<WaypointProgressTracker>();
        tracker.target = target.Transform;
        CarAIControl driver = kart.Add<CarAIControl>();
        driver.m_Target = target.Transform;
        driver.m_Driving = true;
        driver.m_BrakeCondition = CarAIControl.BrakeCondition.TargetDistance;
        DriverTuning.Apply(driver);
        driver.Enabled = false;
        return driver;
    }
}
