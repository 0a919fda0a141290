/*
 * Drives LocalAdClient directly, without the game's ad manager, and checks the settings that shape
 * its behaviour. Most tests begin with Started, which attaches a Recorder before initialising the
 * client; they then load, show and close ads and compare the recorded strings. Because events are
 * delivered on later frames, a test has to run the world between a call and the check of its
 * event. AdSettings selects the delays and faults, and zero delays make results arrive on the next
 * frame. The last two tests leave the client aside and check how ServiceSettings accepts or
 * refuses ad settings from arguments and from a file.
 */
using Pitlane.Engine.Input;
using Pitlane.Engine.Logging;
using Pitlane.Services;
using Pitlane.Services.Ads;

namespace Pitlane.Game.Tests.Ads;

/// <summary>The desktop's ad service as the game sees it: events on later frames, its overlays, its faults and settings.</summary>
public sealed class LocalAdServiceTests
{
    /// <summary>
    /// Turns the client's events into strings in order of arrival, so one list comparison checks
    /// order, content and the absence of extras. It hears only what is raised after its
    /// construction, so it has to be created before Initialize.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Seen = new();

        public Recorder(LocalAdClient client)
        {
            client.Initialized += () => Seen.Add("initialised");
            // The same handlers serve both formats, and the captured name tells their entries
            // apart in the shared list.
            foreach ((string name, AdEvents events) in new[] { ("interstitial", client.Interstitial), ("rewarded", client.Rewarded) })
            {
                events.Loaded += (_, _) => Seen.Add(name + " loaded");
                events.LoadFailed += (_, e) => Seen.Add(name + " load failed: " + e.Message);
                events.RevenuePaid += (_, i) => Seen.Add($"{name} revenue {i.Revenue} {i.NetworkName} {i.Format} {i.Placement}");
                events.Hidden += (_, _) => Seen.Add(name + " hidden");
                events.DisplayFailed += (_, _, _) => Seen.Add(name + " display failed");
                events.RewardReceived += (_, r, _) => Seen.Add($"{name} reward {r.Amount}");
            }
        }
    }

    /// <summary>
    /// The recorder comes before Initialize so that the "initialised" entry is not missed. One
    /// frame is enough to deliver it only when InitDelaySeconds is 0, which is why the callers set
    /// it so. The caller disposes the world.
    /// </summary>
    private static (AdWorld, LocalAdClient, Recorder) Started(AdSettings settings)
    {
        var world = new AdWorld(settings);
        var recorder = new Recorder(world.Local);
        world.Local.Initialize();
        world.Frames(1);
        return (world, world.Local, recorder);
    }

    private static string Interstitial(LocalAdClient c) => c.Settings.InterstitialAdUnitId;
    private static string Rewarded(LocalAdClient c) => c.Settings.RewardedAdUnitId;

    /// <summary>
    /// Callers may rely on a call returning before its events fire. Each step therefore compares
    /// the list right after the call, when it is unchanged, and again one frame later, when it has
    /// grown. State answers such as readiness and IsShowingAd do change inside the call.
    /// </summary>
    [Fact]
    public void Events_never_arrive_inside_the_call_that_caused_them()
    {
        (AdWorld world, LocalAdClient client, Recorder r) = Started(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0 });
        using var _ = world;
        Assert.Equal(new[] { "initialised" }, r.Seen);
        client.LoadInterstitial(Interstitial(client));
        // An id outside the configured units is reported as a failed load a frame later, not
        // thrown at the caller.
        client.LoadRewarded("0000000000000000");
        Assert.Single(r.Seen);
        world.Frames(1);
        Assert.Equal(new[] { "initialised", "interstitial loaded", "rewarded load failed: The ad unit '0000000000000000' is not one of this game's REWARDED ad units." }, r.Seen);
        Assert.True(client.IsInterstitialReady(Interstitial(client)));

        // Showing uses up the loaded ad at once, so readiness is false before the revenue event
        // has even been raised.
        client.ShowInterstitial(Interstitial(client), "game_start_False_2", null);
        Assert.False(client.IsInterstitialReady(Interstitial(client)));
        Assert.True(client.IsShowingAd);
        Assert.Equal(3, r.Seen.Count);
        world.Frames(1);
        Assert.Equal("interstitial revenue 0.0025 LocalStandIn INTER game_start_False_2", r.Seen[^1]);
        client.CloseShownAd();
        Assert.False(client.IsShowingAd);
        Assert.Equal(4, r.Seen.Count);
        world.Frames(1);
        Assert.Equal("interstitial hidden", r.Seen[^1]);
    }

    /// <summary>
    /// The game stops its own clock behind an ad, so a countdown on game time would never end. The
    /// time scale is 0 throughout, and the close button still appears after the three seconds.
    /// </summary>
    [Fact]
    public void The_interstitial_counts_down_on_real_time_then_offers_its_close_button_and_escape_closes_it()
    {
        (AdWorld world, LocalAdClient client, Recorder r) = Started(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, InterstitialSeconds = 3 });
        using var _ = world;
        client.LoadInterstitial(Interstitial(client));
        world.Frames(1);
        world.Runtime.Time.TimeScale = 0f;
        client.ShowInterstitial(Interstitial(client), "game_start_True_3", null);
        world.Frames(1);
        AdOverlay screen = client.AdScreen!;
        Assert.Equal("game_start_True_3", screen.PlacementText);
        Assert.Equal("Close in 3", screen.CountdownText);
        Assert.False(screen.CloseButtonShown);
        Assert.True(world.Runtime.UI.Overlay.CoversWindow);

        // Escape before the countdown's end does nothing, and the game never hears it.
        world.Runtime.Input.SetKey(Key.Escape, true);
        // GetKeyDown is false although the key is set, because the overlay takes the key before
        // the game can read it. Otherwise one press could close the ad and also act in the game
        // below.
        world.Frames(1);
        Assert.False(world.Runtime.Input.GetKeyDown(Key.Escape));
        world.Runtime.Input.SetKey(Key.Escape, false);
        Assert.True(client.IsShowingAd);

        world.RunFor(3);
        Assert.True(screen.CloseButtonShown);
        Assert.Equal("", screen.CountdownText);
        world.Runtime.Input.SetKey(Key.Escape, true);
        world.Frames(1);
        world.Runtime.Input.SetKey(Key.Escape, false);
        // Two frames follow the key press, one for the screen to go and one for the hidden event,
        // which again comes after its cause.
        world.Frames(2);
        Assert.False(client.IsShowingAd);
        Assert.Null(client.AdScreen);
        Assert.False(world.Runtime.UI.Overlay.IsShowing);
        Assert.False(world.Runtime.UI.Overlay.CoversWindow);
        Assert.Equal("interstitial hidden", r.Seen[^1]);
    }

    /// <summary>
    /// The reward hangs on the bar being full, not on the close. In the first show 2 + 2.1 seconds
    /// pass the 4 needed, so it is earned while the screen is still open, and the events come as
    /// revenue, reward, hidden. The second is closed after 1 second and must earn nothing.
    /// </summary>
    [Fact]
    public void The_rewarded_ad_pays_its_reward_when_the_bar_is_full_and_a_close_before_earns_nothing()
    {
        (AdWorld world, LocalAdClient client, Recorder r) = Started(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, RewardedSeconds = 4 });
        using var _ = world;
        client.LoadRewarded(Rewarded(client));
        world.Frames(1);
        client.ShowRewarded(Rewarded(client), "menu_tap", null);
        world.RunFor(2);
        AdOverlay screen = client.AdScreen!;
        // Two of four seconds make about 0.5; the margin absorbs the frames spent around the show.
        Assert.InRange(screen.Progress, 0.45f, 0.55f);
        Assert.Equal("Close (no reward)", screen.CloseCaption);
        Assert.Equal(AdOverlay.WatchHeading, screen.HeadingText);
        world.RunFor(2.1);
        Assert.Equal(1f, screen.Progress);
        Assert.Equal("Close", screen.CloseCaption);
        Assert.Equal(AdOverlay.EarnedHeading, screen.HeadingText);
        screen.Close();
        world.Frames(1);
        Assert.Equal(new[] { "rewarded revenue 0.0025 LocalStandIn REWARDED menu_tap", "rewarded reward 1", "rewarded hidden" }, r.Seen.TakeLast(3));

        client.LoadRewarded(Rewarded(client));
        world.Frames(1);
        client.ShowRewarded(Rewarded(client), "upgrade_kart", null);
        world.RunFor(1);
        client.AdScreen!.Close();
        // Five more seconds take the clock past the point where the bar would have been full, so a
        // reward timer left running after the close would show up as a second reward.
        world.RunFor(5);
        Assert.Equal("rewarded hidden", r.Seen[^1]);
        Assert.Equal(1, r.Seen.Count(s => s.StartsWith("rewarded reward", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A failed display raises neither revenue nor hidden, so a caller that waits for hidden alone
    /// would wait forever. Entries from before the show are skipped to compare just what the show
    /// itself caused.
    /// </summary>
    [Fact]
    public void A_display_failure_raises_only_display_failed()
    {
        (AdWorld world, LocalAdClient client, Recorder r) = Started(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, DisplayFailure = true });
        using var _ = world;
        client.LoadInterstitial(Interstitial(client));
        world.Frames(1);
        int before = r.Seen.Count;
        client.ShowInterstitial(Interstitial(client), "back_to_menu", null);
        world.Frames(3);
        Assert.Equal(new[] { "interstitial display failed" }, r.Seen.Skip(before));
        Assert.False(client.IsShowingAd);
        Assert.False(world.Runtime.UI.Overlay.IsShowing);
    }

    /// <summary>
    /// The pattern gives one letter to each load in turn: the first finds no ad after 0.5 seconds,
    /// the second hangs, the third fills late at 21. After 0.6 + 20 = 20.6 seconds two are still
    /// pending; 0.5 more reaches 21.1 and the late one has loaded.
    /// </summary>
    [Fact]
    public void Loads_follow_the_pattern_hang_until_completed_and_fill_late_when_told()
    {
        (AdWorld world, LocalAdClient client, Recorder r) = Started(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0.5, LoadPattern = "nhl", LateSuccessSeconds = 21 });
        using var _ = world;
        for (int i = 0; i < 3; i++) client.LoadRewarded(Rewarded(client));
        world.RunFor(0.6);
        Assert.Equal("rewarded load failed: No fill", r.Seen[^1]);
        world.RunFor(20);
        Assert.Equal(2, world.RewardedUnit.PendingLoads);
        world.RunFor(0.5);
        Assert.Equal("rewarded loaded", r.Seen[^1]);
        // Finishes the load that still hangs. The second call returns false because nothing is
        // pending any more, and the last recorded event stays the failure.
        Assert.True(client.CompleteLoad(AdFormat.Rewarded, success: false));
        Assert.False(client.CompleteLoad(AdFormat.Rewarded, success: true));
        Assert.Equal("rewarded load failed: No fill", r.Seen[^1]);
    }

    /// <summary>
    /// Random outcomes have to be reproducible, or a fault found in one run could not be replayed.
    /// Equal seeds must give equal strings and different seeds different ones, and both letters
    /// must occur, since a constant result would also repeat.
    /// </summary>
    [Fact]
    public void Rates_drawn_from_the_seed_repeat_run_after_run()
    {
        static string Outcomes(int seed)
        {
            var world = new AdWorld(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, FillRate = 0.5, HangRate = 0.2 });
            using var _ = world;
            // A second client is built on the same dispatcher because the seed is a constructor
            // argument; the world supplies only the settings and the frames.
            var client = new LocalAdClient(world.Dispatcher, world.Local.Settings, seed);
            var seen = new List<string>();
            client.Rewarded.Loaded += (_, _) => seen.Add("f");
            client.Rewarded.LoadFailed += (_, _) => seen.Add("n");
            client.Initialize();
            world.Frames(1);
            for (int i = 0; i < 40; i++) client.LoadRewarded(client.Settings.RewardedAdUnitId);
            world.Frames(1);
            // One letter per finished load in order of arrival, then the number still hanging.
            // Hung loads raise no event, so without that number they would go unnoticed.
            return string.Join("", seen) + "/" + client.AdUnits.Sum(u => u.PendingLoads);
        }

        Assert.Equal(Outcomes(5), Outcomes(5));
        Assert.NotEqual(Outcomes(5), Outcomes(6));
        Assert.Contains("f", Outcomes(5));
        Assert.Contains("n", Outcomes(5));
    }

    /// <summary>
    /// The fault stays until ThrowOn(null) clears it. After that the unknown unit "x" simply
    /// answers false, which shows that the exception came from the chosen fault and not from the
    /// id.
    /// </summary>
    [Fact]
    public void A_chosen_call_throws_until_told_otherwise()
    {
        using var world = new AdWorld();
        world.Local.ThrowOn(nameof(LocalAdClient.IsInterstitialReady));
        Assert.Throws<InvalidOperationException>(() => world.Local.IsInterstitialReady("x"));
        world.Local.ThrowOn(null);
        Assert.False(world.Local.IsInterstitialReady("x"));
    }

    /// <summary>
    /// Twenty-five loads and the start raise more events than the client keeps, so the history must
    /// stop at RecentEventCount and not grow with the session. The text is read a frame after the
    /// debugger opens, and closing it must also free the overlay.
    /// </summary>
    [Fact]
    public void The_debugger_lists_the_service_its_ad_units_faults_and_latest_events()
    {
        (AdWorld world, LocalAdClient client, Recorder recorder) = Started(new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0, LoadPattern = "fn" });
        using var _ = world;
        for (int i = 0; i < 25; i++) client.LoadRewarded(Rewarded(client));
        world.Frames(1);
        client.ShowMediationDebugger();
        world.Frames(1);
        string text = client.DebuggerScreen!.DebuggerText;
        // The game shows faintly through the debugger, so the window still draws it.
        Assert.False(world.Runtime.UI.Overlay.CoversWindow);
        Assert.Contains("Initialisation: done", text);
        Assert.Contains("    Rewarded  " + Rewarded(client) + "   ready, loads 25", text);
        Assert.Contains("Faults: load pattern \"fn\"", text);
        Assert.Equal(LocalAdClient.RecentEventCount, client.RecentEvents.Count);
        client.DebuggerScreen!.Close();
        world.Frames(1);
        Assert.Null(client.DebuggerScreen);
        Assert.False(world.Runtime.UI.Overlay.IsShowing);
    }

    /// <summary>
    /// Overrides are judged one by one: the good hangRate=0.5 in the same call survives while the
    /// other is dropped with a single warning. The lateSuccessRate case of 0.6 is refused beside
    /// that 0.5, the two together making 1.1. The refused ad unit ids are one in upper case and one
    /// of fifteen characters.
    /// </summary>
    [Theory]
    [InlineData("ads.initDelaySeconds=-1", "initDelaySeconds")]
    [InlineData("ads.loadLatencySeconds=NaN", "loadLatencySeconds")]
    [InlineData("ads.fillRate=1.5", "fillRate")]
    [InlineData("ads.lateSuccessRate=0.6", "lateSuccessRate")]
    [InlineData("ads.interstitialSeconds=60", "interstitialSeconds")]
    [InlineData("ads.loadPattern=ffx", "loadPattern")]
    [InlineData("ads.interstitialAdUnitId=3F9C2A7D51E04B68", "interstitialAdUnitId")]
    [InlineData("ads.rewardedAdUnitId=8b21e6c0d4f7a95", "rewardedAdUnitId")]
    [InlineData("ads.revenueUsd=-0.1", "revenueUsd")]
    public void Bad_settings_are_refused_with_a_warning_naming_them_and_the_defaults_stand(string setting, string named)
    {
        using var log = new MemoryLogSink();
        ServiceSettings settings = ServiceSettings.Load(null, new[] { "ads.hangRate=0.5", setting });
        Assert.Equal(0.5, settings.Ads.HangRate);
        Assert.Equal(AdSettings.DefaultInterstitialAdUnitId, settings.Ads.InterstitialAdUnitId);
        Assert.Equal(1.0, settings.Ads.FillRate);
        Assert.Equal(1, log.Count(LogLevel.Warning, setting));
        // Case is ignored because the message may spell the setting as the property or as the key.
        Assert.Contains(named, log.Lines.Single(l => l.Message.Contains(setting, StringComparison.Ordinal)).Message, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Unlike overrides, the file's section stands or falls as a whole: rewardedSeconds of -2 also
    /// discards the valid initDelaySeconds of 3, so the default of 1.0 remains. A section without
    /// errors is then taken in full, which shows that the values themselves were acceptable.
    /// </summary>
    [Fact]
    public void A_bad_section_in_the_file_leaves_every_ads_default()
    {
        string dir = Directory.CreateTempSubdirectory("pitlane-ads-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), """{ "ads": { "initDelaySeconds": 3, "rewardedSeconds": -2 } }""");
            using var log = new MemoryLogSink();
            ServiceSettings settings = ServiceSettings.Load(dir);
            Assert.Equal(1.0, settings.Ads.InitDelaySeconds);
            Assert.Equal(1, log.Count(LogLevel.Warning, "rewardedSeconds"));

            File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), """{ "ads": { "initDelaySeconds": 3, "loadPattern": "nnf", "rewardedAdUnitId": "0123456789abcdef" } }""");
            settings = ServiceSettings.Load(dir);
            Assert.Equal((3.0, "nnf", "0123456789abcdef"), (settings.Ads.InitDelaySeconds, settings.Ads.LoadPattern, settings.Ads.RewardedAdUnitId));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
