/*
 * Builds a small race without art or driving physics, so that lap tests can send waypoint passes
 * straight to the counters and read the labels. The constructor sets the static race settings,
 * creates waypoints, managers, labels and karts, wires them together and calls Initialize last.
 * Tests then use Pass or DriveLaps for lap logic and Frames for anything that depends on time.
 * Dispose restores the statics, so each world belongs in a using statement, and two worlds alive
 * at once would overwrite each other's settings.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Prefs;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend.Services;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Laps;

/// <summary>
/// A bare race for the lap rules: N lap waypoints tagged "Waypoint" in a straight line 30 m apart (every segment,
/// the closing one included, counts 30 m), a lap manager with the player's kart and <c>karts − 1</c> computer karts,
/// the player's labels and gap panel. Race settings are process-wide, so they are set here and put back afterwards.
/// </summary>
public sealed class LapWorld : IDisposable
{
    public const float Segment = 30f;

    /// <summary>
    /// Field initialisers run before the constructor body, so these saved fields hold the values
    /// from before this world changes anything.
    /// </summary>
    private readonly (int lap, int player, int track, float difficulty, bool timeTrial) saved =
        (GameData.lap, GameData.player, GameData.track, GameData.difficulty, GameData.isTimeTrial);
    private readonly long savedBestLap = BestLap.bestLapTime;
    private readonly (int bonus, int result) savedFinish = (FinishData.gameBonus, FinishData.result);
    /// <summary>
    /// This keeps the array reference and not a copy of its elements, so a test that needs other
    /// ids must assign a new array.
    /// </summary>
    private readonly string[] savedIds = GameServices.trackLeaderboardIds;

    public readonly Runtime Runtime;
    public readonly LapManager Laps;
    public readonly GameManager Game;
    public readonly SceneObject[] Waypoints;
    public readonly SceneObject[] Karts;
    public readonly LapCounter Player;
    public readonly LapWrongWay WrongWay;
    public readonly Text Qualify, LapLabel, LapTime, BestLapLabel, Record, FinalPlace;
    public readonly SceneObject TimeStats;
    public readonly Animator BestTimeAnimator;
    /// <summary>
    /// The gap panel has three rows; the same index in these arrays, Rows and RowImages belongs to
    /// one row.
    /// </summary>
    public readonly Text[] Names = new Text[3], Places = new Text[3], Gaps = new Text[3];
    public readonly SceneObject[] Rows = new SceneObject[3];
    public readonly Image[] RowImages = new Image[3];
    /// <summary>
    /// Log messages written while this world exists, each with its level in front, for tests that
    /// check what was reported.
    /// </summary>
    public readonly List<string> Lines = new();

    private readonly Sink sink;

    public LapWorld(int waypoints = 10, int karts = 4, int laps = 2, int track = 1, bool timeTrial = false, float difficulty = 0.5f, PreferenceStore? prefs = null)
    {
        // The settings go in before any component exists, because the first labels already depend
        // on them: three laps give LAP: 1/3 straight after construction.
        GameData.lap = laps;
        GameData.player = karts;
        GameData.track = track;
        GameData.difficulty = difficulty;
        GameData.isTimeTrial = timeTrial;
        // Registered before the runtime is created, so that messages logged during the set-up are
        // caught too.
        sink = new Sink(Lines);
        Log.AddSink(sink);

        Runtime = new Runtime(new RuntimeOptions { Preferences = prefs });
        Waypoints = new SceneObject[waypoints];
        SceneObject parent = Runtime.CreateObject("Waypoints");
        for (int k = 0; k < waypoints; k++)
        {
            // The number after the space is the index that LapCounter reads from the name, so it
            // must match the position in the array.
            Waypoints[k] = Runtime.CreateObject("Waypoint " + k, parent);
            Waypoints[k].Tag = LapCounter.WaypointTag;
            Waypoints[k].Position = new Vector3(0f, 0f, Segment * k);
        }

        SceneObject gm = Runtime.CreateObject("GameManager");
        gm.Tag = GameManager.ObjectTag;
        Game = gm.Add<GameManager>();
        Game.startGridPosition = karts - 1;

        SceneObject lm = Runtime.CreateObject("LapManager");
        lm.Tag = LapManager.ObjectTag;
        Laps = lm.Add<LapManager>();
        Laps.gameManager = Game;
        Laps.checkPoint = Waypoints.Select(w => w.Transform).ToArray();
        // One length per waypoint, the last being for the way from N - 1 back to 0. Ten waypoints
        // thus make a lap of 300 m, although they span only 270 m in the scene.
        for (int k = 0; k < waypoints; k++) Laps.distanceBetweenCheckpoints.Add(Segment);

        SceneObject hud = Runtime.CreateObject("HUD");
        hud.Add<Canvas>();
        Qualify = Label(hud, "Position");
        SceneObject lapPanel = Runtime.CreateObject("Lap Panel", hud);
        LapLabel = Label(lapPanel, "Lap");
        TimeStats = Runtime.CreateObject("Lap Times", hud);
        LapTime = Label(TimeStats, "Lap Time");
        BestLapLabel = Label(TimeStats, "Best Lap");
        // The best-lap label and the time panel start hidden so that tests can see the timer
        // reveal them.
        BestLapLabel.Object.SetActive(false);
        TimeStats.SetActive(false);
        Record = Label(hud, "Record");
        BestTimeAnimator = Record.Object.Add<Animator>();
        FinalPlace = Label(hud, "Final Place");
        for (int r = 0; r < 3; r++)
        {
            Rows[r] = Runtime.CreateObject("Row " + r, hud);
            RowImages[r] = Rows[r].Add<Image>();
            Names[r] = Label(Rows[r], "Name");
            Places[r] = Label(Rows[r], "Place");
            Gaps[r] = Label(Rows[r], "Gap");
        }

        Karts = new SceneObject[karts];
        for (int i = 0; i < karts; i++)
        {
            Karts[i] = Runtime.CreateObject(i == 0 ? "Player" : "Kart " + i);
            var stat = new PlayerStat { kart = Karts[i] };
            LapCounter counter = Karts[i].Add<LapCounter>();
            // The id is the kart's index in Karts and also in playerStats, to which records are
            // added in this same order; Stat and Counter rely on that.
            counter.carId = i;
            if (i == 0)
            {
                // The position and lap labels go to the player's record alone; computer karts get
                // a driver name and a label of their own instead.
                stat.qualifyText = Qualify;
                stat.lapCountText = LapLabel;
            }
            else
            {
                stat.name = "Driver" + i;
                stat.statText = Label(Karts[i], "Stat");
            }

            Laps.playerStats.Add(stat);
        }

        Player = Karts[0].Get<LapCounter>()!;
        Player.timeStats = TimeStats;
        Player.currentLapTimeText = LapTime;
        Player.bestLapTimeText = BestLapLabel;
        Player.timeText = Record;
        Player.bestTime = BestTimeAnimator;
        Player.lastResultText = FinalPlace;
        SceneObject sign = Runtime.CreateObject("Wrong Way", Karts[0]);
        // Hidden from the start, so a test that finds the sign active knows a backward pass turned
        // it on.
        sign.SetActive(false);
        WrongWay = Karts[0].Add<LapWrongWay>();
        WrongWay.wrongWayObj = sign;

        Laps.statObject = Rows;
        Laps.statImages = RowImages;
        Laps.nameTexts = Names;
        Laps.placeTexts = Places;
        Laps.timeTexts = Gaps;
        Laps.normalColor = Color.White;
        Laps.highlightColor = Color.Yellow;
        Laps.lapCounter = Player;
        // This comes after all the wiring because it fills the labels at once: tests read them
        // without running a frame.
        Laps.Initialize();
    }

    /// <summary>
    /// Returns the live record, so a test can fetch it once and watch it change through later
    /// passes.
    /// </summary>
    public PlayerStat Stat(int carId) => Laps.playerStats[carId];

    public LapCounter Counter(int carId) => Karts[carId].Get<LapCounter>()!;

    /// <summary>Kart <paramref name="carId"/> passes the given lap waypoints in order.</summary>
    public void Pass(int carId, params int[] waypoints)
    {
        // The counter is called directly: no kart moves and no frame runs, so the lap clock stands
        // still meanwhile.
        foreach (int w in waypoints) Counter(carId).OnWaypoint(w);
    }

    /// <summary>Kart <paramref name="carId"/> drives the whole lap 0 .. N − 1 <paramref name="laps"/> times.</summary>
    public void DriveLaps(int carId, int laps)
    {
        // Each round starts again at waypoint 0, which is harmless right after a lap, when the
        // status is 0 already. A lap is counted at waypoint N - 1, without any crossing of the
        // start line.
        for (int l = 0; l < laps; l++)
        {
            for (int w = 0; w < Waypoints.Length; w++) Counter(carId).OnWaypoint(w);
        }
    }

    /// <summary>Puts a kart <paramref name="fraction"/> of the way from waypoint <paramref name="w"/> to the next.</summary>
    public void Place(int carId, int w, float fraction) =>
        Karts[carId].Position = new Vector3(0f, 0f, Segment * (w + fraction));

    public void Frames(int count, double dt = 0.02)
    {
        // Each call advances the runtime by count times dt, so 10 frames at the default step make
        // 0.2 s.
        for (int i = 0; i < count; i++) Runtime.Frame(dt);
    }

    private Text Label(SceneObject parent, string name)
    {
        SceneObject o = Runtime.CreateObject(name, parent);
        o.Add<UIRect>();
        return o.Add<Text>();
    }

    public void Dispose()
    {
        // With a using statement this also runs after a failed assertion, so neither the sink nor
        // the race settings leak into the next test.
        Log.RemoveSink(sink);
        (GameData.lap, GameData.player, GameData.track, GameData.difficulty, GameData.isTimeTrial) = saved;
        BestLap.bestLapTime = savedBestLap;
        (FinishData.gameBonus, FinishData.result) = savedFinish;
        GameServices.trackLeaderboardIds = savedIds;
        GameServices.ResetForTests();
    }

    private sealed class Sink : ILogSink
    {
        private readonly List<string> lines;
        public Sink(List<string> lines) => this.lines = lines;
        /// <summary>
        /// The lock keeps the list intact should messages arrive from several threads, as the sink
        /// is registered with the static log.
        /// </summary>
        public void Write(LogLevel level, string message) { lock (lines) lines.Add(level + ": " + message); }
    }
}
