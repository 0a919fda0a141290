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
        KartEffects.Add(rt, rig);

        // The stand-in presses the pedals before the driving input reads them in the same step: it is added first.
        root.Add<DesktopDriveInput>();
        KartController kart = root.Add<KartController>();
        ControlWay controlWay = root.Add<ControlWay>();
        GForceEffect gForce = root.Add<GForceEffect>();

        kart.axleInfos.Add(new AxleInfo { leftWheel = rig.Wheels[0], rightWheel = rig.Wheels[1], leftWheelMesh = rig.WheelMeshes[0], rightWheelMesh = rig.WheelMeshes[1], steering = true });
        kart.axleInfos.Add(new AxleInfo { leftWheel = rig.Wheels[2], rightWheel = rig.Wheels[3], leftWheelMesh = rig.WheelMeshes[2], rightWheelMesh = rig.WheelMeshes[3], motor = true });
        kart.rearPosition = rig.RearPosition;
        kart.gasPedal = rig.GasPedal;
        kart.brakePedal = rig.BrakePedal;
        kart.gForceEffect = gForce;
        kart.skidAtValue = 0.22f;
        kart.downforceStrength = 500f;
        kart.dontTurnSteer = false;
        kart.skidSoundSource = Sound(rt, root, "Skid Sound", ClipFactory.Skid(), 0.5f);
        kart.brakeSoundSource = Sound(rt, root, "Brake Sound", ClipFactory.BrakeSqueal(), 0.4f);

        KartCameras.Rigs cameras = KartCameras.Build(rt, root);
        gForce.CarRigidbody = rig.Body;
        gForce.Camera = cameras.Cockpit;
        gForce.Shoulder = rig.Driver.Shoulder;
        gForce.Knee = rig.Driver.Knee;
        gForce.Helmet = rig.Driver.Helmet;
        gForce.SmoothTime = 0.15f;
        gForce.AIKart = false;
        gForce.CarController = rig.Car;

        controlWay.isMenu = false;
        KartPlates.Build(rt, root, withName: false, out _);
        KartCosmetics.AddTo(root, rig, computer: false);
        KartHud.Build(rt, root, kart, controlWay);
        Race.RaceHud.Attach(rt, root, cameras.All);
        PausePanel.Attach(rt, root, kart, cameras.All);
        Race.Hud.CarProperties props = root.Get<Race.Hud.CarProperties>()!;
        props.wheelColliders = [.. rig.Wheels];
        props.wheelMeshes = [.. rig.WheelMeshes];
        KartNetworkParts.AddTo(root, cameras.All);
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
