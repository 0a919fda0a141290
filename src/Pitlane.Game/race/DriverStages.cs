using Pitlane.Engine.UI;

namespace Pitlane.Game.Race;

/// <summary>One row of the standings, rebuilt from the lap records once a second.</summary>
public sealed class DriverStages
{
    public SceneObject? kart;

    /// <summary>Progress of the kart: lap status plus lap count times the number of lap waypoints.</summary>
    public int driverStage;

    /// <summary>Index of the kart's record in the lap manager's list.</summary>
    public int driverStageId;

    public Text? qualifyText;
    public Text? lapCountText;
    public Text? statText;
    public string? name;
}
