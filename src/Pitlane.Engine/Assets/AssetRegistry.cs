using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Assets;

/// <summary>An object tree built in code, registered under a resource path such as "Kart/Kart1".</summary>
public sealed class Template
{
    internal Template(string path, Func<Runtime, SceneObject> build)
    {
        Path = path;
        BuildRoot = build;
    }

    public string Path { get; }
    internal Func<Runtime, SceneObject> BuildRoot { get; }
}

/// <summary>
/// Templates and materials by resource path. Loads are cached; unloading an asset that objects still use is safe
/// (they keep their reference), it only leaves the cache. Counts are public for tests.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Func<Runtime, SceneObject>> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<Material>> materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    internal AssetRegistry(Runtime runtime) => this.runtime = runtime;

    public int LoadedCount => loaded.Count;
    public int LoadCount { get; private set; }
    public int UnloadCount { get; private set; }
    public int ReleaseUnusedCount { get; private set; }

    public void RegisterTemplate(string path, Func<Runtime, SceneObject> build) => templates[path] = build;
    public void RegisterMaterial(string path, Func<Material> create) => materials[path] = create;

    public bool HasTemplate(string path) => templates.ContainsKey(path);
    public bool HasMaterial(string path) => materials.ContainsKey(path);
    public bool IsLoaded(string path) => loaded.ContainsKey(path);

    /// <summary>The template at the path, or null when there is none.</summary>
    public Template? LoadTemplate(string path)
    {
        if (loaded.TryGetValue(path, out object? t)) return t as Template;
        if (!templates.TryGetValue(path, out Func<Runtime, SceneObject>? build)) return null;
        var template = new Template(path, build);
        loaded[path] = template;
        LoadCount++;
        return template;
    }

    /// <summary>The material at the path, or null when there is none.</summary>
    public Material? LoadMaterial(string path)
    {
        if (loaded.TryGetValue(path, out object? m)) return m as Material;
        if (!materials.TryGetValue(path, out Func<Material>? create)) return null;
        Material material = create();
        material.ResourcePath = path;
        loaded[path] = material;
        LoadCount++;
        return material;
    }

    /// <summary>Drops a loaded asset from the cache; safe to repeat and safe while objects still use it.</summary>
    public void Unload(string path)
    {
        if (loaded.Remove(path)) UnloadCount++;
    }

    /// <summary>Forgets every cached asset; objects that hold one keep it, the next load makes a fresh one.</summary>
    public void ReleaseUnused()
    {
        ReleaseUnusedCount++;
        loaded.Clear();
    }

    /// <summary>Builds the template's tree in one batch at the pose given, under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        runtime.Build(() =>
        {
            SceneObject root = template.BuildRoot(runtime);
            if (parent != null) root.Transform.SetParent(parent.Transform, keepWorldPose: false);
            root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        });

    public SceneObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);
}
