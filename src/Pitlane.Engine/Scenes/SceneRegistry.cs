using Pitlane.Engine.Core;

namespace Pitlane.Engine.Scenes;

/// <summary>Scene builders by name. A builder creates the scene's objects; the runtime runs their lifecycle.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Runtime>> builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<Runtime> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    public IEnumerable<string> Names => builders.Keys.Order(StringComparer.Ordinal);

    internal Action<Runtime> Get(string name) =>
        builders.TryGetValue(name, out Action<Runtime>? b) ? b : throw new ArgumentException($"There is no scene named '{name}'. Known scenes: {string.Join(", ", Names)}.", nameof(name));
}

/// <summary>
/// A background load. It reaches <see cref="Progress"/> 0.9 on the frame after it starts and then waits
/// for <see cref="AllowSceneActivation"/>; a plain load that replaces it drops it for good.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, bool allowActivation)
    {
        SceneName = sceneName;
        AllowSceneActivation = allowActivation;
    }

    public string SceneName { get; }
    public bool AllowSceneActivation { get; set; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>Dropped because another load replaced it; it will never activate.</summary>
    public bool IsCancelled { get; internal set; }
    internal long StartedFrame { get; init; }
}
