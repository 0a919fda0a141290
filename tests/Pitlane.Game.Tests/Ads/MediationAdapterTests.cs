/*
 * Checks how MediationAdapter turns LocalAdClient's events into callbacks for the game. Most tests
 * build an adapter on a started client through Started, and some raise service events by hand to
 * reach cases that a normal show would not produce. Handler counts are compared along with the
 * results, because a duplicate subscription would deliver one event twice. The last test goes
 * through the full world, where the adapter outlives the manager that its events are meant for.
 */
using Pitlane.Game.Ads;
using Pitlane.Services.Ads;

namespace Pitlane.Game.Tests.Ads;

/// <summary>How the adapter passes the service's events on: first request's callback, one reward handler per show.</summary>
public sealed class MediationAdapterTests
{
    private static readonly AdInfo Info = new("unit", "REWARDED", "LocalStandIn", "menu_tap", 0.0025);

    /// <summary>
    /// Takes the unit ids from the client's own settings, because a load for another id would fail.
    /// The frames let the service start before the tests request ads, and the caller disposes the
    /// world.
    /// </summary>
    private static (AdWorld World, MediationAdapter Adapter) Started()
    {
        var world = new AdWorld();
        var adapter = new MediationAdapter(world.Local, world.Local.Settings.InterstitialAdUnitId, world.Local.Settings.RewardedAdUnitId);
        world.Local.Initialize();
        world.Frames(2);
        return (world, adapter);
    }

    /// <summary>
    /// Handlers are attached on the first request alone: the counts stay at 1 after the second,
    /// while the loads rise to 2. Both results therefore reach the first callback, and the one
    /// passed with the retry is never called. A caller must pass a callback that stays valid for
    /// later loads.
    /// </summary>
    [Fact]
    public void The_first_request_subscribes_five_handlers_and_its_callback_hears_every_later_load()
    {
        (AdWorld world, MediationAdapter adapter) = Started();
        using var _ = world;
        var first = new List<(bool, string?)>();
        var second = new List<(bool, string?)>();
        adapter.RequestInterstitial(false, (ok, error) => first.Add((ok, error)));
        Assert.Equal((1, 1, 1, 1, 1, 0), world.Local.Interstitial.HandlerCounts);
        adapter.RequestInterstitial(true, (ok, error) => second.Add((ok, error)));
        Assert.Equal((1, 1, 1, 1, 1, 0), world.Local.Interstitial.HandlerCounts);
        Assert.Equal(2, world.InterstitialUnit.LoadCount);

        world.Frames(2);
        Assert.Equal(new (bool, string?)[] { (true, null), (true, null) }, first);
        Assert.Empty(second);
        // The failure names a unit that isn't the adapter's and still arrives, so the callback is
        // not filtered by unit id.
        world.Local.Interstitial.RaiseLoadFailed("other unit", new AdError(204, "No fill"));
        Assert.Equal((false, "No fill"), first[^1]);
        Assert.Equal(("", ""), (adapter.adUnitIds["banner"], world.Local.BannersCreated.FirstOrDefault() ?? ""));
    }

    /// <summary>
    /// The failed handler runs before ShowInterstitial returns false, and a null one is accepted. A
    /// refused rewarded show must leave no reward handler behind, or the next show's reward would
    /// also reach this caller.
    /// </summary>
    [Fact]
    public void Not_ready_shows_fail_at_once_without_touching_the_service()
    {
        (AdWorld world, MediationAdapter adapter) = Started();
        using var _ = world;
        int failed = 0;
        Assert.False(adapter.ShowInterstitial(null, () => failed++, "back_to_menu"));
        Assert.Equal(1, failed);
        Assert.False(adapter.ShowInterstitial(null, null, "back_to_menu"));
        bool rewarded = false;
        Assert.False(adapter.ShowRewarded(_ => rewarded = true, "menu_tap"));
        world.Frames(3);
        Assert.False(rewarded);
        Assert.Equal(0, world.Local.Rewarded.HandlerCounts.Reward);
        Assert.Null(world.Local.Showing);
    }

    /// <summary>
    /// The first show closes without a reward, so its handler must be gone before the second adds
    /// its own; the count of 1 checks that. The first raised reward removes the handler, so the
    /// second raise is ignored and the list holds a single 5.0.
    /// </summary>
    [Fact]
    public void A_reward_reaches_only_the_show_that_earned_it_as_a_double()
    {
        (AdWorld world, MediationAdapter adapter) = Started();
        using var _ = world;
        adapter.RequestRewarded(false, (_, _) => { });
        world.Frames(2);
        var earlier = new List<double>();
        Assert.True(adapter.ShowRewarded(earlier.Add, "menu_tap"));
        world.Local.CloseShownAd();
        world.Frames(2);

        adapter.RequestRewarded(false, (_, _) => { });
        world.Frames(2);
        var later = new List<double>();
        Assert.True(adapter.ShowRewarded(later.Add, "upgrade_kart"));
        Assert.Equal(1, world.Local.Rewarded.HandlerCounts.Reward);
        world.Local.Rewarded.RaiseRewardReceived("unit", new AdReward("coins", 5), Info);
        world.Local.Rewarded.RaiseRewardReceived("unit", new AdReward("coins", 5), Info);

        Assert.Empty(earlier);
        Assert.Equal(new[] { 5.0 }, later);
        Assert.Equal(0, world.Local.Rewarded.HandlerCounts.Reward);
    }

    /// <summary>
    /// The service keeps raising events after the manager's object is destroyed. The handlers must
    /// then do nothing, neither throw nor log, so the analytics count stays at the value taken
    /// before the destruction.
    /// </summary>
    [Fact]
    public void Hidden_and_revenue_events_are_dropped_while_the_manager_is_gone()
    {
        using var world = new AdWorld().StartLoaded();
        int before = world.Analytics.Events.Count;
        world.Runtime.Destroy(world.Manager.Object);
        world.Frames(1);
        world.Local.Interstitial.RaiseRevenuePaid("unit", Info);
        world.Local.Interstitial.RaiseHidden("unit", Info);
        world.Local.Rewarded.RaiseDisplayFailed("unit", new AdError(1, "x"), Info);
        Assert.Equal(before, world.Analytics.Events.Count);
    }
}
