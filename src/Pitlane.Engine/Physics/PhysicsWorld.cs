using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.Physics;

/// <summary>The physics world, stepped once per fixed step.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal void Step(float dt) { }

    internal void OnComponentDestroyed(Component c) { }
}

/// <summary>A collision shape on an object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>A contact with another object, as a component sees it.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject Object => Collider.Object;
    public string Tag => Collider.Object.Tag;
}
