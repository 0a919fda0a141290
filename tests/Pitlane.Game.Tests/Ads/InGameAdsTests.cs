/*
 * Checks that the in-game ad service starts once behind the mediation start, that billboards show
 * a creative or hide as they should, and that a race with billboards in view settles down to
 * almost no allocation. The first three tests use an AdWorld with an added "placements" scene and
 * a local in-game ad client put in ServiceHub. The last one builds the whole GameApp in a
 * temporary directory instead, so it sets up and restores the static game state itself. Each test
 * clears the in-game ad service from ServiceHub in its finally block, since AdWorld does not.
 */
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Game.Ads;
using Pitlane.Game.Config;
using Pitlane.Game.Content;
using Pitlane.Game.Race;
using Pitlane.Services.Ads;
using Pitlane.Services.InGameAds;

namespace Pitlane.Game.Tests.Ads;

/// <summary>The in-game ad placements and the one start of their service.</summary>
public sealed class InGameAdsTests
{
    private static AdWorld World(bool? inGameAds, InGameAdSettings? settings, out LocalInGameAdClient client)
    {
        // The switch is written out as lower-case text because a C# bool formats as "True" or
        // "False", which is not valid JSON.
        var world = new AdWorld(remoteConfig: inGameAds is { } on ? $$"""{ "InGameAds": {{(on ? "true" : "false")}} }""" : null);
        client = new LocalInGameAdClient(settings);
        ServiceHub.InGameAds = client;
        world.Runtime.Scenes.Register("placements", rt =>
        {
            SceneObject root = rt.CreateObject("Placements");
            AdBillboards.Build(rt, root, "Shown", Vector3.Zero, Quaternion.Identity, new Vector2(3, 1.5f), 0f);
            // Switched off while the scene is being built, so it has never been active when the
            // scene starts running.
            AdBillboards.Build(rt, root, "Hidden At Load", new Vector3(5, 0, 0), Quaternion.Identity, new Vector2(3, 1.5f), 0f).SetActive(false);
        });
        return world;
    }

