/*
 * Checks the kart upgrades sold in the menu: what a level costs, what it writes to preferences and
 * how the item shows it. A test builds a MenuWorld, often through Market, then clicks or calls
 * MarketManager and reads the result back from preferences, labels, played sounds and toasts.
 * Stored levels run from 0 to 4 and are shown one higher, with 4 as "Max". The prices met here are
 * 750, 1100 and 1800 at levels 0, 1 and 3. Ad rewards pass through the static
 * AdManager.rewardedStandIn, which a test sets before it asks for an ad.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Game.Ads;
using Pitlane.Game.Frontend;

namespace Pitlane.Game.Tests.Menu;

public sealed class MarketTests
{
    /// <summary>
    /// Stores the balance and the listed levels as preferences; an item that is not listed has no
    /// stored level and counts as level 0. Market(5000, (4, 3)) gives 5000 money and puts item 4
    /// one step below its last level.
    /// </summary>
    private static MenuWorld Market(int money, params (int Item, int Level)[] levels) => new(rt =>
    {
        rt.Preferences.SetInt("Money", money);
        foreach ((int item, int level) in levels) rt.Preferences.SetInt("upgradeLevel" + item, level);
    });

    /// <summary>
    /// Matches on the clip, so sounds with another clip don't disturb the count.
    /// </summary>
    private static int Purchases(MenuWorld world) =>
        world.Runtime.Audio.OneShots.Count(s => s.Clip == world.Refs.PurchaseClip);

    /// <summary>
    /// Destroyed toasts are skipped and no toast gives "". Comparing with a single message
    /// therefore also fails when a second toast is up.
    /// </summary>
    private static string Toasts(MenuWorld world) =>
        string.Join("|", world.Runtime.Objects.Where(o => o.Name == "Message" && !o.IsDestroyed).Select(o => Pitlane.Game.UI.SSTools.Label(o)!.Value));

    [Fact]
    public void A_fresh_install_shows_level_one_of_five_at_750_and_seeds_every_factor_with_one()
    {
        using var world = new MenuWorld();
        world.Frames(1);
        MarketManager market = world.Refs.MarketManager;
        for (int i = 0; i < 5; i++)
        {
            ShopItems item = market.shopItems[i];
            Assert.Equal("1/5", item.levelText!.Value);
            Assert.Equal("750 <sprite=1>", item.priceText!.Value);
            Assert.Equal(750, item.shopPrice);
            Assert.True(item.shopButton!.ActiveSelf);
            Assert.Equal(1f, world.Runtime.Preferences.GetFloat("upgradeFeature" + i));
        }
    }

    [Fact]
    public void A_paid_upgrade_charges_the_price_raises_level_and_factor_and_plays_the_purchase_sound()
    {
        // Goes through the garage page and the real buttons, so the wiring is covered as well as
        // the purchase itself.
        using var world = Market(2000);
        world.Frames(1);
        world.Click(world.Runtime.FindByName("Garage Button")!);
        world.Click(world.Refs.MarketButton.Object);
        world.Click(world.Refs.MarketManager.shopItems[2].buyButton!.Object);

        ShopItems item = world.Refs.MarketManager.shopItems[2];
        // 2000 less 750 leaves 1250. The level goes from 0 to 1, so the factor becomes 1 + 1 ×
        // 0.015 and the label moves on to the next price.
        Assert.Equal(1250, world.Runtime.Preferences.GetInt("Money"));
        Assert.Equal("1250 <sprite=0>", world.Refs.MoneyLabel.Value);
        Assert.Equal(1, world.Runtime.Preferences.GetInt("upgradeLevel2"));
        Assert.Equal(1.015f, world.Runtime.Preferences.GetFloat("upgradeFeature2"));
        Assert.Equal("2/5", item.levelText!.Value);
        Assert.Equal("1100 <sprite=1>", item.priceText!.Value);
        Assert.Equal(1, Purchases(world));
        // A store that isn't dirty shows that the purchase was saved to disk at once, not only set
        // in memory.
        Assert.False(world.Runtime.Preferences.IsDirty);
        Assert.Equal(0, world.Runtime.Preferences.GetInt("upgradeLevel1"));
    }

    [Theory]
    [InlineData(1099, false)]
    [InlineData(1100, true)]
    public void A_balance_below_the_shown_price_gets_the_toast_and_changes_nothing(int money, bool buys)
    {
        // Item 0 starts at level 1, priced 1100, so the two balances lie on either side of the
        // limit: 1099 is refused, 1100 buys and leaves exactly 0.
        using var world = Market(money, (0, 1));
        world.Frames(1);
        world.Refs.MarketManager.Shop(0);

        Assert.Equal(buys ? 0 : money, world.Runtime.Preferences.GetInt("Money"));
        Assert.Equal(buys ? 2 : 1, world.Runtime.Preferences.GetInt("upgradeLevel0"));
        Assert.Equal(buys ? "" : "You don't have enough money!", Toasts(world));
        Assert.Equal(buys ? 1 : 0, Purchases(world));
    }

    [Fact]
    public void The_last_upgrade_charges_the_shown_price_and_then_shows_Max_without_the_buy_controls()
    {
        // Item 4 starts at level 3, so one purchase reaches the cap: 5000 less 1800 leaves 3200.
        using var world = Market(5000, (4, 3));
        world.Frames(1);
        MarketManager market = world.Refs.MarketManager;
        Assert.Equal("1800 <sprite=1>", market.shopItems[4].priceText!.Value);

        market.Shop(4);
        Assert.Equal(3200, world.Runtime.Preferences.GetInt("Money"));
        Assert.Equal("Max", market.shopItems[4].levelText!.Value);
        Assert.False(market.shopItems[4].shopButton!.ActiveSelf);
        Assert.Equal(4 * 0.015f + 1f, world.Runtime.Preferences.GetFloat("upgradeFeature4"));

        // At the cap both ways of buying must leave the balance at 3200 and the level at 4.
        market.Shop(4);
        market.ShopWithAd(4);
        Assert.Equal(3200, world.Runtime.Preferences.GetInt("Money"));
        Assert.Equal(4, world.Runtime.Preferences.GetInt("upgradeLevel4"));
    }

    [Fact]
    public void A_rewarded_upgrade_takes_no_money_and_plays_no_sound_and_a_late_reward_at_the_cap_changes_nothing()
    {
        using var world = Market(300, (1, 2));
        world.Frames(1);
        var pending = new List<Action<bool>>();
        // Keeps the callbacks instead of answering them, so the test decides when and in which
        // order the ads pay.
        AdManager.rewardedStandIn = (trigger, done) =>
        {
            Assert.Equal("upgrade_kart", trigger);
            pending.Add(done);
        };
        MarketManager market = world.Refs.MarketManager;

        // Two ads asked for before either pays: the second reward arrives with the item already at its last level.
        market.ShopWithAd(1);
        market.ShopWithAd(1);
        // Raises the level from 2 to 3, which makes the factor 1 + 3 × 0.015 = 1.045.
        pending[0](true);
        Assert.Equal(3, world.Runtime.Preferences.GetInt("upgradeLevel1"));
        Assert.Equal(1.045f, world.Runtime.Preferences.GetFloat("upgradeFeature1"));
        Assert.Equal(300, world.Runtime.Preferences.GetInt("Money"));
        Assert.Equal(0, Purchases(world));

        market.ShopWithAd(1);
        pending[2](true);
        Assert.Equal(4, world.Runtime.Preferences.GetInt("upgradeLevel1"));
        Assert.Equal("Max", market.shopItems[1].levelText!.Value);
        // This ad was asked for at level 2, when an upgrade was still possible. The cap has to be
        // tested when the reward arrives, or the level would become 5 here.
        pending[1](true);
        Assert.Equal(4, world.Runtime.Preferences.GetInt("upgradeLevel1"));
        Assert.Equal(1.06f, world.Runtime.Preferences.GetFloat("upgradeFeature1"));
    }

    [Fact]
    public void A_rewarded_upgrade_that_pays_after_the_menu_has_gone_raises_the_level_and_saves_it()
    {
        using var world = Market(300, (2, 0));
        world.Frames(1);
        Action<bool>? held = null;
        AdManager.rewardedStandIn = (_, done) => held = done;
        world.Refs.MarketManager.ShopWithAd(2);

        // Loading the scene again replaces the menu that asked for the ad, so the held callback
        // must do its work without that menu being on screen.
        world.Runtime.LoadSceneNow(Pitlane.Game.Content.Menu.MenuScene.SceneName);
        world.Frames(2);
        held!(true);

        Assert.Equal(1, world.Runtime.Preferences.GetInt("upgradeLevel2"));
        Assert.Equal(300, world.Runtime.Preferences.GetInt("Money"));
        // The reward has to save by itself, as no later step of this test does.
        Assert.False(world.Runtime.Preferences.IsDirty);
    }

    [Theory]
    // stored level, what the item shows, its price label, whether it can still be bought
    [InlineData(-3, "1/5", "750 <sprite=1>", true)]
    [InlineData(9, "Max", "", false)]
    [InlineData(4, "Max", "", false)]
    public void A_stored_level_outside_the_range_shows_as_the_nearest_bound_and_is_logged_once(int stored, string label, string price, bool buyable)
    {
        using var world = Market(5000, (3, stored));
        world.Frames(1);
        MarketManager market = world.Refs.MarketManager;
        ShopItems item = market.shopItems[3];
        Assert.Equal(label, item.levelText!.Value);
        Assert.Equal(price, item.priceText!.Value);
        Assert.Equal(buyable, item.shopButton!.ActiveSelf);

        // With -3 the item counts as level 0, so the purchase writes 1 and takes 750 from 5000.
        // With 9 or 4 it is refused and the stored number stays as it was; 9 is not rewritten to
        // 4.
        market.Shop(3);
        // Reads the levels once more: a stored 9 is still out of range, yet the warning count must
        // stay at 1.
        market.UpdateData();
        Assert.Equal(buyable ? 1 : stored, world.Runtime.Preferences.GetInt("upgradeLevel3"));
        Assert.Equal(buyable ? 4250 : 5000, world.Runtime.Preferences.GetInt("Money"));
        Assert.Equal(stored is >= 0 and <= 4 ? 0 : 1, world.Log.Count(LogLevel.Warning, "upgrade 3"));
    }

    [Fact]
    public void The_market_button_opens_the_normal_layout_and_a_second_call_closes_it()
    {
        using var world = new MenuWorld();
        world.Menu.GarageButton(1);
        MarketManager market = world.Refs.MarketManager;
        // Starts from the tutorial's scale, so the test proves that the normal layout sets it back
        // to 1.
        market.engineRect!.Transform.LocalScale = new System.Numerics.Vector3(1.5f);

        market.SetActiveMarket(true);
        Assert.True(world.Refs.MarketPanel.ActiveSelf);
        Assert.Equal(2.5f, world.Menu.menuPosition);
        Assert.Equal(System.Numerics.Vector3.One, market.engineRect.Transform.LocalScale);
        Assert.Equal(new System.Numerics.Vector2(-210f, 85f), market.engineRect.AnchoredPosition);
        Assert.All(market.covers, c => Assert.True(c.ActiveSelf));
        Assert.True(world.Refs.BackButton.ActiveSelf);

        // The argument picks the layout, not open or closed: the same call on an open panel closes
        // it and moves from 2.5 back to the garage at 2.
        market.SetActiveMarket(true);
        Assert.False(world.Refs.MarketPanel.ActiveSelf);
        Assert.Equal(2f, world.Menu.menuPosition);
    }

    [Fact]
    public void The_tutorial_layout_brings_the_engine_forward_without_covers_or_a_back_button()
    {
        using var world = new MenuWorld();
        world.Menu.GarageButton(0);
        MarketManager market = world.Refs.MarketManager;

        market.SetActiveMarket(false);

        Assert.True(world.Refs.MarketPanel.ActiveSelf);
        Assert.Equal(2.5f, world.Menu.menuPosition);
        Assert.Equal(new System.Numerics.Vector3(1.5f), market.engineRect!.Transform.LocalScale);
        Assert.Equal(new System.Numerics.Vector2(0f, 20f), market.engineRect.AnchoredPosition);
        Assert.All(market.covers, c => Assert.False(c.ActiveSelf));
        Assert.False(world.Refs.BackButton.ActiveSelf);
    }

    [Fact]
    public void Buying_is_locked_until_the_starting_money_has_arrived()
    {
        // No balance is stored, so the starting money comes from remote configuration and takes
        // time to arrive.
        using var world = new MenuWorld(remoteConfig: """{ "StartingMoney": 5000 }""");
        world.Frames(1);
        MarketManager market = world.Refs.MarketManager;
        Assert.All(market.shopItems, i => Assert.False(i.buyButton!.Interactable));

        // Calls the method directly, because disabled buttons alone would not stop this path.
        market.Shop(0);
        Assert.Equal(0, world.Runtime.Preferences.GetInt("upgradeLevel0"));

        world.Seconds(4);
        Assert.All(market.shopItems, i => Assert.True(i.buyButton!.Interactable && i.adButton!.Interactable));
        // The money is there now: 5000 less 750 leaves 4250.
        market.Shop(0);
        Assert.Equal(1, world.Runtime.Preferences.GetInt("upgradeLevel0"));
        Assert.Equal(4250, world.Runtime.Preferences.GetInt("Money"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_tutorials_upgrade_step_the_first_purchase_ends_the_tutorial_and_then_goes_through(bool withAd)
    {
        using var world = Market(2000);
        world.Frames(1);
        AdManager.rewardedStandIn = (_, done) => done(true);
        MarketManager market = world.Refs.MarketManager;
        world.Menu.GarageButton(0);
        market.SetActiveMarket(false);
        // Step 5 is the one that waits for an upgrade; the two calls above put the menu into the
        // tutorial's layout.
        DialogData.dialogNumber = 5;

        if (withAd) market.ShopWithAd(0);
        else market.Shop(0);

        // A single call must both move the tutorial to step 6, closing the panel and returning to
        // position 0, and complete the upgrade. The ad leaves the 2000 untouched, while buying
        // takes 750.
        Assert.Equal(6, DialogData.dialogNumber);
        Assert.False(world.Refs.MarketPanel.ActiveSelf);
        Assert.Equal(0f, world.Menu.menuPosition);
        Assert.Equal(1, world.Runtime.Preferences.GetInt("upgradeLevel0"));
        Assert.Equal(withAd ? 2000 : 1250, world.Runtime.Preferences.GetInt("Money"));
    }
}
