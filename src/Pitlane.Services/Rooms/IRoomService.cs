namespace Pitlane.Services.Rooms;

/// <summary>
/// The real-time room service as the game calls it. Calls are made on the main thread; every event arrives on the main
/// thread in the service dispatcher's pass of a later frame. A lost connection is an event, never an exception.
/// </summary>
public interface IRoomService
{
    bool IsConnected { get; }
    bool InLobby { get; }
    bool InRoom { get; }

    /// <summary>This client's id in the room service (0 until connected).</summary>
    int LocalClientId { get; }

    string? RoomName { get; }

    /// <summary>Whether joining a room loads the room's scene by itself; the game turns it off and loads its own.</summary>
    bool AutomaticallySyncScene { get; set; }

    /// <summary>Connects with the stored settings; false (with a warning) when they are unusable.</summary>
    bool Connect();

    void Disconnect();
    void JoinLobby();
    void JoinRandomRoom();
    void CreateRoom(string name, bool visible, int maxClients, IReadOnlyDictionary<string, string>? properties = null);
    void LeaveRoom();

    /// <summary>A custom property of the current room, or null when it has none of that name.</summary>
    string? GetRoomProperty(string key);

    /// <summary>
    /// Sets a room property. With <paramref name="expected"/> the room sets it only while it still holds that text (an
    /// absent property counts as ""). The callback gets whether it was set and the property's value afterwards.
    /// </summary>
    void SetRoomProperty(string key, string value, string? expected = null, Action<bool, string>? completed = null);

    /// <summary>Creates an object on every client of the room, owned by this one; the callback gets its id.</summary>
    void Instantiate(string template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Action<NetObject>? created = null);

    void Destroy(uint objectId);

    bool IsMine(uint objectId);

    void SendPose(uint objectId, in NetPose pose);

    /// <summary>Calls <paramref name="method"/> on the object's copies on every other client of the room.</summary>
    void Rpc(uint objectId, string method, ReadOnlySpan<float> arguments);

    event Action? ConnectedToMaster;
    event Action? JoinedLobby;
    event Action<short, string>? JoinRandomFailed;
    event Action? JoinedRoom;
    event Action<string>? Disconnected;
    event Action<NetObject>? ObjectCreated;
    event Action<uint>? ObjectRemoved;
    event Action<uint, NetPose, double>? PoseReceived;
    event Action<uint, int, string, float[]>? RpcReceived;
    event Action<string, string>? PropertyChanged;
}
