using System.Numerics;

namespace Pitlane.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose cached.
/// A change marks the transform and the cached part of its subtree stale; the world pose is composed again only when
/// someone reads it. A stale transform's descendants are always stale too, so marking stops at the first stale child,
/// and a read walks up only through stale parents: moving a kart every step costs nothing below it that nobody reads.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // World pose, valid while !stale. The matrix carries the exact composition (shear from a non-uniform parent scale
    // included); rotation and scale are kept beside it for the cheap reads.
    private bool stale = true;
    private Matrix4x4 worldMatrix;
    private Quaternion worldRotation;
    private Vector3 worldScale;
    private bool inverseValid;
    private bool inverseUsable;
    private Matrix4x4 inverseMatrix;
    private int version;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Changes whenever the world pose may have changed since it was last read (its own change or a parent's);
    /// physics uses it to notice teleports and moved static colliders.
    /// </summary>
    public int Version
    {
        get
        {
            // Reading it makes the pose current, so the next change anywhere above is marked down to here again.
            if (stale) Compose();
            return version;
        }
    }

    /// <summary>Changes whenever this transform's own position, rotation, scale or parent is set (not its parents').</summary>
    public int LocalVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; LocalChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); LocalChanged(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; LocalChanged(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (stale) Compose();
            return worldMatrix.Translation;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (stale) Compose();
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.FromEuler(value);
    }

    /// <summary>World scale, ignoring rotation shear (the game never scales under a rotated parent).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (stale) Compose();
            return worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Both at once: the subtree is marked changed once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = Parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }

        LocalChanged();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        if (stale) Compose();
        return Vector3.Transform(local, worldMatrix);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (stale) Compose();
        if (!inverseValid)
        {
            // A flattened axis inverts to noise, not to a failure: it takes the step-by-step way.
            inverseUsable = worldScale.X != 0f && worldScale.Y != 0f && worldScale.Z != 0f
                && Matrix4x4.Invert(worldMatrix, out inverseMatrix);
            inverseValid = true;
        }

        return inverseUsable ? Vector3.Transform(world, inverseMatrix) : InverseThroughParents(world);
    }

    // A zero scale has no inverse: the flattened axis maps to 0, as it does here step by step.
    private Vector3 InverseThroughParents(Vector3 world)
    {
        Vector3 p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(
            localScale.X == 0 ? 0 : p.X / localScale.X,
            localScale.Y == 0 ? 0 : p.Y / localScale.Y,
            localScale.Z == 0 ? 0 : p.Z / localScale.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>World matrix (scale, rotate, translate) for drawing.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (stale) Compose();
            return worldMatrix;
        }
    }

    /// <summary>Turns the forward axis toward <paramref name="target"/> with world up.</summary>
    public void LookAt(Vector3 target)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = Mathx.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>Reparents the object. With <paramref name="keepWorldPose"/> the world pose stays where it was.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (Transform? p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
        }

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        LocalChanged();
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
        }

        Object.OnParentChanged();
    }

    public Transform? Find(string name)
    {
        foreach (Transform child in children)
        {
            if (child.Object.Name == name) return child;
        }

        return null;
    }

    private void LocalChanged()
    {
        LocalVersion++;
        MarkStale();
    }

    private void MarkStale()
    {
        if (stale) return;
        stale = true;
        inverseValid = false;
        version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    private void Compose()
    {
        Matrix4x4 local = Matrix4x4.CreateFromQuaternion(localRotation);
        Vector3 s = localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.Translation = localPosition;
        Transform? parent = Parent;
        if (parent is null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
            worldScale = s;
        }
        else
        {
            if (parent.stale) parent.Compose();
            worldMatrix = local * parent.worldMatrix;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * s;
        }

        inverseValid = false;
        stale = false;
    }
}
