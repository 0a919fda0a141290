using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.UI;

/// <summary>Where a canvas is drawn: over the window, or on a plane in the scene.</summary>
public enum CanvasSpace
{
    /// <summary>Over the 3D view, scaled to the window.</summary>
    Screen,

    /// <summary>
    /// On a plane at the canvas object's world pose, <see cref="Canvas.WorldSize"/> metres across, drawn in the 3D pass
    /// so that what stands in front of it hides it (race numbers, name plates). It is read from its front, the side
    /// its forward axis points to, and takes no pointer input.
    /// </summary>
    World,
}

/// <summary>
/// Root of a screen-space overlay, or of a panel in the scene (<see cref="CanvasSpace.World"/>). Its children are laid out in canvas units within a rectangle of
/// <see cref="ReferenceResolution"/> stretched to the window's aspect; <see cref="ScaleFactor"/> turns
/// canvas units into window pixels. Canvases draw in ascending <see cref="SortOrder"/>, the one enabled later on top
/// among equals; the pointer tries them the other way round. A canvas always covers the whole window, also when it
/// sits under another canvas's object; it is then laid out and sorted on its own.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 referenceResolution = new(1920, 1080);
    private float match = 0.5f;
    private Vector2 worldSize = Vector2.One;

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

    public CanvasSpace Space { get; set; } = CanvasSpace.Screen;

    public bool IsWorldSpace => Space == CanvasSpace.World;

    /// <summary>
    /// Width and height in metres of a world-space canvas (before the object's scale); its
    /// <see cref="ReferenceResolution"/> units are spread over them, with the object at the centre.
    /// </summary>
    public Vector2 WorldSize
    {
        get => worldSize;
        set => worldSize = value.X > 0 && value.Y > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A world canvas must have a positive size.");
    }

    /// <summary>
    /// The camera a world-space canvas is drawn for (the race camera for number plates and name labels, so the
    /// minimap does not show them). Without one, or while its camera is not live, every camera draws it.
    /// </summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Whether <paramref name="camera"/> draws this world-space canvas.</summary>
    public bool DrawnBy(Camera camera) => WorldCamera is not { IsLive: true } bound || bound == camera;

    /// <summary>
    /// Maps a point of a world-space canvas, in canvas units from its lower-left corner as read from the front, to
    /// the world.
    /// </summary>
    public Matrix4x4 CanvasToWorld
    {
        get
        {
            // Seen from the front (looking down -z) the reader's right is the object's -x.
            Vector2 units = referenceResolution;
            Matrix4x4 toLocal = Matrix4x4.CreateScale(-worldSize.X / units.X, worldSize.Y / units.Y, 1f)
                * Matrix4x4.CreateTranslation(worldSize.X * 0.5f, -worldSize.Y * 0.5f, 0f);
            return toLocal * Transform.LocalToWorld;
        }
    }

    internal long EnableSequence { get; set; }

    /// <summary>A screen of the <see cref="OverlayLayer"/>: drawn above every other canvas, whatever their sort orders.</summary>
    public bool IsOverlay { get; internal set; }

    /// <summary>Window pixels per canvas unit for the current window size; 1 on a world-space canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            if (IsWorldSpace) return 1f;
            var window = WindowSize;
            float logW = MathF.Log2(window.X / referenceResolution.X);
            float logH = MathF.Log2(window.Y / referenceResolution.Y);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The canvas in canvas units (lower-left at 0, 0).</summary>
    public Vector2 Size => IsWorldSpace ? referenceResolution : WindowSize / ScaleFactor;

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
