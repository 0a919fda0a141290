using Pitlane.Engine.Physics;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Cosmetics;
using Pitlane.Game.Frontend.Garage;
using Pitlane.Game.Kart;
using Pitlane.Game.Kart.AI;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Hud;

namespace Pitlane.Game.Content.Karts;

/// <summary>
/// A computer kart, "AIKart/AIKart1": the shared kart (<see cref="KartBuilder"/>) in another livery, on the computer
/// kart layer, with its route tracker, its driver (carried disabled until the go), its lap counter, the stuck-kart
/// reset, its race number plates, the floating name label that turns toward the player, and its cosmetics drawn from
/// the computer drivers' pool.
/// </summary>
public static class AIKartTemplate
{
    public const string Path = "AIKart/AIKart1";
    public const string Tag = "AIKart";

    /// <summary>The template's lap counter id; the spawner gives every computer kart its own.</summary>
    public const int TemplateCarId = 1;

    private static readonly KartLook Look = new("aikart1", new Color(0.1f, 0.45f, 0.85f), new Color(0.95f, 0.95f, 0.95f), new Color(0.15f, 0.15f, 0.18f));

    public static void Register(Runtime runtime) => runtime.Assets.RegisterTemplate(Path, Build);

    public static SceneObject Build(Runtime rt)
    {
        KartRig rig = KartBuilder.Build(rt, "AIKart1", Look);
        SceneObject root = rig.Root;
        root.Tag = Tag;
        root.Layer = Layers.ComputerKart;
        // The computer kart's top speed comes from the difficulty when the race sets it up; this is the neutral one.
        rig.Car.m_Topspeed = 78f;
        KartEntity.AddTo(root, rig.Car, rig.Wheels, rig.CenterOfMass.Transform);
        KartEffects.Add(rt, rig);
        AICarEngineSound engineSound = root.Add<AICarEngineSound>();
        engineSound.carController = rig.Car;
        engineSound.engineSoundManager = rig.EngineSound;

        // The tracker's target leads the kart along the route (the tracker sets its world pose every frame); the
        // driver steers for exactly that object, or it would wait for ever for a target that never moves.
        SceneObject target = KartBuilder.Child(rt, root, "AIKart1 Waypoint Target", new Vector3(0f, 0f, 5f));
        WaypointProgressTracker tracker = root.Add<WaypointProgressTracker>();
        tracker.target = target.Transform;
        tracker.progressStyle = WaypointProgressTracker.ProgressStyle.SmoothAlongRoute;

        CarAIControl driver = root.Add<CarAIControl>();
        driver.m_Driving = true;
        driver.m_Target = target.Transform;
        driver.m_BrakeCondition = CarAIControl.BrakeCondition.TargetDistance;
        DriverTuning.Apply(driver);
        driver.Enabled = false;

        GForceEffect gForce = root.Add<GForceEffect>();
        gForce.AIKart = true;
        gForce.CarController = rig.Car;
        gForce.CarRigidbody = rig.Body;
        gForce.Shoulder = rig.Driver.Shoulder;
        gForce.Knee = rig.Driver.Knee;
        gForce.Helmet = rig.Driver.Helmet;

        root.Add<LapCounter>().carId = TemplateCarId;

        SceneObject buffer = KartBuilder.Child(rt, root, "buffer", Vector3.Zero);
        root.Add<StuckAIDetect>().buffer = buffer;

        // The number plates, and the name label floating above the driver's helmet, turned toward the player.
        RaceNumberManager number = KartPlates.Build(rt, root, withName: true, out Text? name);
        StatTextUpdater stat = root.Add<StatTextUpdater>();
        stat.statTextTransform = number.nameCanvas!.Transform;
        stat.statText = name;
        KartCosmetics.AddTo(root, rig, computer: true);
        return root;
    }
}
