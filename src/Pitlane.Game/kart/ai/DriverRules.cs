namespace Pitlane.Game.Kart.AI;

/// <summary>
/// The arithmetic of the computer driver's step, apart from the component so it can be checked without a world.
/// Speeds are in the vehicle controller's miles per hour.
/// </summary>
public static class DriverRules
{
    /// <summary>Below this speed (mph) a driver that wants to slow down reverses instead of braking.</summary>
    public const float ReverseBelowSpeed = 5f;

    /// <summary>In the corner-angle mode, cautiousness up to this uses the fixed <see cref="CornerReferenceSpeed"/>.</summary>
    public const float CornerCautionKnee = 0.8f;

    public const float CornerReferenceSpeed = 120f;

    /// <summary>How long a driver keeps clear of a kart it touched, in seconds.</summary>
    public const float AvoidTime = 0.8f;

    /// <summary>A touched kart within this angle of the nose is ahead or alongside: the driver slows to half.</summary>
    public const float AvoidAheadAngle = 96f;

    public const float AvoidSlowdown = 0.5f;

    /// <summary>Corner-angle mode: caution from the larger of the spin and the angle between the route ahead and the kart's heading.</summary>
    public static float CornerDesiredSpeed(float maxSpeed, float cautiousSpeedFactor, float cautiousMaxAngle, float cornerAngle, float spinAngle)
    {
        float c = Mathx.InverseLerp(0f, cautiousMaxAngle, MathF.Max(spinAngle, cornerAngle));
        // Up to the knee the reference is a fixed speed above any kart's top speed, so the speed cap holds the kart;
        // past it the kart's own top speed is, and the desired speed drops there.
        return c > CornerCautionKnee
            ? Mathx.Lerp(maxSpeed, maxSpeed * cautiousSpeedFactor, c)
            : Mathx.Lerp(CornerReferenceSpeed, CornerReferenceSpeed * cautiousSpeedFactor, c);
    }

    /// <summary>Target-distance mode: cautious when spinning, or when the target is close (within <paramref name="cautiousMaxDistance"/>).</summary>
    public static float DistanceDesiredSpeed(float maxSpeed, float cautiousSpeedFactor, float cautiousMaxAngle, float cautiousMaxDistance, float targetDistance, float spinAngle)
    {
        float c = MathF.Max(Mathx.InverseLerp(0f, cautiousMaxAngle, spinAngle), Mathx.InverseLerp(cautiousMaxDistance, 0f, targetDistance));
        return Mathx.Lerp(maxSpeed, maxSpeed * cautiousSpeedFactor, c);
    }

    /// <summary>Throttle before the wander: brake sensitivity when too fast, accel sensitivity otherwise, within -1..1.</summary>
    public static float Throttle(float desiredSpeed, float currentSpeed, float accelSensitivity, float brakeSensitivity)
    {
        float sensitivity = desiredSpeed < currentSpeed ? brakeSensitivity : accelSensitivity;
        return Mathx.Clamp((desiredSpeed - currentSpeed) * sensitivity, -1f, 1f);
    }

    /// <summary>The throttle's wander factor: 1 - amount + noise × amount, so 0.9 to 1.0 with a 0.1 amount.</summary>
    public static float AccelWander(float noise, float amount) => (1f - amount) + noise * amount;

    /// <summary>The pedals for a throttle: a negative one brakes while rolling faster than 5 mph and reverses below.</summary>
    public static (float Accel, float Footbrake) Pedals(float accel, float currentSpeed)
    {
        if (accel > 0f) return (accel, 0f);
        if (accel == 0f) return (0f, 0f);
        return currentSpeed > ReverseBelowSpeed ? (0f, -accel) : (accel, 0f);
    }

    /// <summary>Steering toward a point in the kart's local space: the angle off the nose times the sensitivity, within -1..1.</summary>
    public static float Steer(Vector3 localAim, float sensitivity) =>
        Mathx.Clamp(Mathx.Atan2Deg(localAim.X, localAim.Z) * sensitivity, -1f, 1f);

    /// <summary>The sideways wander of the aim point: noise 0..1 mapped to ±distance.</summary>
    public static float LateralWander(float noise, float distance) => (noise * 2f - 1f) * distance;

    /// <summary>
    /// How to keep clear of a touched kart: the slowdown (half when it is ahead or alongside, else none) and the
    /// sideways offset of the aim point, away from it (-1 when it is to the right or dead ahead, else +1).
    /// </summary>
    public static (float Slowdown, float Offset) Avoid(Vector3 forward, Vector3 toOther, Vector3 otherLocal)
    {
        float slowdown = Mathx.AngleBetween(forward, toOther) < AvoidAheadAngle ? AvoidSlowdown : 1f;
        float offset = Mathx.Atan2Deg(otherLocal.X, otherLocal.Z) >= 0f ? -1f : 1f;
        return (slowdown, offset);
    }
}
