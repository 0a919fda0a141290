using System.Numerics;
using System.Text;
using LiteNetLib.Utils;

namespace Pitlane.Services.Rooms;

/// <summary>
/// The room protocol between the game and <c>Pitlane.RoomServer</c>, version 1, over LiteNetLib's UDP channels.
/// Everything is reliable-ordered except poses, which are sequenced (a late pose is dropped, never replayed).
///
/// Connecting: the connection request carries [u8 version][text name]. The server rejects any other version or a
/// malformed request. Once connected the server sends Welcome with the client's id.
///
/// Every message starts with its kind (one byte). Texts are [u16 byte count][UTF-8 bytes], each with its own limit
/// below; numbers are little-endian; a vector is three f32, a rotation four f32 (x, y, z, w).
///
/// Client to server:
///   JoinLobby                                  joins the default lobby
///   JoinRandom                                 joins a visible room with room to spare, else JoinRandomFailed
///   CreateRoom   [text name][bool visible][u8 maxClients][u8 n]{[text key][text value]}   and joins it
///   LeaveRoom
///   SetProperty  [u32 request][text key][text value][bool checked][text expected if checked]
///                sets a room property; with a check the server sets it only while it still holds "expected"
///                (an absent property counts as the empty text). Answered with PropertySetResult.
///   Instantiate  [u32 request][text template][vector position][rotation]   a networked object owned by the sender
///   Pose         [u32 object][vector position][rotation][vector velocity][f64 stamp]   (sequenced)
///   Rpc          [u32 object][text method][u8 n]{[f32]}   a call to the object's copies on the other clients
///   Destroy      [u32 object]   (owner only)
///
/// Server to client:
///   Welcome          [i32 client]
///   LobbyJoined
///   JoinRandomFailed [i16 code][text message]
///   RoomJoined       [text room][u8 n]{[text key][text value]}[u8 m]{object}   object = [u32 id][i32 owner][text template][vector][rotation]
///   CreateRoomFailed [i16 code][text message]
///   PropertyChanged  [text key][text value]   to every client of the room, the setter included
///   PropertySetResult [u32 request][bool applied][text current]
///   ObjectCreated    [u32 request, 0 for others][object]
///   ObjectRemoved    [u32 id]   also for every object of a client that left or was dropped
///   PoseUpdate       [u32 object][vector][rotation][vector][f64 stamp]   (sequenced, at the server's fixed rate)
///   RpcCall          [u32 object][i32 sender][text method][u8 n]{[f32]}
///   ClientLeft       [i32 client]
///
/// A message that is malformed, longer than <see cref="MaxMessageBytes"/>, of an unknown kind, or breaks a limit
/// gets its sender dropped. A client silent for <see cref="SilentTimeoutMs"/> is dropped. An empty room is removed.
/// </summary>
public static class RoomProtocol
{
    public const byte Version = 1;
    public const string ConnectionKey = "pitlane-rooms";

    public const int MaxMessageBytes = 1200;
    public const int MaxNameLength = 32;
    public const int MaxRoomNameLength = 32;
    public const int MaxKeyLength = 32;
    public const int MaxValueLength = 256;
    public const int MaxProperties = 32;
    public const int MaxTemplateLength = 64;
    public const int MaxMethodLength = 32;
    public const int MaxRpcArguments = 8;
    public const int MaxRoomClients = 8;
    public const int MaxObjectsPerClient = 16;
    public const int SilentTimeoutMs = 5000;

    /// <summary>How often the server sends the latest pose of each moved object, per second.</summary>
    public const int PoseRate = 20;

    public const string DefaultLobby = "default";
    public const short NoRoomCode = 32760;
    public const short RoomExistsCode = 32766;
}

public enum RoomMessage : byte
{
    JoinLobby = 1,
    JoinRandom = 2,
    CreateRoom = 3,
    LeaveRoom = 4,
    SetProperty = 5,
    Instantiate = 6,
    Pose = 7,
    Rpc = 8,
    Destroy = 9,

