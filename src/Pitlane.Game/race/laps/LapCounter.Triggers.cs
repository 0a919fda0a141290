using System.Globalization;
using Pitlane.Engine.Physics;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend.Services;
using Pitlane.Game.Kart.Route;

namespace Pitlane.Game.Race;

// Lap triggers on every kart, and the lap timer on the player's.
public sealed partial class LapCounter
{
    public const string WaypointTag = "Waypoint";
    public const string StartFinishTag = "StartFinish";
    public const string BestLapKeyPrefix = "BestLap";

    /// <summary>Laps of 10 s or less are not posted: no real lap of any track is that short.</summary>
    public const long ShortestPostedLap = 10001;

    private static readonly string[] bestLapKeys = { "BestLap1", "BestLap2", "BestLap3", "BestLap4" };
    private static readonly Action<bool> ignoreReport = static _ => { };

    private readonly List<Collider> reportedBadNames = new();
    private Action? loginHandler;

    protected override void OnCreate()
    {
        lapManager = FindLapManager();
        if (carId != 0) waypointProgressTracker = Get<WaypointProgressTracker>();
    }

    protected override void OnEnable()
    {
        loginHandler ??= OnUserLoginSucceeded;
        GameServices.UserLoginSucceeded += loginHandler;
    }

    protected override void OnDisable()
    {
        if (loginHandler != null) GameServices.UserLoginSucceeded -= loginHandler;
    }

    protected override void FrameStep()
    {
        if (carId != 0 || !increaseLapTime) return;
        lapTime += Runtime.Time.FrameDeltaTime;
        if (currentLapTimeText is null) return;
        // The running label changes with every shown millisecond; it is formatted into its own buffer, not a string.
        Span<char> shown = stackalloc char[MaxTimeLength];
        currentLapTimeText.SetText(shown[..FormatMilliseconds(LapMilliseconds(lapTime), shown)]);
    }

    // The physics world sends one enter per body and trigger until the kart has left it, so a kart
    // sitting on a waypoint never counts it twice.
    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject trigger = other.Object;
        bool waypoint = trigger.CompareTag(WaypointTag);
        bool startFinish = !waypoint && trigger.CompareTag(StartFinishTag);
        if (!waypoint && !startFinish) return;

