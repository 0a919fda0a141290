/*
 * Exercises the room protocol end to end: clients talk to a real server over loopback and the
 * tests observe what each of them comes to know. Requests return before their answer arrives, so
 * nearly every step is followed by a wait that runs client frames until the expected state
 * appears. Later steps rely on those waits, for example a room must exist before another client
 * can join it at random. The last test needs no server and checks how connection settings are
 * loaded.
 */
using LiteNetLib.Utils;
using Pitlane.Engine.Logging;
using Pitlane.Services.Rooms;

namespace Pitlane.Game.Tests.Net;

/// <summary>The room server and its client over a real loopback connection.</summary>
public sealed class RoomServiceTests
{
    [Fact]
    public void With_no_room_a_random_join_fails_and_a_created_room_is_joined_by_the_next_random_join()
    {
        using var rooms = new RoomFixture();
        RoomClient first = rooms.Connected("A"), second = rooms.Connected("B");
        var failures = new List<short>();
        first.JoinRandomFailed += (code, _) => failures.Add(code);

        first.JoinLobby();
        // No room exists yet, so this join has to be refused.
        first.JoinRandomRoom();
        rooms.Until(() => failures.Count == 1, "the random join to fail");
        first.CreateRoom("Room", true, 8, new Dictionary<string, string> { ["track"] = "3" });
        rooms.Until(() => first.InRoom, "the room to be created");
        // Created before the second client joins, which therefore has to learn of an object that
        // is older than its own arrival.
        first.Instantiate("Kart/Kart1", new(1, 2, 3), System.Numerics.Quaternion.Identity);
        rooms.Until(() => first.Objects.Count == 1, "the kart to be created");

        second.JoinRandomRoom();
        rooms.Until(() => second.InRoom && second.Objects.Count == 1, "the second client to join");
        Assert.Equal("Room", second.RoomName);
        Assert.Equal("3", second.GetRoomProperty("track"));
        NetObject kart = second.Objects.Values.Single();
        Assert.Equal(("Kart/Kart1", first.LocalClientId), (kart.Template, kart.Owner));
        Assert.True(first.IsMine(kart.Id));
        Assert.False(second.IsMine(kart.Id));
        Assert.Equal(1, rooms.Server.RoomCount);
    }

    [Fact]
    public void A_checked_property_write_goes_through_for_one_of_two_clients_that_read_the_same_value()
    {
        using var rooms = new RoomFixture();
        RoomClient a = rooms.Connected("A"), b = rooms.Connected("B");
        a.CreateRoom("Room", true, 8);
        rooms.Until(() => a.InRoom, "A in the room");
        b.JoinRandomRoom();
        rooms.Until(() => b.InRoom, "B in the room");

        var results = new List<(char Who, bool Applied, string Now)>();
        // Both writes expect an unset property and are sent with no frame in between, so neither
        // client can know of the other's write.
        a.SetRoomProperty("gridPositions", "0;", "", (ok, now) => results.Add(('a', ok, now)));
        b.SetRoomProperty("gridPositions", "0;", "", (ok, now) => results.Add(('b', ok, now)));
        rooms.Until(() => results.Count == 2, "both answers");

        // Which client wins is left open. Both write the same text, so only the applied flag tells
        // them apart, and the loser is handed the winner's "0;".
        Assert.Single(results, r => r.Applied);
        Assert.Single(results, r => !r.Applied && r.Now == "0;");
        rooms.Until(() => a.GetRoomProperty("gridPositions") == "0;" && b.GetRoomProperty("gridPositions") == "0;", "both to see the value");
    }

    /// <summary>
    /// The first byte is the message kind. The rows cover a kind of 200, a creation cut off after
    /// one byte, a valid kind with three bytes too many, a message one byte over the size limit,
    /// and an overlong text.
    /// </summary>
    public static TheoryData<string, byte[]> BadMessages => new()
    {
        { "unknown kind", new byte[] { 200 } },
        { "malformed creation", new byte[] { (byte)RoomMessage.CreateRoom, 0xff } },
        { "trailing bytes", new byte[] { (byte)RoomMessage.JoinLobby, 1, 2, 3 } },
        { "oversized", Enumerable.Repeat((byte)RoomMessage.JoinLobby, RoomProtocol.MaxMessageBytes + 1).ToArray() },
        { "long text", LongName() },
    };

