using System.Net;

namespace Pitlane.Services.Rooms;

/// <summary>
/// The room service's connection: the "rooms" section of <c>services.json</c>, also set with
/// <c>--service rooms.KEY=VALUE</c>. <see cref="Enabled"/> is the development switch for network races.
/// </summary>
public sealed class RoomSettings : ServiceSection
{
    public string Address { get; init; } = "127.0.0.1";
    public int Port { get; init; } = 7777;
    public string PlayerName { get; init; } = "Player";

    /// <summary>Shows the menu's network race panel and lets a joined room race networked karts.</summary>
    public bool Enabled { get; init; }

    public override string? Problem()
    {
        if (Port is < 1 or > 65535) return "port must be between 1 and 65535";
        if (Address is null || (!IPAddress.TryParse(Address, out _) && Uri.CheckHostName(Address) != UriHostNameType.Dns)) return "address must be an IP address or a host name";
        if (PlayerName is null || PlayerName.Length > RoomProtocol.MaxNameLength || PlayerName.Trim().Length == 0) return $"playerName must be 1 to {RoomProtocol.MaxNameLength} characters";
        return null;
    }
}
