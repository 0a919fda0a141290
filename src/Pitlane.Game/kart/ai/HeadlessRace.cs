using System.Globalization;
using System.Text;
using Pitlane.Engine.Time;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Cameras;

namespace Pitlane.Game.Kart.AI;

/// <summary>What a headless race is run with.</summary>
public sealed record RaceSetup(int Track, int Karts, int Laps, float Difficulty, int Seed)
{
    /// <summary>Why these values cannot make a grand prix, or null when they can.</summary>
    public string? Problem() =>
        Track is < 1 or > GameData.TrackCount ? $"track {Track} does not exist; tracks are 1 to {GameData.TrackCount}."
        : Karts < GameData.minPlayer || Karts > GameData.maxPlayer ? $"a race has {GameData.minPlayer} to {GameData.maxPlayer} karts, not {Karts}."
        : Laps < GameData.minLap || Laps > GameData.maxLap ? $"a race has {GameData.minLap} to {GameData.maxLap} laps, not {Laps}."
        : !(Difficulty >= 0f && Difficulty <= 1f) ? $"the difficulty is 0 to 1, not {Difficulty.ToString(CultureInfo.InvariantCulture)}."
        : null;
}

/// <summary>
/// A whole grand prix in the real race scene with no window: the game itself (in-memory preferences, the given
/// seed), with the player's kart handed to a computer driver of its own. It steps in 0.02 s frames, one physics
/// step each, and notes the frame on which each kart completes each lap. The race end runs as in the game when the
/// player's kart completes its last lap; only the hand-over to the results scene is held back, so the field can
/// finish too.
/// </summary>
public sealed class HeadlessRace : IDisposable
{
    public const float FrameTime = GameTime.FixedDeltaTime;

    /// <summary>A race still running after this many times the track's average lap time per lap has failed.</summary>
    public const float TimeLimitFactor = 3f;

    private readonly string dataDirectory;
    private readonly GameApp app;
    private readonly SpawnKarts spawner;
    private readonly GameManager gameManager;
    private readonly LapManager lapManager;
    private CarAIControl? playerDriver;
    private int[][] lapFrames = Array.Empty<int[]>();
    private int[] lapsDone = Array.Empty<int>();
    private int finished;

