using Pitlane.Engine.Input;

namespace Pitlane.Game.Kart;

/// <summary>
/// Lets a keyboard or a gamepad work the player's on-screen pedals and tilt on the desktop:
/// W/Up (or the right trigger) is the gas pedal, S/Down (or the left trigger) the brake pedal, which also reverses,
/// and Q/E tilt the "device" left and right. Steering keys and the left stick already feed the "Horizontal" axis.
/// Sits on the kart ahead of <see cref="KartController"/> so the pedals it sets count in the same step.
/// Presses go through the same calls as the on-screen pedals, and only on a change, so the pedal sounds behave alike.
/// </summary>
public sealed class DesktopDriveInput : Component
{
    /// <summary>How far a trigger must be pulled to count as a pressed pedal.</summary>
    public const float TriggerThreshold = 0.25f;

    /// <summary>Tilt reading (in g, along the device's x axis) that Q or E stands for: a firm tilt.</summary>
    public const float TiltStandIn = 1f;

    private bool gasHeld, brakeHeld;
    private float tiltHeld;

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

        float tilt = (input.GetKey(Key.E) ? TiltStandIn : 0f) - (input.GetKey(Key.Q) ? TiltStandIn : 0f);
        if (tilt != tiltHeld)
        {
            // Written only on a change, so a real accelerometer (if the program feeds one) is not overwritten.
            tiltHeld = tilt;
            Vector3 a = input.Acceleration;
            input.Acceleration = new Vector3(tilt, a.Y, a.Z);
        }
    }
}
