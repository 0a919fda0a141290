/*
 * Times the standings code of LapManager on a small scene built by hand. Run swaps in fixed race
 * settings in the static GameData and puts the old ones back in its finally block, even after an
 * exception. Build wires waypoints, HUD rows and karts into one LapManager; Run then seeds each
 * kart's progress, warms up and times the loop. Refresh is the unit of work for warm-up and timing
 * alike, driven only by the loop index and the status array.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.Race;

namespace Pitlane.Bench;

/// <summary>
/// The standings of an 8-kart race: per refresh, two waypoint reports per kart (a step forward and one back, so
/// the wrong-way sign comes and goes), the karts moved along their segments, then one ranking with its labels and
/// gap panel. The karts' positions cycle, so after the first cycle every gap text has been seen once.
/// </summary>
public sealed class StandingsBench : IBenchmark
{
    private const int Karts = 8;
    private const int Waypoints = 12;
    private const float Segment = 26f;
    /// <summary>
    /// Positions per segment: with 26-unit segments a kart moves 26 / 16 = 1.625 units from one
    /// refresh to the next.
    /// </summary>
    private const int PositionCycle = 16;

    public string Name => "standings";
    public string Usage => "[refreshes]  8-kart standings refresh with lap bookkeeping (default 200000)";

    public int Run(string[] args)
    {
        // Parsed before the race settings are replaced, so an argument that is not an integer
        // throws with GameData untouched.
        int refreshes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200_000;
        (int lap, int player, int track, bool timeTrial) saved = (GameData.lap, GameData.player, GameData.track, GameData.isTimeTrial);
        (GameData.lap, GameData.player, GameData.track, GameData.isTimeTrial) = (5, Karts, 1, false);
        try
        {
            var runtime = new Runtime();
            LapManager laps = Build(runtime, out SceneObject[] karts);
            int[] status = new int[Karts];
            for (int k = 0; k < Karts; k++)
            {
                // Spreads the karts over waypoints 1 to 8. The modulus (12 - 3 = 9) holds s at 9
                // or less if Karts grows, so the s + 1 reported by Refresh remains a valid
                // waypoint index.
                status[k] = 1 + k % (Waypoints - 3);
                laps.playerStats[k].lapStatus = status[k];
                laps.playerStats[k].lapCount = k % 3;
            }

            // Four full position cycles, 64 refreshes, run untimed. Both loops count from 0 and 64
            // is a multiple of 16, so the timed loop picks up where the cycle left off.
            for (int i = 0; i < PositionCycle * 4; i++) Refresh(laps, karts, status, i);

            long before = Measure.AllocatedBytes();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < refreshes; i++) Refresh(laps, karts, status, i);
            watch.Stop();
            long bytes = Measure.AllocatedBytes() - before;

            Console.WriteLine($"standings: {Measure.Us(watch.Elapsed.TotalSeconds, refreshes)} us/refresh, {(bytes / (double)refreshes).ToString("0.##", CultureInfo.InvariantCulture)} B/refresh");
            return 0;
        }
        finally
        {
            (GameData.lap, GameData.player, GameData.track, GameData.isTimeTrial) = saved;
        }
    }

    private static void Refresh(LapManager laps, SceneObject[] karts, int[] status, int i)
    {
        // The half step keeps the fraction off the waypoints themselves: it runs from 0.03125 at i
        // = 0 to 0.96875 at i = 15.
        float fraction = (i % PositionCycle + 0.5f) / PositionCycle;
        for (int k = 0; k < Karts; k++)
        {
            int s = status[k];
            laps.updateLapStats(k, s + 1);
            laps.updateBackLapStats(k, s, s + 1);
            // The remainder keeps a kart inside its own segment. For k = 7 and i = 15, 0.96875 +
            // 0.49 wraps to 0.45875, so with s = 8 the kart stands at z = 26 * 8.45875, about
            // 219.9.
            karts[k].Position = new Vector3(0f, 0f, Segment * (s + (fraction + 0.07f * k) % 1f));
        }

        laps.RefreshStandings();
    }

    private static LapManager Build(Runtime rt, out SceneObject[] karts)
    {
        var checkpoints = new Transform[Waypoints];
        for (int k = 0; k < Waypoints; k++)
        {
            SceneObject w = rt.CreateObject("Waypoint " + k.ToString(CultureInfo.InvariantCulture));
            w.Tag = LapCounter.WaypointTag;
            w.Position = new Vector3(0f, 0f, Segment * k);
            checkpoints[k] = w.Transform;
        }

        SceneObject lm = rt.CreateObject("LapManager");
        lm.Tag = LapManager.ObjectTag;
        LapManager laps = lm.Add<LapManager>();
        laps.checkPoint = checkpoints;
        // One length per waypoint, equal to the spacing used for the waypoints above and for the
        // kart positions in Refresh; change them together through Segment.
        for (int k = 0; k < Waypoints; k++) laps.distanceBetweenCheckpoints.Add(Segment);

        SceneObject hud = rt.CreateObject("HUD");
        for (int r = 0; r < 3; r++)
        {
            SceneObject row = rt.CreateObject("Row", hud);
            laps.statObject[r] = row;
            laps.statImages[r] = row.Add<Image>();
            laps.nameTexts[r] = Label(rt, row);
            laps.placeTexts[r] = Label(rt, row);
            laps.timeTexts[r] = Label(rt, row);
        }

        karts = new SceneObject[Karts];
        for (int k = 0; k < Karts; k++)
        {
            karts[k] = rt.CreateObject("Kart " + k.ToString(CultureInfo.InvariantCulture));
            var stat = new PlayerStat { kart = karts[k] };
            // Kart 0 gets the lap texts and the wrong-way sign, the others a driver name and a
            // label of their own.
            if (k == 0)
            {
                stat.qualifyText = Label(rt, hud);
                stat.lapCountText = Label(rt, hud);
                SceneObject sign = rt.CreateObject("Wrong Way", karts[k]);
                karts[k].Add<LapWrongWay>().wrongWayObj = sign;
            }
            else
            {
                stat.name = "Driver " + k.ToString(CultureInfo.InvariantCulture);
                stat.statText = Label(rt, karts[k]);
            }

            // Added in kart order, because Run and Refresh use the same k for playerStats, status
            // and karts.
            laps.playerStats.Add(stat);
        }

        // Comes last, once the checkpoints, HUD rows and stats are all in place.
        laps.Initialize();
        return laps;
    }

    private static Text Label(Runtime rt, SceneObject parent) => rt.CreateObject("Label", parent).Add<Text>();
}
