using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.UI;
using Pitlane.Game.Content;
using Pitlane.Game.Content.Podium;
using Pitlane.Game.Frontend.Services;
using Pitlane.Game.Kart;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Laps;

public sealed class WholeRaceTests
{
    private sealed class Race
    {
        public readonly Runtime Runtime = new();
        public readonly SceneObject[] Waypoints;
        public readonly SceneObject StartFinish;
        public readonly LapManager Laps;

        public Race(int track)
        {
            Scenes.RegisterAll(Runtime);
            Runtime.LoadSceneNow(GameData.SceneName(track));
            SpawnKarts spawner = Runtime.FindComponent<SpawnKarts>()!;
            for (int i = 0; i < 20 && !spawner.IsSpawned; i++) Runtime.Frame(0.02);
            Assert.True(spawner.IsSpawned, "the grid was not spawned");

            var waypoints = Runtime.FindAllWithTag(LapCounter.WaypointTag);
            Waypoints = waypoints.OrderBy(w => { LapCounter.TryWaypointIndex(w.Name, out int k); return k; }).ToArray();
            StartFinish = Runtime.FindWithTag(LapCounter.StartFinishTag)!;
            Laps = Runtime.FindComponent<LapManager>()!;

            // The karts are carried through the triggers here; the stuck-kart reset would carry them elsewhere.
            foreach (StuckAIDetect stuck in Runtime.FindAllWithTag("AIKart").Select(k => k.Get<StuckAIDetect>()!)) stuck.Enabled = false;
        }

        public SceneObject Kart(int carId) => Laps.playerStats[carId].kart!;

        /// <summary>Puts the kart into a trigger, still, and lets two physics steps notice it.</summary>
        public void Through(int carId, SceneObject trigger)
        {
            SceneObject kart = Kart(carId);
            kart.Transform.SetPositionAndRotation(trigger.Position, trigger.Rotation);
            Rigidbody body = kart.Get<Rigidbody>()!;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            Runtime.Frame(0.02);
            Runtime.Frame(0.02);
        }

        public void Waypoint(int carId, int from, int to)
        {
            for (int w = from; w <= to; w++) Through(carId, Waypoints[w]);
        }

        /// <summary>One lap: the lap waypoints in order, then the line.</summary>
        public void Lap(int carId)
        {
            Waypoint(carId, 0, Waypoints.Length - 1);
            Through(carId, StartFinish);
        }
    }

    [Fact]
    public void A_two_lap_race_on_track_1_ends_with_the_place_the_money_and_the_podium()
    {
        var saved = (GameData.lap, GameData.player, GameData.track, GameData.difficulty, GameData.isTimeTrial);
        (GameData.lap, GameData.player, GameData.track, GameData.difficulty, GameData.isTimeTrial) = (2, 4, 1, 0.5f, false);
        try
        {
            var race = new Race(1);
            Runtime rt = race.Runtime;
            rt.Preferences.SetInt(LapManager.MoneyKey, 50);
            int n = race.Waypoints.Length;
            Assert.Equal(n, race.Laps.allWaypointCount);

            // Kart 1 runs away with it; kart 3 is a lap behind the player at the flag, kart 2 a little further back.
            race.Lap(1);
            race.Lap(1);
            race.Waypoint(1, 0, 1);
            race.Lap(2);
            race.Lap(3);
            race.Waypoint(3, 0, 3);

            race.Through(0, race.StartFinish);
            LapCounter timer = race.Kart(0).Get<LapCounter>()!;
            Assert.True(timer.increaseLapTime);
            race.Lap(0);
            Assert.Equal(1, timer.lapPassTime);
            Assert.StartsWith("BEST:", timer.bestLapTimeText!.Value);
            Assert.Equal("LAP: 2/2", race.Laps.playerStats[0].lapCountText!.Value);

            race.Waypoint(0, 0, n - 1);
            Assert.True(race.Laps.RaceEnded);
            Assert.Equal((2, 193), (FinishData.result, FinishData.gameBonus));
            Assert.Equal(50 + 193, rt.Preferences.GetInt(LapManager.MoneyKey));
            Assert.Equal("POS: 2/4", race.Laps.playerStats[0].qualifyText!.Value);
            Assert.StartsWith("1ST ", race.Laps.playerStats[1].statText!.Value);
            Assert.StartsWith("4TH ", race.Laps.playerStats[2].statText!.Value);
            Assert.Equal("2ND POSITION", timer.lastResultText!.Value);
            Animator? finish = race.Kart(0).Get<KartController>()!.animator;
            Assert.Equal(new[] { "GoodFinish", "positionText" }, finish!.FiredTriggers);

            // Over the line after the flag: nothing more is paid.
            race.Through(0, race.StartFinish);
            for (int i = 0; i < 120 && rt.ActiveSceneName != PodiumScene.SceneName; i++) rt.Frame(0.02);
            Assert.Equal(PodiumScene.SceneName, rt.ActiveSceneName);
            rt.Frame(0.02);
            Assert.Equal(50 + 193, rt.Preferences.GetInt(LapManager.MoneyKey));
            Assert.Contains(rt.Objects, o => o.Get<Text>()?.Value == "2ND");
            Assert.Contains(rt.Objects, o => o.Get<Text>()?.Value == "Reward - 193 <sprite=1>");
        }
        finally
        {
            (GameData.lap, GameData.player, GameData.track, GameData.difficulty, GameData.isTimeTrial) = saved;
            GameServices.ResetForTests();
        }
    }
}
