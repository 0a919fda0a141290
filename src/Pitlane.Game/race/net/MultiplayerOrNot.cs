namespace Pitlane.Game.Race.Net;

/// <summary>
/// The multiplayer switch. Off for the whole process: nothing turns it on, and joining the lobby sets it off again,
/// so every race runs as a single-player race.
/// </summary>
public sealed class MultiplayerOrNot : Component
{
    public static bool MultiplayerOr;
}
