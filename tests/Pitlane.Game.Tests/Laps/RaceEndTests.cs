/*
 * Checks what happens when a race ends: the money paid, the finish animation chosen, and the
 * result and looks stored. The first two tests call static LapManager functions; the others drive
 * a LapWorld to the flag, then read the static FinishData and the preferences. In those, the order
 * of the DriveLaps calls decides the finishing order, and kart 0 is the player.
 */
using Pitlane.Engine.Objects;
using Pitlane.Engine.Prefs;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Laps;

public sealed class RaceEndTests
{
    [Theory]
    [InlineData(4, 1, 1, 2, 0.5f, 386)]   // r = 386.448
    [InlineData(4, 2, 1, 2, 0.5f, 193)]   // r = 193.464, as for every place from x = 1 down
    [InlineData(4, 3, 1, 2, 0.5f, 193)]
    [InlineData(4, 4, 1, 2, 0.5f, 193)]
    [InlineData(8, 1, 2, 5, 1.0f, 2108)]  // r is 2108.5 exactly in single precision: halves go to even
    [InlineData(2, 1, 3, 1, 0f, 117)]
    [InlineData(2, 2, 3, 1, 0f, 117)]
    public void The_reward_follows_the_table(int karts, int place, int track, int laps, float difficulty, int reward)
    {
        Assert.Equal(reward, LapManager.Reward(karts, place, track, laps, difficulty));
    }

    /// <summary>
    /// The pairs straddle the limit: one cheered place with two karts, two with three, and three
    /// with eight.
    /// </summary>
    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(8, 3, true)]
    [InlineData(8, 4, false)]
    public void The_finish_animation_cheers_the_right_places(int karts, int place, bool good)
    {
        Assert.Equal(good, LapManager.IsGoodFinish(karts, place));
    }

    /// <summary>
    /// Attached to a kart, it supplies the suit and helmet that the race end stores; unset fields
    /// give empty strings, not null.
    /// </summary>
    private sealed class Looks : Component, ISuitHelmetSource
    {
        public string Suit = "", Helmet = "";
        public string[] GetSelectedAISuitHelmet() => new[] { Suit, Helmet };
    }

    [Fact]
    public void The_race_end_pays_once_saves_the_money_and_records_the_result()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pitlane-laps-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "preferences.json");
        try
        {
            PreferenceStore prefs = PreferenceStore.Open(file);
            prefs.SetInt("Money", 1000);
            using var world = new LapWorld(karts: 4, laps: 2, prefs: prefs);
            world.DriveLaps(1, 1);
            world.DriveLaps(0, 2);

            Assert.True(world.Game.gameFinished);
            // Matches the reward row (4, 1, 1, 2, 0.5); 1000 + 386 gives the 1386 below.
            Assert.Equal((386, 1), (FinishData.gameBonus, FinishData.result));
            Assert.Equal(1386, prefs.GetInt("Money"));
            // Opening the file afresh reads from disk, so a payment left in memory fails here.
            Assert.Equal(1386, PreferenceStore.Open(file).GetInt("Money"));
            Assert.Equal("1ST POSITION", world.FinalPlace.Value);

            // The braked kart rolls back over the line and forward again before the results scene opens.
            world.Pass(0, 9, 8, 9);
            world.Laps.gameFinished();
            Assert.Equal(1386, prefs.GetInt("Money"));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_top_three_looks_are_stored_by_place_and_a_two_kart_race_leaves_the_third_alone()
    {
        var prefs = PreferenceStore.InMemory();
        // Keys are a zero-based place, then 1 for the suit or 2 for the helmet; "2;1" is the third
        // place's suit.
        prefs.SetString("2;1", "old suit");
        using var world = new LapWorld(karts: 2, laps: 1, prefs: prefs);
        Looks winner = world.Karts[1].Add<Looks>();
        (winner.Suit, winner.Helmet) = ("Suits/Red", "Helmets/Gold");
        world.DriveLaps(1, 2);
        world.DriveLaps(0, 1);

        Assert.Equal(2, FinishData.result);
        Assert.Equal(("Suits/Red", "Helmets/Gold"), (prefs.GetString("0;1"), prefs.GetString("0;2")));
        Assert.Equal(("", ""), (prefs.GetString("1;1"), prefs.GetString("1;2")));
        // The player has no Looks; HasKey tells stored empty strings from keys that were not
        // written.
        Assert.True(prefs.HasKey("1;1"));
        Assert.Equal("old suit", prefs.GetString("2;1"));
        Assert.False(prefs.HasKey("2;2"));
        Assert.Contains(world.Lines, l => l.EndsWith("Suit: Suits/Red Helmet: Helmets/Gold"));
    }
}
