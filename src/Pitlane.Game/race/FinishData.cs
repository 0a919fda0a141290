namespace Pitlane.Game.Race;

/// <summary>The result of the latest finished race, kept until the next race ends.</summary>
public static class FinishData
{
    /// <summary>Money reward of the race.</summary>
    public static int gameBonus;

    /// <summary>The player's finishing place, 1 = first.</summary>
    public static int result;
}
