/*
 * Joins, creates and leaves rooms on a remote server and mirrors the current room's properties and
 * objects for the game. Requests are built in one shared writer by Begin and go out through Send;
 * answers arrive when the dispatcher calls Poll, pass from OnReceive to Handle, and end as state
 * changes followed by events. Connect has to succeed first, and IsConnected turns true later, when
 * the server's Welcome comes in. Requests that expect an answer carry a number under which their
 * callback waits. Reset wipes the mirrored state on Disconnect or a lost connection.
 */
using System.Globalization;
using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Pitlane.Engine.Logging;

namespace Pitlane.Services.Rooms;

/// <summary>
/// The game's connection to <c>Pitlane.RoomServer</c>. It receives on LiteNetLib's own thread and hands what arrived
/// to the game in the service dispatcher's pass of each frame, so every event comes on the main thread. Until
/// <see cref="Connect"/> it costs nothing per frame. Malformed answers from the server end the connection.
/// </summary>
public sealed class RoomClient : IRoomService, IDisposable
{
    private readonly ServiceDispatcher dispatcher;
    private readonly RoomSettings settings;
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager net;
    /// <summary>
    /// Reused for the connection request and for what Begin builds, so a message has to be sent
    /// before the next one is begun.
    /// </summary>
    private readonly NetDataWriter writer = new();
    private readonly Action poll;
    private readonly Dictionary<string, string> properties = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, NetObject> objects = new();
    /// <summary>
    /// Callbacks waiting for an answer, by request number; the value is null when the caller gave
    /// none. The answer removes the entry, while Reset drops what is left without calling it.
    /// </summary>
    private readonly Dictionary<uint, Action<bool, string>?> pendingSets = new();
    private readonly Dictionary<uint, Action<NetObject>?> pendingCreates = new();
    /// <summary>
    /// Null while no connection is open or being tried. Events from a peer other than this one are
    /// ignored.
    /// </summary>
    private NetPeer? server;
    /// <summary>
    /// One counter serves property sets and object creations. It starts at 1 because a request of 0
    /// in ObjectCreated marks an object that another client made.
    /// </summary>
    private uint nextRequest = 1;
    private bool polling;
    /// <summary>
    /// Limits the log to one loss warning for each connection attempt; Connect clears it.
    /// </summary>
    private bool reportedLoss;

    public RoomClient(ServiceDispatcher dispatcher, RoomSettings settings)
    {
        this.dispatcher = dispatcher;
        this.settings = settings;
        // AutoRecycle takes the packet reader back once the receive handler returns, so Handle has
        // to read out what it needs before then.
        net = new NetManager(listener) { DisconnectTimeout = RoomProtocol.SilentTimeoutMs, AutoRecycle = true, UpdateTime = 5, IPv6Enabled = false };
        poll = Poll;
        // The transport being up is not enough to count as connected: IsConnected waits for
        // Welcome, which brings the client id.
        listener.PeerConnectedEvent += _ => { };
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
    }

    public RoomSettings Settings => settings;
    public bool IsConnected { get; private set; }
    public bool InLobby { get; private set; }
    public bool InRoom => RoomName != null;
    public int LocalClientId { get; private set; }
    public string? RoomName { get; private set; }
    public bool AutomaticallySyncScene { get; set; } = true;
    public IReadOnlyDictionary<uint, NetObject> Objects => objects;

    /// <summary>Bytes received from the server, for the benchmark.</summary>
    public long BytesReceived { get; private set; }

    /// <summary>Bytes sent to the server, for the benchmark.</summary>
    public long BytesSent { get; private set; }

    public event Action? ConnectedToMaster;
    public event Action? JoinedLobby;
    public event Action<short, string>? JoinRandomFailed;
    public event Action? JoinedRoom;
    public event Action<string>? Disconnected;
    public event Action<NetObject>? ObjectCreated;
    public event Action<uint>? ObjectRemoved;
    public event Action<uint, NetPose, double>? PoseReceived;
    public event Action<uint, int, string, float[]>? RpcReceived;
    public event Action<string, string>? PropertyChanged;

