using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Frontend.Garage;

namespace Pitlane.Game.Content.Cosmetics;

/// <summary>Gives a kart, a podium figure or the menu kart its three cosmetic categories over its renderers.</summary>
public static class KartCosmetics
{
    /// <summary>The catalog's categories on a built kart's paint, suit and helmet renderers.</summary>
    public static ShopTitles[] Titles(KartRig rig) => Titles(rig.PaintRenderers, rig.SuitRenderers, rig.HelmetRenderers);

    public static ShopTitles[] Titles(MeshRenderer[] paint, SkinnedMeshRenderer[] suit, MeshRenderer[] helmet)
    {
        ShopTitles[] titles = CosmeticCatalog.Titles();
        titles[CosmeticCatalog.KartBody].mesh = paint;
        titles[CosmeticCatalog.Suit].skinnedMesh = suit;
        titles[CosmeticCatalog.Helmet].mesh = helmet;
        return titles;
    }

    /// <summary>
    /// Dresses a podium figure built in <paramref name="look"/> from its first frame in the suit and helmet stored for
    /// <paramref name="place"/> (0 = winner). Its paint keeps the scene's colours of the place.
    /// </summary>
    public static LoadTexture DressFigure(SceneObject figure, KartLook look, int place)
    {
        LoadTexture dress = figure.Add<LoadTexture>();
        dress.titles = Titles(
            KartBuilder.RenderersIn<MeshRenderer>(figure, look.Body),
            KartBuilder.RenderersIn<SkinnedMeshRenderer>(figure, look.Suit),
            KartBuilder.RenderersIn<MeshRenderer>(figure, look.Helmet));
        dress.titles[CosmeticCatalog.KartBody].materialString = "";
        dress.loadFromString = true;
        dress.loadName = place;
        return dress;
    }

    /// <summary>Dresses a kart from its first frame: the player's equipped items, or a computer driver's draw.</summary>
    public static LoadTexture AddTo(SceneObject root, KartRig rig, bool computer)
    {
        LoadTexture look = root.Add<LoadTexture>();
        look.titles = Titles(rig);
        look.isAI = computer;
        return look;
    }
}
