/*
 * Hosts the rooms that game clients meet in and relays properties, objects, poses and calls
 * between them. Start opens the socket and a thread whose Loop polls the network while holding
 * gate; the listener handlers run inside that poll, so the dictionaries and the shared writer are
 * used by one thread at a time. OnReceive passes each message to Handle, whose methods return null
 * or a description of the fault, and a fault drops the sender. Most answers go out at once, but
 * poses are stored and sent on by SendPoses at a fixed rate. Join and Leave keep a client's room
 * and the room's member list in step.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Pitlane.Engine.Logging;

namespace Pitlane.Services.Rooms;

/// <summary>
/// The room server: a default lobby, rooms of at most eight clients with custom properties (with an expected-value
/// check), networked objects with an owner whose poses it forwards at a fixed rate, and remote calls to the other
/// clients of a room. It runs on its own thread; <see cref="Dispose"/> stops it. Bad input from a client drops that
/// client with one log line and never touches the others.
/// </summary>
public sealed class RoomServer : IDisposable
{
    private readonly EventBasedNetListener listener = new();
    private readonly NetManager net;
    /// <summary>
    /// Keyed by LiteNetLib's peer id, which can be given out again after a disconnect. The id that
    /// other clients see is Client.Id, which comes from nextClientId.
    /// </summary>
    private readonly Dictionary<int, Client> clients = new();
    private readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    private readonly NetDataWriter writer = new();
    /// <summary>
    /// Held by the loop while it polls and sends, and by the count properties, which other threads
    /// may read.
    /// </summary>
    private readonly object gate = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private Thread? thread;
    private volatile bool running;
    /// <summary>
    /// Counts across all rooms, so an id names one object on the whole server and a late message
    /// about another room's object finds nothing.
    /// </summary>
    private uint nextObjectId = 1;
    private int nextClientId = 1;
    /// <summary>
    /// The number of the last 50 ms step in which poses were sent.
    /// </summary>
    private long lastPoseTick;

    public RoomServer()
    {
        net = new NetManager(listener)
        {
            DisconnectTimeout = RoomProtocol.SilentTimeoutMs,
            AutoRecycle = true,
            UpdateTime = 5,
        };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnConnected;
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>The port the server listens on, once started.</summary>
    public int Port => net.LocalPort;

    /// <summary>Bytes the server has sent, for the benchmark.</summary>
    public long BytesSent { get; private set; }

    public int RoomCount { get { lock (gate) return rooms.Count; } }

    public int ClientCount { get { lock (gate) return clients.Count; } }

    /// <summary>Clients dropped for bad input since the start.</summary>
    public int Dropped { get; private set; }

    /// <summary>Starts listening on <paramref name="bind"/> (127.0.0.1 when null) and <paramref name="port"/> (0 picks a free one).</summary>
    public void Start(IPAddress? bind = null, int port = 0)
    {
        IPAddress address = bind ?? IPAddress.Loopback;
        // Has to be set before net.Start, which opens the sockets. Start takes an address for each
        // family, so the chosen one goes into the slot of its own family.
        net.IPv6Enabled = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
        bool started = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6
            ? net.Start(IPAddress.Any, address, port)
            : net.Start(address, IPAddress.IPv6Loopback, port);
        if (!started) throw new IOException($"The room server could not listen on {address}:{port.ToString(CultureInfo.InvariantCulture)}.");
        // Set before the thread starts, since Loop would otherwise end at its first check.
        running = true;
        thread = new Thread(Loop) { IsBackground = true, Name = "Room server" };
        thread.Start();
        Log.Info($"The room server listens on {address}:{Port.ToString(CultureInfo.InvariantCulture)} (protocol {RoomProtocol.Version.ToString(CultureInfo.InvariantCulture)}).");
    }

    private void Loop()
    {
        while (running)
        {
            lock (gate)
            {
                net.PollEvents();
                // At 20 steps per second this number grows by one every 50 ms: 49 ms gives 0, 50
                // gives 1 and 120 gives 2. After a stall of several steps poses go out once, not
                // once for each missed step.
                long tick = clock.ElapsedMilliseconds * RoomProtocol.PoseRate / 1000;
                if (tick != lastPoseTick)
                {
                    lastPoseTick = tick;
                    SendPoses();
                }
            }

            // Sleeps outside the lock, so that threads waiting for the counts get their turn.
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        running = false;
        // Waits for the current pass to finish, so the network is not stopped under a running
        // poll. The thread is null if Start was not called.
        thread?.Join();
        net.Stop(sendDisconnectMessages: true);
    }

    /// <summary>
    /// Decides whether a peer may connect. The fields are read in the order in which the client's
    /// Connect writes them, and the first that does not fit refuses the request before anything is
    /// stored.
    /// </summary>
    private void OnConnectionRequest(ConnectionRequest request)
    {
        NetDataReader data = request.Data;
        if (net.ConnectedPeersCount >= 256
            || !data.TryGetByte(out byte version) || version != RoomProtocol.Version
            || !data.TryGetText(RoomProtocol.MaxNameLength, out string name) || !data.TryGetText(32, out string key) || key != RoomProtocol.ConnectionKey)
        {
            Log.Warning($"A connection from {request.RemoteEndPoint} was refused: not a Pitlane client of protocol version {RoomProtocol.Version.ToString(CultureInfo.InvariantCulture)}.");
            request.Reject();
            return;
        }

        NetPeer peer = request.Accept();
        // Stored at acceptance, because OnConnected looks the client up here to send its Welcome.
        clients[peer.Id] = new Client(peer, nextClientId++, Clean(name));
    }

    private void OnConnected(NetPeer peer)
    {
        if (!clients.TryGetValue(peer.Id, out Client? c)) return;
        Begin(RoomMessage.Welcome).Put(c.Id);
        Send(c);
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // A client dropped by OnReceive is already gone from the dictionary, so its later
        // disconnect event stops here.
        if (!clients.Remove(peer.Id, out Client? c)) return;
        Leave(c);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        // Messages still queued from a client that was just dropped find no entry and are ignored.
        if (!clients.TryGetValue(peer.Id, out Client? c)) return;
        // The size is checked before any parsing: 1200 bytes pass, 1201 drop the client.
        string? problem = reader.AvailableBytes > RoomProtocol.MaxMessageBytes
            ? $"a message of {reader.AvailableBytes.ToString(CultureInfo.InvariantCulture)} bytes"
            : Handle(c, reader);
        if (problem is null) return;
        Dropped++;
        Log.Warning($"Client {c.Id.ToString(CultureInfo.InvariantCulture)} ('{c.Name}', {peer}) was dropped: {problem}.");
        // Taken out first, so that the rest of this peer's traffic is ignored; Leave then tells
        // the room while the peer is being closed.
        clients.Remove(peer.Id);
        Leave(c);
        peer.Disconnect();
    }

    // Null when the message was handled; otherwise what was wrong with it.
    private string? Handle(Client c, NetDataReader r)
    {
        if (!r.TryGetByte(out byte kind)) return "an empty message";
        switch ((RoomMessage)kind)
        {
            case RoomMessage.JoinLobby:
                c.InLobby = true;
                Begin(RoomMessage.LobbyJoined);
                Send(c);
                return End(r);
            case RoomMessage.JoinRandom:
                // The join runs only if End found nothing wrong, so a message with trailing bytes
                // does not move the client.
                return End(r) ?? JoinRandom(c);
            case RoomMessage.CreateRoom:
                return CreateRoom(c, r);
            case RoomMessage.LeaveRoom:
                Leave(c);
                return End(r);
            case RoomMessage.SetProperty:
                return SetProperty(c, r);
            case RoomMessage.Instantiate:
                return Instantiate(c, r);
            case RoomMessage.Pose:
                return Pose(c, r);
            case RoomMessage.Rpc:
                return Rpc(c, r);
            case RoomMessage.Destroy:
                if (!r.TryGetUInt(out uint id)) return "a malformed destroy";
                // A request for an unknown object or one of another owner is ignored rather than
                // punished, since the object may have gone while the message was on its way.
                if (c.Room?.Objects.TryGetValue(id, out ObjectState? o) == true && o.Info.Owner == c.Id) RemoveObject(c.Room, id);
                return End(r);
            default:
                return "an unknown message kind " + kind.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Completes the parsing of a message: bytes left over mean that the sender's layout differs
    /// from this one.
    /// </summary>
    private static string? End(NetDataReader r) => r.AvailableBytes == 0 ? null : "trailing bytes after a message";

    /// <summary>
    /// Puts the client into the oldest visible room with a free place. It leaves its current room
    /// first, which removes that room if it was the last member. Finding none is a normal answer,
    /// not bad input, so null is returned either way.
    /// </summary>
    private string? JoinRandom(Client c)
    {
        if (c.Room != null) Leave(c);
        foreach (Room room in rooms.Values.OrderBy(x => x.Created))
        {
            if (room.Visible && room.Members.Count < room.MaxClients)
            {
                Join(c, room);
                return null;
            }
        }

        Begin(RoomMessage.JoinRandomFailed).Put(RoomProtocol.NoRoomCode);
        writer.PutText("No match found", 64);
        Send(c);
        return null;
    }

    private string? CreateRoom(Client c, NetDataReader r)
    {
        // A count above the limit is refused before a single pair is read.
        if (!r.TryGetText(RoomProtocol.MaxRoomNameLength, out string name) || !r.TryGetBool(out bool visible)
            || !r.TryGetByte(out byte max) || !r.TryGetByte(out byte count) || count > RoomProtocol.MaxProperties) return "a malformed room creation";
        var props = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            if (!r.TryGetText(RoomProtocol.MaxKeyLength, out string key) || !r.TryGetText(RoomProtocol.MaxValueLength, out string value)) return "a malformed room property";
            props[key] = value;
        }

        // Parsing ends here; up to this point nothing on the server has changed, so a malformed
        // message leaves no half-made room.
        if (End(r) is { } trailing) return trailing;
        name = name.Trim();
        // Checked before the client leaves its old room, so a refused name leaves it where it was.
        // The name of its own current room counts as taken too.
        if (rooms.ContainsKey(name) || name.Length == 0)
        {
            Begin(RoomMessage.CreateRoomFailed).Put(RoomProtocol.RoomExistsCode);
            writer.PutText(name.Length == 0 ? "A room needs a name" : "A room of that name exists", 64);
            Send(c);
            return null;
        }

        if (c.Room != null) Leave(c);
        // The requested size is brought into 1 to 8: 0 becomes 1 and 200 becomes 8. The clock
        // ticks give JoinRandom its order by age.
        var room = new Room(name, visible, Math.Clamp((int)max, 1, RoomProtocol.MaxRoomClients), clock.ElapsedTicks);
        foreach ((string k, string v) in props) room.Properties[k] = v;
        rooms[name] = room;
        Join(c, room);
        return null;
    }

    /// <summary>
    /// Adds the client and sends it a snapshot of the room. The caller must have taken it out of
    /// any earlier room. The other members are not told of the newcomer.
    /// </summary>
    private void Join(Client c, Room room)
    {
        room.Members.Add(c);
        c.Room = room;
        Begin(RoomMessage.RoomJoined);
        writer.PutText(room.Name, RoomProtocol.MaxRoomNameLength);
        writer.Put((byte)room.Properties.Count);
        foreach ((string k, string v) in room.Properties)
        {
            writer.PutText(k, RoomProtocol.MaxKeyLength);
            writer.PutText(v, RoomProtocol.MaxValueLength);
        }

        // The count is one byte and has to match the objects written after it, hence the same 255
        // in both places. Eight members with 16 objects each make 128, so the cap is not reached.
        writer.Put((byte)Math.Min(room.Objects.Count, 255));
        foreach (ObjectState o in room.Objects.Values.Take(255)) writer.Put(o.Info);
        Send(c);
    }

    /// <summary>
    /// Takes the client out of its room, with its objects, and does nothing if it has none, so
    /// callers may call it freely. The client leaves the member list first, so the messages below
    /// reach those who stay.
    /// </summary>
    private void Leave(Client c)
    {
        if (c.Room is not { } room) return;
        c.Room = null;
        room.Members.Remove(c);
        // Copied to an array first, because RemoveObject changes the dictionary being searched.
        foreach (uint id in room.Objects.Where(p => p.Value.Info.Owner == c.Id).Select(p => p.Key).ToArray()) RemoveObject(room, id);
        Begin(RoomMessage.ClientLeft).Put(c.Id);
        SendRoom(room, null);
        // Comes last, since the messages above still need the room; an empty room frees its name.
        if (room.Members.Count == 0) rooms.Remove(room.Name);
    }

    private void RemoveObject(Room room, uint id)
    {
        room.Objects.Remove(id);
        Begin(RoomMessage.ObjectRemoved).Put(id);
        SendRoom(room, null);
    }

    /// <summary>
    /// Sets a room property, with an optional check of the value held. Messages are handled one
    /// after another, so of two clients that expect the same old value and set different new ones,
    /// the first succeeds and the second is refused.
    /// </summary>
    private string? SetProperty(Client c, NetDataReader r)
    {
        if (!r.TryGetUInt(out uint request) || !r.TryGetText(RoomProtocol.MaxKeyLength, out string key) || !r.TryGetText(RoomProtocol.MaxValueLength, out string value)
            || !r.TryGetBool(out bool check)) return "a malformed property change";
        string expected = "";
        if (check && !r.TryGetText(RoomProtocol.MaxValueLength, out expected)) return "a malformed expected value";
        if (End(r) is { } trailing) return trailing;
        if (c.Room is not { } room) return "a property change outside a room";
        string current = room.Properties.TryGetValue(key, out string? held) ? held : "";
        // Two conditions: the check holds or was not asked for, and the key exists or there is
        // room for another. If red is held, expecting red applies and expecting blue does not.
        // With 32 properties an existing key can still change, but a new one is refused.
        bool applied = (!check || current == expected) && (held != null || room.Properties.Count < RoomProtocol.MaxProperties);
        if (applied)
        {
            room.Properties[key] = value;
            current = value;
            Begin(RoomMessage.PropertyChanged);
            writer.PutText(key, RoomProtocol.MaxKeyLength);
            writer.PutText(value, RoomProtocol.MaxValueLength);
            SendRoom(room, null);
        }

        // Sent after PropertyChanged on the same ordered channel, so the setter has the new value
        // before its answer. After a refusal the answer carries the value still held.
        Begin(RoomMessage.PropertySetResult).Put(request);
        writer.Put(applied);
        writer.PutText(current, RoomProtocol.MaxValueLength);
        Send(c);
        return null;
    }

    private string? Instantiate(Client c, NetDataReader r)
    {
        if (!r.TryGetUInt(out uint request) || !r.TryGetText(RoomProtocol.MaxTemplateLength, out string template)
            || !r.TryGetVector(out var position) || !r.TryGetRotation(out var rotation)) return "a malformed object creation";
        if (End(r) is { } trailing) return trailing;
        if (c.Room is not { } room) return "an object creation outside a room";
        // The limit counts the sender's objects alone: with 16 in the room, the next request drops
        // the client, which removes those 16 as well.
        if (room.Objects.Values.Count(o => o.Info.Owner == c.Id) >= RoomProtocol.MaxObjectsPerClient) return "too many networked objects";
        var info = new NetObject(nextObjectId++, c.Id, template, position, rotation);
        room.Objects[info.Id] = new ObjectState(info) { Pose = new NetPose(position, rotation, default) };
        foreach (Client member in room.Members)
        {
            // Built anew for each member, because the creator gets its own request number back and
            // the others get 0.
            Begin(RoomMessage.ObjectCreated).Put(member == c ? request : 0u);
            writer.Put(info);
            Send(member);
        }

        return null;
    }

    /// <summary>
    /// Stores the pose without sending it. Several poses between two steps overwrite each other, so
    /// a client sending 60 a second still causes about 20 updates.
    /// </summary>
    private string? Pose(Client c, NetDataReader r)
    {
        if (!r.TryGetUInt(out uint id) || !r.TryGetPose(out NetPose pose) || !r.TryGetDouble(out double stamp)) return "a malformed pose";
        if (End(r) is { } trailing) return trailing;
        // A pose of an object that just went (or of another room) is late traffic, not an attack: it is ignored.
        if (c.Room?.Objects.TryGetValue(id, out ObjectState? o) != true || o!.Info.Owner != c.Id) return null;
        o.Pose = pose;
        o.Stamp = stamp;
        o.Moved = true;
        return null;
    }

    /// <summary>
    /// Sends each moved object's latest pose to the members other than its owner, who already knows
    /// it. Clearing Moved means that an object at rest costs no traffic.
    /// </summary>
    private void SendPoses()
    {
        foreach (Room room in rooms.Values)
        {
            foreach (ObjectState o in room.Objects.Values)
            {
                if (!o.Moved) continue;
                o.Moved = false;
                Begin(RoomMessage.PoseUpdate).Put(o.Info.Id);
                writer.Put(o.Pose);
                writer.Put(o.Stamp);
                foreach (Client member in room.Members)
                {
                    if (member.Id != o.Info.Owner) Send(member, DeliveryMethod.Sequenced);
                }
            }
        }
    }

    /// <summary>
    /// Passes a call on to the other members of the room. An unknown object or a client outside a
    /// room is ignored, as with a late pose.
    /// </summary>
    private string? Rpc(Client c, NetDataReader r)
    {
        if (!r.TryGetUInt(out uint id) || !r.TryGetText(RoomProtocol.MaxMethodLength, out string method) || !r.TryGetFloats(out float[] args)) return "a malformed remote call";
        if (End(r) is { } trailing) return trailing;
        if (c.Room is not { } room || !room.Objects.ContainsKey(id)) return null;
        Begin(RoomMessage.RpcCall).Put(id);
        // The sender's id comes from the connection, not from the message, so a client cannot call
        // in another's name.
        writer.Put(c.Id);
        writer.PutText(method, RoomProtocol.MaxMethodLength);
        writer.PutFloats(args);
        SendRoom(room, c);
        return null;
    }

    /// <summary>
    /// Wipes the writer that the whole server shares. A message must be fully sent before a method
    /// that begins another is called, as Leave does with RemoveObject before it builds ClientLeft.
    /// </summary>
    private NetDataWriter Begin(RoomMessage kind)
    {
        writer.Reset();
        writer.Put((byte)kind);
        return writer;
    }

    private void Send(Client c, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        c.Peer.Send(writer, method);
        // Counts the message once for each receiver, without the transport's own headers.
        BytesSent += writer.Length;
    }

    private void SendRoom(Room room, Client? except)
    {
        foreach (Client member in room.Members)
        {
            if (member != except) Send(member);
        }
    }

    /// <summary>
    /// Takes out control characters, so that a name with a line break cannot split a log line; a
    /// name with nothing left becomes Player.
    /// </summary>
    private static string Clean(string name)
    {
        var kept = new string(name.Where(ch => !char.IsControl(ch)).ToArray()).Trim();
        return kept.Length == 0 ? "Player" : kept;
    }

    private sealed class Client(NetPeer peer, int id, string name)
    {
        public NetPeer Peer { get; } = peer;
        public int Id { get; } = id;
        public string Name { get; } = name;
        public bool InLobby { get; set; }
        /// <summary>
        /// Null outside a room. Join and Leave change it together with Room.Members, and other code
        /// should go through them.
        /// </summary>
        public Room? Room { get; set; }
    }

    private sealed class Room(string name, bool visible, int maxClients, long created)
    {
        public string Name { get; } = name;
        public bool Visible { get; } = visible;
        public int MaxClients { get; } = maxClients;
        public long Created { get; } = created;
        public List<Client> Members { get; } = new();
        public Dictionary<string, string> Properties { get; } = new(StringComparer.Ordinal);
        public Dictionary<uint, ObjectState> Objects { get; } = new();
    }

    /// <summary>
    /// Info stays as it was at creation, while movement goes into Pose and Stamp. Moved marks a
    /// pose that SendPoses has not yet sent; a new object starts without it, since ObjectCreated
    /// already carries its place.
    /// </summary>
    private sealed class ObjectState(NetObject info)
    {
        public NetObject Info { get; } = info;
        public NetPose Pose { get; set; }
        public double Stamp { get; set; }
        public bool Moved { get; set; }
    }
}
