using Pitlane.Engine.Audio;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Kart;

namespace Pitlane.Game.Content.Karts;

/// <summary>What <see cref="KartBuilder.Build"/> made: the parts a kart template goes on to wire up.</summary>
public sealed class KartRig
{
    public required SceneObject Root { get; init; }
    public required Rigidbody Body { get; init; }
    public required BoxCollider Hull { get; init; }
    public required CarController Car { get; init; }
    public required EngineSoundManager EngineSound { get; init; }
    public required WheelCollider[] Wheels { get; init; }
    public required SceneObject[] WheelMeshes { get; init; }
    public required SceneObject CenterOfMass { get; init; }
    public required Transform FrontPosition { get; init; }
    public required Transform RearPosition { get; init; }
    public required SceneObject SteeringWheel { get; init; }
    public required Transform GasPedal { get; init; }
    public required Transform BrakePedal { get; init; }
    public required KartDriver Driver { get; init; }

    /// <summary>The parts in the kart's paint (cosmetic category 0), the suit (1) and the helmet shell (2).</summary>
    public required MeshRenderer[] PaintRenderers { get; init; }
    public required SkinnedMeshRenderer[] SuitRenderers { get; init; }
    public required MeshRenderer[] HelmetRenderers { get; init; }
}

/// <summary>
/// Builds the part every kart shares, player's and computer's alike: the body on its rigid body and single hull
/// collider, four ray-cast wheels with their visible wheels, the chassis, cockpit and driver, the engine note, and a
/// <see cref="CarController"/> tuned for them. The root sits on the ground between the axles, +z forward, metres.
/// The caller sets the tag and layer and adds the driver component (the player's input or the computer driver).
/// </summary>
public static class KartBuilder
{
    public const float Mass = 450f;
    public const float FrontWheelRadius = 0.125f;
    public const float RearWheelRadius = 0.12f;
    public const float TrackHalfWidth = 0.56f;
    public const float FrontAxleZ = 0.58f;
    public const float RearAxleZ = -0.52f;

    /// <summary>
    /// One axle's suspension. A kart has next to none, the tyres do the rest; but the rear axle carries the player's
    /// rear downforce (500 N per m/s and 200 N more, over 19 kN at the 85 mph top speed) on top of the kart's weight,
    /// so its springs are four times stiffer and their travel a little longer: at top speed the rear wheels keep a
    /// few centimetres of travel instead of bottoming out.
    /// </summary>
    public readonly record struct Axle(float Travel, float Spring, float Damper, float SpringTarget, float Load)
    {
        /// <summary>Travel left at rest under the kart's own weight; the wheel mounts sit this far above the tyre centres.</summary>
        public float RestTravel => Travel - (SpringTarget * Travel + Load / Spring);

        public SuspensionSpring Suspension => new(Spring, Damper, SpringTarget);
    }

    /// <summary>The front axle: the kart's weight ahead of the centre of mass and its share of the body downforce.</summary>
    public static readonly Axle Front = new(Travel: 0.08f, Spring: 45000f, Damper: 3800f, SpringTarget: 0.2f, Load: 930f);

    public static readonly Axle Rear = new(Travel: 0.1f, Spring: 180000f, Damper: 7000f, SpringTarget: 0.1f, Load: 1280f);

    /// <summary>
    /// Tyres: the grip the vehicle set-up writes at kart start (slip of the peak, the peak and the sideways stiffness)
    /// at its no-upgrade values, with this template's slide-off beyond the peak.
    /// </summary>
    public static readonly WheelFrictionCurve ForwardFriction = new(0.24f, 1.1f, 0.8f, 0.75f, 1.6f);

    public static readonly WheelFrictionCurve SidewaysFriction = new(0.21f, 0.99f, 0.6f, 0.72f, 1.8f);

