using System.Numerics;

namespace Pitlane.Engine.Physics;

/// <summary>
/// Where a wheel touches the ground, as the last fixed step left it. All zero (Collider null) when the wheel is in the air.
/// <para>
/// Slips are ratios of sliding speed to rolling speed, read once the tyre has acted in the step, with v_long and v_lat
/// the ground's velocity at the contact along <see cref="ForwardDir"/> and <see cref="SidewaysDir"/>:
/// </para>
/// <list type="bullet">
/// <item>ForwardSlip = (ω·r − v_long) / max(|v_long|, 1 m/s). Positive when the tread runs ahead of the ground (a drive
/// wheel spinning up), negative when it lags (braking), −1 for a locked wheel sliding forward, 0 for a free wheel.</item>
/// <item>SidewaysSlip = v_lat / max(|v_long|, 1 m/s), the tangent of the slip angle: positive when the contact patch
/// slides toward the wheel's right. Below about 0.3 it is the slip angle in radians.</item>
/// </list>
/// <para>
/// The 1 m/s floor keeps both finite and meaningful at a standstill: there a slip is the sliding speed in m/s.
/// The friction curves read |slip| on these scales, so extremum slips of 0.15 to 0.5 sit where karts grip hardest.
/// </para>
/// </summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    public float ForwardSlip;
    public float SidewaysSlip;

    /// <summary>Suspension force (N) pressing the wheel onto the ground: the load the tyre curves scale with.</summary>
    public float Force;

    public Collider? Collider;
}
