/*
 * Checks how the ad manager starts the mediation service and which parts of it survive scene
 * changes. Opening the menu creates the single AdManager, which settles the stored user id, asks
 * the service to start and waits in growing steps until it has. The timing tests use a service
 * that doesn't start by itself and call CompleteInitialization at a chosen moment. The others
 * check the instance kept across scenes, the calls made when no manager exists and the analytics
 * sent for revenue.
 */
using Pitlane.Engine.Logging;
using Pitlane.Game.Ads;
using Pitlane.Game.Config;
using Pitlane.Services.Ads;

namespace Pitlane.Game.Tests.Ads;

/// <summary>The manager's single instance, the stored user id and the growing waits for the service's start.</summary>
public sealed class MediationStartTests
{
    /// <summary>
    /// With InitNever the service starts only when a test calls CompleteInitialization, so the test
    /// alone decides which wait the start falls into.
    /// </summary>
    private static readonly AdSettings NeverStarts = new() { InitNever = true, LoadLatencySeconds = 0 };

    /// <summary>
    /// Adds the current clock once for each warning logged since the count in before. It can only
    /// tell the time to the frame, so it has to be called after every single frame. The list passed
    /// in is the one returned.
    /// </summary>
    private static List<double> WarningTimes(AdWorld world, List<double> times, int before)
    {
        int now = world.Log.Count(LogLevel.Warning, "Ad mediation initialization attempt");
        for (int k = before; k < now; k++) times.Add(world.Clock);
        return times;
    }

    // The service starts (or not) at the given game time; the warnings come at the ends of the 15, 30, 60, 120 s waits.
    [Theory]
    [InlineData(10.0, 12.0, new double[0])]
    [InlineData(40.0, 60.0, new[] { 15.0 })]
    [InlineData(-1.0, 350.0, new[] { 15.0, 45.0, 105.0, 225.0, 345.0 })]
    public void Each_wait_that_runs_out_is_warned_once_and_the_start_ends_the_waiting(double startsAt, double runFor, double[] warnedAt)
    {
        // The warnings fall at the sums of the waits: 15, 15 + 30 = 45, then 105 and 225, and the
        // fifth at 345 shows that the wait stays at 120 once it gets there. A start at 40 comes
        // inside the second wait, so 45 brings no warning. A startsAt of -1 means that the service
        // never starts.
        using var world = new AdWorld(NeverStarts);
        world.OpenMenu();
        double opened = world.Clock;
        var times = new List<double>();
        while (world.Clock - opened < runFor)
        {
            // The count is taken before the frame, so a warning logged during it is given that
            // frame's time.
            int before = world.Log.Count(LogLevel.Warning, "Ad mediation initialization attempt");
            if (startsAt >= 0 && world.Clock - opened >= startsAt && !world.Local.IsInitialized) world.Local.CompleteInitialization();
            world.Frames(1);
            WarningTimes(world, times, before);
        }

        Assert.Equal(warnedAt.Length, times.Count);
        for (int k = 0; k < warnedAt.Length; k++)
        {
            // Two frames of tolerance on either side, since a wait can end only on a frame
            // boundary.
            Assert.InRange(times[k] - opened, warnedAt[k] - 2 * AdWorld.Dt, warnedAt[k] + 2 * AdWorld.Dt);
            Assert.Equal(1, world.Log.Count(LogLevel.Warning, $"Ad mediation initialization attempt {k + 1} timed out."));
        }

        Assert.Equal(startsAt >= 0, AdManager.isInitialized);
        // A wait that runs out only warns; it does not ask the service to start again.
        Assert.Equal(1, world.Local.InitializeCount);
    }

    /// <summary>
    /// The waits run on game time, so 200 seconds at time scale 0 use up none of the first 15. The
    /// start must still be noticed while paused, and after that the waiting is over: another 200
    /// seconds of running time bring no warning.
    /// </summary>
    [Fact]
    public void The_waits_stand_still_while_the_game_is_paused_and_the_start_still_ends_them()
    {
        using var world = new AdWorld(NeverStarts);
        world.OpenMenu();
        world.Runtime.Time.TimeScale = 0f;
        world.RunFor(200);
        Assert.Equal(0, world.Log.Count(LogLevel.Warning, "Ad mediation initialization attempt"));

        world.Local.CompleteInitialization();
        world.Frames(2);
        Assert.True(AdManager.isInitialized);
        world.Runtime.Time.TimeScale = 1f;
        world.RunFor(200);
        Assert.Equal(0, world.Log.Count(LogLevel.Warning, "Ad mediation initialization attempt"));
    }

