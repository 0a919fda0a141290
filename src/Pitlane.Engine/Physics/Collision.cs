using System.Numerics;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.Physics;

/// <summary>One point of a contact, in world space; <see cref="Normal"/> points from the other object toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A contact with another object, as a component sees it in <c>OnCollisionEnter</c> / <c>OnCollisionStay</c>.
/// The world reuses one instance per callback, so copy what you need to keep past the call.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    private readonly ContactPoint[] contacts = new ContactPoint[MaxContacts];

    public Collider Collider { get; internal set; } = null!;
    public SceneObject Object => Collider.Object;
    public string Tag => Collider.Object.Tag;
    public string Name => Collider.Object.Name;
    public Transform Transform => Collider.Object.Transform;

    /// <summary>The other object's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>Receiver's velocity minus the other's.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {ContactCount} contact points.");

    internal void ClearContacts() => ContactCount = 0;

    internal void AddContact(in ContactPoint p)
    {
        if (ContactCount < MaxContacts) contacts[ContactCount++] = p;
    }
}

/// <summary>Result of <see cref="PhysicsWorld.Raycast"/>.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