    /// <summary>
    /// Starts a connection attempt and returns without waiting for its outcome. True means that an
    /// attempt is under way or a connection exists; success shows later as ConnectedToMaster,
    /// failure as Disconnected. False means that nothing was started, and the reason is in the log.
    /// </summary>
    public bool Connect()
    {
        if (server != null) return true;
        if (settings.Problem() is { } problem)
        {
            Log.Warning($"The room service settings are not usable ({problem}); nothing connects.");
            return false;
        }

        // The socket stays open across Disconnect and lost connections until Dispose, so a later
        // Connect skips the start.
        if (!net.IsRunning && !net.Start())
        {
            Log.Warning("The room service could not open a network socket; network play is off.");
            return false;
        }

        // The server reads version, name and key in this order and refuses the request if one does
        // not fit, so both sides have to change together.
        writer.Reset();
        writer.Put(RoomProtocol.Version);
        writer.PutText(settings.PlayerName, RoomProtocol.MaxNameLength);
        writer.PutText(RoomProtocol.ConnectionKey, 32);
        try
        {
            server = net.Connect(settings.Address, settings.Port, writer);
        }
        catch (Exception e) when (e is ArgumentException or System.Net.Sockets.SocketException)
        {
            Log.Warning($"The room server {settings.Address}:{settings.Port.ToString(CultureInfo.InvariantCulture)} cannot be reached ({e.Message}); network play is off.");
            return false;
        }

        reportedLoss = false;
        // The poller stays registered after a disconnect; without this check a reconnect would add
        // it a second time.
        if (!polling)
        {
            dispatcher.AddPoller(poll);
            polling = true;
        }

        return true;
    }

    /// <summary>
    /// Ends the connection without raising Disconnected: Reset clears the server field, so the
    /// peer's later disconnect event no longer matches in OnDisconnected.
    /// </summary>
    public void Disconnect()
    {
        server?.Disconnect();
        Reset();
    }

    private void Reset()
    {
        server = null;
        IsConnected = false;
        InLobby = false;
        RoomName = null;
        LocalClientId = 0;
        properties.Clear();
        objects.Clear();
        pendingSets.Clear();
        pendingCreates.Clear();
    }

    private void Poll() => net.PollEvents();

    public void JoinLobby() => SendKind(RoomMessage.JoinLobby);

    public void JoinRandomRoom() => SendKind(RoomMessage.JoinRandom);

    /// <summary>
    /// Asks for a new room, which the server also joins this client to; the answer is RoomJoined or
    /// a logged failure. Values outside the protocol's limits are cut to fit here, because the
    /// server drops a client that breaks them.
    /// </summary>
    public void CreateRoom(string name, bool visible, int maxClients, IReadOnlyDictionary<string, string>? roomProperties = null)
    {
        Begin(RoomMessage.CreateRoom);
        writer.PutText(name ?? "", RoomProtocol.MaxRoomNameLength);
        writer.Put(visible);
        // The clamp comes before the cast, so 0 becomes 1 and 300 becomes 8 instead of wrapping
        // around in the byte.
        writer.Put((byte)Math.Clamp(maxClients, 1, RoomProtocol.MaxRoomClients));
        // The count written has to equal the number of pairs that follow. With 40 properties, 32
        // is written and Take(count) stops after 32.
        int count = Math.Min(roomProperties?.Count ?? 0, RoomProtocol.MaxProperties);
        writer.Put((byte)count);
        foreach ((string k, string v) in (roomProperties ?? new Dictionary<string, string>()).Take(count))
        {
            writer.PutText(k, RoomProtocol.MaxKeyLength);
            writer.PutText(v, RoomProtocol.MaxValueLength);
        }

        Send();
    }

    /// <summary>
    /// Clears the room state at once, since the server sends the leaving client no answer: it is
    /// taken out of the member list before the others are told.
    /// </summary>
    public void LeaveRoom()
    {
        SendKind(RoomMessage.LeaveRoom);
        RoomName = null;
        properties.Clear();
        objects.Clear();
    }

    public string? GetRoomProperty(string key) => properties.TryGetValue(key, out string? v) ? v : null;

    /// <summary>
    /// Asks the server to set a property. With an expected value, the change applies only if the
    /// server still holds that value, which lets several clients compete for a property with one
    /// winner. The local copy changes when PropertyChanged arrives, not here.
    /// </summary>
    public void SetRoomProperty(string key, string value, string? expected = null, Action<bool, string>? completed = null)
    {
        if (server is null || !InRoom)
        {
            // Outside a room no request goes out, so the refusal is handed to the dispatcher
            // instead of being called from within this method.
            if (completed != null) dispatcher.Post(() => completed(false, ""));
            return;
        }

        uint request = nextRequest++;
        pendingSets[request] = completed;
        Begin(RoomMessage.SetProperty).Put(request);
        writer.PutText(key, RoomProtocol.MaxKeyLength);
        writer.PutText(value, RoomProtocol.MaxValueLength);
        writer.Put(expected != null);
        if (expected != null) writer.PutText(expected, RoomProtocol.MaxValueLength);
        Send();
    }

