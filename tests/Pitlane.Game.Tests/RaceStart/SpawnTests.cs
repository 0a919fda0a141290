/*
 * Checks how karts are put on the grid before a race, from the plain slot arithmetic of GridPlan
 * to a full scene loaded in a RaceStartWorld. The world tests set the static GameData fields
 * first, then call Load, then run frames, so the settings are in place when the scene loads. The
 * spawner fills the grid in its second frame, which is why tests that look at karts run two or
 * three frames. GridPlan also supplies the expected slots for the scene tests, so the fixed tables
 * here are what pin those slots down. The network helpers are tested on bare values, without a
 * world.
 */
using System.Numerics;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.UI;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Cameras;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Net;
using Pitlane.Game.Race.Start;

namespace Pitlane.Game.Tests.RaceStart;

public sealed class SpawnTests
{
    /// <summary>
    /// In a grand prix the player takes the last but one of the slots in use, karts - 2, and the
    /// computer karts fill the others in ascending order: 4 karts give the player slot 2 and the
    /// computers 0, 1 and 3. A time trial puts the player on the scene's last slot and ignores the
    /// kart count, so 99 karts on a single slot is still a valid plan.
    /// </summary>
    [Theory]
    [InlineData(SpawnMode.GrandPrix, 2, 8, 0, new[] { 1 })]
    [InlineData(SpawnMode.GrandPrix, 4, 8, 2, new[] { 0, 1, 3 })]
    [InlineData(SpawnMode.GrandPrix, 8, 8, 6, new[] { 0, 1, 2, 3, 4, 5, 7 })]
    [InlineData(SpawnMode.GrandPrix, 3, 3, 1, new[] { 0, 2 })]
    [InlineData(SpawnMode.TimeTrial, 4, 8, 7, new int[0])]
    [InlineData(SpawnMode.TimeTrial, 8, 10, 9, new int[0])]
    [InlineData(SpawnMode.TimeTrial, 99, 1, 0, new int[0])]
    public void Grid_slots_by_mode_and_kart_count(SpawnMode mode, int karts, int slots, int playerSlot, int[] computerSlots)
    {
        GridPlan plan = GridPlan.For(mode, karts, slots);

        Assert.Equal(playerSlot, plan.PlayerSlot);
        var taken = new List<int>();
        // Computer ids start at 1 because id 0 belongs to the player.
        for (int id = 1; id <= plan.ComputerKarts; id++) taken.Add(plan.ComputerSlot(id));
        Assert.Equal(computerSlots, taken);
    }

