namespace Pitlane.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, set by code or by pressing and dragging along the
/// slider's own rectangle. <see cref="OnValueChanged"/> fires only when the value really changes.
/// </summary>
public sealed class Slider : Selectable
{
    private float min;
    private float max = 1f;
    private float value;
    private Image? fill;

    public UIEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Snaps to integers (a difficulty or count slider).</summary>
    public bool WholeNumbers { get; set; }

    public float Min
    {
        get => min;
        set
        {
            min = value;
            Set(this.value, notify: true);
        }
    }

    public float Max
    {
        get => max;
        set
        {
            max = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value sits between min and max, 0..1.</summary>
    public float NormalizedValue
    {
        get => Mathx.InverseLerp(min, max, value);
        set => Value = Mathx.Lerp(min, max, value);
    }

    /// <summary>Drawn filled to <see cref="NormalizedValue"/>.</summary>
    public Image? FillImage
    {
        get => fill;
        set
        {
            fill = value;
            if (value != null) value.FillAmount = NormalizedValue;
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void OnPointerDown(in PointerEventData e) => FollowPointer(e);

    public override void OnDrag(in PointerEventData e) => FollowPointer(e);

    private void FollowPointer(in PointerEventData e)
    {
        if (!Interactable) return;
        Rect r = UISystem.Layout(Object).Pixels;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => Along(e.Position.X, r.X, r.Width),
            SliderDirection.RightToLeft => 1f - Along(e.Position.X, r.X, r.Width),
            SliderDirection.BottomToTop => Along(e.Position.Y, r.Y, r.Height),
            _ => 1f - Along(e.Position.Y, r.Y, r.Height),
        };
        NormalizedValue = t;
    }

    private static float Along(float p, float start, float length) => length <= 0 ? 0f : Mathx.Clamp01((p - start) / length);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Mathx.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (fill != null) fill.FillAmount = NormalizedValue;
        if (notify) OnValueChanged.Invoke(v);
    }
}