    /// <summary>
    /// Builds 903 bytes: the kind, a two-byte 900 and 900 zero bytes. CopyData returns just the
    /// written part of the buffer.
    /// </summary>
    private static byte[] LongName()
    {
        var w = new NetDataWriter();
        w.Put((byte)RoomMessage.CreateRoom);
        w.Put((ushort)900);
        w.Put(new byte[900]);
        return w.CopyData();
    }

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_bad_message_drops_only_its_sender_and_their_kart(string what, byte[] message)
    {
        using var rooms = new RoomFixture();
        RoomClient good = rooms.Connected("Good"), bad = rooms.Connected("Bad");
        good.CreateRoom("Room", true, 8);
        rooms.Until(() => good.InRoom, "the room");
        bad.JoinRandomRoom();
        rooms.Until(() => bad.InRoom, "the bad client in the room");
        // The bad client needs an object of its own, so that its removal can be seen from the
        // other side.
        bad.Instantiate("Kart/Kart1", default, System.Numerics.Quaternion.Identity);
        rooms.Until(() => good.Objects.Count == 1, "the bad client's kart");
        var removed = new List<uint>();
        good.ObjectRemoved += removed.Add;

        // Sends the bytes as they stand, which the client's ordinary calls would not produce.
        bad.SendRaw(message);
        rooms.Until(() => !bad.IsConnected && removed.Count == 1, "the bad client to be dropped (" + what + ")");
        // Waits a little longer so that a second drop or log line would show up in the exact
        // counts below.
        rooms.For(0.2);

        Assert.True(good.IsConnected);
        Assert.Equal(1, rooms.Server.Dropped);
        Assert.Equal(1, rooms.Log.Count(LogLevel.Warning, "was dropped"));
        // A full round trip through the server proves more than the connected flag does.
        good.SetRoomProperty("still", "here");
        rooms.Until(() => good.GetRoomProperty("still") == "here", "the good client to carry on");
    }

    [Fact]
    public void A_leaving_client_takes_its_objects_and_an_empty_room_is_removed()
    {
        using var rooms = new RoomFixture();
        RoomClient a = rooms.Connected("A"), b = rooms.Connected("B");
        a.CreateRoom("Room", true, 8);
        rooms.Until(() => a.InRoom, "the room");
        b.JoinRandomRoom();
        rooms.Until(() => b.InRoom, "B");
        b.Instantiate("Kart/Kart1", default, System.Numerics.Quaternion.Identity);
        rooms.Until(() => a.Objects.Count == 1, "B's kart");

        // Disconnecting, without leaving the room first, must already be enough to remove the kart
        // for the others.
        b.Disconnect();
        rooms.Until(() => a.Objects.Count == 0, "B's kart to go");
        // A is the last client inside, so its leaving empties the room.
        a.LeaveRoom();
        rooms.Until(() => rooms.Server.RoomCount == 0, "the empty room to go");
    }

    [Fact]
    public void A_server_restart_ends_the_connection_with_one_log_line_and_no_exception()
    {
        using var rooms = new RoomFixture();
        RoomClient c = rooms.Connected("A");
        var reasons = new List<string>();
        c.Disconnected += reasons.Add;
        // The new server listens on the same port, so the later check also shows that the client
        // does not reconnect by itself.
        rooms.RestartServer();
        rooms.Until(() => reasons.Count == 1, "the client to notice");
        // Gives a repeated warning time to appear before the single one is counted.
        rooms.For(0.2);
        Assert.False(c.IsConnected);
        Assert.Equal(1, rooms.Log.Count(LogLevel.Warning, "single-player"));
    }

    /// <summary>
    /// Ports run from 1 to 65535, so 0 and 70000 fall just outside either end or beyond it; the
    /// last row is no valid host name.
    /// </summary>
    [Theory]
    [InlineData("rooms.port=0")]
    [InlineData("rooms.port=70000")]
    [InlineData("rooms.address=\"not an address!\"")]
    public void Bad_connection_settings_are_refused(string setting)
    {
        // Created before loading, so that it is there to catch the warning.
        using var log = new MemoryLogSink();
        RoomSettings settings = Pitlane.Services.ServiceSettings.Load(null, new[] { setting }).Rooms;
        // A refused value falls back to the default instead of failing the load, with exactly one
        // warning.
        Assert.Equal(new RoomSettings().Port, settings.Port);
        Assert.Equal(new RoomSettings().Address, settings.Address);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }
}
