using System.Numerics;
using Jitter2.LinearMath;

namespace Pitlane.Engine.Physics;

/// <summary>Conversions between the game's System.Numerics values and Jitter2's; both are single precision and share the frame.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Gameplay inputs pass through here so one bad value cannot poison the solver.</summary>
    public static float Sanitize(float v, float limit) => float.IsNaN(v) ? 0f : Math.Clamp(v, -limit, limit);

    public static Vector3 Sanitize(Vector3 v, float limit) => new(Sanitize(v.X, limit), Sanitize(v.Y, limit), Sanitize(v.Z, limit));
}
