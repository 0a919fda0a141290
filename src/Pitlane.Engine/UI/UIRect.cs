using System.Numerics;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.UI;

/// <summary>
/// A rectangle placed inside its parent's rectangle (or its canvas). All values are in canvas units, y up:
/// the anchors pick a region of the parent (0..1 each way), <see cref="SizeDelta"/> is added to that region's size,
/// and the pivot lands on the anchors' pivot point moved by <see cref="AnchoredPosition"/>.
/// The object's <see cref="Transform.LocalScale"/> x and y scale the rectangle and its children about the pivot.
/// </summary>
public sealed class UIRect : Component
{
    private float alpha = 1f;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Opacity of this rectangle and everything under it; multiplies the graphics' own alpha.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Mathx.Clamp01(value);
    }

    /// <summary>Anchors at one point, so <see cref="SizeDelta"/> is the size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by nothing.</summary>
    public UIRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Width and height of the rectangle in canvas units.</summary>
    public Vector2 Size => UISystem.Layout(Object).Local.Size;

    /// <summary>The rectangle in window pixels, y up (0 at the bottom edge), as the pointer sees it.</summary>
    public Rect PixelRect => UISystem.Layout(Object).Pixels;

    /// <summary>The rectangle in its parent's space before scaling.</summary>
    /// <summary>
    /// Converts a window point (pixels, y up) into this rectangle's own units with the origin at its pivot, undoing
    /// the canvas scale and every local scale on the way. False when a scale of zero leaves no way back.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        UISystem.NodeLayout node = UISystem.Layout(Object);
        Vector2 scale = node.Map.Scale;
        if (scale.X == 0f || scale.Y == 0f || !float.IsFinite(scale.X) || !float.IsFinite(scale.Y))
        {
            local = default;
            return false;
        }

        Vector2 inParent = (screenPoint - node.Map.Offset) / scale;
        local = inParent - (node.Local.Min + node.Local.Size * Pivot);
        return true;
    }

    internal Rect ComputeLocal(Rect parent)
    {
        Vector2 min = parent.Min + parent.Size * AnchorMin;
        Vector2 max = parent.Min + parent.Size * AnchorMax;
        Vector2 size = max - min + SizeDelta;
        Vector2 pivotPoint = min + (max - min) * Pivot + AnchoredPosition;
        return new Rect(pivotPoint.X - size.X * Pivot.X, pivotPoint.Y - size.Y * Pivot.Y, size.X, size.Y);
    }
}
