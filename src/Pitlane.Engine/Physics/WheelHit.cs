using System.Numerics;

namespace Pitlane.Engine.Physics;

/// <summary>
/// Where a wheel touches the ground. All zero when the wheel is in the air.
/// ForwardSlip = (ω·r − v_long) / max(|v_long|, 1 m/s): positive when the tread runs ahead of the ground (drive wheel-spin),
/// −1 for a wheel locked while rolling forward. SidewaysSlip = atan2(v_lat, max(|v_long|, 1 m/s)), the slip angle in
/// radians, positive when the contact patch slides toward the wheel's right.
/// </summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    public float ForwardSlip;
    public float SidewaysSlip;

    /// <summary>Suspension force (N) pushing the wheel onto the ground.</summary>
    public float Force;

    public Collider? Collider;
}
