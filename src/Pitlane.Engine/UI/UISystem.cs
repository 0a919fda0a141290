using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.UI;

/// <summary>
/// Layout, draw order and pointer routing for every canvas.
/// <para>Coordinates: layout works in canvas units; everything this class hands out or takes (pixel rects,
/// pointer positions) is in window pixels with y up and 0 at the bottom edge, the way <see cref="InputState"/>
/// reports touches. <see cref="Rect.ToTopDown"/> converts for a top-left-origin renderer.</para>
/// <para>Pointer: a press goes to the topmost live raycast-target graphic under it (canvases by sort order, then
/// draw order: last drawn wins), then bubbles to the nearest object with a live <see cref="IPointerHandler"/>.
/// That object hears down, drags and up; a release over the same object is also a click.</para>
/// </summary>
public sealed class UISystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly UIDrawList drawList = new();
    private readonly UIDrawList hitList = new();
    private readonly UIDrawList worldList = new();
    private readonly Dictionary<string, UITween> tweens = new(StringComparer.Ordinal);
    private long canvasSequence;
    private SceneObject? pressed;
    private bool pressedByInput;
    private int pointerId;
    private Vector2 pressPosition;
    private Vector2 lastPosition;

    internal UISystem(Runtime runtime)
    {
        this.runtime = runtime;
        Overlay = new OverlayLayer(runtime);
    }

    /// <summary>The screens of outside services, above everything else and modal while shown.</summary>
    public OverlayLayer Overlay { get; }

    /// <summary>Live canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The object holding the current press (the one that will hear the release), or null.</summary>
    public SceneObject? Pressed => pressed;

    // ---- tweens ---------------------------------------------------------------------------------

    /// <summary>Makes a tween available to every animator by its name; a later one of the same name replaces it.</summary>
    public void RegisterTween(UITween tween) => tweens[tween.Name] = tween;

    public UITween? FindTween(string name) => tweens.GetValueOrDefault(name);

    // ---- layout and drawing ---------------------------------------------------------------------

    /// <summary>Rebuilds and returns the draw list of the screen canvases. The same instance comes back every time.</summary>
    public UIDrawList BuildDrawList()
    {
        Fill(drawList, world: false);
        return drawList;
    }

    /// <summary>
    /// Rebuilds and returns the draw list of the world-space canvases, each laid out in its own canvas units (one
    /// unit per "pixel"; <see cref="Canvas.CanvasToWorld"/> places them). The same instance comes back every time.
    /// </summary>
    public UIDrawList BuildWorldDrawList()
    {
        Fill(worldList, world: true);
        return worldList;
    }

    /// <summary>Where <paramref name="obj"/> is on the window, in pixels with y up.</summary>
    public Rect PixelRectOf(SceneObject obj) => Layout(obj).Pixels;

    /// <summary>The canvas whose layout places <paramref name="obj"/>, or null outside any canvas.</summary>
    public static Canvas? CanvasOf(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            if (o.Get<Canvas>() is { } c) return c;
        }

        return null;
    }

    internal readonly record struct NodeLayout(Rect Local, UIMapping Map, float Alpha)
    {
        public Rect Pixels => Map.Apply(Local);
    }

    /// <summary>
    /// Lays out one object by walking up to its canvas. Objects without a <see cref="UIRect"/> take their parent's
    /// rectangle; objects outside any canvas are laid out against the window at one unit per pixel.
    /// </summary>
    internal static NodeLayout Layout(SceneObject obj)
    {
        if (obj.Get<Canvas>() is { } canvas) return RootLayout(canvas);
        NodeLayout parent;
        if (obj.Parent is { } p)
        {
            parent = Layout(p);
        }
        else
        {
            var render = obj.Runtime.Render;
            parent = new NodeLayout(new Rect(0, 0, render.WindowWidth, render.WindowHeight), new UIMapping(Vector2.Zero, Vector2.One), 1f);
        }

        return ChildLayout(obj, parent);
    }

    private static NodeLayout RootLayout(Canvas canvas)
    {
        float scale = canvas.ScaleFactor;
        Vector2 size = canvas.Size;
        return new NodeLayout(new Rect(0, 0, size.X, size.Y), new UIMapping(Vector2.Zero, new Vector2(scale)), 1f);
    }

    private static NodeLayout ChildLayout(SceneObject obj, in NodeLayout parent)
    {
        UIRect? rect = obj.Get<UIRect>();
        if (rect == null) return parent;
        Rect local = rect.ComputeLocal(parent.Local);
        Vector2 pivot = local.Min + local.Size * rect.Pivot;
        Vector3 s = obj.Transform.LocalScale;
        return new NodeLayout(local, parent.Map.ScaledAbout(pivot, new Vector2(s.X, s.Y)), parent.Alpha * rect.Alpha);
    }

    private void Fill(UIDrawList list, bool world)
    {
        list.Clear();
        SortCanvases();
        for (int ci = 0; ci < sorted.Count; ci++)
        {
            Canvas canvas = sorted[ci];
            if (canvas.IsWorldSpace != world) continue;
            int first = list.ElementCount;
            int index = list.Canvases.Length;
            NodeLayout root = RootLayout(canvas);
            AddGraphics(canvas.Object, root, index, list);
            Transform t = canvas.Object.Transform;
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).Object, root, index, list);
            list.AddCanvas(new UICanvasDraw(canvas, first, list.ElementCount - first, root.Map.Scale.X));
        }
    }

    private static void Walk(SceneObject obj, in NodeLayout parent, int canvasIndex, UIDrawList list)
    {
        if (!obj.ActiveInHierarchy || obj.DestroyPending) return;

        // A canvas below another canvas is drawn as its own root, in its own sort place.
        if (obj.Get<Canvas>() != null) return;
        NodeLayout node = ChildLayout(obj, parent);
        AddGraphics(obj, node, canvasIndex, list);
        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).Object, node, canvasIndex, list);
    }

    private static void AddGraphics(SceneObject obj, in NodeLayout node, int canvasIndex, UIDrawList list)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsLive) continue;
            Color c = g.Color;
            list.AddElement(new UIElementDraw(obj, g, node.Pixels, c.WithAlpha(c.A * node.Alpha), MathF.Abs(node.Map.Scale.Y), canvasIndex));
        }
    }

    private void SortCanvases()
    {
        sorted.Clear();
        sorted.AddRange(canvases);

        // Insertion sort: stable, allocation-free, and the list is tiny and nearly always already in order.
        for (int i = 1; i < sorted.Count; i++)
        {
            Canvas c = sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(c, sorted[j]))
            {
                sorted[j + 1] = sorted[j];
                j--;
            }

            sorted[j + 1] = c;
        }

        static bool Before(Canvas a, Canvas b) =>
            a.IsOverlay != b.IsOverlay ? b.IsOverlay
            : a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSequence < b.EnableSequence);
    }

    internal void AddCanvas(Canvas c)
    {
        c.EnableSequence = ++canvasSequence;
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    // ---- hit testing ----------------------------------------------------------------------------

    /// <summary>The object of the topmost live raycast-target graphic under <paramref name="px"/>, or null.</summary>
    public SceneObject? HitTest(Vector2 px)
    {
        Fill(hitList, world: false);
        ReadOnlySpan<UIElementDraw> elements = hitList.Elements;
        ReadOnlySpan<UICanvasDraw> drawn = hitList.Canvases;
        bool modal = Overlay.IsShowing;
        for (int i = elements.Length - 1; i >= 0; i--)
        {
            ref readonly UIElementDraw e = ref elements[i];
            // While an overlay is shown nothing of the game below it can be pressed, even where the overlay is clear.
            if (modal && !drawn[e.CanvasIndex].Canvas.IsOverlay) return null;
            if (e.Graphic.RaycastTarget && e.PixelRect.Contains(px) && PassesFilters(e.Object, px)) return e.Object;
        }

        return null;
    }

    private static bool PassesFilters(SceneObject obj, Vector2 px)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IRaycastFilter filter || !components[i].IsLive) continue;
            try
            {
                if (!filter.IsRaycastLocationValid(px, null)) return false;
            }
            catch (Exception ex)
            {
                // A broken filter leaves the element pressable as a plain rectangle.
                Log.Error($"{components[i].GetType().Name} on '{obj.Name}' failed its hit test: {ex}");
            }
        }

        return true;
    }

    /// <summary>The object that would take a press at <paramref name="px"/>: the hit graphic or its nearest handling parent.</summary>
    public SceneObject? HandlerAt(Vector2 px)
    {
        SceneObject? hit = HitTest(px);
        for (SceneObject? o = hit; o != null; o = o.Parent)
        {
            if (HasLiveHandler(o)) return o;
            if (o.Get<Canvas>() != null) break;
        }

        return null;
    }

    // ---- pointer --------------------------------------------------------------------------------

    /// <summary>
    /// Routes touch 0 (the mouse on the desktop) for this frame, then lets the overlay layer take Escape and keep
    /// the rest of the frame's input from the game while it shows a screen.
    /// </summary>
    internal void ProcessPointer()
    {
        RoutePointer();
        Overlay.BeginFrame(runtime.Input);
    }

    private void RoutePointer()
    {
        var input = runtime.Input;
        if (input.TouchCount == 0)
        {
            // The release was never seen (focus lost between frames): end the press without a click.
            if (pressed != null && pressedByInput) CancelPress();
            return;
        }

        Touch t = input.GetTouch(0);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                Press(t.Position, t.FingerId);
                pressedByInput = true;
                break;
            case TouchPhase.Moved:
                Move(t.Position);
                break;
            case TouchPhase.Ended:
                Release(t.Position);
                break;
            case TouchPhase.Canceled:
                CancelPress();
                break;
        }
    }

    /// <summary>Presses at <paramref name="px"/> as the pointer would; returns the object that took the press.</summary>
    public SceneObject? Press(Vector2 px, int pointer = 0)
    {
        if (pressed != null) CancelPress();
        pressedByInput = false;
        pointerId = pointer;
        pressPosition = lastPosition = px;
        pressed = HandlerAt(px);
        if (pressed != null) Send(pressed, Phase.Down, Data(px, Vector2.Zero));
        return pressed;
    }

    /// <summary>Moves the held pointer; the pressed object hears a drag.</summary>
    public void Move(Vector2 px)
    {
        if (pressed == null || px == lastPosition) return;
        Vector2 delta = px - lastPosition;
        lastPosition = px;
        Send(pressed, Phase.Drag, Data(px, delta));
    }

    /// <summary>Releases at <paramref name="px"/>; returns the object that got a click, or null.</summary>
    public SceneObject? Release(Vector2 px)
    {
        SceneObject? target = pressed;
        if (target == null) return null;
        Move(px);
        pressed = null;
        PointerEventData e = Data(px, Vector2.Zero, target);
        Send(target, Phase.Up, e);
        if (HandlerAt(px) != target) return null;
        Send(target, Phase.Click, e);
        return target;
    }

    /// <summary>Ends the press without a click (the pressed object still hears the release).</summary>
    public void CancelPress()
    {
        SceneObject? target = pressed;
        if (target == null) return;
        pressed = null;
        Send(target, Phase.Up, Data(lastPosition, Vector2.Zero, target));
    }

    /// <summary>
    /// Presses and releases at the centre of <paramref name="element"/> through the normal routing, so whatever
    /// covers it takes the click instead. Returns the object that got the click (the element or the handler above it).
    /// </summary>
    public SceneObject? Click(SceneObject element)
    {
        Vector2 centre = PixelRectOf(element).Center;
        Press(centre);
        return Release(centre);
    }

    private PointerEventData Data(Vector2 px, Vector2 delta, SceneObject? target = null) =>
        new(pointerId, px, delta, pressPosition, target ?? pressed);

    private enum Phase { Down, Up, Click, Drag }

    private static void Send(SceneObject target, Phase phase, in PointerEventData e)
    {
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is not IPointerHandler h || !c.IsLive) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Down: h.OnPointerDown(e); break;
                    case Phase.Up: h.OnPointerUp(e); break;
                    case Phase.Click: h.OnPointerClick(e); break;
                    default: h.OnDrag(e); break;
                }
            }
            catch (Exception ex)
            {
                // A broken listener must not swallow the rest of the gesture or the frame.
                Log.Error($"{c.GetType().Name} on '{target.Name}' failed handling pointer {phase}: {ex}");
            }
        }
    }

    private static bool HasLiveHandler(SceneObject o)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerHandler && components[i].IsLive) return true;
        }

        return false;
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c is Canvas canvas) canvases.Remove(canvas);
        if (pressed != null && c.Object == pressed && !HasLiveHandler(pressed)) pressed = null;
    }
}
