using Pitlane.Engine.UI;

namespace Pitlane.Game.Content.Menu;

/// <summary>A round knob riding on a horizontal slider at its value, so the bar reads as something to drag.</summary>
public sealed class SliderKnob : Component
{
    public Slider? slider;
    public UIRect? knob;

    /// <summary>The slider's width in canvas units: the knob's travel, end to end.</summary>
    public float travel;

    private float shownAt = float.NaN;

    protected override void LateStep()
    {
        if (slider is null || knob is null) return;
        float at = slider.NormalizedValue;
        if (at == shownAt) return;
        shownAt = at;
        knob.AnchoredPosition = new Vector2((at - 0.5f) * travel, 0f);
    }
}
