using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content.Podium;

/// <summary>
/// Keeps the whole podium in view whatever the window's shape: in a window narrower than the 16:9 the shot was
/// framed for, the camera widens its view upward and downward so that the podium keeps its width on screen, left of
/// the result panel, instead of being cut at the sides. Wider windows keep the framed view and see more to the sides.
/// </summary>
public sealed class PodiumFraming : Component
{
    public const float FramedAspect = 16f / 9f;

    /// <summary>The vertical field of view of the framed shot, in degrees.</summary>
    public float framedFieldOfView = 45f;

    private Camera? view;
    private float aspectSeen = float.NaN;

    /// <summary>The vertical field of view, in degrees, that shows a window of <paramref name="aspect"/> what the framed shot shows across.</summary>
    public static float FieldOfViewFor(float aspect, float framedFieldOfView)
    {
        if (!(aspect > 0f) || aspect >= FramedAspect) return framedFieldOfView;
        float halfAcross = MathF.Tan(framedFieldOfView * 0.5f * MathF.PI / 180f) * FramedAspect;
        return 2f * MathF.Atan(halfAcross / aspect) * 180f / MathF.PI;
    }

    protected override void LateStep()
    {
        view ??= Get<Camera>();
        if (view is null) return;
        float aspect = view.Aspect;
        if (aspect == aspectSeen) return;
        aspectSeen = aspect;
        view.FieldOfView = FieldOfViewFor(aspect, framedFieldOfView);
    }
}
