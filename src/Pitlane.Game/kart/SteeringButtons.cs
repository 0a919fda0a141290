using Pitlane.Engine.UI;

namespace Pitlane.Game.Kart;

/// <summary>The two steering buttons of the button scheme: held, they push the "Horizontal" axis to full left or right.</summary>
public sealed class SteeringButtons : Component
{
    private bool left, right;
    private bool wrote;

    /// <summary>Wires a button object's pointer to one side (−1 left, +1 right).</summary>
    public void Bind(PointerEvents button, int side)
    {
        if (side < 0)
        {
            button.PointerDown.AddListener(_ => left = true);
            button.PointerUp.AddListener(_ => left = false);
        }
        else
        {
            button.PointerDown.AddListener(_ => right = true);
            button.PointerUp.AddListener(_ => right = false);
        }
    }

    public float Value => (right ? 1f : 0f) - (left ? 1f : 0f);

    protected override void FrameStep()
    {
        float v = Value;
        if (v != 0f || wrote) Runtime.Input.SetVirtualAxis(SteeringWidget.Axis, v);
        wrote = v != 0f;
    }

    protected override void OnDisable()
    {
        left = right = false;
        if (wrote) Runtime.Input.SetVirtualAxis(SteeringWidget.Axis, 0f);
        wrote = false;
    }
}