    Welcome = 64,
    LobbyJoined = 65,
    JoinRandomFailed = 66,
    RoomJoined = 67,
    CreateRoomFailed = 68,
    PropertyChanged = 69,
    PropertySetResult = 70,
    ObjectCreated = 71,
    ObjectRemoved = 72,
    PoseUpdate = 73,
    RpcCall = 74,
    ClientLeft = 75,
}

/// <summary>Where a networked object is and how it moves.</summary>
public readonly record struct NetPose(Vector3 Position, Quaternion Rotation, Vector3 Velocity);

/// <summary>A networked object as the room knows it.</summary>
public readonly record struct NetObject(uint Id, int Owner, string Template, Vector3 Position, Quaternion Rotation);

/// <summary>Writing and reading the protocol's fields. Reads never throw: a false answer means a malformed message.</summary>
public static class Wire
{
    public static void PutText(this NetDataWriter w, string text, int maxChars)
    {
        if (text.Length > maxChars) text = text[..maxChars];
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        w.Put((ushort)bytes.Length);
        w.Put(bytes);
    }

    public static bool TryGetText(this NetDataReader r, int maxChars, out string text)
    {
        text = "";
        if (!r.TryGetUShort(out ushort count) || count > maxChars * 4 || r.AvailableBytes < count) return false;
        var bytes = new byte[count];
        r.GetBytes(bytes, count);
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (ArgumentException)
        {
            return false;
        }

        return text.Length <= maxChars;
    }

    public static void Put(this NetDataWriter w, Vector3 v)
    {
        w.Put(v.X);
        w.Put(v.Y);
        w.Put(v.Z);
    }

    public static void Put(this NetDataWriter w, Quaternion q)
    {
        w.Put(q.X);
        w.Put(q.Y);
        w.Put(q.Z);
        w.Put(q.W);
    }

    public static bool TryGetVector(this NetDataReader r, out Vector3 v)
    {
        v = default;
        if (!r.TryGetFloat(out float x) || !r.TryGetFloat(out float y) || !r.TryGetFloat(out float z)) return false;
        v = new Vector3(x, y, z);
        return float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z);
    }

    public static bool TryGetRotation(this NetDataReader r, out Quaternion q)
    {
        q = Quaternion.Identity;
        if (!r.TryGetFloat(out float x) || !r.TryGetFloat(out float y) || !r.TryGetFloat(out float z) || !r.TryGetFloat(out float w)) return false;
        q = new Quaternion(x, y, z, w);
        return float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(z) && float.IsFinite(w);
    }

    public static void Put(this NetDataWriter w, in NetObject o)
    {
        w.Put(o.Id);
        w.Put(o.Owner);
        w.PutText(o.Template, RoomProtocol.MaxTemplateLength);
        w.Put(o.Position);
        w.Put(o.Rotation);
    }

    public static bool TryGetObject(this NetDataReader r, out NetObject o)
    {
        o = default;
        if (!r.TryGetUInt(out uint id) || !r.TryGetInt(out int owner) || !r.TryGetText(RoomProtocol.MaxTemplateLength, out string template)
            || !r.TryGetVector(out Vector3 p) || !r.TryGetRotation(out Quaternion q)) return false;
        o = new NetObject(id, owner, template, p, q);
        return true;
    }

    public static void Put(this NetDataWriter w, in NetPose pose)
    {
        w.Put(pose.Position);
        w.Put(pose.Rotation);
        w.Put(pose.Velocity);
    }

    public static bool TryGetPose(this NetDataReader r, out NetPose pose)
    {
        pose = default;
        if (!r.TryGetVector(out Vector3 p) || !r.TryGetRotation(out Quaternion q) || !r.TryGetVector(out Vector3 v)) return false;
        pose = new NetPose(p, q, v);
        return true;
    }

    public static void PutFloats(this NetDataWriter w, ReadOnlySpan<float> values)
    {
        w.Put((byte)values.Length);
        foreach (float f in values) w.Put(f);
    }

    public static bool TryGetFloats(this NetDataReader r, out float[] values)
    {
        values = Array.Empty<float>();
        if (!r.TryGetByte(out byte n) || n > RoomProtocol.MaxRpcArguments) return false;
        values = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (!r.TryGetFloat(out values[i])) return false;
        }

        return true;
    }
}
