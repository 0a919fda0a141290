using Pitlane.Engine.Physics;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Race;

/// <summary>
/// One kart's lap record within a race. The spawner makes one per kart; index 0 of the lap manager's list is
/// always the player, index i the computer kart whose lap counter id is i.
/// </summary>
public sealed class PlayerStat
{
    public PlayerStat()
    {
        lapStatus = -1;
        lapStatusForNewLap = -1;
    }

    public SceneObject? kart;

    /// <summary>Set for the player's kart only.</summary>
    public Rigidbody? rigidbody;

    public int lapCount;

    /// <summary>Stays ahead of <see cref="lapCount"/> after the kart has backed over the last waypoint, so the lap driven again is not counted twice.</summary>
    public int lapCountForNewLap;

    /// <summary>Index of the last lap waypoint passed; -1 before the first, 0 right after a counted lap.</summary>
    public int lapStatus;

    /// <summary>Index of the last lap waypoint passed forward; -1 before the first, 0 right after a counted lap.</summary>
    public int lapStatusForNewLap;

    /// <summary>Route progress of a computer kart when it last passed a lap waypoint forward (where a stuck kart is put back).</summary>
    public float lastWaypointProgressDistance;

    /// <summary>Time gap in seconds for the gap panel.</summary>
    public float gap;

    public Text? qualifyText;
    public Text? lapCountText;
    public Text? statText;

    /// <summary>Display name of a computer kart; not set for the player.</summary>
    public string? name;

    /// <summary>The player's next start/finish crossing is not timed.</summary>
    public bool dontCountLap;
}
