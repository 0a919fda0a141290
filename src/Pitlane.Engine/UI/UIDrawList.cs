using System.Runtime.InteropServices;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.UI;

/// <summary>
/// One graphic to draw: its object, the <see cref="Image"/> or <see cref="Text"/>, its rectangle in window pixels
/// (y up), its colour with the rectangles' alpha already multiplied in, and <see cref="Scale"/>, the window pixels
/// per canvas unit at this element (canvas scale times the local scales above it), for font sizes.
/// </summary>
public readonly record struct UIElementDraw(SceneObject Object, Graphic Graphic, Rect PixelRect, Color Color, float Scale, int CanvasIndex);

/// <summary>A canvas and the span of <see cref="UIDrawList.Elements"/> it owns.</summary>
public readonly record struct UICanvasDraw(Canvas Canvas, int First, int Count, float ScaleFactor);

/// <summary>
/// What the UI looks like this frame: canvases back to front, each with its live graphics in draw order
/// (parents before children, siblings in order). Reused from frame to frame; read it before the next rebuild.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UICanvasDraw> canvases = new();
    private readonly List<UIElementDraw> elements = new();

    public ReadOnlySpan<UICanvasDraw> Canvases => CollectionsMarshal.AsSpan(canvases);
    public ReadOnlySpan<UIElementDraw> Elements => CollectionsMarshal.AsSpan(elements);

    public ReadOnlySpan<UIElementDraw> ElementsOf(in UICanvasDraw canvas) => Elements.Slice(canvas.First, canvas.Count);

    /// <summary>Draw position of the first graphic of <paramref name="obj"/>, or -1 when it is not drawn.</summary>
    public int IndexOf(SceneObject obj)
    {
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i].Object == obj) return i;
        }

        return -1;
    }

    internal int ElementCount => elements.Count;

    internal void Clear()
    {
        canvases.Clear();
        elements.Clear();
    }

    internal void AddElement(in UIElementDraw e) => elements.Add(e);

    internal void AddCanvas(in UICanvasDraw c) => canvases.Add(c);
}
