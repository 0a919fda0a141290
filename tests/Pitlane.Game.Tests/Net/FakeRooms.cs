/*
 * Stands in for a room service without any network. Commands are written to a call list, room
 * state sits in plain settable properties, and an event goes out when a test calls the matching
 * Raise method. Asking for a connection, a lobby or a room therefore moves no state flag by
 * itself; the test sets the flag or raises the answer when the code under test should go on.
 * Property writes and object creation are answered inside the call.
 */
using System.Numerics;
using Pitlane.Services.Rooms;

namespace Pitlane.Game.Tests.Net;

/// <summary>A room service a test steers by hand: calls are recorded, events are raised by the test.</summary>
internal sealed class FakeRooms : IRoomService
{
    public bool IsConnected { get; set; }
    public bool InLobby { get; set; }
    public bool InRoom { get; set; }
    public int LocalClientId { get; set; } = 1;
    public string? RoomName { get; set; }
    public bool AutomaticallySyncScene { get; set; } = true;
    public Dictionary<string, string> Properties { get; } = new();
    public List<string> Calls { get; } = new();
    public List<(uint Id, string Method, float[] Args)> Rpcs { get; } = new();

    public bool Connect()
    {
        Calls.Add("Connect");
        return true;
    }

    public void Disconnect() => Calls.Add("Disconnect");
    public void JoinLobby() => Calls.Add("JoinLobby");
    public void JoinRandomRoom() => Calls.Add("JoinRandom");

    public void CreateRoom(string name, bool visible, int maxClients, IReadOnlyDictionary<string, string>? properties = null)
    {
        // Tests compare this text exactly; a visible room for eight reads "CreateRoom Room True
        // 8".
        Calls.Add($"CreateRoom {name} {visible} {maxClients}");
        // Null counts as no properties. Given keys overwrite stored ones and the rest stay.
        foreach ((string k, string v) in properties ?? new Dictionary<string, string>()) Properties[k] = v;
    }

    public void LeaveRoom()
    {
        Calls.Add("LeaveRoom");
        InRoom = false;
    }

    public string? GetRoomProperty(string key) => Properties.TryGetValue(key, out string? v) ? v : null;

    // Applied at once, honouring the expected value as the server does.
    public void SetRoomProperty(string key, string value, string? expected = null, Action<bool, string>? completed = null)
    {
        // A missing property reads as "", so expecting "" means "only if nothing is there yet".
        // With "0;" stored, such a write is refused and the caller is handed "0;"; a null
        // expectation writes regardless.
        string current = GetRoomProperty(key) ?? "";
        bool applied = expected is null || expected == current;
        if (applied) Properties[key] = value;
        completed?.Invoke(applied, applied ? value : current);
    }

    public void Instantiate(string template, Vector3 position, Quaternion rotation, Action<NetObject>? created = null) =>
        created?.Invoke(new NetObject(7, LocalClientId, template, position, rotation));

    public void Destroy(uint objectId) => Calls.Add("Destroy " + objectId);
    public bool IsMine(uint objectId) => true;
    public void SendPose(uint objectId, in NetPose pose) { }
    /// <summary>
    /// The span is only valid during the call, so its values are copied into an array to be kept.
    /// </summary>
    public void Rpc(uint objectId, string method, ReadOnlySpan<float> arguments) => Rpcs.Add((objectId, method, arguments.ToArray()));

    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;
    public event Action<short, string>? JoinRandomFailed;
    public event Action? JoinedRoom;
#pragma warning disable CS0067 // raised by the real service only; these tests never need them
    public event Action<string>? Disconnected;
    public event Action<NetObject>? ObjectCreated;
    public event Action<uint>? ObjectRemoved;
    public event Action<uint, NetPose, double>? PoseReceived;
    public event Action<uint, int, string, float[]>? RpcReceived;
    public event Action<string, string>? PropertyChanged;
#pragma warning restore CS0067

    public void RaiseConnected() => ConnectedToMaster?.Invoke();
    public void RaiseJoinedLobby() => JoinedLobby?.Invoke();
    public void RaiseJoinRandomFailed() => JoinRandomFailed?.Invoke(RoomProtocol.NoRoomCode, "No match found");

    public void RaiseJoinedRoom()
    {
        // Set before the event goes out, so a handler that reads InRoom already finds it true.
        InRoom = true;
        JoinedRoom?.Invoke();
    }
}
