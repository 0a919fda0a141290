using System.Numerics;
using Jitter2.Collision.Shapes;
using Pitlane.Engine.Objects;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pitlane.Engine.Physics;

/// <summary>
/// A ray-cast wheel on the nearest rigid body above it. Each fixed step it casts from its mount point
/// (<see cref="Center"/> on its object) straight down the body's up axis over the suspension travel plus the radius,
/// ignoring the body's own colliders and all triggers; on a hit it pushes the body up with the spring and damper and
/// applies tyre forces at the contact point.
/// <para>
/// Tyre force = curve(|slip|) × stiffness × suspension load, opposing the slip, and never more than what would cancel
/// the slip within the step: that keeps the model stable at a 0.02 s step, at rest and on a locked wheel alike.
/// Slips are those of <see cref="WheelHit"/>. Any brake torque at or above what stops the wheel in one step locks it;
/// inputs are clamped so nothing here becomes NaN or infinite.
/// </para>
/// </summary>
public sealed class WheelCollider : Collider
{
    private const float MaxTorque = 1e7f;
    private const float MaxSpin = 3000f; // rad/s, far beyond any kart
    private const float MinSpeedForSlip = 1f;

    private Vector3 center;
    private float radius = 0.5f;
    private float mass = 20f;
    private float suspensionDistance = 0.3f;
    private float motorTorque;
    private float brakeTorque;
    private float steerAngle;

    // Simulation state.
    private float spin;       // rad/s, positive rolling forward
    private float spinAngle;  // rad, for the pose
    private float travel;     // distance from the mount point down to the wheel centre
    private bool grounded;
    private WheelHit hit;
    private Vector3 posePosition;
    private Quaternion poseRotation = Quaternion.Identity;
    private bool poseValid;

    public Vector3 Center { get => center; set => center = JitterMath.IsFinite(value) ? value : center; }
    public float Radius { get => radius; set => radius = MathF.Max(0.01f, Finite(value, radius)); }
    public float Mass { get => mass; set => mass = MathF.Max(0.01f, Finite(value, mass)); }
    public float SuspensionDistance { get => suspensionDistance; set => suspensionDistance = MathF.Max(0f, Finite(value, suspensionDistance)); }
    public SuspensionSpring SuspensionSpring { get; set; } = SuspensionSpring.Default;
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque in N·m; positive drives forward.</summary>
    public float MotorTorque { get => motorTorque; set => motorTorque = JitterMath.Sanitize(value, MaxTorque); }

    /// <summary>Brake torque in N·m (sign ignored). No upper bound: a huge value simply locks the wheel.</summary>
    public float BrakeTorque { get => brakeTorque; set => brakeTorque = float.IsNaN(value) ? 0f : MathF.Abs(value); }

    /// <summary>Steer angle in degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get => steerAngle; set => steerAngle = JitterMath.Sanitize(value, 360f); }

    /// <summary>Signed wheel speed in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => spin * (60f / (2f * MathF.PI));

    public bool IsGrounded => grounded;

    internal override bool IsWheel => true;

    private float Inertia => 0.5f * mass * radius * radius;

