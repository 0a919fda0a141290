using System.Numerics;
using Jitter2.Collision.Shapes;
using Pitlane.Engine.Objects;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pitlane.Engine.Physics;

/// <summary>
/// A ray-cast wheel on the nearest rigid body above it. Each fixed step it casts straight down the body's up axis
/// from a wheel radius above its mount point (<see cref="Center"/> on its object) to the suspension travel plus the
/// radius below it, ignoring the body's own colliders and all triggers; on a hit it pushes the body along the ground normal with the
/// spring and damper and applies tyre forces at the contact point.
/// <para>
/// Tyre force = curve(|slip|) × stiffness × suspension load, opposing the slip (slips as defined on <see cref="WheelHit"/>).
/// It is solved for the slip left after the tyre has acted, and never exceeds what would cancel the slip within the
/// step: that keeps a light wheel and a stiff curve stable at a 0.02 s step, at rest and on a locked wheel alike.
/// A brake torque at or above what stops the wheel within the step (3.4e38 and infinity included) locks it: the wheel
/// stands still and the tyre slides. Inputs are clamped or dropped (NaN), so nothing here becomes NaN or infinite.
/// </para>
/// <para>
/// A kart resting on its wheels may fall asleep like any body; a drive torque wakes it, and its wheels act again from
/// the step after.
/// </para>
/// </summary>
public sealed class WheelCollider : Collider
{
    private const float MaxTorque = 1e7f;
    private const float MaxSpin = 3000f; // rad/s, far beyond any kart
    private const float MinSpeedForSlip = 1f;
    private const int LimitHalvings = 12; // past the extremum: the limit to 1/4096 of the impulse that stops the slip
    private const float MaxLoad = 1e7f; // N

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

    // Per-step solve state, set by Prepare.
    private bool active, locked;
    private float speedRef, springImpulse, damperImpulse, damperGain, normalMass, gravityClosing;
    private Vector3 contact, normal, forward, sideways;
    private float load, forwardSlip, sidewaysSlip, longLimit, latLimit, longMass, latMass, jLongSum, jLatSum;
    private Collider? collider;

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