    /// <summary>
    /// The destroyed check keeps an object of a scene already left from being found by its name.
    /// With no match the call throws, which fails the test.
    /// </summary>
    private static SceneObject Placement(Runtime rt, string name) =>
        rt.Objects.First(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void Switched_on_the_service_starts_once_after_the_mediation_start_and_the_placements_stay()
    {
        using AdWorld world = World(true, null, out LocalInGameAdClient client);
        try
        {
            world.OpenMenu();
            // The menu's first frame is too early: the service starts only once the mediation is
            // up, as the next checks confirm.
            Assert.Equal(0, client.InitializeCount);
            world.RunUntil(() => client.IsInitialized, 5);
            Assert.True(AdManager.isInitialized);
            Assert.Equal(1, client.InitializeCount);

            world.Runtime.LoadScene("placements");
            // 4 s is past the 3 s after which a placement without in-game ads hides, so one that
            // is still active has been kept.
            world.RunFor(4);
            SceneObject shown = Placement(world.Runtime, "Shown");
            Assert.True(shown.ActiveInHierarchy);
            Assert.True(shown.Get<AdBillboard>()!.ShowsCreative);
            Assert.Same(AdBillboard.Creative, shown.FindChild("Face")!.Get<Pitlane.Engine.Rendering.MeshRenderer>()!.Material);

            // A second menu visit starts nothing again.
            world.Runtime.LoadScene("menu");
            // Long enough for the menu's start sequence to run again, so a repeated start would
            // raise the count to 2.
            world.RunFor(5);
            Assert.Equal(1, client.InitializeCount);
        }
        finally
        {
            ServiceHub.InGameAds = null;
        }
    }

    [Fact]
    public void Switched_off_every_placement_hides_within_3_seconds_and_a_frame_and_the_service_never_starts()
    {
        using AdWorld world = World(false, null, out LocalInGameAdClient client);
        try
        {
            world.Runtime.LoadSceneNow("placements");
            SceneObject shown = Placement(world.Runtime, "Shown");
            // 3 s are 192 frames: the placement is still up after them and gone two frames later.
            world.RunFor(3);
            Assert.True(shown.ActiveSelf);
            Assert.False(shown.Get<AdBillboard>()!.ShowsCreative);
            world.Frames(2);
            Assert.False(shown.ActiveSelf);
            Assert.Equal(0, client.InitializeCount);

            // The placement inactive at the load decides only when it is first activated.
            SceneObject late = Placement(world.Runtime, "Hidden At Load");
            // More than 3 s have passed since the scene was loaded, yet the placement stays up at
            // first, so its wait runs from its activation. 3.2 s later it is hidden.
            late.SetActive(true);
            Assert.True(late.ActiveSelf);
            world.RunFor(3.2);
            Assert.False(late.ActiveSelf);
        }
        finally
        {
            ServiceHub.InGameAds = null;
        }
    }

    [Fact]
    public void A_service_that_fails_its_start_changes_nothing_else()
    {
        using AdWorld world = World(true, new InGameAdSettings { ThrowOnInitialize = true }, out LocalInGameAdClient client);
        try
        {
            world.OpenMenu();
            world.RunFor(5);
            // The failed start is counted once and is not tried again during these 5 s.
            Assert.Equal(1, client.InitializeCount);
            Assert.False(client.IsInitialized);
            Assert.Equal(AdManager.AdLoadState.Loaded, world.Manager.RewardedState);
            world.Runtime.LoadScene("placements");
            world.RunFor(4);
            // The placement stays active although it has no creative to show: a failed service
            // does not hide it as the switch does.
            Assert.True(Placement(world.Runtime, "Shown").ActiveSelf);
            Assert.False(Placement(world.Runtime, "Shown").Get<AdBillboard>()!.ShowsCreative);
        }
        finally
        {
            ServiceHub.InGameAds = null;
        }
    }

    // The first track's start straight with its billboards in front of the grid: once the race runs, the frames
    // with the placements on screen make no garbage (the standings may make a label now and then, as without them).
    [Fact]
    public void A_race_with_its_billboards_in_view_settles_into_frames_that_allocate_nothing()
    {
        (int track, int player, bool trial, bool intro) = (GameData.track, GameData.player, GameData.isTimeTrial, GameData.isIntroduction);
        // The app gets its own directory, and the configuration goes into it before the app is
        // created, so the in-game ads are switched on from the start.
        string dir = Directory.CreateTempSubdirectory("pitlane-billboards-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "remote-config.json"), """{ "InGameAds": true }""");
            AdManager.ResetForTests();
            GameParameters.ResetForTests();
            GameData.track = 1;
            GameData.player = 4;
            GameData.isTimeTrial = false;
            GameData.isIntroduction = false;
            GameApp app = GameApp.Create(new GameAppOptions
            {
                DataDirectory = dir,
                InMemoryPreferences = true,
                ServiceOverrides = new[] { "ads.initDelaySeconds=0", "ads.loadLatencySeconds=0", "ads.interstitialSeconds=0" },
            });
            Runtime rt = app.Runtime;
            rt.LoadSceneNow("menu");
            // At 0.02 s a frame this allows 8 s. The limit turns a service that never starts into
            // a failed assertion instead of an endless loop.
            for (int i = 0; i < 400 && ServiceHub.InGameAds is not { IsInitialized: true }; i++) rt.Frame(0.02);
            Assert.True(ServiceHub.InGameAds!.IsInitialized);
            rt.LoadScene("karting1");
            rt.Frame(0.02);
            // The interstitial before the race: closed as soon as it may be.
            for (int i = 0; i < 50 && ServiceHub.Ads!.IsShowingAd; i++)
            {
                rt.UI.Overlay.DismissTop();
                rt.Frame(0.02);
            }

            GameManager race = rt.FindComponent<GameManager>()!;
            for (int i = 0; i < 1000 && !race.gameStarted; i++) rt.Frame(0.02);
            // Another 5 s after the start let one-time allocations finish and take the billboards
            // past their 3 s wait before measuring begins.
            for (int i = 0; i < 250; i++) rt.Frame(0.02);
            var boards = rt.Objects.Where(o => o.Get<AdBillboard>() != null).ToList();
            Assert.Equal(2, boards.Count);
            Assert.All(boards, b => Assert.True(b.ActiveInHierarchy && b.Get<AdBillboard>()!.ShowsCreative));

            int allocating = 0;
            long total = 0;
            const int window = 400;
            for (int f = 0; f < window; f++)
            {
                // Counts this thread's allocations only, so work on other threads does not disturb
                // the figures. Nothing but the frame itself lies between the two readings.
                long before = GC.GetAllocatedBytesForCurrentThread();
                rt.Frame(0.02);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0) allocating++;
                total += bytes;
            }

            // 400 / 50 lets 8 frames allocate, which leaves room for the occasional standings
            // label but not for garbage on every frame.
            Assert.True(allocating <= window / 50, $"{allocating} of {window} frames allocated, {total} B in all");
            app.Shutdown();
        }
        finally
        {
            (GameData.track, GameData.player, GameData.isTimeTrial, GameData.isIntroduction) = (track, player, trial, intro);
            // Static state outlives the test, so it is reset here even after a failure; otherwise
            // the next test would begin with this app's manager and services.
            AdManager.ResetForTests();
            GameParameters.ResetForTests();
            ServiceHub.Ads = null;
            ServiceHub.InGameAds = null;
            ServiceHub.Analytics = null;
            // A directory that cannot be deleted is left behind, so that the clean-up does not
            // hide the test's own result.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
