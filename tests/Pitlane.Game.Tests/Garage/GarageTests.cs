/*
 * Exercises the menu's garage: opening a cosmetic category, stepping through its items, buying
 * one, and dressing the kart's renderers. The Garage helper seeds the preferences, builds a
 * MenuWorld and enters the garage screen; tests then go on through real clicks or by calling
 * ShowButton, ClickArrow and Purchase directly. Results are read from the menu's fields, from the
 * stored money, owned and equipped keys, and from the material on the renderers. An item that is
 * not owned is just a preview: it changes the look but not the equipped keys, and closing the
 * category brings the equipped look back.
 */
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Cosmetics;
using Pitlane.Game.Content.Menu;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Garage;
using Pitlane.Game.Tests.Menu;
using Pitlane.Game.UI;

namespace Pitlane.Game.Tests.Garage;

public sealed class GarageTests
{
    /// <summary>
    /// The preferences are written in the callback so that they are in place when the menu starts,
    /// and a frame runs before the garage is entered. The caller's prefs action comes after the
    /// money and can overwrite it. The default of 10000 is more than the 3000 that the second paint
    /// item costs.
    /// </summary>
    private static MenuWorld Garage(int money = 10000, Action<Runtime>? prefs = null)
    {
        var w = new MenuWorld(rt =>
        {
            rt.Preferences.SetInt(MoneyManager.Key, money);
            prefs?.Invoke(rt);
        });
        w.Frames(1);
        w.Menu.GarageButton(1);
        return w;
    }

    /// <summary>
    /// Index 0 here matches ShowButton(0) and titles[0]: the catalogue, the menu's category numbers
    /// and its renderer sets share one order.
    /// </summary>
    private static CosmeticCategory Paint => CosmeticCatalog.Categories[0];

    /// <summary>
    /// Reads the first renderer because that is the one the arrows dress. A material's ResourcePath
    /// can be compared directly with an item's Path.
    /// </summary>
    private static string? FirstLook(MenuWorld w, int category) => w.Menu.titles[category].FirstRenderer!.Material!.ResourcePath;

    /// <summary>
    /// Gathers the three states in one tuple so that they are checked together: (false, true,
    /// false) is the first item, with nothing to the left and no price.
    /// </summary>
    private static (bool Left, bool Right, bool Price) Arrows(MenuWorld w) =>
        (w.Menu.leftArrow!.Interactable, w.Menu.rightArrow!.Interactable, w.Menu.purchaseBlock!.ActiveSelf);

    /// <summary>
    /// Counts every label in the runtime that shows the message; objects without a label fail the
    /// pattern and are skipped.
    /// </summary>
    private static int Toasts(MenuWorld w) => w.Runtime.Objects.Count(o => SSTools.Label(o) is { Value: MenuManager.NotEnoughMoney });

    [Fact]
    public void A_category_opens_at_item_0_with_only_the_right_arrow_and_no_price()
    {
        using MenuWorld w = Garage();
        // A real click instead of a call to ShowButton, so the button's wiring is covered as well.
        w.Click(w.Refs.CategoryButtons[1].Object);

        Assert.Equal(1, w.Menu.showPosition);
        Assert.Equal(0, w.Menu.position);
        Assert.Equal(MenuPosition.SuitCategory, w.Menu.menuPosition);
        Assert.Contains("ShowButton", w.Menu.anim!.FiredTriggers);
        Assert.Equal((false, true, false), Arrows(w));
        Assert.Equal(3, w.Menu.titles.Length);
        Assert.Single(w.Menu.titles[1].skinnedMesh);

        // The race-number and market buttons leave with the category row, so nothing opens over a preview.
        w.Seconds(MenuTweens.Duration + 0.05);
        // Max.Y below 0 means that even the top edge has left the screen, and Min.Y above 0
        // further down means that the whole button is back. A button caught halfway passes neither
        // check, hence the wait slightly beyond the tween's duration.
        Assert.All(BottomRow(w), b => Assert.True(w.Runtime.UI.PixelRectOf(b.Object).Max.Y < 0f, b.Object.Name + " should be off the screen"));
        w.Refs.GoBack.GoBackFunc();
        w.Seconds(MenuTweens.Duration + 0.05);
        Assert.All(BottomRow(w), b => Assert.True(w.Runtime.UI.PixelRectOf(b.Object).Min.Y > 0f, b.Object.Name + " should be back"));
        w.Click(w.Refs.RaceNumberButton.Object);
        Assert.Equal(MenuPosition.RaceNumber, w.Menu.menuPosition);

        static Button[] BottomRow(MenuWorld w) => new[] { w.Refs.CategoryButtons[0], w.Refs.RaceNumberButton, w.Refs.MarketButton };
    }

