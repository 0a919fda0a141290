using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.UI;

/// <summary>
/// Root of a screen-space overlay. Its children are laid out in canvas units within a rectangle of
/// <see cref="ReferenceResolution"/> stretched to the window's aspect; <see cref="ScaleFactor"/> turns
/// canvas units into window pixels. Canvases draw in ascending <see cref="SortOrder"/>, the one enabled later on top
/// among equals; the pointer tries them the other way round. A canvas always covers the whole window, also when it
/// sits under another canvas's object; it is then laid out and sorted on its own.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 referenceResolution = new(1920, 1080);
    private float match = 0.5f;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value.X > 0 && value.Y > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas reference resolution must be positive.");
    }

    /// <summary>0 scales with the window width, 1 with its height, between blends them logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = Mathx.Clamp01(value);
    }

    public int SortOrder { get; set; }

    /// <summary>
    /// The camera a race canvas follows (name plates, race numbers). Layout is the same overlay either way;
    /// the renderer may use it to draw the canvas right after that camera.
    /// </summary>
    public Camera? WorldCamera { get; set; }

    internal long EnableSequence { get; set; }

    /// <summary>A screen of the <see cref="OverlayLayer"/>: drawn above every other canvas, whatever their sort orders.</summary>
    public bool IsOverlay { get; internal set; }

    /// <summary>Window pixels per canvas unit for the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            var window = WindowSize;
            float logW = MathF.Log2(window.X / referenceResolution.X);
            float logH = MathF.Log2(window.Y / referenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The canvas in canvas units (lower-left at 0, 0).</summary>
    public Vector2 Size => WindowSize / ScaleFactor;

    private Vector2 WindowSize
    {
        get
        {
            RenderSettings r = Runtime.Render;
            return new Vector2(MathF.Max(1, r.WindowWidth), MathF.Max(1, r.WindowHeight));
        }
    }

    protected internal override void OnEnable() => Runtime.UI.AddCanvas(this);

    protected internal override void OnDisable() => Runtime.UI.RemoveCanvas(this);
}