    /// <summary>
    /// World position and rotation of the wheel: the mount point moved down the body's up axis by the travel of the last
    /// step, turned by the steer angle and rolled by the spin. Read from the current transforms, so it follows a teleport
    /// and a steer change at once.
    /// </summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Transform t = Object.Transform;
        Quaternion bodyRotation = BoundBody?.Transform.Rotation ?? t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        position = t.TransformPoint(center) - up * travel;
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f));
        Quaternion roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
        rotation = Quaternion.Normalize(bodyRotation * steer * roll);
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

    // ---- the step, in the world's order: Prepare, ApplySpring, SolveDamper rounds, PrepareTyre, SolveTyre rounds, Finish.

    /// <summary>Ray and spring, read from the body's pose and velocities before any wheel acts.</summary>
    internal void Prepare(PhysicsWorld world, float dt)
    {
        Rigidbody? rb = BoundBody;
        JRigidBody? body = rb?.Body;
        active = false;
        jLongSum = 0f;
        jLatSum = 0f;
        if (rb is null || body is null || rb.IsKinematic)
        {
            Airborne();
            return;
        }

        // A resting kart may sleep; only a drive torque wakes it (contacts and teleports wake it on their own).
        // It wakes as the solver step begins, so the wheel acts from the next step on.
        if (!body.IsActive)
        {
            if (motorTorque != 0f) body.SetActivationState(true);
            return;
        }

        Transform t = Object.Transform;
        Vector3 up = rb.Transform.Up;
        Vector3 mount = t.TransformPoint(center);
        // The ray starts a wheel radius above the mount: a kart pressed down hard (or resting on its hull after a
        // crash) can sink its mounts below the road, and a ray that starts under the surface would miss it, leave the
        // wheel spinning in the air and the kart stuck for good.
        float lift = radius;
        float reach = suspensionDistance + radius;
        int mask = world.CollisionMask(rb.Object.Layer);
        if (!world.WheelRaycast(mount + up * lift, -up, lift + reach, mask, body, out RaycastHit ray))
        {
            Airborne();
            return;
        }

        grounded = true;
        collider = ray.Collider;
        // Distance from the mount down to the ground; negative when the mount has sunk below it.
        float depth = ray.Distance - lift;
        travel = Math.Clamp(depth - radius, 0f, suspensionDistance);
        Vector3 n = ray.Normal;
        if (!JitterMath.IsFinite(n) || n.LengthSquared() < 1e-8f) n = up;
        n = Vector3.Normalize(n);
        contact = ray.Point;

        // Suspension: compression measured from full extension; the spring is relaxed at TargetPosition of the travel.
        // The spring acts on the compression at the start of the step; the damper is solved with the other wheels.
        SuspensionSpring s = SuspensionSpring;
        float compression = suspensionDistance - travel;
        // Bottomed out, the tyre itself is squeezed: the spring keeps pushing as if its travel went on.
        if (depth < radius) compression += radius - depth;
        normal = n;
        springImpulse = Math.Clamp(Finite(s.Spring * (compression - s.TargetPosition * suspensionDistance) * dt, 0f), 0f, MaxLoad * dt);
        damperGain = MathF.Max(0f, Finite(s.Damper, 0f)) * dt;
        damperImpulse = 0f;
        normalMass = PhysicsWorld.EffectiveMass(body, contact, n);
        // Gravity is added in the solver after the wheels: counting it here keeps a resting kart's damper idle.
        gravityClosing = rb.UseGravity ? -Vector3.Dot(world.Gravity, n) * dt : 0f;
        active = true;
    }

    /// <summary>The spring's push on the body, along the ground normal: on flat ground a tilted kart is not driven sideways.</summary>
    internal void ApplySpring()
    {
        if (!active || springImpulse <= 0f) return;
        PhysicsWorld.ApplyImpulse(BoundBody!.Body!, normal * springImpulse, contact);
    }

    /// <summary>
    /// One round of the damper, solved implicitly against the velocity the contact will close at (this step's gravity
    /// included): an explicit damper this stiff against a light kart's roll would grow a shake from step to step.
    /// The suspension never pulls the wheel down.
    /// </summary>
    internal void SolveDamper(float dt)
    {
        if (!active || !(damperGain > 0f) || !(normalMass > 0f)) return;
        JRigidBody body = BoundBody!.Body!;
        float closing = gravityClosing - Vector3.Dot(PhysicsWorld.PointVelocity(body, contact), normal);
        float delta = (damperGain * closing - damperImpulse) / (1f + damperGain / normalMass);
        float total = MathF.Max(damperImpulse + Finite(delta, 0f), -springImpulse);
        total = MathF.Min(total, MaxLoad * dt - springImpulse);
        delta = total - damperImpulse;
        damperImpulse = total;
        if (delta != 0f) PhysicsWorld.ApplyImpulse(body, normal * delta, contact);
    }

    /// <summary>Contact frame, slips and tyre limits, from the load the suspension settled on and the velocities after it.</summary>
    internal void PrepareTyre(float dt)
    {
        if (!active) return;
        Rigidbody rb = BoundBody!;
        JRigidBody body = rb.Body!;
        load = Finite((springImpulse + damperImpulse) / dt, 0f);
        Vector3 n = normal;

        // Contact frame: the wheel's heading laid onto the ground plane.
        (float sin, float cos) = MathF.SinCos(steerAngle * (MathF.PI / 180f));
        Vector3 heading = Vector3.Transform(new Vector3(sin, 0f, cos), rb.Transform.Rotation);
        Vector3 fwd = heading - n * Vector3.Dot(heading, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(rb.Transform.Right, n);
        forward = Vector3.Normalize(fwd);
        sideways = Vector3.Normalize(Vector3.Cross(n, forward));

        Vector3 v = PhysicsWorld.PointVelocity(body, contact);
        float vLong = Vector3.Dot(v, forward);
        float vLat = Vector3.Dot(v, sideways);
        float speedRef = MathF.Max(MathF.Abs(vLong), MinSpeedForSlip);

        // Motor torque first, so traction is judged on the spin it produces.
        float inertia = Inertia;
        spin = Math.Clamp(spin + motorTorque / inertia * dt, -MaxSpin, MaxSpin);
        float mLong = PhysicsWorld.EffectiveMass(body, contact, forward);
        latMass = PhysicsWorld.EffectiveMass(body, contact, sideways);

        // A brake that can stop the spin and whatever the ground would add to it this step holds the wheel: the tyre
        // then works against the body alone.
        float brakeStep = brakeTorque / inertia * dt;
        locked = !(brakeStep < MathF.Abs(spin) + MathF.Abs(vLong) / radius);
        if (locked) spin = 0f;
        float denom = (mLong > 0f ? 1f / mLong : 0f) + (locked ? 0f : radius * radius / inertia);
        longMass = denom > 0f ? 1f / denom : 0f;

        // Limits solved for the slip left after the tyre has acted (backward Euler): a light wheel on a rising curve
        // would otherwise overshoot from step to step and shake the kart.
        WheelFrictionCurve fc = ForwardFriction, sc = SidewaysFriction;
        longLimit = TyreLimit(fc, load * dt, MathF.Abs(spin * radius - vLong), longMass, speedRef);
        latLimit = TyreLimit(sc, load * dt, MathF.Abs(vLat), latMass, speedRef);
        this.speedRef = speedRef;
    }

    /// <summary>
    /// The impulse j (N·s) at which the curve's grip for the slip that remains equals j, for a slip velocity
    /// <paramref name="slipSpeed"/> that an impulse j reduces by j / <paramref name="mass"/>. Between 0 (no grip) and the
    /// impulse that cancels the slip outright, and finite for any input. On the rising part of the curve (the usual case)
    /// it is the root of a quadratic; past the extremum it is found by halving.
    /// </summary>
    internal static float TyreLimit(in WheelFrictionCurve curve, float loadImpulse, float slipSpeed, float mass, float speedRef)
    {
        float scale = MathF.Max(0f, curve.Stiffness) * loadImpulse;
        if (!(scale > 0f) || !(slipSpeed > 0f) || !(mass > 0f) || !(speedRef > 0f) || !float.IsFinite(scale) || !float.IsFinite(slipSpeed)) return 0f;
        float full = slipSpeed * mass;
        float e = MathF.Max(curve.ExtremumSlip, 1e-6f);
        float peak = curve.ExtremumValue * scale;
        float atExtremum = mass * (slipSpeed - speedRef * e); // the impulse that leaves the slip at the extremum

        if (curve.ExtremumValue > 0f && peak > atExtremum)
        {
            // With u the slip over the extremum slip, grip = peak·(2u − u²) and u = u0 − j·c: solve j = grip for u in [0, 1).
            float re = speedRef * e;
            float u0 = slipSpeed / re;
            float ac = peak / (mass * re);
            float b = 2f * ac + 1f;
            float u = 2f * u0 / (b + MathF.Sqrt(MathF.Max(0f, b * b - 4f * ac * u0)));
            float j = mass * (slipSpeed - u * re);
            if (float.IsFinite(j)) return Math.Clamp(j, 0f, full);
        }

        float lo = 0f, hi = full;
        for (int i = 0; i < LimitHalvings; i++)
        {
            float mid = 0.5f * (lo + hi);
            float slip = MathF.Max(0f, slipSpeed - mid / mass) / speedRef;
            if (curve.Evaluate(slip) * scale > mid) lo = mid;
            else hi = mid;
        }

        return Finite(0.5f * (lo + hi), 0f);
    }

    /// <summary>
    /// One round of the tyre solve: the impulses that would make the tread match the ground, each kept, summed over the
    /// rounds, within the curve's limit for this step.
    /// </summary>
    internal void SolveTyre()
    {
        if (!active) return;
        JRigidBody body = BoundBody!.Body!;
        Vector3 v = PhysicsWorld.PointVelocity(body, contact);

        float slipVelocity = spin * radius - Vector3.Dot(v, forward);
        float total = Math.Clamp(jLongSum + Finite(slipVelocity * longMass, 0f), -longLimit, longLimit);
        float jLong = total - jLongSum;
        jLongSum = total;
        if (!locked) spin = Math.Clamp(Finite(spin - jLong * radius / Inertia, 0f), -MaxSpin, MaxSpin);

        total = Math.Clamp(jLatSum + Finite(-Vector3.Dot(v, sideways) * latMass, 0f), -latLimit, latLimit);
        float jLat = total - jLatSum;
        jLatSum = total;

        Vector3 tyre = forward * jLong + sideways * jLat;
        if (tyre != Vector3.Zero && JitterMath.IsFinite(tyre)) PhysicsWorld.ApplyImpulse(body, tyre, contact);
    }

    /// <summary>Brake, then record the hit and turn the wheel.</summary>
    internal void Finish(float dt)
    {
        if (!active)
        {
            // In the air or on a sleeping body: the wheel spins freely against its bearings.
            if (!grounded) spin += motorTorque / Inertia * dt;
            Brake(dt);
            if (!grounded) spin *= MathF.Max(0f, 1f - 0.5f * dt);
            spin = Math.Clamp(Finite(spin, 0f), -MaxSpin, MaxSpin);
            spinAngle = WrapAngle(spinAngle + spin * dt);
            return;
        }

        if (!locked) Brake(dt);

        // Slips as the tread and the ground run once the tyre has acted: the curve at these gives the force applied.
        Vector3 v = PhysicsWorld.PointVelocity(BoundBody!.Body!, contact);
        forwardSlip = Finite((spin * radius - Vector3.Dot(v, forward)) / speedRef, 0f);
        sidewaysSlip = Finite(Vector3.Dot(v, sideways) / speedRef, 0f);
        hit = new WheelHit
        {
            Point = contact,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = sideways,
            ForwardSlip = forwardSlip,
            SidewaysSlip = sidewaysSlip,
            Force = load,
            Collider = collider,
        };
        spinAngle = WrapAngle(spinAngle + spin * dt);
    }

    // Reduces the spin toward zero, never past it; enough torque (any huge value included) holds the wheel still.
    private void Brake(float dt)
    {
        float brakeStep = brakeTorque / Inertia * dt;
        if (!(brakeStep < MathF.Abs(spin))) spin = 0f;
        else spin -= MathF.CopySign(brakeStep, spin);
    }

    private void Airborne()
    {
        grounded = false;
        hit = default;
        travel = suspensionDistance;
    }

    private static float WrapAngle(float a)
    {
        const float Tau = 2f * MathF.PI;
        a %= Tau;
        return float.IsFinite(a) ? a : 0f;
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