    public static KartRig Build(Runtime rt, string name, KartLook look)
    {
        SceneObject root = rt.CreateObject(name);

        var body = root.Add<Rigidbody>();
        body.Mass = Mass;
        // The race's air zones set their own drag; this is the kart's drag everywhere else.
        body.LinearDamping = 0.01f;
        body.AngularDamping = 0.8f;
        // Low and a little back: the kart pivots about its driver and a hard corner cannot lever it over.
        SceneObject centre = Child(rt, root, "centerOfMass", new Vector3(0f, 0.08f, -0.06f));
        body.CenterOfMass = centre.Transform.LocalPosition;

        var hull = root.Add<BoxCollider>();
        // The wheels carry the kart; the hull starts 0.27 m up so its broad-phase box clears the road and kerbs
        // (both sides grow by Jitter's 0.1 m margin) and it only meets walls, karts and the ground after a roll.
        hull.Center = new Vector3(0f, 0.42f, 0f);
        hull.Size = new Vector3(1.2f, 0.3f, 1.86f);

        var car = root.Add<CarController>();
        EngineSoundManager engineSound = root.Add<EngineSoundManager>();
        var engine = root.Add<AudioSource>();
        engine.Clip = ClipFactory.EngineHum();
        engine.Loop = true;
        engine.Volume = 0.5f;
        engine.PlayOnAwake = true;
        engineSound.Source = engine;

        (WheelCollider[] wheels, SceneObject[] meshes) = KartWheels.Build(rt, root);
        KartBody.Parts cockpit = KartBody.Build(rt, root, look);
        KartDriver driver = KartDriver.Build(rt, root, look);

        for (int i = 0; i < CarController.WheelCount; i++)
        {
            car.m_WheelColliders[i] = wheels[i];
            car.m_WheelMeshes[i] = meshes[i];
            car.m_WheelEffects[i] = wheels[i].Object.Add<WheelEffects>();
        }

        Transform front = Child(rt, root, "frontPosition", new Vector3(0f, 0.2f, 0.85f)).Transform;
        // The player's rear downforce pushes straight over the rear axle: behind it, it would lever the front wheels
        // off the road at speed and leave the kart without steering.
        Transform rear = Child(rt, root, "rearPosition", new Vector3(0f, 0.2f, RearAxleZ)).Transform;
        car.steeringWheel = cockpit.SteeringWheel;
        car.frontPosition = front;
        car.rearPosition = rear;
        car.m_CentreOfMassOffset = centre.Transform.LocalPosition;
        car.m_CarDriveType = CarDriveType.FourWheelDrive;
        // Karts share the computer driver's unit: it compares miles per hour with the top speed.
        car.m_SpeedType = SpeedType.MPH;
        car.m_Topspeed = 85f;
        car.m_MaximumSteerAngle = 30f;
        car.m_SteerHelper = 0.7f;
        car.m_TractionControl = 1f;
        car.m_SlipLimit = 0.35f;
        car.m_BrakeTorque = 700f;
        car.m_Downforce = 100f;

        return new KartRig
        {
            Root = root,
            Body = body,
            Hull = hull,
            Car = car,
            EngineSound = engineSound,
            Wheels = wheels,
            WheelMeshes = meshes,
            CenterOfMass = centre,
            FrontPosition = front,
            RearPosition = rear,
            SteeringWheel = cockpit.SteeringWheel,
            GasPedal = cockpit.GasPedal,
            BrakePedal = cockpit.BrakePedal,
            Driver = driver,
            PaintRenderers = RenderersIn<MeshRenderer>(root, look.Body),
            SuitRenderers = RenderersIn<SkinnedMeshRenderer>(root, look.Suit),
            HelmetRenderers = RenderersIn<MeshRenderer>(root, look.Helmet),
        };
    }

    /// <summary>Every renderer of a kind below <paramref name="root"/> that shows <paramref name="material"/>, in build order.</summary>
    public static T[] RenderersIn<T>(SceneObject root, Material material) where T : Renderer
    {
        var found = new List<T>();
        Collect(root.Transform, material, found);
        return found.ToArray();

        static void Collect(Transform t, Material material, List<T> found)
        {
            if (t.Object.Get<T>() is { } r && r.Material == material) found.Add(r);
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), material, found);
        }
    }

    internal static SceneObject Child(Runtime rt, SceneObject parent, string name, Vector3 localPosition)
    {
        SceneObject o = rt.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>A piece of the driver's suit: like <see cref="Part"/>, shown by a skinned-mesh renderer.</summary>
    internal static SceneObject WornPart(Runtime rt, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size, Vector3 euler = default) =>
        Shape<SkinnedMeshRenderer>(rt, parent, name, mesh, material, position, size, euler);

    /// <summary>A shape of the kart: a shared mesh scaled to <paramref name="size"/> at a local pose.</summary>
    internal static SceneObject Part(Runtime rt, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size, Vector3 euler = default) =>
        Shape<MeshRenderer>(rt, parent, name, mesh, material, position, size, euler);

    private static SceneObject Shape<T>(Runtime rt, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size, Vector3 euler)
        where T : Renderer, new()
    {
        SceneObject o = Child(rt, parent, name, position);
        o.Transform.LocalScale = size;
        if (euler != Vector3.Zero) o.Transform.LocalEulerAngles = euler;
        T r = o.Add<T>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }
}
