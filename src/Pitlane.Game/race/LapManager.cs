using Pitlane.Engine.UI;

namespace Pitlane.Game.Race;

/// <summary>
/// The race scene's bookkeeper of waypoints and laps, on the object tagged "LapManager". The race scene sets
/// the checkpoints and their distances; the spawner hands over the records and the gap panel.
/// </summary>
public sealed partial class LapManager : Component
{
    public const string ObjectTag = "LapManager";

    /// <summary>One record per kart; index 0 is the player.</summary>
    public List<PlayerStat> playerStats = new();

    /// <summary>Number of lap waypoints in the scene.</summary>
    public int allWaypointCount;

    public Text? lapCount;
    public Text? qualify;

    /// <summary>The parent of the lap waypoints.</summary>
    public SceneObject? Waypoints;

    public GameManager? gameManager;
    public LapWrongWay? ourLapWrongWay;
    public List<DriverStages> driverStages = new();

    /// <summary>Metres from lap waypoint i to i + 1; the last entry closes the lap back to waypoint 0.</summary>
    public List<float> distanceBetweenCheckpoints = new();

    /// <summary>The lap waypoints 0 to N - 1.</summary>
    public Transform[] checkPoint = Array.Empty<Transform>();

    // The gap panel, handed over from the player kart's references when it is spawned.
    public SceneObject?[] statObject = new SceneObject?[3];
    public Image?[] statImages = new Image?[3];
    public Text?[] nameTexts = new Text?[3];
    public Text?[] placeTexts = new Text?[3];
    public Text?[] timeTexts = new Text?[3];
    public Color normalColor = Color.White;
    public Color highlightColor = Color.Yellow;

    /// <summary>The player kart's lap counter.</summary>
    public LapCounter? lapCounter;

    /// <summary>The gap panel's current layout, 1 to 5 (0 before the first standings).</summary>
    public int whichPlace;
}
