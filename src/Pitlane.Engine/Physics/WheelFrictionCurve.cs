namespace Pitlane.Engine.Physics;

/// <summary>
/// Tyre grip against |slip|: rises from (0, 0) to (ExtremumSlip, ExtremumValue) with zero slope at the extremum,
/// eases to (AsymptoteSlip, AsymptoteValue) with zero slope at both ends, and stays there beyond.
/// Force = Evaluate(|slip|) × Stiffness × suspension load. A value record: read it, change it, write it back.
/// </summary>
public readonly record struct WheelFrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness)
{
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Grip coefficient at <paramref name="slip"/> (sign ignored), before stiffness and load.</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (float.IsNaN(s)) return 0f;
        float es = MathF.Max(ExtremumSlip, 1e-6f);
        if (s <= es)
        {
            // v·(1 − (1 − s/se)²): flat at the extremum, as the model asks.
            float u = 1f - s / es;
            return ExtremumValue * (1f - u * u);
        }

        float span = AsymptoteSlip - es;
        if (!(span > 1e-6f) || s >= AsymptoteSlip) return AsymptoteValue;
        float x = (s - es) / span;
        float smooth = x * x * (3f - 2f * x);
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * smooth;
    }
}

/// <summary>
/// Suspension spring (N/m), damper (N·s/m) and target position: the fraction of the travel, from full extension (0)
/// to full compression (1), at which the spring is relaxed. Under load the wheel sits load/Spring above that point.
/// </summary>
public readonly record struct SuspensionSpring(float Spring, float Damper, float TargetPosition)
{
    public static SuspensionSpring Default => new(35000f, 4500f, 0.5f);
}
