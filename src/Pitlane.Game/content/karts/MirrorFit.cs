using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Content.Karts;

/// <summary>
/// Keeps the rear-view mirror's camera inside its frame on the HUD: the frame keeps its size in canvas units, which
/// the window's shape changes in pixels, so the camera's viewport is set to the frame's inner rectangle as laid out.
/// </summary>
public sealed class MirrorFit : Component
{
    /// <summary>The frame round the mirror, and the width of its bars in canvas units.</summary>
    public SceneObject? frame;

    public float edge;

    private Camera? lens;

    /// <summary>The viewport (x, y from the bottom-left, width, height, as shares of the window) inside <paramref name="framePixels"/>.</summary>
    public static Vector4 ViewportInside(Rect framePixels, float edgePixels, float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0f) || !(windowHeight > 0f)) return Vector4.Zero;
        float w = MathF.Max(0f, framePixels.Width - 2f * edgePixels), h = MathF.Max(0f, framePixels.Height - 2f * edgePixels);
        return new Vector4((framePixels.X + edgePixels) / windowWidth, (framePixels.Y + edgePixels) / windowHeight, w / windowWidth, h / windowHeight);
    }

    protected override void LateStep()
    {
        lens ??= Get<Camera>();
        if (lens is null || frame is null || frame.Get<UIRect>() is not { } rect || !(rect.SizeDelta.X > 0f)) return;
        Rect pixels = Runtime.UI.PixelRectOf(frame);
        float edgePixels = edge * pixels.Width / rect.SizeDelta.X;
        lens.Viewport = ViewportInside(pixels, edgePixels, Runtime.Render.WindowWidth, Runtime.Render.WindowHeight);
    }
}
