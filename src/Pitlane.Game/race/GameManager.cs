namespace Pitlane.Game.Race;

/// <summary>
/// The race scene's start and finish state, on the object tagged "GameManager". The race start fills in the rest
/// (grid, start lights, the go); until then a scene sets the flags itself.
/// </summary>
public sealed class GameManager : Component
{
    public const string ObjectTag = "GameManager";

    /// <summary>The lights have gone out: karts may drive.</summary>
    public bool gameStarted;

    /// <summary>The player has completed the last lap: the kart brakes to a stop.</summary>
    public bool gameFinished;
}
