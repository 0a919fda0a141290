using Pitlane.Engine.UI;

namespace Pitlane.Game.Kart;

/// <summary>
/// The on-screen steering control: press anywhere on it and slide sideways; the slide from the press point, over half
/// the widget's width, is full lock. Let go and it springs back to centre. It feeds the "Horizontal" axis the
/// driving input reads. One pointer at a time.
/// </summary>
public sealed class SteeringWidget : Component, IPointerHandler
{
    public const string Axis = "Horizontal";

    /// <summary>Centre return after release, in full locks per second.</summary>
    public float ReturnRate { get; set; } = 6f;

    /// <summary>The knob that shows the steering; moved along x within the widget.</summary>
    public UIRect? Knob { get; set; }

    public float Value { get; private set; }
    public bool Held { get; private set; }

    private float pressX;
    private bool wrote;

    public void OnPointerDown(in PointerEventData e)
    {
        Held = true;
        pressX = e.Position.X;
    }

    public void OnDrag(in PointerEventData e)
    {
        if (!Held) return;
        float half = MathF.Max(1f, Runtime.UI.PixelRectOf(Object).Width * 0.5f);
        Value = Mathx.Clamp((e.Position.X - pressX) / half, -1f, 1f);
        Publish();
    }

    public void OnPointerUp(in PointerEventData e) => Held = false;

    public void OnPointerClick(in PointerEventData e) { }

    protected override void FrameStep()
    {
        if (!Held && Value != 0f) Value = Mathx.MoveTowards(Value, 0f, ReturnRate * Runtime.Time.UnscaledDeltaTime);
        Publish();
    }

    protected override void OnDisable()
    {
        Held = false;
        Value = 0f;
        if (wrote) Runtime.Input.SetVirtualAxis(Axis, 0f);
        wrote = false;
    }

    private void Publish()
    {
        // Centred, the widget stands aside so keys and the gamepad stick can steer.
        if (Value != 0f || wrote) Runtime.Input.SetVirtualAxis(Axis, Value);
        wrote = Value != 0f;
        if (Knob != null)
        {
            float half = Object.Get<UIRect>()?.SizeDelta.X * 0.5f ?? 0f;
            Knob.AnchoredPosition = new Vector2(Value * (half - Knob.SizeDelta.X * 0.5f), Knob.AnchoredPosition.Y);
        }
    }
}
