using Pitlane.Engine.Assets;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Input;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Prefs;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Scenes;
using Pitlane.Engine.Tasks;
using Pitlane.Engine.Time;
using Pitlane.Engine.UI;

namespace Pitlane.Engine.Core;

/// <summary>
/// The engine instance: owns the live objects, the clocks, the task scheduler, physics, input, UI and audio state,
/// and runs one frame at a time. Per frame, in order:
/// pending first-frame steps; for each due 0.02 s step (none at time scale 0): first-frame steps, fixed steps,
/// physics with its contact callbacks; first-frame steps; frame steps; tasks and delayed calls; late steps;
/// then scene loads and destruction take effect at the end of the frame.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? current;

    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> fixedSteppers = new();
    private readonly List<Component> frameSteppers = new();
    private readonly List<Component> lateSteppers = new();
    private readonly List<Component> batchComponents = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startSnapshot = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(SceneObject Obj, double At)> timedDestroys = new();
    private readonly List<SceneLoadOperation> backgroundLoads = new();
    private int batchDepth;
    private int nextObjectId;
    private string? pendingLoad;
    private bool componentsDirty;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Time = new GameTime();
        Tasks = new Scheduler(Time);
        Random = new GameRandom(options.Seed);
        Preferences = options.Preferences ?? PreferenceStore.InMemory();
        Input = new InputState();
        Assets = new AssetRegistry(this);
        Scenes = new SceneRegistry();
        Render = new RenderSettings();
        Quality = new QualitySettings();
        Display = new DisplaySettings();
        Audio = new AudioSystem();
        UI = new UISystem(this);
        Physics = new PhysicsWorld(this);
        current = this;
    }

    /// <summary>The runtime of this thread: the one most recently made current here.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No runtime exists on this thread.");
    public static bool HasCurrent => current != null;

    public RuntimeOptions Options { get; }
    public GameTime Time { get; }
    public Scheduler Tasks { get; }
    public GameRandom Random { get; }
    public PreferenceStore Preferences { get; }
    public InputState Input { get; }
    public AssetRegistry Assets { get; }
    public SceneRegistry Scenes { get; }
    public RenderSettings Render { get; }
    public QualitySettings Quality { get; }
    public DisplaySettings Display { get; }
    public AudioSystem Audio { get; }
    public UISystem UI { get; }
    public PhysicsWorld Physics { get; }

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>The device's unique identifier, empty when unknown.</summary>
    public string DeviceUniqueIdentifier => Options.DeviceUniqueIdentifier;

    /// <summary>The game asked to close (the menu's back at its first page); the program ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the program to close at the end of the frame. Headless runs only record the request.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Raised after a scene has been built and its objects created (name of the scene).</summary>
    public event Action<string>? SceneLoaded;

    public IReadOnlyList<SceneObject> Objects => objects;
    public int ComponentCount => components.Count;

    public void MakeCurrent() => current = this;

    // ---- objects -------------------------------------------------------------------------------

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        objects.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        obj.Activate();
        return obj;
    }

    /// <summary>Builds an object tree in one batch: every creation step runs after the whole tree exists, before this returns.</summary>
    public T Build<T>(Func<T> build)
    {
        batchDepth++;
        T result;
        try
        {
            result = build();
        }
        finally
        {
            batchDepth--;
        }

        if (batchDepth == 0) FlushBatch();
        return result;
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.Visit(static o => o.DestroyPending = true);
        destroyQueue.Add(obj);
    }

    public void Destroy(SceneObject obj, float delay) => timedDestroys.Add((obj, Time.TimeAsDouble + delay));

    /// <summary>
    /// Removes one component at the end of the frame: until then it stays on its object and the rest of the frame
    /// runs as it would have, its own steps included.
    /// </summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        componentDestroyQueue.Add(c);
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent != null) obj.Transform.SetParent(null);
        obj.KeepAcrossLoads = true;
    }

    /// <summary>The first active object with the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject o in objects)
        {
            if (o.ActiveInHierarchy && !o.DestroyPending && o.Tag == tag) return o;
        }

        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (SceneObject o in objects)
        {
            if (o.ActiveInHierarchy && !o.DestroyPending && o.Tag == tag) into.Add(o);
        }
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (SceneObject o in objects)
        {
            if (o.ActiveInHierarchy && !o.DestroyPending && o.Name == name) return o;
        }

        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && c.IsLive) return t;
        }

        return null;
    }

    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && c.IsLive) into.Add(t);
        }
    }

    internal int NextObjectId() => ++nextObjectId;

    internal void Register(Component c)
    {
        c.Slot = components.Count;
        components.Add(c);
        StepKinds kinds = StepKindsOf(c.GetType());
        if ((kinds & StepKinds.Fixed) != 0) fixedSteppers.Add(c);
        if ((kinds & StepKinds.Frame) != 0) frameSteppers.Add(c);
        if ((kinds & StepKinds.Late) != 0) lateSteppers.Add(c);
        if (batchDepth > 0)
        {
            batchComponents.Add(c);
            return;
        }

        OnActiveChanged(c);
    }

    internal void OnActiveChanged(Component c)
    {
        if (batchDepth > 0 || c.IsDestroyed) return;
        if (!c.Created)
        {
            if (!c.Object.ActiveInHierarchy) return;
            c.Created = true;
            Guard(c, static x => x.OnCreate(), "creation");
            if (c.IsDestroyed) return;
        }

        bool live = c.IsLive && !c.Object.DestroyPending;
        if (live == c.LiveState) return;
        c.LiveState = live;
        if (live)
        {
            Guard(c, static x => x.OnEnable(), "enable");
            if (!c.Started) pendingStarts.Add(c);
        }
        else
        {
            Guard(c, static x => x.OnDisable(), "disable");
        }
    }

    private void FlushBatch()
    {
        // Creation steps of the whole batch first, then the enables: every creation sees every other object.
        var batch = batchComponents.ToArray();
        batchComponents.Clear();
        foreach (Component c in batch)
        {
            if (c.IsDestroyed || c.Created || !c.Object.ActiveInHierarchy) continue;
            c.Created = true;
            Guard(c, static x => x.OnCreate(), "creation");
        }

        foreach (Component c in batch) OnActiveChanged(c);
    }

    // ---- scenes ---------------------------------------------------------------------------------

    /// <summary>
    /// Replaces the current scene at the end of this frame. Held background loads are dropped. A name that is not a
    /// registered scene logs one error and the game stays where it is.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!IsKnownScene(name)) return;
        pendingLoad = name;
        DropBackgroundLoads(null);
    }

    /// <summary>
    /// Starts a load that is held at 0.9 until <see cref="SceneLoadOperation.AllowSceneActivation"/>. For a name that is
    /// not a registered scene it logs one error and hands back a load that is already dropped.
    /// </summary>
    public SceneLoadOperation LoadSceneInBackground(string name, bool allowActivation = false)
    {
        var op = new SceneLoadOperation(name, allowActivation) { StartedFrame = Time.FrameCount };
        if (!IsKnownScene(name))
        {
            op.IsCancelled = true;
            op.IsDone = true;
            return op;
        }

        backgroundLoads.Add(op);
        return op;
    }

    /// <summary>
    /// Loads a scene at once (outside a frame): used by the program at start-up and by tests. Held background loads
    /// are dropped; an unknown name logs one error and changes nothing.
    /// </summary>
    public void LoadSceneNow(string name)
    {
        if (!IsKnownScene(name)) return;
        pendingLoad = name;
        DropBackgroundLoads(null);
        ApplyPendingLoad();
    }

    // Scene names can come from outside (a remote track number, a joined room): a wrong one must not take the game down.
    private bool IsKnownScene(string name)
    {
        if (Scenes.Contains(name)) return true;
        Log.Error($"There is no scene named \"{LogText.Clean(name)}\"; staying in \"{ActiveSceneName}\". Known scenes: {string.Join(", ", Scenes.Names)}.");
        return false;
    }

    private void DropBackgroundLoads(SceneLoadOperation? except)
    {
        foreach (SceneLoadOperation op in backgroundLoads)
        {
            if (op == except) continue;
            op.IsCancelled = true;
            op.IsDone = true;
        }

        backgroundLoads.Clear();
    }

    private void ApplyPendingLoad()
    {
        string? name = pendingLoad;
        if (name is null) return;
        pendingLoad = null;

        foreach (SceneObject o in objects)
        {
            if (o.Parent is null && !o.KeepAcrossLoads && !o.DestroyPending) Destroy(o);
        }

        ProcessDestroyQueue();
        ActiveSceneName = name;
        BuildScene(Scenes.Get(name));
        SceneLoaded?.Invoke(name);
    }

    // Kept apart from ApplyPendingLoad: a lambda capturing locals there would allocate its closure every frame.
    private void BuildScene(Action<Runtime> build) => Build(() => { build(this); return 0; });

    private void UpdateBackgroundLoads()
    {
        for (int i = backgroundLoads.Count - 1; i >= 0; i--)
        {
            SceneLoadOperation op = backgroundLoads[i];
            if (Time.FrameCount > op.StartedFrame) op.Progress = 0.9f;
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                // The activated load replaces the scene as a plain load would: every other held load is dropped.
                DropBackgroundLoads(op);
                pendingLoad = op.SceneName;
                ApplyPendingLoad();
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
    }

    // ---- the frame ------------------------------------------------------------------------------

    /// <summary>Runs one frame that advances the clocks by <paramref name="realDeltaSeconds"/>.</summary>
    public void Frame(double realDeltaSeconds)
    {
        current = this;
        int fixedSteps = Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        Audio.Update(Time.UnscaledDeltaTime);
        UI.ProcessPointer();
        RunPendingStarts();

        for (int s = 0; s < fixedSteps; s++)
        {
            Time.InFixedStep = true;
            Time.AdvanceFixed();
            RunPendingStarts();
            int n = fixedSteppers.Count;
            for (int i = 0; i < n; i++)
            {
                Component c = fixedSteppers[i];
                if (!c.LiveState || !c.Started || c.IsDestroyed) continue;
                try { c.FixedStep(); } catch (Exception e) { Report(c, e, "fixed step"); }
            }

            Physics.Step(GameTime.FixedDeltaTime);
            Time.InFixedStep = false;
        }

        RunPendingStarts();
        int count = frameSteppers.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = frameSteppers[i];
            if (!c.LiveState || !c.Started || c.IsDestroyed) continue;
                try { c.FrameStep(); } catch (Exception e) { Report(c, e, "frame step"); }
        }

        Tasks.Update();
        count = lateSteppers.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = lateSteppers[i];
            if (!c.LiveState || !c.Started || c.IsDestroyed) continue;
                try { c.LateStep(); } catch (Exception e) { Report(c, e, "late step"); }
        }

        EndOfFrame();
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startSnapshot.Clear();
            startSnapshot.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (Component c in startSnapshot)
            {
                if (c.Started || !c.LiveState || c.IsDestroyed || c.Object.DestroyPending) continue;
                c.Started = true;
                Guard(c, static x => x.Start(), "first-frame step");
            }
        }
    }

    private void EndOfFrame()
    {
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.TimeAsDouble + 1e-6 < timedDestroys[i].At) continue;
            Destroy(timedDestroys[i].Obj);
            timedDestroys.RemoveAt(i);
        }

        UpdateBackgroundLoads();
        ProcessComponentDestroyQueue();
        ApplyPendingLoad();
        ProcessDestroyQueue();
        if (componentsDirty) Compact();
        Input.EndFrame();
    }

    private void ProcessComponentDestroyQueue()
    {
        // A component's own end step may destroy another; those go in the same pass.
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            Component c = componentDestroyQueue[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            EndComponent(c);
            c.Object.RemoveComponent(c);
        }

        componentDestroyQueue.Clear();
    }

    private void ProcessDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            SceneObject root = destroyQueue[^1];
            destroyQueue.RemoveAt(destroyQueue.Count - 1);
            if (root.IsDestroyed) continue;
            root.Visit(DestroyNow);
            root.Transform.SetParent(null, keepWorldPose: false);
        }
    }

    private void DestroyNow(SceneObject o)
    {
        foreach (Component c in o.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            EndComponent(c);
        }

        o.MarkDestroyed();
        componentsDirty = true;
    }

    private void EndComponent(Component c)
    {
        if (c.LiveState)
        {
            c.LiveState = false;
            Guard(c, static x => x.OnDisable(), "disable");
        }

        Tasks.StopOwnedBy(c);
        if (c.Created) Guard(c, static x => x.OnDestroyed(), "destroy");
        Physics.OnComponentDestroyed(c);
        UI.OnComponentDestroyed(c);
        componentsDirty = true;
    }

    private void Compact()
    {
        componentsDirty = false;
        components.RemoveAll(static c => c.IsDestroyed);
        fixedSteppers.RemoveAll(static c => c.IsDestroyed);
        frameSteppers.RemoveAll(static c => c.IsDestroyed);
        lateSteppers.RemoveAll(static c => c.IsDestroyed);
        for (int i = 0; i < components.Count; i++) components[i].Slot = i;
        objects.RemoveAll(static o => o.IsDestroyed);
    }

    private static void Guard(Component c, Action<Component> step, string what)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Report(c, e, what);
        }
    }

    [Flags]
    private enum StepKinds { None = 0, Fixed = 1, Frame = 2, Late = 4 }

    private static readonly Dictionary<Type, StepKinds> stepKindsByType = new();

    // Most components override one step or none; stepping only those that do keeps a frame of
    // a thousand components inside its budget.
    private static StepKinds StepKindsOf(Type type)
    {
        lock (stepKindsByType)
        {
            if (stepKindsByType.TryGetValue(type, out StepKinds known)) return known;
            StepKinds kinds = StepKinds.None;
            if (Overrides(type, nameof(Component.FixedStep))) kinds |= StepKinds.Fixed;
            if (Overrides(type, nameof(Component.FrameStep))) kinds |= StepKinds.Frame;
            if (Overrides(type, nameof(Component.LateStep))) kinds |= StepKinds.Late;
            stepKindsByType[type] = kinds;
            return kinds;
        }
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes)!
            .DeclaringType != typeof(Component);

    // One faulty component must not take the frame down; the fault is logged with its place.
    internal static void Report(Component c, Exception e, string what) =>
        Log.Error($"{c.GetType().Name} on '{c.Object.Name}' failed in its {what}: {e}");
}

public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 1;
    public PreferenceStore? Preferences { get; init; }
    public string? DataDirectory { get; init; }

    /// <summary>The device's unique identifier (on the desktop, see <see cref="DeviceIdentity"/>); empty when unknown.</summary>
    public string DeviceUniqueIdentifier { get; init; } = "";
}
