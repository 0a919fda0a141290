using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pitlane.Engine.Objects;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pitlane.Engine.Physics;

/// <summary>
/// A simulated body on an object. Its colliders are the live colliders on the object and its children.
/// Between steps the object's transform is the truth: setting it teleports the body (velocity kept).
/// After each step the body writes its pose back to the transform.
/// Linear damping follows one law, per step: v ← v·max(0, 1 − LinearDamping·dt) (likewise angular).
/// A body that stays under 0.02 m/s and 0.02 rad/s for a second falls asleep and reads a zero velocity until a push,
/// a contact, a teleport or a velocity set wakes it.
/// </summary>
public sealed class Rigidbody : Component
{
    private const float MaxSpeed = 1e4f;
    private const float SleepSpeed = 0.02f;        // m/s, for a second
    private const float SleepAngularSpeed = 0.02f; // rad/s
    private const float MaxForce = 1e9f;

    private float mass = 1f;
    private Vector3 centerOfMass;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool freezeRotation;

    internal JRigidBody? Body { get; private set; }
    internal PhysicsWorld? World { get; set; }
    internal int Id { get; set; }
    internal readonly List<Collider> Colliders = new();
    internal int WrittenVersion { get; set; } = int.MinValue;
    internal bool MassDirty { get; set; }

    /// <summary>The object's layer as the world last saw it.</summary>
    internal int Layer { get; set; }

    /// <summary>Object position at the start of the step, for the trigger sweep.</summary>
    internal Vector3 StepStartPosition { get; set; }

    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;

    /// <summary>Mass in kg (positive).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            mass = value;
            MassDirty = true;
            World?.MarkBodyDirty(this);
        }
    }

    /// <summary>Centre of mass in the object's local frame (default: the object's origin).</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The centre of mass must be finite.");
            if (centerOfMass == value) return;
            centerOfMass = value;
            World?.OnCenterOfMassChanged(this);
        }
    }

    public Vector3 Velocity
    {
        get => Body is null ? velocity : Body.Velocity.ToV();
        set
        {
            velocity = JitterMath.Sanitize(value, MaxSpeed);
            if (Body is not null && Body.MotionType != MotionType.Static) Body.Velocity = velocity.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : Body.AngularVelocity.ToV();
        set
        {
            angularVelocity = JitterMath.Sanitize(value, MaxSpeed);
            if (Body is not null && Body.MotionType != MotionType.Static) Body.AngularVelocity = angularVelocity.ToJ();
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set => linearDamping = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping must be finite and not negative.");
    }

    public float AngularDamping
    {
        get => angularDamping;
        set => angularDamping = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Damping must be finite and not negative.");
    }

    /// <summary>Moved only by its transform or velocity; forces and contacts do not push it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; ApplyFlags(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; ApplyFlags(); }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; ApplyFlags(); }
    }

    /// <summary>World position of the object (not of the centre of mass). A transform set since the last step wins: it is a teleport.</summary>
    public Vector3 Position => FollowsTransform ? Transform.Position : Body!.Position.ToV() - Vector3.Transform(centerOfMass, Rotation);

    public Quaternion Rotation => FollowsTransform ? Transform.Rotation : Body!.Orientation.ToQ();

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => FollowsTransform ? Transform.TransformPoint(centerOfMass) : Body!.Position.ToV();

    // True without a body, or after a teleport the body takes over at the start of the next step.
    private bool FollowsTransform => Body is null || Transform.Version != WrittenVersion;

    public bool IsSleeping => Body is { IsActive: false };

    /// <summary>A force (N) through the centre of mass for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        PendingForce += JitterMath.Sanitize(force, MaxForce);
    }

    /// <summary>A force (N) at a world point for the next step; off-centre points also turn the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        force = JitterMath.Sanitize(force, MaxForce);
        if (!JitterMath.IsFinite(worldPoint)) return;
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>Torque (N·m) for the next step.</summary>
    public void AddTorque(Vector3 torque) => PendingTorque += JitterMath.Sanitize(torque, MaxForce);

    /// <summary>Moves the body (and its object) at once; velocity is kept.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Body is null ? velocity : Body.Velocity.ToV() + Vector3.Cross(Body.AngularVelocity.ToV(), worldPoint - WorldCenterOfMass);

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);

    internal void CreateBody(Jitter2.World world)
    {
        JRigidBody b = world.CreateRigidBody();
        b.Tag = this;
        b.Damping = (0f, 0f);
        // Jitter's default lets anything under 0.3 m/s fall asleep after a second: a kart crawling out of a gravel
        // trap, or one nudged along at a tenth of that, would freeze. Only what is truly at rest sleeps.
        b.DeactivationThreshold = (SleepAngularSpeed, SleepSpeed);
        Layer = Object.Layer;
        Body = b;
        ApplyFlags();
        PlaceBodyAtTransform();
        if (!isKinematic)
        {
            b.Velocity = velocity.ToJ();
            b.AngularVelocity = angularVelocity.ToJ();
        }

        MassDirty = true;
    }

    internal void DropBody()
    {
        if (Body is null) return;
        velocity = Body.Velocity.ToV();
        angularVelocity = Body.AngularVelocity.ToV();
        Body = null;
    }

    internal void UpdateMass()
    {
        MassDirty = false;
        if (Body is null) return;
        if (Body.Shapes.Count > 0)
        {
            Body.SetMassInertia(mass);
        }
        else
        {
            // A body without shapes still needs a sane inertia: a 1 m sphere of its mass.
            float i = 0.4f * mass * 0.25f;
            JSymmetricMatrix inertia = JSymmetricMatrix.CreateScale(new JVector(i, i, i));
            Body.SetMassInertia(inertia, mass, false);
        }
    }

    internal void PlaceBodyAtTransform()
    {
        if (Body is null) return;
        Quaternion rot = Transform.Rotation;
        Vector3 pos = Transform.Position;
        Body.Orientation = rot.ToJ();
        Body.Position = (pos + Vector3.Transform(centerOfMass, rot)).ToJ();
        StepStartPosition = pos;
        WrittenVersion = Transform.Version;
    }

    internal void WritePoseToTransform()
    {
        if (Body is null) return;
        Quaternion rot = Body.Orientation.ToQ();
        Vector3 pos = Body.Position.ToV() - Vector3.Transform(centerOfMass, rot);
        Transform.SetPositionAndRotation(pos, rot);
        WrittenVersion = Transform.Version;
    }

    internal void ApplyDamping(float dt)
    {
        if (Body is null || !Body.IsActive || isKinematic) return;
        ref RigidBodyData d = ref Body.Data;
        if (linearDamping > 0) d.Velocity *= MathF.Max(0f, 1f - linearDamping * dt);
        if (angularDamping > 0) d.AngularVelocity *= MathF.Max(0f, 1f - angularDamping * dt);
    }

    /// <summary>A sleeping body is at rest: what was left in its velocity when it fell asleep (the wheels' last push) is dropped.</summary>
    internal void ClearSleepingVelocity()
    {
        if (Body is null || Body.MotionType != MotionType.Dynamic) return;
        ref RigidBodyData d = ref Body.Data;
        d.Velocity = JVector.Zero;
        d.AngularVelocity = JVector.Zero;
    }

    private void ApplyFlags()
    {
        if (Body is null) return;
        Body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.AffectedByGravity = useGravity;
        Body.AllowedMotion = freezeRotation ? MotionAxes.Linear : MotionAxes.All;
    }
}
