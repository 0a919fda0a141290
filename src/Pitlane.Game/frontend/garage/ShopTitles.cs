using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Frontend.Garage;

/// <summary>
/// One cosmetic category of the menu kart (kart body, suit, helmet). Only what the race start needs is here so far:
/// the look loaded for the preview, which is let go when the menu is left.
/// </summary>
public sealed class ShopTitles
{
    /// <summary>The resource path of <see cref="resource"/>.</summary>
    public string? resourcePath;

    /// <summary>The look loaded for the category's preview, or null.</summary>
    public Material? resource;

    /// <summary>Lets go of the loaded look; harmless when nothing is loaded.</summary>
    public void UnloadResource(Runtime runtime)
    {
        if (resourcePath != null) runtime.Assets.Unload(resourcePath);
        resource = null;
    }
}
