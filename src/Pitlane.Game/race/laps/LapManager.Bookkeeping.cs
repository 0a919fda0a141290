using System.Globalization;

namespace Pitlane.Game.Race;

// Waypoints and laps: each kart's lap triggers report the waypoints it passes; this turns them into its waypoint
// status and lap count, writes the player's lap and position labels and ends the race on the player's last lap.
public sealed partial class LapManager
{
    private readonly List<SceneObject> waypointScratch = new();
    private string[] lapLabels = Array.Empty<string>();
    private bool initialized;

    /// <summary>Called once by the spawner when every kart's record is in <see cref="playerStats"/>.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            Log.Warning("The lap manager was asked to start the race's lap bookkeeping twice; the second call was ignored.");
            return;
        }

        if (playerStats.Count == 0)
        {
            Log.Error("The lap manager has no lap records to keep: the player's kart was not handed over.");
            return;
        }

        initialized = true;
        ourLapWrongWay = playerStats[0].kart?.Get<LapWrongWay>();
        Runtime.FindAllWithTag(LapCounter.WaypointTag, waypointScratch);
        allWaypointCount = waypointScratch.Count;
        waypointScratch.Clear();
        CheckTrackTables();

        foreach (PlayerStat stat in playerStats)
        {
            stat.lapStatus = -1;
            stat.lapStatusForNewLap = -1;
        }

        PlayerStat player = playerStats[0];
        if (GameData.isTimeTrial)
        {
            player.lapCountText?.Object.Parent?.SetActive(false);
            SetText(player.qualifyText, TimeTrialLapLabel(0));
            return;
        }

        PrepareStandingsTexts();
        SetText(player.lapCountText, LapLabel(1));
        int grid = gameManager?.startGridPosition ?? GameData.player;
        SetText(player.qualifyText, PositionLabel(grid));
        StartTask(qualifyDriversCo());
    }

    /// <summary>Kart <paramref name="carId"/> passed waypoint <paramref name="waypointCount"/> in the driving direction.</summary>
    public void updateLapStats(int carId, int waypointCount)
    {
        PlayerStat? stat = RecordOf(carId);
        if (stat is null) return;
        if (carId == 0) ourLapWrongWay?.wrongWay(false);
        if (waypointCount == allWaypointCount - 1)
        {
            NewLap(carId, waypointCount);
            stat.lapStatusForNewLap = 0;
            return;
        }

        stat.lapStatus = waypointCount;
        stat.lapStatusForNewLap = waypointCount;
    }

    /// <summary>
    /// Kart <paramref name="carId"/> passed waypoint <paramref name="waypointCount"/> against the driving direction;
    /// <paramref name="status"/> is its waypoint status before the pass.
    /// </summary>
    public void updateBackLapStats(int carId, int waypointCount, int status)
    {
        PlayerStat? stat = RecordOf(carId);
        if (stat is null) return;

        // Right after a counted lap the kart may meet waypoint 0 or a far waypoint through the backward path
        // without driving the wrong way, so the sign waits for a backward pass from any other status.
        if (carId == 0 && status != 0) ourLapWrongWay?.wrongWay(true);
        if (waypointCount == allWaypointCount - 1)
        {
            stat.lapStatus = allWaypointCount - 1;
            stat.lapCount--;
            return;
        }

        stat.lapStatus = waypointCount;
    }

    private void NewLap(int carId, int waypointCount)
    {
        _ = waypointCount;
        PlayerStat stat = playerStats[carId];
        stat.lapStatus = 0;
        if (stat.lapCount < 0)
        {
            // The kart backed over the line before its first lap: driving over it again only undoes that.
            stat.lapCount = 0;
            stat.lapCountForNewLap = 0;
        }
        else if (stat.lapCount < stat.lapCountForNewLap)
        {
            // A lap driven again after backing over the line: counted once, and its crossing is not timed.
            stat.dontCountLap = true;
            stat.lapCount++;
            stat.lapCountForNewLap = stat.lapCount;
        }
        else
        {
            stat.lapCount++;
            stat.lapCountForNewLap++;
        }

        if (carId != 0) return;
        if (GameData.isTimeTrial)
        {
            SetText(stat.qualifyText, TimeTrialLapLabel(stat.lapCount));
            return;
        }

        if (raceEnded) return;
        if (stat.lapCount == GameData.lap)
        {
            gameFinished();
            return;
        }

        SetText(stat.lapCountText, LapLabel(stat.lapCount + 1));
    }

    private PlayerStat? RecordOf(int carId) => (uint)carId < (uint)playerStats.Count ? playerStats[carId] : null;

    // The standings read a checkpoint and a segment length per waypoint; a scene that gives fewer is reported
    // once here, and the standings fall back on what there is instead of failing every second.
    private void CheckTrackTables()
    {
        if (checkPoint.Length < allWaypointCount)
            Log.Error($"The lap manager has {checkPoint.Length} checkpoints for {allWaypointCount} lap waypoints; karts between the missing ones are ranked by lap and waypoint only.");
        if (distanceBetweenCheckpoints.Count < allWaypointCount)
            Log.Error($"The lap manager has {distanceBetweenCheckpoints.Count} checkpoint distances for {allWaypointCount} lap waypoints; the gap panel counts the missing segments as the first one.");
    }

    private static void SetText(Engine.UI.Text? label, string value)
    {
        if (label != null) label.Value = value;
    }

    // ---- cached labels: they change only when a number changes ----------------------------------------------

    private string LapLabel(int lap)
    {
        if (lapLabels.Length != GameData.lap + 2) lapLabels = new string[GameData.lap + 2];
        if ((uint)lap >= (uint)lapLabels.Length) return "LAP: " + Num(lap) + "/" + Num(GameData.lap);
        return lapLabels[lap] ??= "LAP: " + Num(lap) + "/" + Num(GameData.lap);
    }

    private static readonly Dictionary<int, string> timeTrialLapLabels = new();

    private static string TimeTrialLapLabel(int laps)
    {
        if (!timeTrialLapLabels.TryGetValue(laps, out string? s))
        {
            s = Num(laps) + " LAP";
            timeTrialLapLabels[laps] = s;
        }

        return s;
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
