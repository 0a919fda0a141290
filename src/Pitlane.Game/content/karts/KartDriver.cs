using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content.Karts;

/// <summary>
/// The driver in the seat: legs reaching to the pedals, body, arms to the steering wheel, head in a helmet. The suit is
/// worn (skinned-mesh renderers), the rest are rigid parts. The
/// g-force effect moves <see cref="Shoulder"/> and <see cref="Knee"/> by small local offsets and turns
/// <see cref="Helmet"/>; each sits on a mount so the figure is at rest when those transforms are at their origin.
/// </summary>
public sealed class KartDriver
{
    /// <summary>
    /// The lean of the g-force effect is given in its rig's own units; the mounts scale it to metres
    /// (a full sideways lurch moves the shoulders 4.5 cm and the knees 4.5 cm).
    /// </summary>
    public const float ShoulderScale = 0.1f;
    public const float KneeScale = 0.05f;

    /// <summary>The helmet's resting roll, which the g-force effect writes every step; the head mesh undoes it.</summary>
    public const float HelmetRestRoll = -10.249f;

    private KartDriver(Transform shoulder, Transform knee, Transform helmet)
    {
        Shoulder = shoulder;
        Knee = knee;
        Helmet = helmet;
    }

    public Transform Shoulder { get; }
    public Transform Knee { get; }
    public Transform Helmet { get; }

    public static KartDriver Build(Runtime rt, SceneObject root, KartLook look)
    {
        SceneObject driver = KartBuilder.Child(rt, root, "Driver", new Vector3(0f, 0.3f, -0.22f));
        Mesh box = KartMeshes.Box;

        SceneObject knee = Mount(rt, driver, "Knee", new Vector3(0f, 0.02f, 0.2f), KneeScale, out SceneObject legs);
        KartBuilder.WornPart(rt, legs, "Thighs", box, look.Suit, new Vector3(0f, 0.04f, 0.08f), new Vector3(0.3f, 0.12f, 0.34f), new Vector3(-12f, 0f, 0f));
        KartBuilder.WornPart(rt, legs, "Shins", box, look.Suit, new Vector3(0f, -0.02f, 0.36f), new Vector3(0.26f, 0.1f, 0.3f), new Vector3(10f, 0f, 0f));

        SceneObject shoulder = Mount(rt, driver, "Shoulder", new Vector3(0f, 0.22f, -0.02f), ShoulderScale, out SceneObject upper);
        KartBuilder.WornPart(rt, upper, "Torso", box, look.Suit, new Vector3(0f, 0f, 0f), new Vector3(0.36f, 0.36f, 0.2f), new Vector3(-10f, 0f, 0f));
        KartBuilder.WornPart(rt, upper, "Left Arm", box, look.Suit, new Vector3(-0.17f, 0.04f, 0.2f), new Vector3(0.08f, 0.08f, 0.36f), new Vector3(20f, 12f, 0f));
        KartBuilder.WornPart(rt, upper, "Right Arm", box, look.Suit, new Vector3(0.17f, 0.04f, 0.2f), new Vector3(0.08f, 0.08f, 0.36f), new Vector3(20f, -12f, 0f));
        KartBuilder.Part(rt, upper, "Left Glove", KartMeshes.Sphere, KartLook.Seat, new Vector3(-0.13f, -0.02f, 0.37f), new Vector3(0.08f, 0.08f, 0.08f));
        KartBuilder.Part(rt, upper, "Right Glove", KartMeshes.Sphere, KartLook.Seat, new Vector3(0.13f, -0.02f, 0.37f), new Vector3(0.08f, 0.08f, 0.08f));
        KartBuilder.Part(rt, upper, "Neck", box, KartLook.Skin, new Vector3(0f, 0.21f, 0f), new Vector3(0.1f, 0.08f, 0.1f));

        // The helmet hangs off the body (it leans with the shoulders) and turns about its own centre.
        SceneObject helmet = KartBuilder.Child(rt, upper, "Helmet", new Vector3(0f, 0.34f, 0.01f));
        helmet.Transform.LocalEulerAngles = new Vector3(0f, 0f, HelmetRestRoll);
        SceneObject head = KartBuilder.Child(rt, helmet, "Head", Vector3.Zero);
        head.Transform.LocalEulerAngles = new Vector3(0f, 0f, -HelmetRestRoll);
        KartBuilder.Part(rt, head, "Face", KartMeshes.Sphere, KartLook.Skin, new Vector3(0f, -0.02f, 0.02f), new Vector3(0.2f, 0.22f, 0.2f));
        KartBuilder.Part(rt, head, "Shell", KartMeshes.Sphere, look.Helmet, Vector3.Zero, new Vector3(0.29f, 0.28f, 0.31f));
        KartBuilder.Part(rt, head, "Visor", box, KartLook.Visor, new Vector3(0f, 0.0f, 0.13f), new Vector3(0.22f, 0.08f, 0.06f));
        KartBuilder.Part(rt, head, "Stripe", box, look.Body, new Vector3(0f, 0.11f, -0.02f), new Vector3(0.05f, 0.07f, 0.28f));

        return new KartDriver(shoulder.Transform, knee.Transform, helmet.Transform);
    }

    // mount (scaled) → pivot (moved by the effect) → content (scaled back to metres).
    private static SceneObject Mount(Runtime rt, SceneObject parent, string name, Vector3 at, float scale, out SceneObject content)
    {
        SceneObject mount = KartBuilder.Child(rt, parent, name + " Mount", at);
        mount.Transform.LocalScale = new Vector3(scale);
        SceneObject pivot = KartBuilder.Child(rt, mount, name, Vector3.Zero);
        content = KartBuilder.Child(rt, pivot, name + " Parts", Vector3.Zero);
        content.Transform.LocalScale = new Vector3(1f / scale);
        return pivot;
    }
}