    /// <summary>
    /// Problem and For must refuse the same inputs with the same words. A time trial needs just one
    /// slot, while a network race needs 8 whatever the kart count, so 1 kart on 7 slots fails
    /// there.
    /// </summary>
    [Theory]
    [InlineData(SpawnMode.GrandPrix, 1, 8, "2 to 8 karts, but the race is set to 1")]
    [InlineData(SpawnMode.GrandPrix, 9, 10, "2 to 8 karts, but the race is set to 9")]
    [InlineData(SpawnMode.GrandPrix, -3, 8, "set to -3")]
    [InlineData(SpawnMode.GrandPrix, 6, 5, "6 karts needs 6 grid slots, but the race scene has 5")]
    [InlineData(SpawnMode.TimeTrial, 4, 0, "has none")]
    [InlineData(SpawnMode.Network, 1, 7, "8 grid slots, but the race scene has 7")]
    public void An_impossible_grid_is_named_not_indexed(SpawnMode mode, int karts, int slots, string expected)
    {
        Assert.Contains(expected, GridPlan.Problem(mode, karts, slots));
        var e = Assert.Throws<InvalidOperationException>(() => GridPlan.For(mode, karts, slots));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(8, false)]
    [InlineData(5, true)]
    public void The_grid_is_filled_while_the_game_is_paused(int karts, bool timeTrial)
    {
        using var world = new RaceStartWorld();
        GameData.player = karts;
        GameData.isTimeTrial = timeTrial;
        // The ad must exist before Load: it takes the start trigger and keeps the time scale at 0
        // until it is closed. It is left open here, so every frame below runs with game time
        // stopped and the spawner has to work without it.
        var ad = new HeldAd();
        world.Load();
        world.Frames(3);

        Assert.Equal(0f, world.Runtime.Time.TimeScale);
        Assert.True(world.Spawner.IsSpawned);
        // A time trial ignores GameData.player, so the case with 5 karts still yields one record.
        int expected = timeTrial ? 1 : karts;
        List<PlayerStat> stats = world.Laps.playerStats;
        Assert.Equal(expected, stats.Count);

        // The player's record, slot and hand-overs.
        GridPlan plan = GridPlan.For(timeTrial ? SpawnMode.TimeTrial : SpawnMode.GrandPrix, karts, world.SlotCount);
        // Record 0 is the player's. Other code finds a kart's record by its carId, so the two
        // numbers have to agree here and in the loop below.
        SceneObject player = stats[0].kart!;
        Assert.Equal("Kart", player.Tag);
        Assert.Same(world.Spawner.OwnCar, player.Parent);
        AssertOnSlot(world, player, plan.PlayerSlot);
        Assert.Equal(0, player.Get<LapCounter>()!.carId);
        Assert.Same(player.Get<LapCounter>(), world.Laps.lapCounter);
        Assert.Same(player.Get<Rigidbody>(), stats[0].rigidbody);
        CarProperties properties = player.Get<CarProperties>()!;
        Assert.Same(properties.qualifyText, stats[0].qualifyText);
        Assert.Same(properties.lapCountText, stats[0].lapCountText);
        Assert.Same(properties.nameTexts, world.Laps.nameTexts);
        Assert.Same(properties.statObject, world.Laps.statObject);
        Assert.Equal(properties.highlightColor, world.Laps.highlightColor);
        // The player's record carries no driver name; names are drawn for computer karts alone.
        Assert.Null(stats[0].name);

        // Computer karts: ids in slot order, each its record's index.
        var names = new List<string>();
        for (int id = 1; id < stats.Count; id++)
        {
            SceneObject kart = stats[id].kart!;
            Assert.Equal("AIKart", kart.Tag);
            Assert.Same(world.Spawner.AICar, kart.Parent);
            Assert.Equal(id, kart.Get<LapCounter>()!.carId);
            AssertOnSlot(world, kart, plan.ComputerSlot(id));
            Assert.Same(kart.Get<StatTextUpdater>()!.statText, stats[id].statText);
            Assert.Same(player.Transform, kart.Get<StatTextUpdater>()!.target);
            // The drivers are spawned disabled, otherwise they would set off before the lights go
            // out; the go enables them.
            Assert.False(kart.Get<CarAIControl>()!.Enabled);
            names.Add(stats[id].name!);
        }

        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, DriverNames.Table));
        Assert.Equal(expected - 1, world.Tagged("AIKart").Count);
        Assert.Single(world.Tagged("Kart"));
        // An impossible grid is reported as a logged error and not thrown out of the scene, so the
        // log has to be checked as well.
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Compares the kart with its slot using small tolerances for float rounding. The absolute
    /// value of the quaternion dot product is taken because q and -q describe the same rotation, so
    /// a result near -1 is a match too.
    /// </summary>
    private static void AssertOnSlot(RaceStartWorld world, SceneObject kart, int slot)
    {
        Transform s = world.Slots[slot];
        // A kart sits 0.6 units below its slot along the slot's own up axis: an upright slot at
        // height 1 puts the kart at 0.4, and a tilted slot shifts it sideways as well.
        Assert.True(Vector3.Distance(s.Position - s.Up * 0.6f, kart.Position) < 1e-4f, $"{kart.Name} is not on slot {slot}");
        // Every kart starts turned the spawner's way, whatever its slot's rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(world.SpawnRotation, kart.Rotation)) > 0.99999f, $"{kart.Name} took another rotation");
    }

    [Fact]
    public void The_name_table_has_seventy_names_one_of_them_twice()
    {
        Assert.Equal(71, DriverNames.Table.Count);
        Assert.Equal(70, DriverNames.Table.Distinct().Count());
        Assert.Equal(2, DriverNames.Table.Count(n => n == DriverNames.Doubled));
        Assert.All(DriverNames.Table, n => Assert.False(string.IsNullOrWhiteSpace(n)));

        using var world = new RaceStartWorld();
        world.Load();
        // No frame has run since Load, so no name has been drawn yet and the spawner's list still
        // equals the table, order included.
        Assert.Equal(DriverNames.Table, world.Spawner.characterNames);
    }

    [Fact]
    public void Drawn_names_leave_the_table_so_only_a_doubled_name_comes_twice()
    {
        using var world = new RaceStartWorld();
        GameData.player = 4;
        GameData.isTimeTrial = false;
        // Three names for three computer karts force the spawner to use up the list, which makes
        // the outcome certain although the draw order is not.
        world.Configure = (spawner, _) => spawner.characterNames = new List<string> { "Ace", "Bo", "Bo" };
        world.Load();
        world.Frames(2);

        // Sorting takes the draw order out of the comparison; Skip(1) drops the player's record,
        // which has no name.
        var names = world.Laps.playerStats.Skip(1).Select(s => s.name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.Equal(new[] { "Ace", "Bo", "Bo" }, names);
        Assert.Empty(world.Spawner.characterNames);
    }

    [Fact]
    public void Kart_canvases_go_to_the_race_camera_list()
    {
        using var world = new RaceStartWorld();
        GameData.player = 3;
        GameData.isTimeTrial = false;
        world.Load();
        world.Frames(2);

        // The player's front and rear canvases, then each computer kart's front, rear and name canvas.
        var canvases = world.Spawner.Canvases;
        // With 3 karts that is 2 canvases for the player and 3 for each of 2 computer karts, 8 in
        // all.
        Assert.Equal(2 + 2 * 3, canvases.Count);
        Assert.DoesNotContain(world.Laps.playerStats[0].kart!.FindChild("Player Name")!.Get<Canvas>(), canvases);
        // The camera manager must hold the very same list object, not an equal copy.
        Assert.Same(canvases, world.Laps.playerStats[0].kart!.Get<CameraManager>()!.allCanvases);
    }

    /// <summary>
    /// The same refusals as in the GridPlan test, now seen from the scene: the problem text goes to
    /// the error log and the race carries on with an empty grid.
    /// </summary>
    [Theory]
    [InlineData(9, 8, "set to 9")]
    [InlineData(1, 8, "set to 1")]
    [InlineData(6, 5, "needs 6 grid slots, but the race scene has 5")]
    public void A_bad_kart_count_or_short_grid_is_a_logged_error_and_the_race_still_goes(int karts, int slots, string expected)
    {
        using var world = new RaceStartWorld { SlotCount = slots };
        GameData.player = karts;
        GameData.isTimeTrial = false;
        world.Load();
        world.Frames(3);

        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(expected, StringComparison.Ordinal));
        // IsFinished means the spawner is done, with or without karts, while IsSpawned is true
        // only after a filled grid. The start sequence has to get past the first case too.
        Assert.True(world.Spawner.IsFinished);
        Assert.False(world.Spawner.IsSpawned);
        Assert.Empty(world.Tagged("Kart"));
        Assert.Empty(world.Laps.playerStats);

        // Nothing to race, but the start sequence does not wait for a grid that never comes.
        world.GameSeconds(8);
        Assert.True(world.Manager.gameStarted);
    }

    /// <summary>
    /// The property is a list of taken slots, each followed by a semicolon, in any order: "1;0;3;"
    /// leaves 2 as the lowest free one. Null, a value that is not a string and an empty string
    /// count as nothing taken. When all eight are listed the result falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(42, 0)]
    [InlineData("", 0)]
    [InlineData("0;1;", 2)]
    [InlineData("1;0;3;", 2)]
    [InlineData("0;1;2;3;4;5;6;7;", 0)]
    public void Network_slot_is_the_first_not_listed(object? property, int slot) =>
        Assert.Equal(slot, SpawnKarts.FirstFreeGridSlot(property));

    /// <summary>
    /// The slot is added at the end without sorting, and the closing semicolon lets the next entry
    /// be appended directly. A property that is null or not a string is replaced by a new list.
    /// </summary>
    [Theory]
    [InlineData(null, 3, "3;")]
    [InlineData(17, 3, "3;")]
    [InlineData("0;2;", 5, "0;2;5;")]
    public void A_taken_network_slot_is_appended_to_the_room_property(object? property, int slot, string expected) =>
        Assert.Equal(expected, SpawnKarts.WithGridSlot(property, slot));

    [Fact]
    public void With_the_multiplayer_switch_on_but_no_room_the_race_runs_single_player()
    {
        using var world = new RaceStartWorld();
        GameData.player = 4;
        GameData.isTimeTrial = false;
        // The switch is static and asks for a network race, but no room has been joined. Loading
        // must turn it off again, warn once and fill the normal grid of one player and three
        // computer karts.
        MultiplayerOrNot.MultiplayerOr = true;
        world.Load();
        world.Frames(3);

        Assert.False(MultiplayerOrNot.MultiplayerOr);
        Assert.Single(world.Tagged("Kart"));
        Assert.Equal(3, world.Tagged("AIKart").Count());
        Assert.Equal(4, world.Laps.playerStats.Count);
        Assert.Equal(1, world.Log.Count(LogLevel.Warning, "in no room"));
    }
}