    /// <summary>
    /// The manager outlives the scene that made it, so going back to the menu brings a second one
    /// that has to give way. Adapter, loaded ad and start count must be unchanged, and one object
    /// in the runtime may hold an AdManager.
    /// </summary>
    [Fact]
    public void A_second_menu_keeps_the_first_manager_and_starts_the_service_only_once()
    {
        using var world = new AdWorld().StartLoaded();
        AdManager first = world.Manager;
        IAdMediation adapter = AdManager.adMediation!;

        world.Runtime.LoadScene("race");
        world.Frames(2);
        Assert.Same(first, AdManager.instance);
        Assert.False(first.IsDestroyed);

        world.Runtime.LoadScene("menu");
        world.Frames(3);
        Assert.Same(first, AdManager.instance);
        Assert.Same(adapter, AdManager.adMediation);
        Assert.Equal(1, world.Local.InitializeCount);
        Assert.Single(world.Runtime.Objects, o => o.Get<AdManager>() != null);
        Assert.Equal(AdManager.AdLoadState.Loaded, first.InterstitialState);
    }

    /// <summary>
    /// The pattern is that of a random version 4 GUID in lower case. The id must match the one
    /// given to the service, and preferences that are not dirty show it was written out, so the
    /// next run finds the same player.
    /// </summary>
    [Fact]
    public void A_new_player_gets_a_lower_case_random_id_stored_and_saved_before_the_start()
    {
        using var world = new AdWorld();
        world.OpenMenu();
        string id = world.Runtime.Preferences.GetString(AdManager.UserIdKey);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", id);
        Assert.Equal(id, world.Local.UserId);
        Assert.False(world.Runtime.Preferences.IsDirty);
        Assert.False(world.Local.DoNotSell);
    }

    /// <summary>
    /// The capitals in the stored id show that the lower-casing applies to new ids and not to kept
    /// ones, which would otherwise change an existing player's identity.
    /// </summary>
    [Fact]
    public void A_stored_id_is_passed_on_unchanged()
    {
        using var world = new AdWorld();
        world.Runtime.Preferences.SetString(AdManager.UserIdKey, "Player-Kept-ID");
        world.OpenMenu();
        Assert.Equal("Player-Kept-ID", world.Local.UserId);
        Assert.Equal("Player-Kept-ID", world.Runtime.Preferences.GetString(AdManager.UserIdKey));
    }

    /// <summary>
    /// Loading the race directly leaves no manager, and a caller waiting on its callback would hang
    /// if the call just returned. Both callbacks therefore run inside the call, and null ones are
    /// accepted.
    /// </summary>
    [Fact]
    public void Without_a_manager_shows_report_not_shown_at_once()
    {
        using var world = new AdWorld();
        world.Runtime.LoadSceneNow("race");
        world.Frames(5);
        int completed = 0;
        // Starts as null so that the later check fails if the callback never ran, not only if it
        // reported true.
        bool? rewarded = null;
        AdManager.ShowInterstitialAd("game_start_False_1", () => completed++);
        AdManager.ShowRewardedAd("double_money", ok => rewarded = ok);
        AdManager.ShowInterstitialAd("back_to_menu", null);
        AdManager.ShowRewardedAd("menu_tap", null);
        Assert.Equal(1, completed);
        Assert.False(rewarded);
        Assert.False(AdManager.IsShowingAd);
        Assert.Equal(0, world.Local.InitializeCount);
    }

    /// <summary>
    /// A single revenue event must produce two analytics events, in this order. The parameters are
    /// checked on the second one; the placement "menu" is not among them.
    /// </summary>
    [Fact]
    public void A_revenue_event_reaches_analytics_twice_as_mediated_revenue()
    {
        using var world = new AdWorld().StartLoaded();
        world.Local.Interstitial.RaiseRevenuePaid("unit", new AdInfo("3f9c2a7d51e04b68", "INTER", "LocalStandIn", "menu", 0.0025));
        Assert.Equal(new[] { "ad_impression", "custom_ad_impression" }, world.Analytics.Events.Select(e => e.Name).TakeLast(2));
        Assert.Equal(
            "ad_platform=\"pitlane_local_mediation\" ad_source=\"LocalStandIn\" ad_unit_name=\"3f9c2a7d51e04b68\" ad_format=\"INTER\" value=0.0025 currency=\"USD\"",
            string.Join(" ", world.Analytics.Events[^1].Parameters.Select(p => p.ToString())));
    }
}
