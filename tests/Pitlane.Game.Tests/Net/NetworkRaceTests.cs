/*
 * Runs two complete games in one process against a real room server and checks that they share a
 * race. The test connects both, puts them in one room, loads the same track in each and then waits
 * for conditions, while a polling loop gives every game its frames in turn. The static hub,
 * switches and track are shared by both games, so the loop repoints the hub before each frame, and
 * Dispose restores the saved settings.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;
using Pitlane.Game.Config;
using Pitlane.Game.Kart;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Net;
using Pitlane.Services.Rooms;

namespace Pitlane.Game.Tests.Net;

/// <summary>Two games in one room of a real room server on loopback, racing on one track.</summary>
public sealed class NetworkRaceTests : IDisposable
{
    private readonly RoomFixture server = new();
    private readonly List<GameApp> apps = new();
    private readonly List<string> dirs = new();
    private readonly (int, int, bool, bool) saved = (GameData.track, GameData.player, GameData.isTimeTrial, NetworkPlay.Enabled);

    public void Dispose()
    {
        // The games are shut down while the server still runs, and their data directories are
        // deleted last, when no game is left to use them.
        foreach (GameApp app in apps) app.Shutdown();
        server.Dispose();
        ServiceHub.Rooms = null;
        MultiplayerOrNot.MultiplayerOr = false;
        (GameData.track, GameData.player, GameData.isTimeTrial, NetworkPlay.Enabled) = saved;
        foreach (string d in dirs) Directory.Delete(d, recursive: true);
    }

    private GameApp Player(string name)
    {
        // A fresh name per player keeps the two games from sharing one data directory.
        string dir = Path.Combine(Path.GetTempPath(), "pitlane-net-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        dirs.Add(dir);
        GameApp app = GameApp.Create(new GameAppOptions
        {
            DataDirectory = dir,
            InMemoryPreferences = true,
            ServiceOverrides = new[] { "rooms.port=" + server.Port, "rooms.playerName=" + name, "rooms.enabled=true" },
        });
        apps.Add(app);
        return app;
    }

    // Each game reads the room service through the one process-wide hub, so it is pointed at that game's own client
    // for that game's frame.
    private void Until(Func<bool> done, string what)
    {
        // Real time is measured because messages cross real sockets, while each pass advances the
        // games by a fixed 1/60 s. The condition is tested first, so one that already holds runs
        // no frame.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 10) throw new TimeoutException("Waited 10 s for " + what + ".");
            foreach (GameApp app in apps)
            {
                ServiceHub.Rooms = app.Rooms;
                app.Runtime.Frame(1 / 60.0);
            }

            Thread.Sleep(1);
        }
    }

    private static SpawnKarts? Spawner(GameApp app) => FindSpawner(app.Runtime);

    private static SpawnKarts? FindSpawner(Runtime rt)
    {
        foreach (var o in rt.Objects)
        {
            if (o.Get<SpawnKarts>() is { } s) return s;
        }

        return null;
    }

    [Fact]
    public void Two_players_who_join_at_once_take_different_slots_and_see_each_others_passive_karts_until_one_leaves()
    {
        GameApp a = Player("Ana"), b = Player("Ben");
        RoomClient ca = a.Rooms, cb = b.Rooms;
        // True from Connect does not yet mean connected; IsConnected has to be waited for while
        // frames run.
        Assert.True(ca.Connect() && cb.Connect());
        Until(() => ca.IsConnected && cb.IsConnected, "both to connect");
        ca.CreateRoom(NetworkPlay.RoomName, true, 8, new Dictionary<string, string> { [NetworkPlay.TrackProperty] = "1" });
        // The room must exist before the second player asks for a random one, or that join would
        // find nothing.
        Until(() => ca.InRoom, "the room");
        cb.JoinRandomRoom();
        Until(() => cb.InRoom, "the second player");

        MultiplayerOrNot.MultiplayerOr = true;
        GameData.track = 1;
        // Both loads are requested before either game runs another frame, so the two spawners
        // compete for grid slots at the same time.
        a.Runtime.LoadScene("karting1");
        b.Runtime.LoadScene("karting1");
        Until(() => Spawner(a) is { IsSpawned: true } && Spawner(b) is { IsSpawned: true }, "both grids");
        Until(() => Copies(a).Count == 1 && Copies(b).Count == 1, "each to see the other's kart");

        Assert.NotEqual(Spawner(a)!.PlayerSlot, Spawner(b)!.PlayerSlot);
        // Which player gets which slot is left open: the property may read "0;1;" or "1;0;", so
        // the entries are sorted before comparing.
        string taken = ca.GetRoomProperty(SpawnKarts.GridPositionsProperty)!;
        Assert.Equal(new[] { "0", "1" }, taken.Split(';', StringSplitOptions.RemoveEmptyEntries).Order());

        // Ben's view of Ana's kart: input, driving, HUD and physics are off, leaving the received
        // poses to move it, while his own kart stays drivable.
        var copy = Copies(b).Values.Single();
        Assert.Equal(NetworkKarts.RemoteKartTag, copy.Tag);
        Assert.False(copy.Get<KartController>()!.Enabled);
        Assert.False(copy.Get<CarController>()!.Enabled);
        Assert.False(copy.FindChild("HUD")!.ActiveSelf);
        Assert.True(copy.Get<Rigidbody>()!.IsKinematic);
        Assert.True(Spawner(b)!.PlayerKart!.Get<KartController>()!.Enabled);

        // The owner's kart moves; the copy follows the room's poses.
        var ownKart = Spawner(a)!.PlayerKart!;
        // Made kinematic so that gravity and collisions do not move the kart after the jump. The
        // copy starts about 12 units behind and has to come within 0.5.
        ownKart.Get<Rigidbody>()!.IsKinematic = true;
        ownKart.Transform.Position += new System.Numerics.Vector3(0f, 0f, 12f);
        Until(() => System.Numerics.Vector3.Distance(copy.Transform.Position, ownKart.Transform.Position) < 0.5f, "the copy to follow");

        cb.Disconnect();
        Until(() => Copies(a).Count == 0, "the leaver's kart to go");
    }

    /// <summary>
    /// Gives an empty set while the scene has no spawner or no kart list yet, so waiting conditions
    /// can count copies during loading.
    /// </summary>
    private static IReadOnlyDictionary<uint, Pitlane.Engine.Objects.SceneObject> Copies(GameApp app) =>
        FindSpawner(app.Runtime)?.Get<NetworkKarts>()?.Copies ?? new Dictionary<uint, Pitlane.Engine.Objects.SceneObject>();
}
