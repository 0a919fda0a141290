/*
 * Fills MenuManager with what the garage's cosmetics page needs and routes that page's clicks back
 * to it. Build runs first: it stores the kart's titles, the item names and the reflection probe,
 * wires the category buttons, then has BuildCategoryPage add the arrows, item name and price block
 * under refs.ShowPanel. No selection or price is kept here, since the buttons just call
 * ShowButton, ClickArrow and Purchase on the menu. The refs must already hold the menu, kart,
 * turntable, page and category buttons when Build is called.
 */
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Cosmetics;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Garage;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// The garage's cosmetics: the menu kart's three categories (paint, suit, helmet) and the reflection probe, the
/// category buttons, and the category page slid in by "ShowButton" with its two arrows, the previewed item's name
/// and the price block with its buy button.
/// </summary>
public static class CosmeticsPanel
{
    public const string BuyLabel = "<b>BUY</b>";

    public static void Build(MenuSceneRefs refs)
    {
        Runtime rt = refs.Runtime;
        MenuManager menu = refs.MenuManager;
        menu.titles = KartTitles(refs);
        // Indexed by category, then by item, in the catalog's order. The invariant upper-casing
        // keeps names the same under every system language; a Turkish one would otherwise turn "i"
        // into a dotted capital.
        menu.itemNames = Array.ConvertAll(CosmeticCatalog.Categories, c => Array.ConvertAll(c.Items, i => i.Name.ToUpperInvariant()));
        menu.reflectionProbe = rt.CreateObject("Garage Reflection Probe", refs.Turntable).Add<ReflectionProbe>();
        menu.reflectionProbe.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);

        for (int i = 0; i < refs.CategoryButtons.Length; i++)
        {
            // Each handler needs its own copy: a for loop has one i shared by all its lambdas, so
            // capturing it would make every button pass CategoryButtons.Length once the loop had
            // ended.
            int category = i;
            Button button = refs.CategoryButtons[i];
            MenuWidgets.Enable(button, MenuWidgets.Secondary);
            button.OnClick.AddListener(() => menu.ShowButton(category));
        }

        BuildCategoryPage(refs, menu);
    }

    // The paint and the suit each baked into one renderer, so a preview on the first renderer dresses all of it.
    private static ShopTitles[] KartTitles(MenuSceneRefs refs)
    {
        Runtime rt = refs.Runtime;
        KartLook look = MenuGarage.Look;
        MeshRenderer paint = ShowroomKart.Bake<MeshRenderer>(rt, refs.Kart, "Paint", KartBuilder.RenderersIn<MeshRenderer>(refs.Kart, look.Body));
        SkinnedMeshRenderer suit = ShowroomKart.Bake<SkinnedMeshRenderer>(rt, refs.Kart, "Suit", KartBuilder.RenderersIn<SkinnedMeshRenderer>(refs.Kart, look.Suit));
        // The helmet's renderers go in as they are found, with no baking, so this array may hold
        // several where paint and suit hold one each.
        return KartCosmetics.Titles(new[] { paint }, new[] { suit }, KartBuilder.RenderersIn<MeshRenderer>(refs.Kart, look.Helmet));
    }

    private static void BuildCategoryPage(MenuSceneRefs refs, MenuManager menu)
    {
        Runtime rt = refs.Runtime;
        SceneObject page = refs.ShowPanel;
        var middle = new Vector2(0.5f, 0.5f);
        // The arrows mirror each other, 200 units in from the page's left and right edges, and
        // tell the menu their direction by number: 0 for left, 1 for right.
        menu.leftArrow = MenuWidgets.RoundButton(refs, page, "Left Arrow", "◀", new Vector2(0f, 0.5f), new Vector2(200f, -40f), 150f, MenuWidgets.Accent, () => menu.ClickArrow(0), 64f);
        menu.rightArrow = MenuWidgets.RoundButton(refs, page, "Right Arrow", "▶", new Vector2(1f, 0.5f), new Vector2(-200f, -40f), 150f, MenuWidgets.Accent, () => menu.ClickArrow(1), 64f);

        SceneObject caption = MenuWidgets.Panel(rt, page, "Item Panel", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(760f, 100f), MenuWidgets.PanelColor);
        menu.itemNameText = MenuWidgets.Label(rt, caption, "Item Name", "", 50f, Vector2.Zero, new Vector2(740f, 90f));
        menu.itemNameText.WordWrap = false;

        SceneObject block = MenuWidgets.Panel(rt, page, "Purchase Block", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(760f, 130f), MenuWidgets.CardColor);
        // Price and button share the 760-unit block without touching: the price spans -360 to 20
        // about the centre, the button 50 to 350.
        menu.purchaseBlockText = MenuWidgets.Label(rt, block, "Price", "", 60f, new Vector2(-170f, 0f), new Vector2(380f, 120f));
        menu.purchaseBlockText.WordWrap = false;
        MenuWidgets.TextButton(refs, block, "Buy Button", BuyLabel, middle, new Vector2(200f, 0f), new Vector2(300f, 110f), MenuWidgets.Positive, menu.Purchase, 56f);
        // Hidden once its children are built; the menu gets the block itself, so showing or hiding
        // it takes price and button together.
        block.SetActive(false);
        menu.purchaseBlock = block;
    }
}