    /// <summary>
    /// Asks the server to create an object owned by this client. The server picks its id, so the
    /// object is first known when ObjectCreated comes back with the same request number.
    /// </summary>
    public void Instantiate(string template, Vector3 position, Quaternion rotation, Action<NetObject>? created = null)
    {
        uint request = nextRequest++;
        pendingCreates[request] = created;
        Begin(RoomMessage.Instantiate).Put(request);
        writer.PutText(template, RoomProtocol.MaxTemplateLength);
        writer.Put(position);
        writer.Put(rotation);
        Send();
    }

    public void Destroy(uint objectId)
    {
        Begin(RoomMessage.Destroy).Put(objectId);
        Send();
    }

    /// <summary>
    /// The id is 0 until Welcome and after Reset, and the server numbers clients from 1, so the
    /// last test keeps an unconnected client from owning anything.
    /// </summary>
    public bool IsMine(uint objectId) => objects.TryGetValue(objectId, out NetObject o) && o.Owner == LocalClientId && LocalClientId != 0;

    public void SendPose(uint objectId, in NetPose pose) => SendPose(objectId, pose, 0);

    /// <summary>A pose stamped with the sender's clock (the benchmark measures the delay with it).</summary>
    public void SendPose(uint objectId, in NetPose pose, double stamp)
    {
        if (server is null) return;
        Begin(RoomMessage.Pose).Put(objectId);
        writer.Put(pose);
        writer.Put(stamp);
        // Sequenced delivery lets a newer pose overtake a lost one, so old positions are not
        // resent. The message is 53 bytes: 1 for the kind, 4 for the id, 40 for ten floats and 8
        // for the stamp.
        Send(DeliveryMethod.Sequenced);
    }

    public void Rpc(uint objectId, string method, ReadOnlySpan<float> arguments)
    {
        Begin(RoomMessage.Rpc).Put(objectId);
        writer.PutText(method, RoomProtocol.MaxMethodLength);
        // Arguments past the eighth are cut off, because a higher count makes the server treat the
        // call as malformed and drop the client.
        writer.PutFloats(arguments.Length > RoomProtocol.MaxRpcArguments ? arguments[..RoomProtocol.MaxRpcArguments] : arguments);
        Send();
    }

    /// <summary>Sends raw bytes as they stand (tests use it to send what a broken or hostile client would).</summary>
    public void SendRaw(byte[] bytes) => server?.Send(bytes, DeliveryMethod.ReliableOrdered);

    private void SendKind(RoomMessage kind)
    {
        Begin(kind);
        Send();
    }

    /// <summary>
    /// Wipes the shared writer and puts the kind byte first. The returned writer lets the caller
    /// chain the first field.
    /// </summary>
    private NetDataWriter Begin(RoomMessage kind)
    {
        writer.Reset();
        writer.Put((byte)kind);
        return writer;
    }

    /// <summary>
    /// Without a server the built message is discarded silently, so callers need no check of their
    /// own.
    /// </summary>
    private void Send(DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (server is null) return;
        server.Send(writer, method);
        BytesSent += writer.Length;
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // After Disconnect or a malformed message the server field is already null, so the closing
        // event of that peer ends here and Disconnected is not raised twice.
        if (peer != server) return;
        // Has to be read before Reset clears it; it decides whether the log speaks of a lost
        // connection or of one that never came about.
        bool wasConnected = IsConnected;
        Reset();
        string why = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => "the server could not be reached",
            DisconnectReason.Timeout => "the server stopped answering",
            DisconnectReason.ConnectionRejected => "the server refused this client",
            DisconnectReason.RemoteConnectionClose => "the server closed the connection",
            _ => info.Reason.ToString(),
        };
        if (!reportedLoss)
        {
            reportedLoss = true;
            Log.Warning(wasConnected
                ? $"The connection to the room server was lost ({why}); racing goes on single-player."
                : $"The room server {settings.Address}:{settings.Port.ToString(CultureInfo.InvariantCulture)} could not be joined ({why}); network play is off.");
        }

