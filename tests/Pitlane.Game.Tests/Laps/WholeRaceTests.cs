/*
 * Runs whole races in the real track 1 scene, with the karts carried from trigger to trigger
 * instead of driven. The Race helper loads the scene, waits for the grid, then offers Through,
 * Waypoint and Lap, built one on another; a placement runs two frames so that physics notices the
 * contact. A lap counts at the last waypoint, not at the line, so a race ends before its final
 * line crossing. GameData is static: the tests set it before building a Race and restore it
 * afterwards, and they reset GameServices as well.
 */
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
            // Spawning may take some frames; the wait is capped at 20 steps, 0.4 s, so a grid that
            // never appears fails the assertion instead of looping for ever.
            for (int i = 0; i < 20 && !spawner.IsSpawned; i++) Runtime.Frame(0.02);
            Assert.True(spawner.IsSpawned, "the grid was not spawned");

            var waypoints = Runtime.FindAllWithTag(LapCounter.WaypointTag);
            // Sorted by the index parsed from the name so that Waypoints[k] is waypoint k,
            // whatever order the tag search returns; the helpers below step through the array by
            // index.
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
            // Speed left from before would carry the kart on during the two frames, perhaps out of
            // this trigger or into another.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            Runtime.Frame(0.02);
            Runtime.Frame(0.02);
        }

        public void Waypoint(int carId, int from, int to)
        {
            for (int w = from; w <= to; w++) Through(carId, Waypoints[w]);
        }

        /// <summary>Puts the kart still on the road halfway between two lap waypoints, in no trigger.</summary>
        public void Between(int carId, int from, int to) =>
            Place(carId, Vector3.Lerp(Waypoints[from].Position, Waypoints[to].Position, 0.5f), Waypoints[to].Rotation);

        private void Place(int carId, Vector3 position, Quaternion rotation)
        {
            SceneObject kart = Kart(carId);
            kart.Transform.SetPositionAndRotation(position, rotation);
            kart.Get<Rigidbody>()!.Velocity = Vector3.Zero;
            Runtime.Frame(0.02);
            Runtime.Frame(0.02);
        }

        /// <summary>Backs from the line over the last lap waypoint, out past it, and drives forward over it again.</summary>
        public void BackOverTheLineAndOn(int carId)
        {
            int last = Waypoints.Length - 1;
            Through(carId, Waypoints[last]);
            // The kart has to leave the trigger before the second pass, or it would still be
            // inside and cause no new entry.
            Between(carId, last - 1, last);
            Through(carId, Waypoints[last]);
            Through(carId, StartFinish);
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
        // These settings are shared by the whole process: two laps, four karts, track 1,
        // difficulty 0.5. They have to be in place before the Race is built, since the race is set
        // up from them, and put back for tests that run later.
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

            // This first crossing completes no lap but leaves the timer running, so the lap that
            // follows is the first one timed.
            race.Through(0, race.StartFinish);
            LapCounter timer = race.Kart(0).Get<LapCounter>()!;
            Assert.True(timer.increaseLapTime);
            race.Lap(0);
            Assert.Equal(1, timer.lapPassTime);
            Assert.StartsWith("BEST:", timer.bestLapTimeText!.Value);
            // The label shows the lap being driven: one done reads as 2/2.
            Assert.Equal("LAP: 2/2", race.Laps.playerStats[0].lapCountText!.Value);

            // The player's second lap ends the race at the last waypoint, without touching the
            // line. Kart 1 has two laps and two more waypoints, so the player is second, and 193
            // is the reward for place 2 of 4.
            race.Waypoint(0, 0, n - 1);
            Assert.True(race.Laps.RaceEnded);
            Assert.Equal((2, 193), (FinishData.result, FinishData.gameBonus));
            Assert.Equal(50 + 193, rt.Preferences.GetInt(LapManager.MoneyKey));
            Assert.Equal("POS: 2/4", race.Laps.playerStats[0].qualifyText!.Value);
            Assert.StartsWith("1ST ", race.Laps.playerStats[1].statText!.Value);
            Assert.StartsWith("4TH ", race.Laps.playerStats[2].statText!.Value);
            Assert.Equal("2ND POSITION", timer.lastResultText!.Value);
            Animator? finish = race.Kart(0).Get<KartController>()!.animator;
            // Second of four counts as a good finish; the list is compared in order, so GoodFinish
            // must fire before positionText, and neither twice.
            Assert.Equal(new[] { "GoodFinish", "positionText" }, finish!.FiredTriggers);

            // Over the line after the flag: nothing more is paid.
            race.Through(0, race.StartFinish);
            // Waits at most 2.4 s, enough for the podium load that follows the finish after about
            // 1.59 s of game time.
            for (int i = 0; i < 120 && rt.ActiveSceneName != PodiumScene.SceneName; i++) rt.Frame(0.02);
            Assert.Equal(PodiumScene.SceneName, rt.ActiveSceneName);
            // The podium gets a frame before its texts are read; the money is checked again in the
            // new scene, so a second payment on the way there would show.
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

    // Through the real triggers of Willow Park, as a player who reverses off a barrier over the line does.
    [Theory]
    [InlineData("before any lap")]
    [InlineData("after a lap")]
    [InlineData("twice back, twice forward")]
    public void Backing_over_the_line_and_driving_over_it_again_costs_no_lap(string when)
    {
        var saved = (GameData.lap, GameData.player, GameData.track, GameData.difficulty, GameData.isTimeTrial);
        (GameData.lap, GameData.player, GameData.track, GameData.difficulty, GameData.isTimeTrial) = (3, 2, 1, 0.5f, false);
        try
        {
            var race = new Race(1);
            int n = race.Waypoints.Length;
            PlayerStat me = race.Laps.playerStats[0];
            LapCounter timer = race.Kart(0).Get<LapCounter>()!;
            race.Through(0, race.StartFinish);
            int laps;
            switch (when)
            {
                case "before any lap":
                    race.Through(0, race.Waypoints[0]);
                    race.Through(0, race.StartFinish);
                    race.Through(0, race.Waypoints[n - 1]);
                    // Touched backwards, the last waypoint takes a lap off, even from 0: lapCount
                    // is -1 and lapStatus stands at the end of that earlier lap.
                    Assert.Equal((-1, n - 1), (me.lapCount, me.lapStatus));
                    race.Between(0, n - 2, n - 1);
                    race.Through(0, race.Waypoints[n - 1]);
                    // The forward pass brings lapCount from -1 to 0. It is a lap regained, so
                    // lapCountForNewLap stays 0 and reversing wins nothing.
                    Assert.Equal((0, 0, false), (me.lapCount, me.lapCountForNewLap, me.dontCountLap));
                    race.Through(0, race.StartFinish);
                    laps = 0;
                    break;
                case "after a lap":
                    race.Lap(0);
                    // The count goes from 1 to 0 on the way back and to 1 again on the way
                    // forward; after the line lapStatus is 0.
                    race.BackOverTheLineAndOn(0);
                    Assert.Equal((1, 1, 0), (me.lapCount, me.lapCountForNewLap, me.lapStatus));
                    Assert.False(me.dontCountLap); // the line crossing after the lap driven again took it, untimed
                    laps = 1;
                    break;
                default:
                    race.Lap(0);
                    race.Lap(0);
                    // A whole lap backwards: over N - 1, every waypoint down to 0, the line, and N - 1 once more.
                    race.Through(0, race.Waypoints[n - 1]);
                    for (int w = n - 2; w >= 0; w--) race.Through(0, race.Waypoints[w]);
                    race.Through(0, race.StartFinish);
                    race.Through(0, race.Waypoints[n - 1]);
                    // Two laps were done and the last waypoint was crossed backwards twice: 2, 1,
                    // 0.
                    Assert.Equal(0, me.lapCount);
                    race.Between(0, n - 2, n - 1);
                    race.Through(0, race.Waypoints[n - 1]);
                    // One forward pass regains one lap; the other was undone by going right round
                    // backwards and has to be driven again.
                    Assert.Equal((1, 1), (me.lapCount, me.lapCountForNewLap));
                    race.Through(0, race.StartFinish);
                    race.Lap(0);
                    Assert.Equal((2, 2), (me.lapCount, me.lapCountForNewLap));
                    laps = 2;
                    break;
            }

            Assert.Equal("LAP: " + (laps + 1) + "/3", me.lapCountText!.Value);
            long timedBefore = timer.lapPassTime;
            // Brings the cases to the same point, two laps done: two more after laps = 0, one
            // after 1, none after 2.
            for (int l = laps; l < 2; l++) race.Lap(0);
            Assert.False(race.Laps.RaceEnded);
            Assert.Equal("LAP: 3/3", me.lapCountText.Value);
            // The timer still times the laps after the detour.
            if (laps < 2) Assert.True(timer.lapPassTime > timedBefore, "the lap timer stopped timing");
            race.Waypoint(0, 0, n - 1);
            Assert.True(race.Laps.RaceEnded, "the race did not end on the third lap");
        }
        finally
        {
            (GameData.lap, GameData.player, GameData.track, GameData.difficulty, GameData.isTimeTrial) = saved;
            GameServices.ResetForTests();
        }
    }
}
