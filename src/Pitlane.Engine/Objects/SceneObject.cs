using System.Numerics;
using Pitlane.Engine.Core;

namespace Pitlane.Engine.Objects;

/// <summary>
/// A node of a scene: name, tag, physics layer, active flag, transform and components.
/// Objects are created through <see cref="Runtime.CreateObject"/> or a template so the runtime
/// can run their components' lifecycle in the order the game relies on.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        Id = runtime.NextObjectId();
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Id { get; }

    /// <summary>Physics layer 0..31; the collision matrix lives in the physics world.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>Marked to outlive scene loads (only roots can be).</summary>
    public bool KeepAcrossLoads { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    /// <summary>The object's own flag ("shown").</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Shown with all its parents.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    public SceneObject? Parent => Transform.Parent?.Object;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    public T Add<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        components.Add(c);
        Runtime.Register(c);
        return c;
    }

    public T? Get<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }

        return null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed) into.Add(t);
        }
    }

    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            T? own = Get<T>();
            if (own != null) return own;
        }

        foreach (Transform child in Transform.Children)
        {
            T? found = child.Object.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetAll(into);
        foreach (Transform child in Transform.Children) child.Object.GetAllInChildren(into, includeInactive);
    }

    public SceneObject? FindChild(string name) => Transform.Find(name)?.Object;

    /// <summary>Depth-first visit of this object and every descendant.</summary>
    public void Visit(Action<SceneObject> visitor)
    {
        visitor(this);
        foreach (Transform child in Transform.Children) child.Object.Visit(visitor);
    }

    public override string ToString() => Name;

    internal void OnParentChanged() => RefreshActive();

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void RefreshActive()
    {
        bool now = activeSelf && !IsDestroyed && (Transform.Parent?.Object.activeInHierarchy ?? true);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        for (int i = 0; i < components.Count; i++) Runtime.OnActiveChanged(components[i]);
        foreach (Transform child in Transform.Children) child.Object.RefreshActive();
    }

    /// <summary>Called once when the runtime adopts a freshly built root into the live set.</summary>
    internal void Activate()
    {
        activeInHierarchy = false;
        RefreshActive();
    }
}
