/*
 * Runs the real game headless to check that Autopilot takes over the player's kart once the race
 * starts. The test sets the static GameData, loads the track scene, steps frames through the
 * countdown and then lets the kart drive. GameData is shared by the whole process, so its values
 * are saved first and put back in the finally block, after the app has shut down.
 */
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Game.Kart;
using Pitlane.Game.Kart.AI;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Cameras;

namespace Pitlane.Game.Tests.AI;

public sealed class AutopilotTests
{
    [Fact]
    public void The_autopilot_drives_the_players_kart_from_the_go_and_leaves_its_cameras_and_speed_figure_working()
    {
        (int lap, int player, int track) = (GameData.lap, GameData.player, GameData.track);
        // The random part of the name keeps runs from sharing a data folder.
        string dir = Path.Combine(Path.GetTempPath(), "pitlane-autopilot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        GameApp app = GameApp.Create(new GameAppOptions { Seed = 1, DataDirectory = dir, InMemoryPreferences = true });
        try
        {
            (GameData.lap, GameData.player, GameData.track) = (1, 2, 1);
            Runtime rt = app.Runtime;
            // The scene is loaded after GameData has been set, so it is built for this race.
            rt.LoadSceneNow(GameData.SceneName(1));
            Autopilot autopilot = rt.CreateObject("Autopilot").Add<Autopilot>();
            GameManager game = rt.FindComponent<GameManager>()!;
            SpawnKarts spawner = rt.FindComponent<SpawnKarts>()!;

            int frames = 0;
            // Gives the start at most 2000 frames of 0.02 s, or 40 s of game time. In the meantime
            // the autopilot must not report a start the game has not made.
            while (!game.gameStarted && frames++ < 2000)
            {
                rt.Frame(0.02);
                Assert.False(autopilot.RaceStarted && !game.gameStarted);
            }

            // One more frame lets the autopilot react if it was updated before the game started.
            rt.Frame(0.02);
            Assert.True(autopilot.RaceStarted);
            SceneObject kart = spawner.PlayerKart!;
            // The player's controller is switched off but stays on the kart, because its speed
            // text is read below.
            Assert.False(kart.Get<KartController>()!.Enabled);
            Assert.True(kart.Get<CarAIControl>()!.Enabled);
            Assert.NotNull(kart.Get<CameraManager>());

            Vector3 start = kart.Position;
            // 250 frames of 0.02 s make 5 s, so more than 20 m means an average above 4 m/s from
            // the start.
            for (int i = 0; i < 250; i++) rt.Frame(0.02);
            Assert.True(Vector3.Distance(start, kart.Position) > 20f, $"the kart went {Vector3.Distance(start, kart.Position)} m in 5 s");
            Assert.NotEqual("000", kart.Get<KartController>()!.speedText!.Value);
        }
        finally
        {
            app.Shutdown();
            (GameData.lap, GameData.player, GameData.track) = (lap, player, track);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
