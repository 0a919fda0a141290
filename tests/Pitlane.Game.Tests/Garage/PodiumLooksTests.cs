/*
 * Checks what the three podium figures wear on arrival and what is unloaded when the player
 * leaves. Both tests start a PodiumWorld from the same stored paths, then read the renderers or
 * the asset count through its manager.
 */
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Cosmetics;
using Pitlane.Game.Frontend.Garage;
using Pitlane.Game.Tests.Podium;

namespace Pitlane.Game.Tests.Garage;

public sealed class PodiumLooksTests
{
    /// <summary>
    /// Keys are place;category, places from zero, with 1 for the suit and 2 for the helmet. The
    /// last place has an empty suit to cover a figure that got no path.
    /// </summary>
    private static readonly Dictionary<string, string> TopThree = new()
    {
        ["0;1"] = "Cosmetics/Suit/WhiteRed", ["0;2"] = "Cosmetics/Helmet/Checkered",
        ["1;1"] = "Cosmetics/Suit/TealTwoTone", ["1;2"] = "Cosmetics/Helmet/RedStripe",
        ["2;1"] = "", ["2;2"] = "Cosmetics/Helmet/Chrome",
    };

    [Fact]
    public void Each_podium_figure_wears_the_suit_and_helmet_of_its_place_and_an_empty_one_keeps_the_scenes_look()
    {
        using var w = new PodiumWorld(stored: TopThree);
        LoadTexture[] figures = w.Manager.loadTextures.Select(f => f.Get<LoadTexture>()!).ToArray();

        for (int place = 0; place < 3; place++)
        {
            LoadTexture figure = figures[place];
            Assert.True(figure.loadFromString);
            Assert.Equal(place, figure.loadName);
            Assert.NotEmpty(figure.titles[1].skinnedMesh);
            string suit = TopThree[place + ";1"], helmet = TopThree[place + ";2"];
            // An empty path loads nothing, so the scene's own material stays, recognised by its
            // null ResourcePath.
            Assert.All(figure.titles[1].skinnedMesh, r => Assert.Equal(suit.Length == 0 ? null : suit, r.Material!.ResourcePath));
            Assert.All(figure.titles[2].mesh, r => Assert.Equal(helmet, r.Material!.ResourcePath));
            // The paint is the scene's own colours of the place.
            Assert.All(figure.titles[0].mesh, r => Assert.Null(r.Material!.ResourcePath));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_podium_unloads_the_figures_looks(bool toMenu)
    {
        using var w = new PodiumWorld(stored: TopThree);
        Assert.True(w.Runtime.Assets.IsLoaded("Cosmetics/Suit/WhiteRed"));
        // Counted before leaving, so that the drop can be measured without knowing what else the
        // scene has loaded.
        int loaded = w.Runtime.Assets.LoadedCount;

        if (toMenu) w.Manager.GoMenu();
        else w.Manager.Retry();

        // Five looks were worn (the third place's suit was empty).
        Assert.Equal(loaded - 5, w.Runtime.Assets.LoadedCount);
        Assert.False(w.Runtime.Assets.IsLoaded("Cosmetics/Helmet/Chrome"));
        // Unloading does not strip the renderer: it still holds the material it was given.
        Material worn = w.Manager.loadTextures[0].Get<LoadTexture>()!.titles[1].skinnedMesh[0].Material!;
        Assert.Equal("Cosmetics/Suit/WhiteRed", worn.ResourcePath);
    }
}
