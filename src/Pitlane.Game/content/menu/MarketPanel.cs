/*
 * Builds the upgrade market's title and item panels under refs.MarketPanel and connects them to a
 * MarketManager that it adds to refs.Managers. Build calls Item once per name; Item returns the
 * panel, which Build sorts into the engine's rectangle or the covers, and the ShopItems through
 * which the manager reaches that panel's controls. One index ties everything together: it picks
 * the name, effect and place, the slot in shopItems, and the number sent to Shop or ShopWithAd.
 * Build is meant to run once per menu, as a second call would add another manager and another
 * listener on the market button.
 */
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// The upgrade market over the garage: five item panels, each with its name, what it improves, its level and the
/// buying controls (pay the price, or watch an ad). Two panels on top, the engine's first, three below.
/// </summary>
public static class MarketPanel
{
    /// <summary>
    /// The length of this array sets how many panels are built. ItemEffects and itemPlaces are read
    /// with the same index, so a new name needs an entry in both, or Item throws an out-of-range
    /// exception.
    /// </summary>
    public static readonly string[] ItemNames = { "ENGINE", "TYRES", "BRAKES", "CLUTCH", "FLEXIBILITY" };
    public static readonly string[] ItemEffects = { "Top speed", "Grip in corners", "Stopping power", "Pick-up", "Handling over kerbs" };

    private static readonly Vector2 itemSize = new(400f, 330f);

    /// <summary>
    /// Panel centres measured from the market's centre. With panels of 400 by 330, steps of 420
    /// across and 350 down leave 20 units between neighbours; the lower row spans -620 to 620.
    /// </summary>
    private static readonly Vector2[] itemPlaces =
    {
        new(-210f, 85f), new(210f, 85f),
        new(-420f, -265f), new(0f, -265f), new(420f, -265f),
    };

    public static void Build(MenuSceneRefs refs)
    {
        Runtime rt = refs.Runtime;
        SceneObject market = refs.MarketPanel;
        MarketManager manager = refs.Managers.Add<MarketManager>();
        refs.MarketManager = manager;

        Text title = MenuWidgets.Label(rt, market, "Title", "<b>UPGRADES</b>", 72f, new Vector2(0f, MenuWidgets.PageTitleY), new Vector2(1000f, 100f), new Vector2(0.5f, 1f));
        // Ends up with the title and every panel but the engine's, five objects for five items;
        // the engine's panel is handed over separately as engineRect.
        var covers = new List<SceneObject> { title.Object };
        var items = new ShopItems[ItemNames.Length];
        UIRect? engineRect = null;
        for (int i = 0; i < items.Length; i++)
        {
            (SceneObject panel, ShopItems item) = Item(refs, manager, market, i);
            items[i] = item;
            if (i == 0) engineRect = panel.Get<UIRect>();
            else covers.Add(panel);
        }

        // The "1/5" that Item first writes in each level label repeats this limit as plain text,
        // so change the two together.
        manager.maxLevel = 5;
        manager.marketObj = market;
        manager.shopItems = items;
        manager.covers = covers.ToArray();
        manager.engineRect = engineRect;
        manager.menuManager = refs.MenuManager;
        manager.moneyManager = refs.MoneyManager;
        manager.source = refs.UiSound;
        manager.purchase = refs.PurchaseClip;
        refs.MarketButton.OnClick.AddListener(() => manager.SetActiveMarket(true));
    }

    private static (SceneObject Panel, ShopItems Item) Item(MenuSceneRefs refs, MarketManager manager, SceneObject market, int index)
    {
        Runtime rt = refs.Runtime;
        SceneObject panel = MenuWidgets.Panel(rt, market, "Item " + index, new Vector2(0.5f, 0.5f), itemPlaces[index], itemSize, MenuWidgets.CardColor);
        MenuWidgets.Label(rt, panel, "Name", "<b>" + ItemNames[index] + "</b>", 44f, new Vector2(0f, 128f), new Vector2(380f, 60f));
        MenuWidgets.Label(rt, panel, "Effect", ItemEffects[index], 30f, new Vector2(0f, 84f), new Vector2(380f, 44f), color: MenuWidgets.DimText);
        Text level = MenuWidgets.Label(rt, panel, "Level", "1/5", 72f, new Vector2(0f, 12f), new Vector2(380f, 90f), color: MenuWidgets.Accent);

        SceneObject controls = MenuWidgets.Panel(rt, panel, "Buy Controls", new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(380f, 96f));
        // Here index is a parameter, so each call's lambdas keep their own value and need no local
        // copy. In the 380-unit strip this button spans 5 to 235 and the ad button 247 to 377.
        Button buy = MenuWidgets.TextButton(refs, controls, "Buy Button", "", new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(230f, 90f), MenuWidgets.Positive, () => manager.Shop(index), 42f);
        Button ad = MenuWidgets.TextButton(refs, controls, "Ad Button", "▶ FREE", new Vector2(1f, 0.5f), new Vector2(-68f, 0f), new Vector2(130f, 90f), MenuWidgets.Secondary, () => manager.ShopWithAd(index), 30f);
        // The price is written on the buy button's own caption, which starts empty. It is looked
        // up by the child name "Label", so renaming that child in MenuWidgets.TextButton would
        // make this line throw.
        Text price = buy.Object.FindChild("Label")!.Get<Text>()!;

        return (panel, new ShopItems
        {
            shopButton = controls,
            levelText = level,
            priceText = price,
            buyButton = buy,
            adButton = ad,
        });
    }
}
