using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Frontend.Garage;

/// <summary>One cosmetic item of a category: the resource path of its material and its price.</summary>
public sealed class ShopThings
{
    public string textureString = "";
    public int price;
}

/// <summary>
/// One cosmetic category of a kart or podium figure (0 the kart body, 1 the driver's suit, 2 the helmet): its items,
/// the renderers that show it, and the material it has loaded.
/// </summary>
public sealed class ShopTitles
{
    public ShopThings[] things = Array.Empty<ShopThings>();
    public MeshRenderer[] mesh = Array.Empty<MeshRenderer>();
    public SkinnedMeshRenderer[] skinnedMesh = Array.Empty<SkinnedMeshRenderer>();

    /// <summary>Shown by <see cref="mesh"/> (true) or by <see cref="skinnedMesh"/> (false).</summary>
    public bool isMesh;

    /// <summary>The material loaded for the category, kept so it can be unloaded.</summary>
    public Material? resource;

    /// <summary>The resource path last applied.</summary>
    public string materialString = "";

    /// <summary>The key word the category's preference keys are made from.</summary>
    public string type = "";

    /// <summary>How many items of the computer drivers' pool a computer kart draws from.</summary>
    public int length;

    // Each renderer's look from its template, put back when an item has no material behind it.
    private Dictionary<Renderer, Material?>? own;

    /// <summary>The renderers of the category's kind: <see cref="mesh"/> when <see cref="isMesh"/>, else <see cref="skinnedMesh"/>.</summary>
    public Renderer[] Renderers => isMesh ? mesh : skinnedMesh;

    /// <summary>The first renderer of the category's kind, or null when it has none.</summary>
    public Renderer? FirstRenderer => Renderers.FirstOrDefault();

    /// <summary>
    /// Puts <paramref name="material"/> on <paramref name="renderer"/>; with none (an empty path, or one with no
    /// material behind it) the renderer shows its template's own look again.
    /// </summary>
    public void Put(Renderer? renderer, Material? material)
    {
        if (renderer is null) return;
        own ??= new Dictionary<Renderer, Material?>();
        if (!own.TryGetValue(renderer, out Material? template))
        {
            template = renderer.Material;
            own[renderer] = template;
        }

        renderer.Material = material ?? template;
    }

    /// <summary>Puts <paramref name="material"/> on every renderer of the category's kind.</summary>
    public void PutOnAll(Material? material)
    {
        foreach (Renderer r in Renderers) Put(r, material);
    }

    /// <summary>Unloads the category's loaded material; renderers that still show it keep it.</summary>
    public void UnloadResource(Runtime runtime)
    {
        if (resource?.ResourcePath is { } path) runtime.Assets.Unload(path);
        resource = null;
    }
}
