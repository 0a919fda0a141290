using Pitlane.Services.Rooms;

namespace Pitlane.Game.Race.Net;

/// <summary>
/// The development switch for network races (<c>--multiplayer</c>, or "rooms.enabled" in the settings). Without it
/// the menu shows no network panel and a joined room never turns the multiplayer switch on.
/// </summary>
public static class NetworkPlay
{
    /// <summary>The room property with the room's track number, written by the room's creator.</summary>
    public const string TrackProperty = "track";

    public const string RoomName = "Room";

    public static bool Enabled;

    /// <summary>Switches network play off and leaves the room: the race goes on, or ends, single-player.</summary>
    public static void Leave(IRoomService? rooms)
    {
        MultiplayerOrNot.MultiplayerOr = false;
        if (rooms is { InRoom: true }) rooms.LeaveRoom();
    }
}
