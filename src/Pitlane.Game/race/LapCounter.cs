using Pitlane.Engine.UI;
using Pitlane.Game.Kart.Route;

namespace Pitlane.Game.Race;

/// <summary>
/// A kart's lap triggers and, on the player's kart, its lap timer. Id 0 is the player's kart; the spawner gives
/// each computer kart its own id, which is also its record's index in the lap manager.
/// </summary>
public sealed partial class LapCounter : Component
{
    public int carId;

    /// <summary>The player's running lap time in seconds.</summary>
    public float lapTime;

    /// <summary>The player's best lap of this race in seconds; 0 until one is timed.</summary>
    public float bestLapTime;

    /// <summary>The latest timed lap in whole milliseconds, the value posted to the track's leaderboard.</summary>
    public long lastLapTime;

    public Text? currentLapTimeText;
    public Text? bestLapTimeText;
    public LapManager? lapManager;

    /// <summary>The lap-time panel, shown at the first start/finish crossing.</summary>
    public SceneObject? timeStats;

    public bool checkLapTime;

    /// <summary>The lap timer runs; set at the first start/finish crossing.</summary>
    public bool increaseLapTime;

    public WaypointProgressTracker? waypointProgressTracker;

    /// <summary>The player's personal best on this track.</summary>
    public Text? timeText;

    /// <summary>Receives "bestTime" on a new personal best.</summary>
    public Animator? bestTime;

    /// <summary>Laps timed so far.</summary>
    public int lapPassTime;

    /// <summary>The final-place label.</summary>
    public Text? lastResultText;

    /// <summary>When set, the next successful sign-in opens the leaderboards once.</summary>
    public bool ShowLeaderboardBool;

    /// <summary>The leaderboard last posted to.</summary>
    public string trackName = "";
}
