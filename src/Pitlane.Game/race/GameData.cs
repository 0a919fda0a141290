namespace Pitlane.Game.Race;

/// <summary>
/// The configuration of the next or current race, handed from the menu to the race scene. One per process and
/// never reset: a retried race runs with every value of the previous one. The menu's setup keeps the values
/// inside their bounds; readers that index a per-track table go through <see cref="TrackData.Index"/>.
/// </summary>
public static class GameData
{
    public const int TrackCount = 4;

    public static int minLap = 1;
    public static int minPlayer = 2;
    public static int maxLap = 60;
    public static int maxPlayer = 8;

    /// <summary>Laps of a grand prix.</summary>
    public static int lap = 2;

    /// <summary>Karts in a race, the player included (2 to 8).</summary>
    public static int player = 4;

    /// <summary>Track number, 1 to 4; the race scene is "karting" followed by it.</summary>
    public static int track = 1;

    /// <summary>Strength of the computer drivers, 0 to 1.</summary>
    public static float difficulty = 0.5f;

    public static bool isIntroduction;
    public static bool isTimeTrial;

    /// <summary>The race scene of a track: "karting1" to "karting4".</summary>
    public static string SceneName(int trackNumber) => "karting" + TrackData.Number(trackNumber).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
