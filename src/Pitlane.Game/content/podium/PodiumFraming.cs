using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content.Podium;

/// <summary>
/// Keeps the whole podium in view, left of the result panel, whatever the window's shape. The shot is framed for
/// 16:9; in a narrower window the result panel (which keeps its size in canvas units) takes a larger share of the
/// width, so the camera widens its view and slides sideways until the podium, which keeps its left edge on screen,
/// ends short of the panel's left edge. Wider windows keep the framed view and see more to the sides.
/// </summary>
public sealed class PodiumFraming : Component
{
    public const float FramedAspect = 16f / 9f;

    /// <summary>The vertical field of view of the framed shot, in degrees.</summary>
    public float framedFieldOfView = 45f;

    /// <summary>The podium's left and right edges across the world, and its front's distance ahead of the camera.</summary>
    public float podiumLeft = -2.3f, podiumRight = 2.3f, podiumDepth = 5.7f;

    /// <summary>
    /// How far the result panel's left edge lies from the window's right edge, in units of a 1920-wide 16:9 canvas
    /// (the panel's canvas of 1920 by 1080 scales with the geometric mean of the window's two ratios to it), and the gap
    /// kept between the podium and the panel as a share of the window's width. 0 from the right keeps the framed width.
    /// </summary>
    public float panelFromRight, panelGap = 0.03f;

    /// <summary>The camera's place across the world in the framed shot: where it stands when the component is added.</summary>
    public float framedCameraX;

    private Camera? view;
    private float aspectSeen = float.NaN;

    /// <summary>The vertical field of view, in degrees, that shows a window of <paramref name="aspect"/> what the framed shot shows across.</summary>
    public static float FieldOfViewFor(float aspect, float framedFieldOfView)
    {
        if (!(aspect > 0f) || aspect >= FramedAspect) return framedFieldOfView;
        float halfAcross = MathF.Tan(framedFieldOfView * 0.5f * MathF.PI / 180f) * FramedAspect;
        return 2f * MathF.Atan(halfAcross / aspect) * 180f / MathF.PI;
    }

    /// <summary>
    /// The vertical field of view in degrees and the camera's sideways offset from its framed place for a window of
    /// <paramref name="aspect"/>: the framed shot's own in a window of 16:9 or wider, else the view that keeps the
    /// podium's left edge where the framed shot has it and its right edge short of the result panel.
    /// </summary>
    public (float FieldOfView, float Offset) FramingFor(float aspect)
    {
        float fov = FieldOfViewFor(aspect, framedFieldOfView);
        if (!(aspect > 0f) || aspect >= FramedAspect || panelFromRight <= 0f) return (fov, 0f);

        // Shares of the window's width (0 at the left edge, 1 at the right) of the podium's edges in the framed shot,
        // measured from the framed camera.
        float framedHalf = MathF.Tan(framedFieldOfView * 0.5f * MathF.PI / 180f) * FramedAspect;
        float l = podiumLeft - framedCameraX, r = podiumRight - framedCameraX;
        float left = 0.5f + 0.5f * l / (podiumDepth * framedHalf), right = 0.5f + 0.5f * r / (podiumDepth * framedHalf);
        float panelLeft = 1f - panelFromRight / 1920f * MathF.Sqrt(FramedAspect / aspect);
        float end = panelLeft - panelGap;
        if (right <= end || end <= left) return (fov, 0f);

        // The podium's width spread over left..end, its left edge kept at left.
        float halfAcross = (r - l) / (2f * podiumDepth * (end - left));
        float offset = l - (left - 0.5f) * 2f * podiumDepth * halfAcross;
        return (2f * MathF.Atan(halfAcross / aspect) * 180f / MathF.PI, offset);
    }

    protected override void OnCreate() => framedCameraX = Object.Position.X;

    protected override void LateStep()
    {
        view ??= Get<Camera>();
        if (view is null) return;
        float aspect = view.Aspect;
        if (aspect == aspectSeen) return;
        aspectSeen = aspect;
        (float fov, float offset) = FramingFor(aspect);
        view.FieldOfView = fov;
        Vector3 at = Object.Position;
        Object.Position = new Vector3(framedCameraX + offset, at.Y, at.Z);
    }
}
