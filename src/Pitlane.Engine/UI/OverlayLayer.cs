using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.UI;

/// <summary>
/// Who may cover whom on the overlay layer: a higher value stacks above a lower one, whatever opened first.
/// </summary>
public enum OverlayOrder
{
    Leaderboard = 1,
    Review = 2,
    Ad = 3,
}

/// <summary>
/// The layer that outside services draw their own screens on (an ad, the store's rating prompt, a leaderboard).
/// Each open screen is a canvas kept across scene loads and drawn above every other canvas, the dialog box and the
/// toasts included. While any screen is open the game hears no pointer, key, pad or tilt input: the pointer only
/// reaches the overlay's own canvases and Escape goes to the top screen's dismiss action. The game may be paused
/// behind a screen (time scale 0), so screens animate on <see cref="Time.GameTime.UnscaledDeltaTime"/>.
/// </summary>
public sealed class OverlayLayer
{
    /// <summary>Sort order of the lowest overlay; above it each order step adds <see cref="OrderStep"/>.</summary>
    public const int BaseSortOrder = 10_000;
    public const int OrderStep = 100;

    private readonly Runtime runtime;
    private readonly List<OverlayScreen> screens = new();

    internal OverlayLayer(Runtime runtime) => this.runtime = runtime;

    /// <summary>True while any screen is open. Cheap: the game asks every frame.</summary>
    public bool IsShowing => screens.Count > 0;

    /// <summary>
    /// True while an open screen paints every pixel of the window opaquely: nothing of the world shows, so the
    /// window need not draw it (on a software renderer that is most of a frame).
    /// </summary>
    public bool CoversWindow
    {
        get
        {
            foreach (OverlayScreen s in screens)
            {
                if (s.CoversWindow) return true;
            }

            return false;
        }
    }

    /// <summary>Open screens from the bottom of the stack to the top.</summary>
    public IReadOnlyList<OverlayScreen> Screens => screens;

    /// <summary>The screen drawn on top (the one Escape and <see cref="DismissTop"/> act on), or null.</summary>
    public OverlayScreen? Top => screens.Count > 0 ? screens[^1] : null;

    /// <summary>Whether a screen of <paramref name="order"/> is open.</summary>
    public bool IsOpen(OverlayOrder order)
    {
        foreach (OverlayScreen s in screens)
        {
            if (s.Order == order) return true;
        }

        return false;
    }

    /// <summary>
    /// Opens an empty screen: a root object named <paramref name="name"/> with a full-window canvas, kept across
    /// scene loads. Build the screen's content under <see cref="OverlayScreen.Root"/>. <paramref name="onDismiss"/>
    /// is what Escape (and a test's <see cref="OverlayScreen.Dismiss"/>) does; without one they close the screen.
    /// </summary>
    public OverlayScreen Open(OverlayOrder order, string name, Action? onDismiss = null)
    {
        SceneObject root = runtime.CreateObject(name);
        runtime.KeepAcrossLoads(root);
        Canvas canvas = root.Add<Canvas>();
        canvas.IsOverlay = true;
        canvas.SortOrder = BaseSortOrder + (int)order * OrderStep;
        var screen = new OverlayScreen(this, order, root, canvas, onDismiss);

        // Keep the list in drawing order: by order, and the later of equals on top, as the canvases sort.
        int at = screens.Count;
        while (at > 0 && screens[at - 1].Order > order) at--;
        screens.Insert(at, screen);

        // A press the game holds (a pedal, the steering wheel) ends now, without a click.
        UISystem ui = runtime.UI;
        if (ui.Pressed != null && UISystem.CanvasOf(ui.Pressed) is not { IsOverlay: true }) ui.CancelPress();
        return screen;
    }

    /// <summary>Dismisses the top screen as Escape would; false when nothing is shown. For tests and tools.</summary>
    public bool DismissTop()
    {
        if (Top is not { } top) return false;
        top.Dismiss();
        return true;
    }

    internal void Close(OverlayScreen screen)
    {
        if (!screens.Remove(screen)) return;
        if (!screen.Root.IsDestroyed) runtime.Destroy(screen.Root);
        screen.RaiseClosed();
    }

    /// <summary>
    /// Runs at the start of each frame after the pointer was routed: forgets screens whose objects were destroyed
    /// behind the layer's back, gives Escape to the top screen and keeps the frame's input from the game.
    /// </summary>
    internal void BeginFrame(InputState input)
    {
        for (int i = screens.Count - 1; i >= 0; i--)
        {
            OverlayScreen s = screens[i];
            if (s.Root.IsDestroyed || s.Root.DestroyPending) Close(s);
        }

        if (screens.Count == 0) return;
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.B)) Top!.Dismiss();
        input.BlockGameInput();
    }
}

/// <summary>One open screen of the <see cref="OverlayLayer"/>.</summary>
public sealed class OverlayScreen
{
    private readonly OverlayLayer layer;
    private readonly Action? onDismiss;

    internal OverlayScreen(OverlayLayer layer, OverlayOrder order, SceneObject root, Canvas canvas, Action? onDismiss)
    {
        this.layer = layer;
        this.onDismiss = onDismiss;
        Order = order;
        Root = root;
        Canvas = canvas;
    }

    public OverlayOrder Order { get; }

    /// <summary>The screen's root object, holding its canvas; the screen's content goes below it.</summary>
    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    /// <summary>The owner's word that the screen's content is opaque over the whole window (see <see cref="OverlayLayer.CoversWindow"/>).</summary>
    public bool CoversWindow { get; set; }

    public bool IsOpen => layer.Screens.Contains(this);

    /// <summary>Raised once when the screen closes, however it closed.</summary>
    public event Action<OverlayScreen>? Closed;

    /// <summary>What Escape does: the owner's dismiss action, or closing the screen when it has none.</summary>
    public void Dismiss()
    {
        if (!IsOpen) return;
        if (onDismiss != null) onDismiss();
        else Close();
    }

    /// <summary>Takes the screen off the layer; its objects go at the end of the frame. Closing twice is harmless.</summary>
    public void Close() => layer.Close(this);

    internal void RaiseClosed() => Closed?.Invoke(this);
}
