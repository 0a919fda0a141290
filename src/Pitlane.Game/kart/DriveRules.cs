namespace Pitlane.Game.Kart;

/// <summary>
/// The arithmetic of one drive step, kept apart from the components so it can be checked without a physics world.
/// Every rule here is per 0.02 s step where it says "step": the tuning was done at that rate.
/// </summary>
public static class DriveRules
{
    public const float MetresPerSecondToMph = 2.2369363f;
    public const float MetresPerSecondToKph = 3.6f;

    /// <summary>Drive torque per rear wheel at full throttle before traction control and upgrades.</summary>
    public const float FullThrottleTorque = 150f;

    /// <summary>Traction-control adjustment per watched wheel per step, times the kart's traction-control amount.</summary>
    public const float TractionStep = 0.04f;

    /// <summary>Steering assist only follows yaw changes smaller than this per step; bigger ones are a spin or a wrap over 0/360.</summary>
    public const float SteerAssistWindow = 10f;

    /// <summary>The cockpit wheel turns this many times further than the front wheels, as a real steering ratio would.</summary>
    public const float SteeringWheelRatio = 2.5f;

    /// <summary>Speed-cap factor from m/s to the unit of the top speed; 0 for an unknown unit, which means no cap.</summary>
    public static float CapFactor(SpeedType unit) => unit switch
    {
        SpeedType.MPH => MetresPerSecondToMph,
        SpeedType.KPH => MetresPerSecondToKph,
        _ => 0f,
    };

    /// <summary>The velocity held to the top speed; a speed exactly at the cap stays as it is.</summary>
    public static Vector3 CapSpeed(Vector3 velocity, SpeedType unit, float topSpeed)
    {
        float factor = CapFactor(unit);
        if (factor == 0f) return velocity;
        float speed = velocity.Length();
        if (!(speed * factor > topSpeed)) return velocity;
        return Mathx.NormalizeSafe(velocity) * (topSpeed / factor);
    }

    public static float Thrust(float accel, float tractionFraction, float engineModifier) =>
        accel * FullThrottleTorque * tractionFraction * engineModifier;

    /// <summary>
    /// Motor and brake torque of one rear wheel. The pedal pressed deeper wins; equal pedals brake,
    /// so a held throttle loses all thrust once the foot brake is at least as deep.
    /// </summary>
    public static (float Motor, float Brake) RearWheelTorques(float accel, float footbrake, float thrust, float brakeTorque, float brakeModifier)
    {
        if (MathF.Abs(accel) > footbrake) return (thrust, 0f);
        if (footbrake > 0f) return (0f, brakeTorque * footbrake * brakeModifier);
        return (0f, 0f);
    }

    /// <summary>
    /// One traction-control adjustment from a watched wheel's forward slip. The fraction never goes below 0:
    /// a negative fraction would turn throttle into reverse thrust while the wheels spin.
    /// </summary>
    public static float AdjustTorque(float current, float forwardSlip, float slipLimit, float tractionControl)
    {
        if (forwardSlip >= slipLimit && current >= 0f) return MathF.Max(0f, current - TractionStep * tractionControl);
        return MathF.Min(1f, current + TractionStep * tractionControl);
    }

    /// <summary>
    /// Degrees to turn the velocity about world up so it follows the body's turn since the last step,
    /// or 0 when the yaw moved by the window or more. Yaws are Euler y in [0, 360).
    /// </summary>
    public static float SteerAssistTurn(float oldYaw, float yaw, float steerHelper) =>
        MathF.Abs(oldYaw - yaw) < SteerAssistWindow ? (yaw - oldYaw) * steerHelper : 0f;

    /// <summary>Shortest-way step of the cockpit wheel's yaw toward its target, at a rate of 10 per second of the gap.</summary>
    public static float SteeringWheelYaw(float yaw, float target, float frameTime)
    {
        float delta = Mathx.Wrap360(target - yaw);
        if (delta > 180f) delta -= 360f;
        return yaw + delta * Mathx.Clamp01(10f * frameTime);
    }

    /// <summary>The engine pitch for a wheel speed and throttle, the way the engine sound is tuned.</summary>
    public static float EnginePitch(float tireRpm, float gas) => Mathx.Clamp(tireRpm / 1200f + 0.85f + gas, 0.85f, 3.2f);
}
