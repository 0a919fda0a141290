using Pitlane.Engine.Rendering;
using Pitlane.Game.Kart;

namespace Pitlane.Game.Content.Karts;

/// <summary>
/// The player kart's camera rigs under one "Cameras" object: rig 0 the chase view (shown), rig 1 the race camera's
/// slot, rig 2 the cockpit. Each rig's first child holds its camera; only the shown rig is active.
/// </summary>
public static class KartCameras
{
    public readonly record struct Rigs(SceneObject[] All, Camera Chase, Transform Cockpit);

    public static Rigs Build(Runtime rt, SceneObject root)
    {
        SceneObject cameras = KartBuilder.Child(rt, root, "Cameras", Vector3.Zero);

        SceneObject chaseRig = KartBuilder.Child(rt, cameras, "Chase Rig", Vector3.Zero);
        SceneObject chaseObject = KartBuilder.Child(rt, chaseRig, "Chase Camera", new Vector3(0f, 1.5f, -3.6f));
        chaseObject.Tag = Camera.MainTag;
        Camera chase = Lens(chaseObject, 62f);
        KartChaseCamera follow = chaseObject.Add<KartChaseCamera>();
        follow.Target = root.Transform;
        follow.Distance = 3.4f;
        follow.Height = 1.35f;
        follow.LookHeight = 0.55f;

        // Behind and above, steadier than the chase view; the race camera takes it over.
        SceneObject farRig = KartBuilder.Child(rt, cameras, "Far Rig", Vector3.Zero);
        SceneObject farObject = KartBuilder.Child(rt, farRig, "Far Camera", new Vector3(0f, 2.4f, -5.5f));
        farObject.Transform.LocalEulerAngles = new Vector3(14f, 0f, 0f);
        Lens(farObject, 58f);
        farRig.SetActive(false);

        SceneObject cockpitRig = KartBuilder.Child(rt, cameras, "Cockpit Rig", Vector3.Zero);
        SceneObject cockpitObject = KartBuilder.Child(rt, cockpitRig, "Cockpit Camera", new Vector3(0f, 0.95f, -0.18f));
        cockpitObject.Transform.LocalEulerAngles = new Vector3(8f, 0f, 0f);
        Lens(cockpitObject, 70f).NearClip = 0.05f;
        cockpitRig.SetActive(false);

        return new Rigs(new[] { chaseRig, farRig, cockpitRig }, chase, cockpitObject.Transform);
    }

    private static Camera Lens(SceneObject o, float fov)
    {
        Camera c = o.Add<Camera>();
        c.FieldOfView = fov;
        c.NearClip = 0.1f;
        c.FarClip = 600f;
        return c;
    }
}
