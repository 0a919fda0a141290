using System.Numerics;
using Jitter2.Collision.Shapes;
using Pitlane.Engine.Objects;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pitlane.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest live <see cref="Rigidbody"/> on its object or an ancestor;
/// without one it is static. Triggers never reach the solver: the world sweeps bodies through them itself so that
/// enters arrive once per body and in the order they were crossed.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(); } }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.EnsureTopology();
            return BoundBody;
        }
    }

    internal PhysicsWorld? World { get; set; }
    internal int Id { get; set; }
    internal Rigidbody? BoundBody { get; set; }
    internal JRigidBody? StaticBody { get; set; }
    internal RigidBodyShape? Shape { get; set; }
    internal int StaticVersion { get; set; }

    /// <summary>Oriented box around the collider in its body's object frame (or its own frame when static): trigger sweeps use it.</summary>
    internal Vector3 BoxCenter { get; set; }
    internal Quaternion BoxRotation { get; set; } = Quaternion.Identity;
    internal Vector3 BoxHalf { get; set; }

    // Trigger pose cache, keyed on the transform version: waypoints do not move.
    internal int TriggerVersion { get; set; } = int.MinValue;
    internal Vector3 TriggerPosition { get; set; }
    internal Quaternion TriggerInverseRotation { get; set; } = Quaternion.Identity;
    internal Vector3 TriggerMin { get; set; }
    internal Vector3 TriggerMax { get; set; }

    internal virtual bool IsWheel => false;

    /// <summary>The shape at the collider's own origin and axes, with <paramref name="scale"/> applied.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Offset of the shape in its object's frame, unscaled.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Half extents of the bounding box in the collider's own axes, scale applied.</summary>
    internal abstract Vector3 HalfExtents(Vector3 scale);

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);

    /// <summary>Shape parameters changed: the world rebuilds the shape before the next step.</summary>
    protected void Changed() => World?.MarkDirty(this);

    internal static Vector3 Positive(Vector3 v) => Vector3.Max(Vector3.Abs(v), new Vector3(1e-4f));
}

/// <summary>An oriented box of <see cref="Size"/> around <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    internal override Vector3 LocalCenter => center;
    internal override Vector3 HalfExtents(Vector3 scale) => Positive(size * scale) * 0.5f;
    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Positive(size * scale).ToJ());
}

public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }

    internal override Vector3 LocalCenter => center;
    internal override Vector3 HalfExtents(Vector3 scale) => new(ScaledRadius(scale));
    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    private float ScaledRadius(Vector3 scale) => MathF.Max(1e-4f, MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
}

/// <summary>A capsule of total <see cref="Height"/> (caps included) along the local axis <see cref="Direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }
    public float Height { get => height; set { height = value; Changed(); } }

    public int Direction
    {
        get => direction;
        set { direction = value is >= 0 and <= 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction is 0 (x), 1 (y) or 2 (z)."); Changed(); }
    }

    internal override Vector3 LocalCenter => center;

    internal override Vector3 HalfExtents(Vector3 scale)
    {
        (float r, float half) = Dimensions(scale);
        Vector3 e = new(r);
        if (direction == 0) e.X = half + r;
        else if (direction == 1) e.Y = half + r;
        else e.Z = half + r;
        return e;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        (float r, float half) = Dimensions(scale);
        var capsule = new CapsuleShape(r, 2f * half);
        // Jitter's capsule runs along y; turn it onto the chosen axis.
        if (direction == 1) return capsule;
        Quaternion turn = direction == 0
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        return new TransformedShape(capsule, Jitter2.LinearMath.JVector.Zero, Jitter2.LinearMath.JMatrix.CreateFromQuaternion(turn.ToJ()));
    }

    private (float Radius, float HalfLength) Dimensions(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        float axis = direction == 0 ? s.X : direction == 1 ? s.Y : s.Z;
        float across = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Max(1e-4f, MathF.Abs(radius) * across);
        float half = MathF.Max(0f, MathF.Abs(height) * axis * 0.5f - r);
        return (r, half);
    }
}

/// <summary>
/// A static triangle mesh (track surfaces, barriers). It is always static, even under a rigid body.
/// Each triangle is solid on the side its normal (v1 − v0) × (v2 − v0) points to; bodies and rays coming from behind
/// pass through, so a track's triangles must face up.
/// Changing <see cref="Mesh"/> rebuilds the collision data before the next step.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Rendering.Mesh? mesh;

    public Rendering.Mesh? Mesh { get => mesh; set { mesh = value; Changed(); } }

    /// <summary>The triangles bucketed for the wheels' rays, built with the collision data.</summary>
    internal MeshRayGrid? RayGrid { get; set; }

    // The grid's pose and world box, kept with the static body's pose: a wheel ray tests the box before the grid.
    internal Vector3 RayPosition { get; private set; }
    internal Quaternion RayRotation { get; private set; } = Quaternion.Identity;
    internal bool RayMoved { get; private set; }
    internal Vector3 RayMin { get; private set; }
    internal Vector3 RayMax { get; private set; }

    internal void PlaceRayGrid(Vector3 position, Quaternion rotation)
    {
        RayPosition = position;
        RayRotation = rotation;
        RayMoved = rotation != Quaternion.Identity || position != Vector3.Zero;
        if (RayGrid is not { } grid) return;
        Vector3 localCentre = (grid.BoundsMin + grid.BoundsMax) * 0.5f, localHalf = (grid.BoundsMax - grid.BoundsMin) * 0.5f;
        Vector3 centre = position + Vector3.Transform(localCentre, rotation);
        // A margin for rounding, growing with the distance from the origin.
        Vector3 half = PhysicsWorld.RotatedHalf(rotation, localHalf) + new Vector3(0.01f + 1e-5f * (centre.Length() + localHalf.Length()));
        RayMin = centre - half;
        RayMax = centre + half;
    }

    internal override Vector3 LocalCenter =>
        mesh is null ? Vector3.Zero : (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;

    internal override Vector3 HalfExtents(Vector3 scale) =>
        mesh is null ? Vector3.Zero : Positive((mesh.BoundsMax - mesh.BoundsMin) * scale) * 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        throw new InvalidOperationException("A mesh collider is built from triangles, not one shape.");
}
