namespace Pitlane.Game.Race;

/// <summary>
/// The player's best lap of the latest race in which a lap was completed, in whole milliseconds (halves to even).
/// Never reset: after a race without a completed lap it still holds the earlier race's value.
/// </summary>
public static class BestLap
{
    public static long bestLapTime;
}
