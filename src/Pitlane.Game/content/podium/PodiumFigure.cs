using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Karts;

namespace Pitlane.Game.Content.Podium;

/// <summary>
/// A kart driver standing on a podium step in suit (worn, skinned-mesh renderers) and helmet. The figure's <see cref="Animator"/> sits on a pose
/// object at the spot's origin, so its victory tweens (a jump, a spin, a wave) move it about where it stands.
/// </summary>
public static class PodiumFigure
{
    public const float JumpHeight = 0.45f;

    /// <summary>Builds the figure on <paramref name="spot"/> and returns its animator.</summary>
    public static Animator Build(Runtime rt, SceneObject spot, KartLook look)
    {
        SceneObject pose = KartBuilder.Child(rt, spot, "Pose", Vector3.Zero);
        Mesh box = KartMeshes.Box;

        KartBuilder.Part(rt, pose, "Left Boot", box, KartLook.Seat, new Vector3(-0.11f, 0.05f, 0.03f), new Vector3(0.14f, 0.1f, 0.26f));
        KartBuilder.Part(rt, pose, "Right Boot", box, KartLook.Seat, new Vector3(0.11f, 0.05f, 0.03f), new Vector3(0.14f, 0.1f, 0.26f));
        KartBuilder.WornPart(rt, pose, "Left Leg", box, look.Suit, new Vector3(-0.11f, 0.45f, 0f), new Vector3(0.15f, 0.72f, 0.17f));
        KartBuilder.WornPart(rt, pose, "Right Leg", box, look.Suit, new Vector3(0.11f, 0.45f, 0f), new Vector3(0.15f, 0.72f, 0.17f));
        KartBuilder.WornPart(rt, pose, "Torso", box, look.Suit, new Vector3(0f, 1.07f, 0f), new Vector3(0.44f, 0.56f, 0.24f));
        KartBuilder.Part(rt, pose, "Belt", box, look.Body, new Vector3(0f, 0.84f, 0f), new Vector3(0.46f, 0.08f, 0.26f));
        KartBuilder.Part(rt, pose, "Chest Stripe", box, look.Body, new Vector3(0f, 1.12f, -0.125f), new Vector3(0.1f, 0.4f, 0.01f));

        // Arms raised in a V: a driver celebrating.
        KartBuilder.WornPart(rt, pose, "Left Arm", box, look.Suit, new Vector3(-0.33f, 1.42f, 0f), new Vector3(0.11f, 0.52f, 0.12f), new Vector3(0f, 0f, -28f));
        KartBuilder.WornPart(rt, pose, "Right Arm", box, look.Suit, new Vector3(0.33f, 1.42f, 0f), new Vector3(0.11f, 0.52f, 0.12f), new Vector3(0f, 0f, 28f));
        KartBuilder.Part(rt, pose, "Left Glove", KartMeshes.Sphere, KartLook.Seat, new Vector3(-0.45f, 1.66f, 0f), new Vector3(0.12f, 0.12f, 0.12f));
        KartBuilder.Part(rt, pose, "Right Glove", KartMeshes.Sphere, KartLook.Seat, new Vector3(0.45f, 1.66f, 0f), new Vector3(0.12f, 0.12f, 0.12f));

        KartBuilder.Part(rt, pose, "Neck", box, KartLook.Skin, new Vector3(0f, 1.39f, 0f), new Vector3(0.12f, 0.08f, 0.12f));
        KartBuilder.Part(rt, pose, "Shell", KartMeshes.Sphere, look.Helmet, new Vector3(0f, 1.58f, 0f), new Vector3(0.34f, 0.33f, 0.36f));
        // The figure faces -z, toward the camera: the visor is on that side.
        KartBuilder.Part(rt, pose, "Visor", box, KartLook.Visor, new Vector3(0f, 1.59f, -0.155f), new Vector3(0.26f, 0.1f, 0.06f));
        KartBuilder.Part(rt, pose, "Helmet Stripe", box, look.Body, new Vector3(0f, 1.72f, 0.01f), new Vector3(0.06f, 0.08f, 0.33f));

        Animator animator = pose.Add<Animator>();
        animator.AddTween(Jump("Victory1"));
        animator.AddTween(Spin("Victory2"));
        animator.AddTween(Wave("Victory3"));
        pose.Add<VictoryEncore>().animator = animator;
        return animator;
    }

    // Three hops, each up and down again.
    private static UITween Jump(string name)
    {
        var tween = new UITween(name);
        for (int i = 0; i < 3; i++)
        {
            float at = i * 0.6f;
            tween.Add(new TweenTrack(TweenProperty.Position, new Vector3(0f, JumpHeight, 0f), 0.25f, at, Ease: Ease.OutQuad));
            tween.Add(new TweenTrack(TweenProperty.Position, Vector3.Zero, 0.25f, at + 0.25f, Ease: Ease.InOutQuad));
        }

        return tween;
    }

    // Two whole turns on the spot, with a small hop.
    private static UITween Spin(string name) =>
        new UITween(name)
            .Rotate(new Vector3(0f, 720f, 0f), 1.6f, fromDegrees: Vector3.Zero)
            .Add(new TweenTrack(TweenProperty.Position, new Vector3(0f, 0.15f, 0f), 0.8f, Ease: Ease.OutQuad))
            .Add(new TweenTrack(TweenProperty.Position, Vector3.Zero, 0.8f, 0.8f, Ease: Ease.InOutQuad));

    // Swaying side to side, arms up, as if waving to the stands.
    private static UITween Wave(string name)
    {
        var tween = new UITween(name);
        float[] roll = { 14f, -14f, 14f, -14f, 0f };
        for (int i = 0; i < roll.Length; i++) tween.Rotate(new Vector3(0f, 0f, roll[i]), 0.35f, i * 0.35f);
        return tween;
    }
}

/// <summary>
/// Keeps a podium figure celebrating for as long as the results are on screen: once its victory animation has ended
/// the figure bounces once on its toes for <see cref="rest"/> seconds, and then the same animation plays again. The figure
/// is never quite still, so the renderer keeps it as one moving group instead of merging it into the scenery at every
/// pause and taking it out again at the next celebration.
/// </summary>
public sealed class VictoryEncore : Component
{
    public const float BobHeight = 0.03f;

    public Animator? animator;

    /// <summary>Seconds between the end of one celebration and the next.</summary>
    public float rest = 0.8f;

    private float still;

    protected override void FrameStep()
    {
        if (animator is null || animator.FiredTriggers.Count == 0) return;
        if (animator.IsPlaying)
        {
            still = 0f;
            return;
        }

        still += Runtime.Time.FrameDeltaTime;
        if (still < rest)
        {
            float dip = 0.5f - 0.5f * MathF.Cos(still / rest * MathF.Tau);
            animator.Transform.LocalPosition = new Vector3(0f, BobHeight * dip, 0f);
            return;
        }

        still = 0f;
        animator.Transform.LocalPosition = Vector3.Zero;
        animator.SetTrigger(animator.FiredTriggers[^1]);
    }
}
