using System.Globalization;
using Pitlane.Game.Config;
using Pitlane.Services.Rooms;

namespace Pitlane.Game.Race.Net;

/// <summary>
/// The player kart's role in a race: a copy owned by another client of the room becomes passive (its driving, drive
/// step, lap counting and cameras off, its HUD hidden), the gap panel goes in a time trial, and a kart that leaves
/// the race gives its grid slot back to the room.
/// </summary>
public sealed class KartNetworking : Component
{
    /// <summary>Turned off on copies of other players' karts.</summary>
    public Component[] multiplayerClose = Array.Empty<Component>();

    /// <summary>Hidden on copies of other players' karts.</summary>
    public SceneObject? remoteClose;

    /// <summary>Hidden in a time trial: the gap panel, which has no rivals to show.</summary>
    public SceneObject? statObject;

    /// <summary>The network grid slot of this kart, handed over by the spawner.</summary>
    public int gridPosition;

    private bool rolesApplied;

    protected override void Start()
    {
        if (MultiplayerOrNot.MultiplayerOr && Get<NetworkView>() is { isMine: false }) MakeRemote();
        if (GameData.isTimeTrial) statObject?.SetActive(false);
    }

    /// <summary>Makes this a passive copy of another player's kart; safe to call before its first frame and twice.</summary>
    public void MakeRemote()
    {
        if (rolesApplied) return;
        rolesApplied = true;
        foreach (Component c in multiplayerClose)
        {
            if (c != null) c.Enabled = false;
        }

        remoteClose?.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (!MultiplayerOrNot.MultiplayerOr || Get<NetworkView>() is { isMine: false }) return;
        if (ServiceHub.Rooms is not { InRoom: true } rooms) return;
        ReleaseSlot(rooms, gridPosition, attempts: 8);
    }

    /// <summary>The property text without every "slot;" entry.</summary>
    public static string WithoutGridSlot(string property, int slot) =>
        property.Replace(slot.ToString(CultureInfo.InvariantCulture) + ";", "", StringComparison.Ordinal);

    // Written with the value read as the expected one, and read again when another client got there first.
    private static void ReleaseSlot(IRoomService rooms, int slot, int attempts)
    {
        if (rooms.GetRoomProperty(SpawnKarts.GridPositionsProperty) is not { } taken) return;
        string freed = WithoutGridSlot(taken, slot);
        if (freed == taken) return;
        rooms.SetRoomProperty(SpawnKarts.GridPositionsProperty, freed, taken, (applied, _) =>
        {
            if (!applied && attempts > 1) ReleaseSlot(rooms, slot, attempts - 1);
        });
    }
}
