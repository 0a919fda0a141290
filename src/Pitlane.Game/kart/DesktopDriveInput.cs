using Pitlane.Engine.Input;

namespace Pitlane.Game.Kart;

/// <summary>
/// Lets a keyboard or a gamepad work the player's on-screen pedals on the desktop: W/Up (or the right trigger) is
/// the gas pedal, S/Down (or the left trigger) the brake pedal, which also reverses. Steering keys (A/D, Left/Right)
/// and the left stick already feed the "Horizontal" axis, and the program turns Q/E into device tilt.
/// Sits on the kart ahead of <see cref="KartController"/> so the pedals it sets count in the same step.
/// Presses go through the same calls as the on-screen pedals, and only on a change, so a mouse press on a pedal is
/// not undone by a key that is up, and the brake squeal behaves as it does on the touch screen.
/// </summary>
public sealed class DesktopDriveInput : Component
{
    /// <summary>How far a trigger must be pulled to count as a pressed pedal.</summary>
    public const float TriggerThreshold = 0.25f;

    private bool gasHeld, brakeHeld;

    public KartController? Kart { get; set; }

    protected override void Start() => Kart ??= Get<KartController>();

    protected override void FixedStep()
    {
        if (Kart is null) return;
        InputState input = Runtime.Input;
        bool pad = input.GamepadConnected;

        bool gas = input.GetKey(Key.W) || input.GetKey(Key.Up) || (pad && input.RightTrigger > TriggerThreshold);
        bool brake = input.GetKey(Key.S) || input.GetKey(Key.Down) || (pad && input.LeftTrigger > TriggerThreshold);
        if (gas != gasHeld)
        {
            gasHeld = gas;
            Kart.ClickGas(gas);
        }

        if (brake != brakeHeld)
        {
            brakeHeld = brake;
            Kart.ClickBrake(brake);
        }
    }

    protected override void OnDisable()
    {
        // Let go of whatever the keys held, or the kart would drive on by itself when enabled again.
        if (Kart is null) return;
        if (gasHeld) Kart.ClickGas(false);
        if (brakeHeld) Kart.ClickBrake(false);
        gasHeld = brakeHeld = false;
    }
}
