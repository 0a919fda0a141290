using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Tasks;

namespace Pitlane.Engine.Objects;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in the order the runtime guarantees:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, inside the instantiation that made it (after the whole tree is built),
/// also while the component itself is disabled; deferred until the object is first active.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: when the component becomes live or stops being live
/// (enabled and its object active in the hierarchy); disable also runs on destroy.</item>
/// <item><see cref="Start"/>: once, before the first fixed or frame step.</item>
/// <item><see cref="FixedStep"/> every 0.02 s physics step, <see cref="FrameStep"/> every frame,
/// <see cref="LateStep"/> after every frame step and the task pass.</item>
/// <item>contact callbacks after each physics step; <see cref="OnDestroyed"/> last.</item>
/// </list>
/// Only live components get steps and contact callbacks.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? owner;

    public SceneObject Object => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => Object.Transform;
    public Runtime Runtime => Object.Runtime;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner != null) Runtime.OnActiveChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsLive => enabled && owner is { ActiveInHierarchy: true } && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroyed this frame; it goes at the end of the frame.</summary>
    internal bool DestroyPending { get; set; }

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool LiveState { get; set; }
    internal int Slot { get; set; } = -1;
    internal int CreationBatch { get; set; }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedStep() { }
    protected internal virtual void FrameStep() { }
    protected internal virtual void LateStep() { }
    protected internal virtual void OnDestroyed() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }

    public T? Get<T>() where T : class => Object.Get<T>();

    /// <summary>Starts a cooperative task owned by this component; it runs at once up to its first wait.</summary>
    public GameTask StartTask(IEnumerator<Wait> routine) => Runtime.Tasks.Start(this, routine);

    public void StopTask(GameTask? task) => task?.Stop();

    public void StopAllTasks() => Runtime.Tasks.StopOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds, unless this component ends first.</summary>
    public void Invoke(Action action, float delay) => Runtime.Tasks.Invoke(this, action, delay, -1f);

    public void InvokeRepeating(Action action, float delay, float rate) => Runtime.Tasks.Invoke(this, action, delay, rate);

    public void CancelInvoke(Action action) => Runtime.Tasks.CancelInvoke(this, action);

    public bool IsInvoking(Action action) => Runtime.Tasks.IsInvoking(this, action);

    internal void Attach(SceneObject o) => owner = o;
}