    [Fact]
    public void Previewing_an_item_not_owned_shows_its_price_leaves_the_equipped_keys_and_closing_puts_the_equipped_look_back()
    {
        using MenuWorld w = Garage(prefs: rt => rt.Preferences.SetString(Paint.Type, Paint.Items[0].Path));
        var prefs = w.Runtime.Preferences;
        ReflectionProbe probe = w.Menu.reflectionProbe!;
        w.Menu.ShowButton(0);
        w.Click(w.Menu.rightArrow!.Object);

        Assert.Equal(1, w.Menu.position);
        Assert.Equal(Paint.Items[1].Path, FirstLook(w, 0));
        Assert.Equal((true, true, true), Arrows(w));
        Assert.Equal("3000 <sprite=1>", w.Menu.purchaseBlockText!.Value);
        Assert.Equal(Paint.Items[0].Path, prefs.GetString(Paint.Type));
        // The index key is still missing, so neither opening the category nor previewing an item
        // wrote it.
        Assert.False(prefs.HasKey(MenuManager.EquippedIndexKey(Paint.Type)));
        // The count stands at 1 after opening and one step; closing changes the look again and
        // brings it to 2.
        Assert.Equal(1, probe.RenderCount);

        w.Refs.GoBack.GoBackFunc();
        Assert.Equal(-1, w.Menu.showPosition);
        Assert.Equal(MenuPosition.Garage, w.Menu.menuPosition);
        Assert.False(w.Menu.purchaseBlock!.ActiveSelf);
        Assert.Equal(Paint.Items[0].Path, FirstLook(w, 0));
        // Closing must also release the previewed material, not merely take it off the renderer.
        Assert.False(w.Runtime.Assets.IsLoaded(Paint.Items[1].Path));
        Assert.Equal(2, probe.RenderCount);
    }

    [Fact]
    public void Stepping_onto_an_owned_item_equips_it_item_0_always_equips_and_the_ends_stop_the_arrows()
    {
        int last = Paint.Items.Length - 1;
        using MenuWorld w = Garage(prefs: rt => rt.Preferences.SetInt(MenuManager.OwnedKey(Paint.Type, 2), 1));
        var prefs = w.Runtime.Preferences;
        w.Menu.ShowButton(0);
        w.Menu.ClickArrow(1);
        w.Menu.ClickArrow(1);

        // The first step passes item 1, which is not owned, and the second lands on owned item 2.
        // Path and index are stored as a pair and must name the same item.
        Assert.Equal((Paint.Items[2].Path, 2), (prefs.GetString(Paint.Type), prefs.GetInt(MenuManager.EquippedIndexKey(Paint.Type))));
        Assert.False(w.Menu.purchaseBlock!.ActiveSelf);

        while (w.Menu.position < last) w.Menu.ClickArrow(1);
        Assert.Equal((true, false, true), Arrows(w));
        int renders = w.Menu.reflectionProbe!.RenderCount;
        // A direct call gets past the disabled arrow, so ClickArrow itself has to stop at the end.
        // The unchanged render count shows that the look was not applied again.
        w.Menu.ClickArrow(1);
        Assert.Equal(last, w.Menu.position);
        Assert.Equal(renders, w.Menu.reflectionProbe.RenderCount);
        // The walk to the end went over items that are not owned, so item 2 is still the equipped
        // one.
        Assert.Equal(Paint.Items[2].Path, prefs.GetString(Paint.Type));

        while (w.Menu.position > 0) w.Menu.ClickArrow(0);
        w.Menu.ClickArrow(0);
        Assert.Equal(0, w.Menu.position);
        // Item 0 is equipped although only item 2 was marked as owned: the first item needs no
        // purchase.
        Assert.Equal((Paint.Items[0].Path, 0), (prefs.GetString(Paint.Type), prefs.GetInt(MenuManager.EquippedIndexKey(Paint.Type))));
        Assert.Equal((false, true, false), Arrows(w));
    }

