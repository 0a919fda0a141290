namespace Pitlane.Game.Frontend;

/// <summary>
/// The first-run tutorial's progress, for the whole process and never reset. Both start at zero: the menu advances
/// the step, the race start moves it from 2 to 3, the results scene from 3 to 4 and 4 to 5.
/// </summary>
public static class DialogData
{
    /// <summary>The tutorial step reached; -1 once the installation's first process is over.</summary>
    public static int dialogNumber;

    /// <summary>The tutorial itself started the current race.</summary>
    public static bool hasSentToGameFromDialog;
}
