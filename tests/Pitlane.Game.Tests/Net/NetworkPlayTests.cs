/*
 * Drives the network components of a kart game frame by frame, with a scripted room service placed
 * in the process-wide hub. Each test sets the static switches, builds the few scene objects it
 * needs, runs a frame so the components take them up, then raises service events or changes state
 * and checks the recorded calls, properties and transforms. Because the hub and the switches are
 * static, the constructor sets their starting values and Dispose puts them back for the tests that
 * follow.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Game.Config;
using Pitlane.Game.Kart;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Net;

namespace Pitlane.Game.Tests.Net;

/// <summary>The lobby, the kart roles and the steering display against a room service the test steers.</summary>
public sealed class NetworkPlayTests : IDisposable
{
    private readonly FakeRooms rooms = new();
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor and the test body, so this holds the values
    /// from before the test changed them.
    /// </summary>
    private readonly (int, bool, bool) saved = (GameData.track, GameData.isTimeTrial, NetworkPlay.Enabled);
    private readonly Runtime runtime = new();
    private readonly List<string> loaded = new();

    public NetworkPlayTests()
    {
        ServiceHub.Rooms = rooms;
        MultiplayerOrNot.MultiplayerOr = false;
        // The scenes are registered with empty builders, because the tests look only at which name
        // gets loaded.
        foreach (string scene in new[] { "menu", "karting1", "karting2", "karting3", "karting4" }) runtime.Scenes.Register(scene, _ => { });
        runtime.LoadSceneNow("menu");
        // Attached after the menu is loaded, so the list holds only scenes that the test itself
        // brings about.
        runtime.SceneLoaded += loaded.Add;
    }

    public void Dispose()
    {
        ServiceHub.Rooms = null;
        MultiplayerOrNot.MultiplayerOr = false;
        (GameData.track, GameData.isTimeTrial, NetworkPlay.Enabled) = saved;
        log.Dispose();
    }

    /// <summary>
    /// The second row shows that the room's track is loaded even with network play disabled, while
    /// the multiplayer switch then stays off.
    /// </summary>
    [Theory]
    [InlineData(true, "3", true, "karting3")]
    [InlineData(false, "3", false, "karting3")]
    [InlineData(true, "9", true, "karting2")]   // not a track: the menu's choice stands, with a warning
    public void The_lobby_connects_joins_and_a_joined_room_loads_its_tracks_race(bool development, string roomTrack, bool switchOn, string scene)
    {
        NetworkPlay.Enabled = development;
        GameData.track = 2;
        LobbyNetwork lobby = runtime.CreateObject("Lobby").Add<LobbyNetwork>();
        runtime.Frame(1 / 60.0);
        Assert.False(rooms.AutomaticallySyncScene);
        Assert.Equal(new[] { "Connect" }, rooms.Calls);

        rooms.RaiseConnected();
        // Switched on by hand so that the next check proves that entering the lobby turns it off.
        MultiplayerOrNot.MultiplayerOr = true;
        rooms.RaiseJoinedLobby();
        Assert.False(MultiplayerOrNot.MultiplayerOr);
        Assert.Equal(1, log.Count(LogLevel.Info, "Joined Lobby."));

        lobby.JoinRandom();
        rooms.RaiseJoinRandomFailed();
        // The failed random join is what leads to the room being created, and the new room carries
        // the menu's track, 2.
        Assert.Equal(new[] { "Connect", "JoinLobby", "JoinRandom", "CreateRoom Room True 8" }, rooms.Calls);
        Assert.Equal("2", rooms.Properties[NetworkPlay.TrackProperty]);

        // Overwrites the track after creation, so that the room's value and the menu's 2 differ:
        // "3" must load karting3, while "9" must fall back to karting2.
        rooms.Properties[NetworkPlay.TrackProperty] = roomTrack;
        rooms.RaiseJoinedRoom();
        runtime.Frame(1 / 60.0);
        Assert.Equal(new[] { scene }, loaded);
        Assert.Equal(switchOn, MultiplayerOrNot.MultiplayerOr);
    }

    /// <summary>
    /// Giving back slot 1 turns "0;1;2;" into "0;2;". In the last row slot 0 is not listed, so "3;"
    /// must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData("0;1;2;", 1, true, "0;2;")]
    [InlineData("0;1;2;", 1, false, "0;1;2;")]  // switch off: the room is not touched
    [InlineData("3;", 0, true, "3;")]
    public void A_disabled_kart_gives_its_grid_slot_back(string property, int slot, bool switchOn, string after)
    {
        rooms.InRoom = true;
        rooms.Properties[SpawnKarts.GridPositionsProperty] = property;
        MultiplayerOrNot.MultiplayerOr = switchOn;
        var kart = runtime.CreateObject("Kart").Add<KartNetworking>();
        kart.gridPosition = slot;
        runtime.Frame(1 / 60.0);
        kart.Object.SetActive(false);
        Assert.Equal(after, rooms.Properties[SpawnKarts.GridPositionsProperty]);
    }

    [Fact]
    public void A_remote_copy_eases_a_tenth_of_the_way_per_frame_at_60_fps_and_turns_its_steering_wheel()
    {
        MultiplayerOrNot.MultiplayerOr = true;
        SceneObject kart = runtime.CreateObject("Kart");
        // Not being the owner makes this kart a copy that follows received steering.
        kart.Add<NetworkView>().isMine = false;
        var car = kart.Add<CarController>();
        SceneObject wheel = runtime.CreateObject("Steering Wheel", kart);
        wheel.Transform.LocalEulerAngles = new System.Numerics.Vector3(20f, 0f, 0f);
        car.steeringWheel = wheel;
        ChildSync sync = kart.Add<ChildSync>();
        runtime.Frame(1 / 60.0);

        // Called directly, as if the owner's message had arrived. From 0 towards 1 the first frame
        // gives 0.1 and the second 0.1 + 0.1 × 0.9 = 0.19. The wheel's Y angle is 2.5 times that,
        // 0.475 degrees, and its X tilt of 20 must survive.
        sync.SendTireRot(new[] { 1f });
        runtime.Frame(1 / 60.0);
        Assert.Equal(0.1f, sync.myTireRot, 4);
        runtime.Frame(1 / 60.0);
        Assert.Equal(0.19f, sync.myTireRot, 4);
        Assert.Equal(0.19f * 2.5f, wheel.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(20f, wheel.Transform.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void The_owner_sends_its_steering_when_it_changed_including_a_return_to_straight_ahead()
    {
        rooms.InRoom = true;
        MultiplayerOrNot.MultiplayerOr = true;
        SceneObject kart = runtime.CreateObject("Kart");
        NetworkView view = kart.Add<NetworkView>();
        view.objectId = 7;
        ChildSync sync = kart.Add<ChildSync>();
        runtime.Frame(0.02);
        // Each value is held for ten frames. The repeated 0.5 and 0 must send nothing more, so
        // five steps give three messages. The 0 has to be among them, or the copies would keep
        // their wheels turned.
        foreach (float v in new[] { 0.5f, 0.5f, 0f, 0f, -0.25f })
        {
            sync.steeringForTests = v;
            for (int i = 0; i < 10; i++) runtime.Frame(0.02); // 0.2 s
        }

        Assert.Equal(new[] { 0.5f, 0f, -0.25f }, rooms.Rpcs.Select(r => r.Args.Single()));
        Assert.All(rooms.Rpcs, r => Assert.Equal((7u, "SendTireRot"), (r.Id, r.Method)));
    }

    [Fact]
    public void In_a_time_trial_without_network_play_only_the_gap_panel_goes()
    {
        // The multiplayer switch is still off from the constructor, so the components listed for
        // closing and the HUD must stay as they are.
        GameData.isTimeTrial = true;
        SceneObject kart = runtime.CreateObject("Kart");
        var driving = kart.Add<KartController>();
        var networking = kart.Add<KartNetworking>();
        networking.statObject = runtime.CreateObject("Gap Panel", kart);
        networking.remoteClose = runtime.CreateObject("HUD", kart);
        networking.multiplayerClose = new Component[] { driving };
        kart.Add<ChildSync>();
        runtime.Frame(1 / 60.0);

        Assert.False(networking.statObject.ActiveSelf);
        Assert.True(networking.remoteClose.ActiveSelf);
        Assert.True(driving.Enabled);
        Assert.Empty(rooms.Calls);
    }
}
