using Pitlane.Game.Content.Menu;
using Pitlane.Game.Ads;
using Pitlane.Game.Frontend;

namespace Pitlane.Game.Tests.Menu;

public sealed class MoneyTests
{
    private const string FiveThousand = """{ "StartingMoney": 5000 }""";

    /// <summary>
    /// The 2000 is shown first in each row. Without the analytics service (null) it simply stays,
    /// and 3499.9 becomes 3499, so the fraction is cut off and not rounded.
    /// </summary>
    [Theory]
    [InlineData(FiveThousand, "5000 <sprite=0>")]
    [InlineData(null, "2000 <sprite=0>")]
    [InlineData("""{ "StartingMoney": 3499.9 }""", "3499 <sprite=0>")]
    public void A_fresh_install_shows_2000_then_the_remote_starting_money(string? remote, string after)
    {
        using var world = new MenuWorld(remoteConfig: remote);
        Assert.Equal("2000 <sprite=0>", world.Refs.MoneyLabel.Value);
        Assert.Equal(2000, world.Runtime.Preferences.GetInt("Money"));
        Assert.True(world.Refs.MoneyManager.IsFetching);

        world.Seconds(4);

        Assert.False(world.Refs.MoneyManager.IsFetching);
        Assert.Equal(after, world.Refs.MoneyLabel.Value);
        Assert.False(world.Runtime.Preferences.IsDirty);
    }

    [Fact]
    public void Money_won_during_the_wait_is_replaced_by_the_starting_amount()
    {
        using var world = new MenuWorld(remoteConfig: FiveThousand);
        AdManager.rewardedStandIn = (_, done) => done(true);
        world.Menu.ShowRewardedAd();
        Assert.Equal("2250 <sprite=0>", world.Refs.MoneyLabel.Value);

        world.Seconds(4);
        // The remote amount overwrites the balance: 5000, not 5250.
        Assert.Equal(5000, world.Runtime.Preferences.GetInt("Money"));
    }

    [Fact]
    public void A_later_launch_fetches_nothing_and_shows_the_stored_balance()
    {
        using var world = new MenuWorld(rt => rt.Preferences.SetInt("Money", 730), FiveThousand);
        Assert.False(world.Refs.MoneyManager.IsFetching);
        Assert.Equal("730 <sprite=0>", world.Refs.MoneyLabel.Value);

        world.Seconds(4);
        Assert.Equal("730 <sprite=0>", world.Refs.MoneyLabel.Value);
    }

    [Theory]
    [InlineData(true, 1250)]
    [InlineData(false, 1000)]
    public void The_free_money_ad_adds_exactly_250_when_it_pays(bool paid, int balance)
    {
        using var world = new MenuWorld(rt => rt.Preferences.SetInt("Money", 1000));
        string? trigger = null;
        AdManager.rewardedStandIn = (t, done) => { trigger = t; done(paid); };

        world.Click(world.Refs.FreeMoneyButton.Object);

        Assert.Equal("menu_tap", trigger);
        Assert.Equal(balance, world.Runtime.Preferences.GetInt("Money"));
        Assert.Equal(balance + " <sprite=0>", world.Refs.MoneyLabel.Value);
        // Written to storage at once, not at the next race start.
        if (paid) Assert.False(world.Runtime.Preferences.IsDirty);
    }

    [Fact]
    public void A_free_money_reward_that_arrives_after_the_menu_has_gone_still_pays_once()
    {
        using var world = new MenuWorld(rt => rt.Preferences.SetInt("Money", 1000));
        Action<bool>? held = null;
        AdManager.rewardedStandIn = (_, done) => held = done;
        world.Menu.ShowRewardedAd();

        // The reload takes away the menu that asked for the ad while its callback is still held,
        // so the payout cannot depend on that menu being alive.
        world.Runtime.LoadSceneNow(MenuScene.SceneName);
        world.Frames(2);
        held!(true);

        Assert.Equal(1250, world.Runtime.Preferences.GetInt("Money"));
        Assert.False(world.Runtime.Preferences.IsDirty);
    }

    [Fact]
    public void Without_an_ad_service_the_free_money_ad_pays_nothing()
    {
        using var world = new MenuWorld(rt => rt.Preferences.SetInt("Money", 1000));
        bool? heard = null;
        AdManager.ShowRewardedAd("menu_tap", paid => heard = paid);
        world.Menu.ShowRewardedAd();

        Assert.False(heard);
        Assert.Equal(1000, world.Runtime.Preferences.GetInt("Money"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_garage_opens_only_once_a_fresh_installs_starting_money_has_landed(bool fresh)
    {
        using var world = new MenuWorld(fresh ? null : rt => rt.Preferences.SetInt("Money", 10), FiveThousand);
        var garage = world.Runtime.FindByName("Garage Button")!;
        // Click first runs frames for the page slide, so the fresh row needs the fetch to outlast
        // that short wait.
        world.Click(garage);
        Assert.Equal(fresh ? 0f : 2f, world.Menu.menuPosition);

        world.Seconds(4);
        // Argument 2 closes the garage and returns the code to 0, so the second click starts from
        // the main page in both rows.
        world.Menu.GarageButton(2);
        world.Click(garage);
        Assert.Equal(2f, world.Menu.menuPosition);
    }
}
