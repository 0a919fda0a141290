/*
 * Loads registered race scenes by name and steps them frame by frame through spawning and the
 * light sequence to the go. The kart count and track travel through static configuration, which
 * must be set before the scene loads and is restored after each test. One test follows a full grid
 * on track 1; the other compares a track that resets the wheel centres with one that leaves them
 * alone.
 */
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Game.Ads;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Frontend;
using Pitlane.Game.Kart;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.RaceStart;

/// <summary>The race start in the real race scenes, with the real kart templates.</summary>
public sealed class RaceSceneStartTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the values from before the
    /// constructor changes them.
    /// </summary>
    private readonly (int Player, int Track, bool TimeTrial, bool Introduction, int Dialog, bool FromDialog) saved =
        (GameData.player, GameData.track, GameData.isTimeTrial, GameData.isIntroduction, DialogData.dialogNumber, DialogData.hasSentToGameFromDialog);

    /// <summary>
    /// Created before any runtime, so that errors logged while a scene loads are counted too.
    /// </summary>
    private readonly MemoryLogSink log = new();

    public RaceSceneStartTests()
    {
        AdManager.interstitialStandIn = null;
        GameData.isTimeTrial = false;
        GameData.isIntroduction = false;
        DialogData.hasSentToGameFromDialog = false;
    }

    public void Dispose()
    {
        (GameData.player, GameData.track, GameData.isTimeTrial, GameData.isIntroduction, DialogData.dialogNumber, DialogData.hasSentToGameFromDialog) = saved;
        log.Dispose();
    }

    /// <summary>
    /// Both settings are written before the load because the scene takes its kart count from them.
    /// The count includes the player, and the fixed seed keeps runs repeatable.
    /// </summary>
    private static Runtime Race(int track, int karts)
    {
        GameData.track = track;
        GameData.player = karts;
        var runtime = new Runtime(new RuntimeOptions { Seed = 3 });
        Pitlane.Game.Content.Scenes.RegisterAll(runtime);
        runtime.LoadSceneNow(GameData.SceneName(track));
        return runtime;
    }

    private static List<SceneObject> AllKarts(Runtime runtime)
    {
        List<SceneObject> karts = runtime.FindAllWithTag(KartController.KartTag);
        karts.AddRange(runtime.FindAllWithTag(GameManager.ComputerKartTag));
        return karts;
    }

    [Fact]
    public void Karting1_fills_an_eight_kart_grid_and_releases_it_at_the_go()
    {
        Runtime runtime = Race(1, 8);
        GameManager manager = runtime.FindComponent<GameManager>()!;
        // A few frames let the spawner fill the grid; the lights are still running then, so the
        // state before the go can be checked.
        for (int i = 0; i < 3; i++) runtime.Frame(0.02);

        LapManager laps = runtime.FindComponent<LapManager>()!;
        Assert.Equal(8, laps.playerStats.Count);
        Assert.Single(runtime.FindAllWithTag(KartController.KartTag));
        // Eight karts are one player and seven computer drivers.
        Assert.Equal(7, runtime.FindAllWithTag(GameManager.ComputerKartTag).Count);
        Assert.Equal(0, log.Count(LogLevel.Error));

        // The player's lap record comes first in the list, which is why entry 0 has a
        // KartController.
        SceneObject player = laps.playerStats[0].kart!;
        Assert.False(player.Get<KartController>()!.rpmMeter!.ActiveSelf);
        while (!manager.gameStarted) runtime.Frame(0.02);

        Assert.True(player.Get<KartController>()!.rpmMeter!.ActiveSelf);
        Assert.All(runtime.FindAllWithTag(GameManager.ComputerKartTag), k => Assert.True(k.Get<CarAIControl>()!.Enabled));
        Assert.All(manager.lights, l => Assert.False(l!.ActiveSelf));
        Assert.False(manager.board!.ActiveSelf);
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    // Track 3 zeroes every wheel collider's centre at the go; the karts keep standing on the road.
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Wheel_centres_at_the_go(int track, bool zeroed)
    {
        Runtime runtime = Race(track, 4);
        GameManager manager = runtime.FindComponent<GameManager>()!;
        for (int i = 0; i < 3; i++) runtime.Frame(0.02);

        // Mounted a little off centre, so a reset to (0, 0, 0) shows.
        var mount = new Vector3(0f, 0.02f, 0f);
        List<SceneObject> karts = AllKarts(runtime);
        Assert.Equal(4, karts.Count);
        foreach (SceneObject kart in karts)
        {
            // Must happen after the karts exist and before the go, as the go is the step that may
            // overwrite it.
            foreach (WheelCollider? w in kart.Get<CarController>()!.m_WheelColliders) w!.Center = mount;
        }

        while (!manager.gameStarted) runtime.Frame(0.02);
        // 75 frames of 0.02 s give the karts 1.5 s to settle or fall after the change.
        for (int i = 0; i < 75; i++) runtime.Frame(0.02);

        TrackGeometry g = TrackBuilder.PlanOf(track).Geometry;
        foreach (SceneObject kart in karts)
        {
            foreach (WheelCollider? w in kart.Get<CarController>()!.m_WheelColliders) Assert.Equal(zeroed ? Vector3.Zero : mount, w!.Center);
            Vector3 p = kart.Get<Rigidbody>()!.Position;
            // Road height is taken from the planned centre line at the kart's distance along the
            // lap, not from a physics query.
            float road = g.FrameAt(g.Project(p).S).Position.Y;
            Assert.InRange(p.Y - road, -0.05f, 0.3f);
            // An up axis with Y of 0.98 is a lean of about 11 degrees.
            Assert.True(kart.Transform.Up.Y > 0.98f, $"{kart.Name} tipped: up {kart.Transform.Up}");
        }
    }
}