    [Theory]
    [InlineData(3000, true)]
    [InlineData(2999, false)]
    public void Buying_pays_once_equips_keeps_the_look_and_the_category_reopens_at_it(int money, bool bought)
    {
        using MenuWorld w = Garage(money: money);
        var prefs = w.Runtime.Preferences;
        w.Menu.ShowButton(0);
        w.Menu.ClickArrow(1);
        w.Click(w.Menu.purchaseBlock!.FindChild("Buy Button")!);
        // A second attempt right after the click. With 3000 the first one spends everything and
        // this one must change nothing; with 2999 both are refused.
        w.Menu.Purchase();

        int purchases = w.Runtime.Audio.OneShots.Count(o => o.Clip == w.Refs.PurchaseClip);
        if (!bought)
        {
            Assert.Equal(2999, prefs.GetInt(MoneyManager.Key));
            // Two refused attempts may leave more than one message, so the exact count is left
            // open.
            Assert.True(Toasts(w) >= 1);
            Assert.Equal(0, purchases);
            Assert.True(w.Menu.purchaseBlock.ActiveSelf);
            Assert.Equal(0, prefs.GetInt(MenuManager.OwnedKey(Paint.Type, 1)));
            return;
        }

        Assert.Equal(0, prefs.GetInt(MoneyManager.Key));
        Assert.Equal("0 <sprite=0>", w.Refs.MoneyLabel.Value);
        Assert.Equal(1, prefs.GetInt(MenuManager.OwnedKey(Paint.Type, 1)));
        Assert.Equal((Paint.Items[1].Path, 1), (prefs.GetString(Paint.Type), prefs.GetInt(MenuManager.EquippedIndexKey(Paint.Type))));
        Assert.Equal(1, purchases);
        Assert.False(w.Menu.purchaseBlock.ActiveSelf);
        Assert.Equal(Paint.Items[1].Path, FirstLook(w, 0));

        // A second buy of the same item, then a stray one after the panel closed, charge nothing.
        prefs.SetInt(MoneyManager.Key, 9000);
        // 9000 would pay for the item three times over, so it is ownership that stops the charge,
        // not a lack of money.
        w.Menu.Purchase();
        Assert.Equal(9000, prefs.GetInt(MoneyManager.Key));
        w.Menu.ShowButton(-1);
        // The bought item is now the equipped one, so closing keeps its look where a mere preview
        // would be undone.
        Assert.Equal(Paint.Items[1].Path, FirstLook(w, 0));
        w.Menu.Purchase();
        Assert.Equal(9000, prefs.GetInt(MoneyManager.Key));
        w.Menu.ShowButton(0);
        // The category opens at the stored equipped index, here 1, and not at the start of the
        // list.
        Assert.Equal(1, w.Menu.position);
        Assert.Equal((true, true, false), Arrows(w));
    }