        if (waypoint)
        {
            if (TryWaypointIndex(trigger.Name, out int w)) OnWaypoint(w);
            else ReportBadName(other);
        }
        else if (carId == 0)
        {
            OnStartFinish();
        }
    }

    /// <summary>The index in a lap waypoint's name: the second part of "word index", split at single spaces.</summary>
    public static bool TryWaypointIndex(string name, out int index)
    {
        index = 0;
        ReadOnlySpan<char> s = name;
        int first = s.IndexOf(' ');
        if (first < 0) return false;
        ReadOnlySpan<char> rest = s[(first + 1)..];
        int second = rest.IndexOf(' ');
        if (second >= 0) rest = rest[..second];
        return int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out index);
    }

    /// <summary>The kart passed lap waypoint <paramref name="w"/>: a step forward, a step backward, or a skip that is ignored.</summary>
    internal void OnWaypoint(int w)
    {
        lapManager ??= FindLapManager();
        if (lapManager is null || (uint)carId >= (uint)lapManager.playerStats.Count) return;
        PlayerStat stat = lapManager.playerStats[carId];
        int s = stat.lapStatus;
        int n = lapManager.allWaypointCount;
        // Status N - 1 comes only from backing over waypoint N - 1 (a forward pass there counts a lap and sets 0), so
        // meeting N - 1 again from there is the kart driving back over it: forward, and the lap taken back returns.
        if (w == s + 1 || (w == 0 && s == n - 1) || (w == n - 1 && s == n - 1))
        {
            if (carId != 0 && waypointProgressTracker != null) stat.lastWaypointProgressDistance = waypointProgressTracker.progressDistance;
            lapManager.updateLapStats(carId, w);
        }
        else if (w == s - 1 || s == 0)
        {
            lapManager.updateBackLapStats(carId, w, s);
        }
    }

    /// <summary>The player's kart crossed the start/finish line: starts the timer, or times the lap just completed.</summary>
    internal void OnStartFinish()
    {
        lapManager ??= FindLapManager();
        if (lapManager is null || lapManager.playerStats.Count == 0) return;
        PlayerStat r = lapManager.playerStats[0];

        // Since the start or the last counted lap the kart has passed a waypoint beyond 0: not a lap's end.
        if (r.lapStatusForNewLap != 0 && r.lapStatusForNewLap != -1) return;

        increaseLapTime = true;
        if (timeStats != null && !timeStats.ActiveSelf)
        {
            timeStats.SetActive(true);
            checkLapTime = true;
        }

        if (r.dontCountLap)
        {
            r.dontCountLap = false;
            return;
        }

        lapTime = (float)(Mathx.RoundHalfEven(lapTime * 1000.0) / 1000.0);
        bool atLapEnd = timeStats is { ActiveInHierarchy: true } && r.lapCount >= 1 && r.lapStatusForNewLap == r.lapStatus && r.lapStatus == 0;
        if (atLapEnd && r.lapCountForNewLap == lapPassTime + 1)
        {
            if (r.lapCount < r.lapCountForNewLap) r.lapCountForNewLap = r.lapCount;
            else CompleteLap(r);
        }
        else if (atLapEnd && r.lapCountForNewLap > lapPassTime + 1 && r.lapCount >= r.lapCountForNewLap)
        {
            // A crossing went missing, so the clock holds more than one lap: it is not a lap time. Timing picks up
            // again from this crossing instead of waiting for a count that can never come back.
            Log.Info($"The lap timer missed a start/finish crossing (lap {r.lapCountForNewLap}, {lapPassTime} timed); it restarts from this one.");
            lapPassTime = r.lapCountForNewLap;
            lapTime = 0f;
        }

        if (r.lapCount == 1) ShowBestLapLine();
    }

    private void CompleteLap(PlayerStat r)
    {
        long ms = LapMilliseconds(lapTime);
        Span<char> shown = stackalloc char[BestPrefix.Length + MaxTimeLength];
        BestPrefix.AsSpan().CopyTo(shown);
        ReadOnlySpan<char> time = shown.Slice(BestPrefix.Length, FormatMilliseconds(ms, shown[BestPrefix.Length..]));
        if (bestLapTime == 0f || lapTime <= bestLapTime)
        {
            bestLapTime = lapTime;
            BestLap.bestLapTime = ms;
            bestLapTimeText?.SetText(shown[..(BestPrefix.Length + time.Length)]);
        }

        var prefs = Runtime.Preferences;
        string key = BestLapKey(GameData.track);
        if (!prefs.HasKey(key) || lapTime < prefs.GetFloat(key))
        {
            prefs.SetFloat(key, lapTime);
            prefs.Save();
            bestTime?.SetTrigger("bestTime");
            timeText?.SetText(time);
        }

        if (GameData.isTimeTrial && r.lapCountText != null)
        {
            r.lapCountText.Object.Parent?.SetActive(true);
            r.lapCountText.SetText(time);
        }

        // The same rounding as the best lap: truncating the product would post 16000 for a 16.001 s lap.
        lastLapTime = ms;
        PostScore();
        lapPassTime++;
        lapTime = 0f;
    }

    private void ShowBestLapLine()
    {
        bestLapTimeText?.Object.SetActive(true);
        if (currentLapTimeText is null) return;
        currentLapTimeText.FontSize = 49f;
        UIRect? rect = currentLapTimeText.Get<UIRect>();
        if (rect != null) rect.SizeDelta = new Vector2(rect.SizeDelta.X, 63.4f);
    }

    /// <summary>Posts the latest lap to the track's leaderboard, when the player is signed in and the lap is longer than 10 s.</summary>
    public void PostScore()
    {
        if (!GameServices.IsInitialized()) return;
        if (lastLapTime < ShortestPostedLap) return;
        int track = GameData.track;
        string[] ids = GameServices.trackLeaderboardIds;
        if (track < 1 || track > 4 || track > ids.Length) return;
        string id = ids[track - 1];
        GameServices.ReportScore(lastLapTime, id, ignoreReport);
        trackName = id;
    }

    /// <summary>Writes the player's finishing place, e.g. "3RD POSITION".</summary>
    public void setLastResultText(int place)
    {
        if (lastResultText != null) lastResultText.Value = LapManager.PlaceSuffixed(place) + " POSITION";
    }

    /// <summary>A lap time as minutes:seconds:milliseconds after rounding to the millisecond, e.g. "1:05:432".</summary>
    public static string FormatTime(float time) => FormatMilliseconds(LapMilliseconds(time));

    /// <summary>Seconds to whole milliseconds, halves to even.</summary>
    public static long LapMilliseconds(float seconds) => (long)Mathx.RoundHalfEven(seconds * 1000.0);

    public static string BestLapKey(int track) =>
        track is >= 1 and <= 4 ? bestLapKeys[track - 1] : BestLapKeyPrefix + track.ToString(CultureInfo.InvariantCulture);

    /// <summary>Room for the longest time <see cref="FormatMilliseconds(long, Span{char})"/> writes.</summary>
    public const int MaxTimeLength = 32;

    private const string BestPrefix = "BEST:";

    private static string FormatMilliseconds(long ms)
    {
        Span<char> text = stackalloc char[MaxTimeLength];
        return new string(text[..FormatMilliseconds(ms, text)]);
    }

    /// <summary>
    /// Writes "m:ss:mmm" (negative times as zero) into <paramref name="into"/>, at least <see cref="MaxTimeLength"/>
    /// long, and returns its length.
    /// </summary>
    public static int FormatMilliseconds(long ms, Span<char> into)
    {
        if (into.Length < MaxTimeLength) throw new ArgumentException($"A time needs a buffer of {MaxTimeLength} characters.", nameof(into));
        if (ms < 0) ms = 0;
        CultureInfo c = CultureInfo.InvariantCulture;
        (ms / 60000).TryFormat(into, out int n, "0", c);
        into[n++] = ':';
        (ms / 1000 % 60).TryFormat(into[n..], out int seconds, "00", c);
        n += seconds;
        into[n++] = ':';
        (ms % 1000).TryFormat(into[n..], out int millis, "000", c);
        return n + millis;
    }

    private LapManager? FindLapManager() => Runtime.FindWithTag(LapManager.ObjectTag)?.Get<LapManager>();

    private void ReportBadName(Collider trigger)
    {
        if (reportedBadNames.Contains(trigger)) return;
        reportedBadNames.Add(trigger);
        Log.Error($"The lap waypoint '{trigger.Object.Name}' has no index after its first word (a waypoint is named like \"Waypoint 3\"); '{Name}' does not count it.");
    }

    private void OnUserLoginSucceeded()
    {
        if (!ShowLeaderboardBool) return;
        if (GameServices.IsInitialized()) GameServices.ShowLeaderboardUI();
        ShowLeaderboardBool = false;
    }
}
