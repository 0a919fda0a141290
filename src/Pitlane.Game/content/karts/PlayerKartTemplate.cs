using Pitlane.Engine.Audio;
using Pitlane.Engine.Physics;
using Pitlane.Game.Content.Cosmetics;
using Pitlane.Game.Kart;

namespace Pitlane.Game.Content.Karts;

/// <summary>
/// The player's kart, "Kart/Kart1": the shared kart (<see cref="KartBuilder"/>) with the player's driving input, the
/// desktop stand-in for the touch controls, the control scheme, the driver's g-force motion, the skid and brake
/// sounds, the HUD and the camera rigs, the race number plates and the equipped cosmetics.
/// </summary>
public static class PlayerKartTemplate
{
    public const string Path = "Kart/Kart1";

    private static readonly KartLook Look = new("kart1", new Color(0.86f, 0.12f, 0.1f), new Color(0.12f, 0.25f, 0.7f), new Color(0.98f, 0.85f, 0.1f));

    public static void Register(Runtime runtime) => runtime.Assets.RegisterTemplate(Path, Build);

    public static SceneObject Build(Runtime rt)
    {
        KartRig rig = KartBuilder.Build(rt, "Kart1", Look);
        SceneObject root = rig.Root;
        root.Tag = KartController.KartTag;
        root.Layer = Layers.PlayerKart;
        KartEntity.AddTo(root, rig.Car, rig.Wheels, rig.CenterOfMass.Transform);

        // The stand-in presses the pedals before the driving input reads them in the same step: it is added first.
        root.Add<DesktopDriveInput>();
        KartController kart = root.Add<KartController>();
        ControlWay controlWay = root.Add<ControlWay>();
        GForceEffect gForce = root.Add<GForceEffect>();

        kart.AxleInfos.Add(new AxleInfo { LeftWheel = rig.Wheels[0], RightWheel = rig.Wheels[1], LeftWheelMesh = rig.WheelMeshes[0], RightWheelMesh = rig.WheelMeshes[1], Steering = true });
        kart.AxleInfos.Add(new AxleInfo { LeftWheel = rig.Wheels[2], RightWheel = rig.Wheels[3], LeftWheelMesh = rig.WheelMeshes[2], RightWheelMesh = rig.WheelMeshes[3], Motor = true });
        kart.RearPosition = rig.RearPosition;
        kart.GasPedal = rig.GasPedal;
        kart.BrakePedal = rig.BrakePedal;
        kart.GForceEffect = gForce;
        kart.SkidAtValue = 0.22f;
        kart.DownforceStrength = 500f;
        kart.DontTurnSteer = false;
        kart.SkidSoundSource = Sound(rt, root, "Skid Sound", ClipFactory.Skid(), 0.5f);
        kart.BrakeSoundSource = Sound(rt, root, "Brake Sound", ClipFactory.BrakeSqueal(), 0.4f);

        KartCameras.Rigs cameras = KartCameras.Build(rt, root);
        gForce.CarRigidbody = rig.Body;
        gForce.Camera = cameras.Cockpit;
        gForce.Shoulder = rig.Driver.Shoulder;
        gForce.Knee = rig.Driver.Knee;
        gForce.Helmet = rig.Driver.Helmet;
        gForce.SmoothTime = 0.15f;
        gForce.AIKart = false;
        gForce.CarController = rig.Car;

        controlWay.IsMenu = false;
        KartPlates.Build(rt, root, withName: false, out _);
        KartCosmetics.AddTo(root, rig, computer: false);
        KartHud.Build(rt, root, kart, controlWay);
        Race.RaceHud.Attach(rt, root, cameras.All);
        return root;
    }

    private static AudioSource Sound(Runtime rt, SceneObject root, string name, AudioClip clip, float volume)
    {
        var s = KartBuilder.Child(rt, root, name, Vector3.Zero).Add<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.Volume = volume;
        return s;
    }
}