    /// <summary>The contact of the last step; false and an all-zero hit when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>World position and rotation of the wheel, steer and spin included.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        if (!poseValid) UpdatePose();
        position = posePosition;
        rotation = poseRotation;
    }

    internal override Vector3 LocalCenter => center;
    internal override Vector3 HalfExtents(Vector3 scale) => Vector3.Zero;
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        throw new InvalidOperationException("A wheel collider has no solid shape; it works by ray.");

    protected internal override void OnDisable()
    {
        base.OnDisable();
        grounded = false;
        hit = default;
    }

    internal void Simulate(PhysicsWorld world, float dt)
    {
        Rigidbody? rb = BoundBody;
        JRigidBody? body = rb?.Body;
        if (rb is null || body is null || rb.IsKinematic)
        {
            grounded = false;
            hit = default;
            travel = suspensionDistance;
            SpinFree(dt);
            return;
        }

        Transform t = Object.Transform;
        Vector3 up = rb.Transform.Up;
        Vector3 mount = t.TransformPoint(center);
        float reach = suspensionDistance + radius;
        int mask = world.CollisionMask(rb.Object.Layer);
        if (!world.Raycast(mount, -up, reach, out RaycastHit ray, mask, body))
        {
            grounded = false;
            hit = default;
            travel = suspensionDistance;
            SpinFree(dt);
            return;
        }

        grounded = true;
        float newTravel = Math.Clamp(ray.Distance - radius, 0f, suspensionDistance);
        travel = newTravel;
        Vector3 n = ray.Normal;
        if (!JitterMath.IsFinite(n) || n.LengthSquared() < 1e-8f) n = up;
        n = Vector3.Normalize(n);
        Vector3 contact = ray.Point;

        // Suspension: compression measured from full extension; the spring is relaxed at TargetPosition of the travel.
        SuspensionSpring s = SuspensionSpring;
        float compression = suspensionDistance - newTravel;
        // The ray may start below the surface (bottomed out): push back as if the travel were used up.
        if (ray.Distance < radius) compression += radius - ray.Distance;
        Vector3 mountVelocity = rb.GetPointVelocity(mount);
        float closing = -Vector3.Dot(mountVelocity, up);
        float springForce = s.Spring * (compression - s.TargetPosition * suspensionDistance) + s.Damper * closing;
        float load = Math.Clamp(Finite(springForce, 0f), 0f, 1e7f);
        Vector3 wheelCentre = mount - up * newTravel;
        if (load > 0f) PhysicsWorld.ApplyImpulse(body, up * (load * dt), wheelCentre, true);

        // Contact frame: the wheel's heading laid onto the ground plane.
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f));
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, rb.Transform.Rotation * steer);
        Vector3 fwd = heading - n * Vector3.Dot(heading, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(rb.Transform.Right, n);
        fwd = Vector3.Normalize(fwd);
        Vector3 side = Vector3.Normalize(Vector3.Cross(n, fwd));

        Vector3 v = rb.GetPointVelocity(contact);
        float vLong = Vector3.Dot(v, fwd);
        float vLat = Vector3.Dot(v, side);
        float speedRef = MathF.Max(MathF.Abs(vLong), MinSpeedForSlip);

        // Motor torque first, so traction is judged on the spin it produces.
        float inertia = Inertia;
        spin += motorTorque / inertia * dt;

        float forwardSlip = (spin * radius - vLong) / speedRef;
        float sidewaysSlip = MathF.Atan2(vLat, speedRef);

        // Longitudinal: the impulse that would make the tread match the ground, limited by the curve.
        WheelFrictionCurve fc = ForwardFriction;
        float longLimit = fc.Evaluate(forwardSlip) * MathF.Max(0f, fc.Stiffness) * load * dt;
        float mLong = PhysicsWorld.EffectiveMass(body, contact, fwd);
        float slipVelocity = spin * radius - vLong;
        float denom = (mLong > 0f ? 1f / mLong : 0f) + radius * radius / inertia;
        float jLong = denom > 0f ? slipVelocity / denom : 0f;
        jLong = Math.Clamp(Finite(jLong, 0f), -longLimit, longLimit);
        spin -= jLong * radius / inertia;

        // Brake: reduce the spin toward zero, never past it; enough torque holds the wheel still.
        float brakeStep = brakeTorque / inertia * dt;
        if (!(brakeStep < MathF.Abs(spin))) spin = 0f;
        else spin -= MathF.CopySign(brakeStep, spin);
        spin = Math.Clamp(Finite(spin, 0f), -MaxSpin, MaxSpin);

        // Lateral: cancel the sideways sliding up to the curve's grip.
        WheelFrictionCurve sc = SidewaysFriction;
        float latLimit = sc.Evaluate(sidewaysSlip) * MathF.Max(0f, sc.Stiffness) * load * dt;
        float mLat = PhysicsWorld.EffectiveMass(body, contact, side);
        float jLat = Math.Clamp(Finite(-vLat * mLat, 0f), -latLimit, latLimit);

        Vector3 tyre = fwd * jLong + side * jLat;
        if (tyre != Vector3.Zero && JitterMath.IsFinite(tyre)) PhysicsWorld.ApplyImpulse(body, tyre, contact, true);

        hit = new WheelHit
        {
            Point = contact,
            Normal = n,
            ForwardDir = fwd,
            SidewaysDir = side,
            ForwardSlip = Finite(forwardSlip, 0f),
            SidewaysSlip = Finite(sidewaysSlip, 0f),
            Force = load,
            Collider = ray.Collider,
        };
        spinAngle = WrapAngle(spinAngle + spin * dt);
    }

    private void SpinFree(float dt)
    {
        float inertia = Inertia;
        spin += motorTorque / inertia * dt;
        float brakeStep = brakeTorque / inertia * dt;
        if (!(brakeStep < MathF.Abs(spin))) spin = 0f;
        else spin -= MathF.CopySign(brakeStep, spin);
        spin *= MathF.Max(0f, 1f - 0.5f * dt); // bearing drag in the air
        spin = Math.Clamp(Finite(spin, 0f), -MaxSpin, MaxSpin);
        spinAngle = WrapAngle(spinAngle + spin * dt);
    }

    /// <summary>Wheel centre and rotation after the step, for the renderer and <see cref="GetWorldPose"/>.</summary>
    internal void UpdatePose()
    {
        Transform t = Object.Transform;
        Quaternion bodyRotation = BoundBody?.Transform.Rotation ?? t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        posePosition = t.TransformPoint(center) - up * travel;
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f));
        Quaternion roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
        poseRotation = Quaternion.Normalize(bodyRotation * steer * roll);
        poseValid = true;
    }

    private static float WrapAngle(float a)
    {
        const float Tau = 2f * MathF.PI;
        a %= Tau;
        return float.IsFinite(a) ? a : 0f;
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