        Disconnected?.Invoke(why);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer != server) return;
        // Counted before Handle, since AvailableBytes shrinks as fields are read.
        BytesReceived += reader.AvailableBytes;
        if (Handle(reader)) return;
        Log.Warning("The room server sent a message this client cannot read; the connection is closed.");
        Disconnect();
        Disconnected?.Invoke("a malformed message from the server");
    }

    /// <summary>
    /// Reads one message and applies it; false means that it was malformed or of an unknown kind,
    /// and OnReceive then closes the connection. State is updated before the matching event is
    /// raised, so handlers see the new values.
    /// </summary>
    private bool Handle(NetDataReader r)
    {
        if (!r.TryGetByte(out byte kind)) return false;
        switch ((RoomMessage)kind)
        {
            case RoomMessage.Welcome:
                if (!r.TryGetInt(out int id)) return false;
                LocalClientId = id;
                IsConnected = true;
                ConnectedToMaster?.Invoke();
                return true;
            case RoomMessage.LobbyJoined:
                InLobby = true;
                JoinedLobby?.Invoke();
                return true;
            case RoomMessage.JoinRandomFailed:
            case RoomMessage.CreateRoomFailed:
                if (!r.TryGetShort(out short code) || !r.TryGetText(64, out string message)) return false;
                if ((RoomMessage)kind == RoomMessage.JoinRandomFailed) JoinRandomFailed?.Invoke(code, message);
                else Log.Warning($"The room could not be created ({message}).");
                return true;
            case RoomMessage.RoomJoined:
                return RoomJoined(r);
            case RoomMessage.PropertyChanged:
                if (!r.TryGetText(RoomProtocol.MaxKeyLength, out string key) || !r.TryGetText(RoomProtocol.MaxValueLength, out string value)) return false;
                properties[key] = value;
                PropertyChanged?.Invoke(key, value);
                return true;
            case RoomMessage.PropertySetResult:
                if (!r.TryGetUInt(out uint request) || !r.TryGetBool(out bool applied) || !r.TryGetText(RoomProtocol.MaxValueLength, out string current)) return false;
                // Removing the entry makes a repeated answer harmless: the callback runs once at
                // most. The server sends PropertyChanged before this result, so the local copy is
                // already current when the callback runs.
                if (pendingSets.Remove(request, out Action<bool, string>? done)) done?.Invoke(applied, current);
                return true;
            case RoomMessage.ObjectCreated:
                if (!r.TryGetUInt(out uint createRequest) || !r.TryGetObject(out NetObject created)) return false;
                objects[created.Id] = created;
                // The creator's own callback runs before the general event, which is raised for
                // its objects too.
                if (createRequest != 0 && pendingCreates.Remove(createRequest, out Action<NetObject>? made)) made?.Invoke(created);
                ObjectCreated?.Invoke(created);
                return true;
            case RoomMessage.ObjectRemoved:
                if (!r.TryGetUInt(out uint removed)) return false;
                if (objects.Remove(removed)) ObjectRemoved?.Invoke(removed);
                return true;
            case RoomMessage.PoseUpdate:
                if (!r.TryGetUInt(out uint posed) || !r.TryGetPose(out NetPose pose) || !r.TryGetDouble(out double stamp)) return false;
                PoseReceived?.Invoke(posed, pose, stamp);
                return true;
            case RoomMessage.RpcCall:
                if (!r.TryGetUInt(out uint target) || !r.TryGetInt(out int sender) || !r.TryGetText(RoomProtocol.MaxMethodLength, out string method) || !r.TryGetFloats(out float[] args)) return false;
                RpcReceived?.Invoke(target, sender, method, args);
                return true;
            case RoomMessage.ClientLeft:
                // Nothing else to do: the server has already sent ObjectRemoved for each object of
                // the client that left.
                return r.TryGetInt(out _);
            default:
                return false;
        }
    }

    /// <summary>
    /// Replaces the mirrored room with the snapshot the server sends on joining. RoomName is set
    /// last, once the whole message has been read.
    /// </summary>
    private bool RoomJoined(NetDataReader r)
    {
        if (!r.TryGetText(RoomProtocol.MaxRoomNameLength, out string name) || !r.TryGetByte(out byte count)) return false;
        properties.Clear();
        objects.Clear();
        for (int i = 0; i < count; i++)
        {
            if (!r.TryGetText(RoomProtocol.MaxKeyLength, out string k) || !r.TryGetText(RoomProtocol.MaxValueLength, out string v)) return false;
            properties[k] = v;
        }

        if (!r.TryGetByte(out byte objectCount)) return false;
        // A separate list, because a handler of JoinedRoom or ObjectCreated may change the objects
        // dictionary, for instance by leaving the room, while the loop below still runs.
        var existing = new List<NetObject>();
        for (int i = 0; i < objectCount; i++)
        {
            if (!r.TryGetObject(out NetObject o)) return false;
            objects[o.Id] = o;
            existing.Add(o);
        }

        RoomName = name;
        JoinedRoom?.Invoke();
        // Objects that were there before the join are announced like new ones, after JoinedRoom,
        // so a handler needs one path for both.
        foreach (NetObject o in existing) ObjectCreated?.Invoke(o);
        return true;
    }

    public void Dispose()
    {
        if (polling) dispatcher.RemovePoller(poll);
        polling = false;
        net.Stop();
    }
}