    public HeadlessRace(RaceSetup setup)
    {
        if (setup.Problem() is { } problem) throw new ArgumentException("Cannot run this race: " + problem, nameof(setup));
        Setup = setup;
        GameData.track = setup.Track;
        GameData.player = setup.Karts;
        GameData.lap = setup.Laps;
        GameData.difficulty = setup.Difficulty;
        GameData.isTimeTrial = false;
        GameData.isIntroduction = false;

        // The services keep their files in a folder of this race's own, gone when the race is.
        dataDirectory = Path.Combine(Path.GetTempPath(), "pitlane-race-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        app = GameApp.Create(new GameAppOptions { Seed = setup.Seed, DataDirectory = dataDirectory, InMemoryPreferences = true });
        Runtime.LoadSceneNow(GameData.SceneName(setup.Track));
        spawner = Runtime.FindComponent<SpawnKarts>() ?? throw new InvalidOperationException("The race scene has no kart spawner.");
        gameManager = Runtime.FindComponent<GameManager>() ?? throw new InvalidOperationException("The race scene has no game manager.");
        lapManager = Runtime.FindComponent<LapManager>() ?? throw new InvalidOperationException("The race scene has no lap manager.");
        TimeLimit = TimeLimitFactor * TrackData.AverageLapTimeOf(setup.Track) * setup.Laps;
    }

    public RaceSetup Setup { get; }
    public Runtime Runtime => app.Runtime;

    /// <summary>Frames stepped so far, from the scene's first.</summary>
    public int Frames { get; private set; }

    /// <summary>The frame on which the lights went out; -1 before.</summary>
    public int GoFrame { get; private set; } = -1;

    /// <summary>Seconds after the go within which every kart must have finished.</summary>
    public float TimeLimit { get; }

    public bool AllFinished => lapsDone.Length > 0 && finished == lapsDone.Length;
    public bool TimedOut => GoFrame >= 0 && (Frames - GoFrame) * FrameTime > TimeLimit;
    public bool IsOver => AllFinished || TimedOut;
    public float SimulatedSeconds => Frames * FrameTime;
    public IReadOnlyList<PlayerStat> Karts => lapManager.playerStats;

    /// <summary>One frame: the game's frame, then the bench's watch over the grid and the laps.</summary>
    public void Step()
    {
        Runtime.Frame(FrameTime);
        Frames++;
        if (playerDriver is null && spawner.IsSpawned) TakeOverPlayerKart();
        if (GoFrame < 0)
        {
            if (!gameManager.gameStarted || playerDriver is null) return;
            GoFrame = Frames;
            playerDriver.m_CautiousSpeedFactor = GameManager.CautionFactor(Setup.Difficulty, 0f);
            playerDriver.Enabled = true;
        }

        List<PlayerStat> stats = lapManager.playerStats;
        for (int i = 0; i < lapsDone.Length; i++)
        {
            int laps = stats[i].lapCount;
            while (lapsDone[i] < laps && lapsDone[i] < Setup.Laps)
            {
                lapFrames[i][lapsDone[i]++] = Frames;
                if (lapsDone[i] == Setup.Laps) finished++;
            }
        }
    }

    /// <summary>Runs to the end: every kart finished, or the time limit passed.</summary>
    public void Run()
    {
        while (!IsOver) Step();
    }

    /// <summary>
    /// The finishing order with each kart's lap times, one line per kart, then the karts still running when the
    /// time ran out. The same setup gives the same text, byte for byte.
    /// </summary>
    public string Report()
    {
        var order = new List<int>();
        for (int i = 0; i < lapsDone.Length; i++) order.Add(i);
        // Finished karts by their finishing frame, then the rest by laps done; the grid id settles a dead heat.
        order.Sort((a, b) =>
        {
            int byLaps = lapsDone[b].CompareTo(lapsDone[a]);
            if (byLaps != 0) return byLaps;
            int la = lapsDone[a], lb = lapsDone[b];
            int byFrame = la == 0 ? 0 : lapFrames[a][la - 1].CompareTo(lapFrames[b][lb - 1]);
            return byFrame != 0 ? byFrame : a.CompareTo(b);
        });

        var text = new StringBuilder();
        text.Append("lights out at ").Append(Seconds(GoFrame)).Append(" s\n");
        int place = 0;
        var running = new List<string>();
        foreach (int i in order)
        {
            string name = KartName(i);
            if (lapsDone[i] < Setup.Laps) running.Add(name);
            text.Append(lapsDone[i] == Setup.Laps ? (++place).ToString(CultureInfo.InvariantCulture) + "." : "--")
                .Append(' ').Append(name.PadRight(14));
            int previous = GoFrame;
            for (int lap = 0; lap < lapsDone[i]; lap++)
            {
                text.Append(' ').Append(Seconds(lapFrames[i][lap] - previous));
                previous = lapFrames[i][lap];
            }

            if (lapsDone[i] > 0) text.Append("  total ").Append(Seconds(lapFrames[i][lapsDone[i] - 1] - GoFrame));
            if (lapsDone[i] < Setup.Laps) text.Append("  still running after ").Append(lapsDone[i].ToString(CultureInfo.InvariantCulture)).Append(" laps");
            text.Append('\n');
        }

        float average = TrackData.AverageLapTimeOf(Setup.Track);
        float median = MedianComputerLap(flyingOnly: false), flying = MedianComputerLap(flyingOnly: true);
        if (median > 0f)
        {
            text.Append("median computer lap ").Append(median.ToString("0.00", CultureInfo.InvariantCulture))
                .Append(" s, flying laps ").Append(flying > 0f ? flying.ToString("0.00", CultureInfo.InvariantCulture) : "-")
                .Append(" s; the track's average lap ").Append(average.ToString("0", CultureInfo.InvariantCulture))
                .Append(" s (").Append(((median / average - 1f) * 100f).ToString("+0;-0;0", CultureInfo.InvariantCulture)).Append(" %)\n");
        }

        if (running.Count > 0) text.Append("not finished within ").Append(TimeLimit.ToString("0", CultureInfo.InvariantCulture)).Append(" s: ").Append(string.Join(", ", running)).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Lap times in seconds of every finished lap of the computer karts (and the player's, unless left out). The first
    /// lap starts standing on the grid behind the line; <paramref name="flyingOnly"/> leaves it out.
    /// </summary>
    public void LapTimes(List<float> into, bool computerKartsOnly, bool flyingOnly = true)
    {
        for (int i = computerKartsOnly ? 1 : 0; i < lapsDone.Length; i++)
        {
            int previous = GoFrame;
            for (int lap = 0; lap < lapsDone[i]; lap++)
            {
                if (lap > 0 || !flyingOnly) into.Add((lapFrames[i][lap] - previous) * FrameTime);
                previous = lapFrames[i][lap];
            }
        }
    }

    /// <summary>The median of the computer karts' finished laps in seconds; 0 when there is none.</summary>
    public float MedianComputerLap(bool flyingOnly)
    {
        var laps = new List<float>();
        LapTimes(laps, computerKartsOnly: true, flyingOnly);
        if (laps.Count == 0) return 0f;
        laps.Sort();
        int n = laps.Count;
        return n % 2 == 1 ? laps[n / 2] : 0.5f * (laps[n / 2 - 1] + laps[n / 2]);
    }

    public void Dispose()
    {
        app.Shutdown();
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder harms nothing.
        }
    }

    private string KartName(int i) => i == 0 ? "You" : lapManager.playerStats[i].name ?? "Kart " + i.ToString(CultureInfo.InvariantCulture);

    private static string Seconds(int frames) => (frames * (double)FrameTime).ToString("0.00", CultureInfo.InvariantCulture);

    // The player's kart gets a route tracker and a computer driver in place of the player's input, and keeps its
    // vehicle set-up. Its race cameras go: their finish transition would load the results scene under the field.
    private void TakeOverPlayerKart()
    {
        SceneObject kart = spawner.PlayerKart ?? throw new InvalidOperationException("The spawner reports a grid but has no player kart.");
        int count = lapManager.playerStats.Count;
        lapFrames = new int[count][];
        for (int i = 0; i < count; i++) lapFrames[i] = new int[Setup.Laps];
        lapsDone = new int[count];

        if (kart.Get<CameraManager>() is { } cameras) Runtime.Destroy(cameras);
        CarAIControl driver = Autopilot.TakeOver(kart);
        playerDriver = driver;
    }
}