    [Fact]
    public void Arrows_dress_only_the_first_renderer_of_a_category_and_starting_a_race_unloads_the_preview()
    {
        using MenuWorld w = Garage();
        Runtime rt = w.Runtime;
        MeshRenderer[] paint = { Part<MeshRenderer>(rt), Part<MeshRenderer>(rt) };
        SkinnedMeshRenderer[] suit = { Part<SkinnedMeshRenderer>(rt), Part<SkinnedMeshRenderer>(rt) };
        // Each category but the last gets two renderers, so that dressing the first can be told
        // from dressing them all.
        w.Menu.titles = KartCosmetics.Titles(paint, suit, new[] { Part<MeshRenderer>(rt) });

        w.Menu.ShowButton(1);
        w.Menu.ClickArrow(1);
        Assert.Equal(CosmeticCatalog.Categories[1].Items[1].Path, suit[0].Material!.ResourcePath);
        // "own" is the material name that Part gives each renderer, so finding it again proves
        // that this one was left alone.
        Assert.Equal("own", suit[1].Material!.Name);
        w.Menu.ShowButton(0);
        w.Menu.ClickArrow(1);
        Assert.Equal(Paint.Items[1].Path, paint[0].Material!.ResourcePath);
        Assert.Equal("own", paint[1].Material!.Name);

        int loaded = rt.Assets.LoadedCount;
        w.Refs.TransitionManager.StartRace(false);
        // Previews were made in two categories, and starting the race lowers the number of loaded
        // assets by two; the next check shows that the paint preview is among those released.
        Assert.Equal(loaded - 2, rt.Assets.LoadedCount);
        Assert.False(rt.Assets.IsLoaded(Paint.Items[1].Path));

        T Part<T>(Runtime r) where T : Renderer, new()
        {
            T part = r.CreateObject("Part").Add<T>();
            part.Material = new Material("own", Color.White);
            return part;
        }
    }

    [Fact]
    public void At_menu_start_a_mesh_category_dresses_every_renderer_and_a_skinned_one_only_its_first()
    {
        // Nothing is stored for the helmet, in contrast to the other two, so it has to fall back
        // to its item 0.
        CosmeticCategory suitCategory = CosmeticCatalog.Categories[1], helmetCategory = CosmeticCatalog.Categories[2];
        using MenuWorld w = Garage(prefs: rt =>
        {
            rt.Preferences.SetString(Paint.Type, Paint.Items[3].Path);
            rt.Preferences.SetString(suitCategory.Type, suitCategory.Items[2].Path);
        });
        Runtime rt = w.Runtime;
        MeshRenderer[] paint = { Part<MeshRenderer>(rt), Part<MeshRenderer>(rt), Part<MeshRenderer>(rt) };
        SkinnedMeshRenderer[] suit = { Part<SkinnedMeshRenderer>(rt), Part<SkinnedMeshRenderer>(rt) };
        MeshRenderer[] helmet = { Part<MeshRenderer>(rt), Part<MeshRenderer>(rt) };
        w.Menu.titles = KartCosmetics.Titles(paint, suit, helmet);

        // Called by hand because the renderers were put in after the menu had been built.
        w.Menu.ApplyCosmeticDefaults();

        // All three paint renderers change here, while an arrow step changes just the first. For
        // the skinned suit the second renderer keeps its own material in both cases.
        Assert.All(paint, r => Assert.Equal(Paint.Items[3].Path, r.Material!.ResourcePath));
        Assert.Equal(suitCategory.Items[2].Path, suit[0].Material!.ResourcePath);
        Assert.Equal("own", suit[1].Material!.Name);
        Assert.All(helmet, r => Assert.Equal(helmetCategory.Items[0].Path, r.Material!.ResourcePath));

        static T Part<T>(Runtime r) where T : Renderer, new()
        {
            T part = r.CreateObject("Part").Add<T>();
            part.Material = new Material("own", Color.White);
            return part;
        }
    }

    [Fact]
    public void A_stored_equipped_index_past_the_category_opens_it_at_item_0()
    {
        using MenuWorld w = Garage(prefs: rt => rt.Preferences.SetInt(MenuManager.EquippedIndexKey(Paint.Type), 99));
        // The stored 99 lies beyond the end of the items and must not be used as an index; the
        // category opens as if at its first item.
        w.Menu.ShowButton(0);
        Assert.Equal(0, w.Menu.position);
        Assert.Equal((false, true, false), Arrows(w));
    }
}
