/*
 * Tests the standings: the order of the karts, the gap texts and the three-row panel around the
 * player, kart 0. Put writes a kart's lap, waypoint and place on the road straight into a
 * LapWorld; then qualifyDrivers ranks the karts and fills the labels, or Frames lets the timed
 * refresh do it. Karts level on lap and waypoint are separated by their distance along the
 * segment. whichPlace holds the number of a panel layout, not the player's position.
 */
using Pitlane.Engine;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Laps;

public sealed class StandingsTests
{
    /// <summary>
    /// Sets lap and waypoint directly, without triggers, and moves the kart to match: status 3 and
    /// fraction 0.25 put it a quarter of the way along segment 3. A negative status is kept in
    /// lapStatus but placed on segment 0, as there is no segment below that.
    /// </summary>
    private static void Put(LapWorld world, int carId, int lap, int status, float fraction)
    {
        world.Stat(carId).lapCount = lap;
        world.Stat(carId).lapStatus = status;
        world.Place(carId, Math.Max(status, 0), fraction);
    }

    [Fact]
    public void The_worked_gap_is_plus_5_625_seconds()
    {
        using var world = new LapWorld(karts: 2);
        Put(world, 0, 1, 5, 0.5f);
        Put(world, 1, 1, 3, 0.25f);

        // The karts stand at 5.5 and 3.25 segments, 2.25 apart, so 5.625 s averages 2.5 s a
        // segment. The call also stores the gap in kart 1's stat, read next.
        Assert.Equal("+5.625", world.Laps.timeDifference(1, 1));
        Assert.Equal(5.625f, world.Stat(1).gap, 4);
        // The row, not the gap, chooses the sign.
        Assert.StartsWith("-", world.Laps.timeDifference(1, -1));
    }

    [Theory]
    [InlineData(25.9125f, "25.913")]  // one track-1 lap length at its average speed: still under the 26 s average lap
    [InlineData(26f, "1 Lap")]
    [InlineData(-53f, "2 Lap")]
    [InlineData(0.15f, "0.150")]
    public void Gaps_of_a_whole_average_lap_or_more_read_in_laps(float gap, string text)
    {
        // The limit is inclusive: 26 / 26 reads as one lap, while 25.9125 stays in seconds. -53 /
        // 26 is about -2.04, and the text drops both sign and fraction to give "2 Lap".
        Assert.Equal(text, LapManager.getLapCount(gap, TrackData.AverageLapTimeOf(1)));
    }

    [Fact]
    public void A_track_1_lap_length_behind_shows_seconds()
    {
        using var world = new LapWorld(karts: 2);
        Put(world, 0, 2, 3, 0.5f);
        Put(world, 1, 1, 3, 0.5f);
        string text = world.Laps.timeDifference(1, 1);
        Assert.DoesNotContain("Lap", text);
        // One less on the lap counter does not by itself print "1 Lap"; the time decides, and a
        // lap length takes 25.9125 s, under the 26 s limit.
        Assert.StartsWith("+2", text);
    }

    [Fact]
    public void Karts_level_on_lap_and_waypoint_rank_by_how_far_along_the_segment_they_are()
    {
        using var world = new LapWorld(karts: 3);
        Put(world, 0, 1, 4, 0.2f);
        Put(world, 1, 1, 4, 0.7f);
        Put(world, 2, 1, 4, 0.5f);
        world.Laps.qualifyDrivers();

        // driverStages runs from last to first: fractions 0.2, 0.5 and 0.7 belong to karts 0, 2
        // and 1, so the leader is at the end.
        Assert.Equal(new[] { 0, 2, 1 }, world.Laps.driverStages.Select(d => d.driverStageId));
        Assert.Equal("POS: 3/3", world.Qualify.Value);
        Assert.Equal("1ST Driver1", world.Stat(1).statText!.Value);
        Assert.Equal("2ND Driver2", world.Stat(2).statText!.Value);
    }

    [Fact]
    public void Karts_before_the_first_waypoint_rank_along_the_closing_segment()
    {
        using var world = new LapWorld(karts: 2);
        // The closing segment runs from waypoint 9 back to waypoint 0: nearer 0 is further along.
        world.Karts[0].Position = new System.Numerics.Vector3(0f, 0f, 20f);
        world.Karts[1].Position = new System.Numerics.Vector3(0f, 0f, 5f);
        world.Laps.qualifyDrivers();
        // Neither lap nor status was set, so the positions alone put the player, at 20, behind the
        // kart at 5.
        Assert.Equal("POS: 2/2", world.Qualify.Value);
    }

    [Fact]
    public void Third_of_four_shows_the_kart_ahead_with_minus_and_the_kart_behind_with_plus()
    {
        using var world = new LapWorld(karts: 4);
        Put(world, 1, 0, 5, 0.5f);
        Put(world, 2, 0, 4, 0.5f);
        Put(world, 0, 0, 3, 0.5f);
        Put(world, 3, 0, 2, 0.5f);
        world.Laps.qualifyDrivers();

        // Layout 5 puts the player in the middle row, between the kart ahead and the kart behind.
        // Layouts 1 and 3 are for first and last with three karts or more, 2 and 4 for first and
        // second of two.
        Assert.Equal(5, world.Laps.whichPlace);
        Assert.Equal(("Driver2", "2"), (world.Names[0].Value, world.Places[0].Value));
        Assert.Equal(("You", "3"), (world.Names[1].Value, world.Places[1].Value));
        Assert.Equal(("Driver3", "4"), (world.Names[2].Value, world.Places[2].Value));
        Assert.StartsWith("-", world.Gaps[0].Value);
        Assert.StartsWith("+", world.Gaps[2].Value);
        Assert.Equal((true, false, true), (world.Gaps[0].Object.ActiveSelf, world.Gaps[1].Object.ActiveSelf, world.Gaps[2].Object.ActiveSelf));
        Assert.Equal(Color.Yellow, world.RowImages[1].Color);
        Assert.Equal(Color.White, world.RowImages[0].Color);
        Assert.Equal("4TH Driver3", world.Stat(3).statText!.Value);
    }

    // Four karts at waypoints 6, 5, 4 and 3 (one lap each); the player takes the place of the row. Per row 0 to 2:
    // name, place, the gap's sign ("" when its label is hidden) and whether the row has the highlight colour.
    [Theory]
    [InlineData(1, 1, "You 1 . *|Driver1 2 + _|Driver2 3 + _")]
    [InlineData(4, 3, "Driver2 2 - _|Driver3 3 - _|You 4 . *")]
    [InlineData(2, 5, "Driver1 1 - _|You 2 . *|Driver2 3 + _")]
    [InlineData(3, 5, "Driver2 2 - _|You 3 . *|Driver3 4 + _")]
    public void Each_layout_lists_its_rows_with_places_signs_visible_gaps_and_colours(int place, int layout, string rows)
    {
        using var world = new LapWorld(karts: 4);
        // The computer karts fill the places around the player's in id order.
        int status = 6, id = 1;
        // For place 2, Driver1 gets waypoint 6, the player 5, Driver2 4 and Driver3 3; the id
        // moves on only when a computer kart is placed, so no driver is skipped.
        for (int p = 1; p <= 4; p++, status--)
        {
            if (p == place) Put(world, 0, 1, status, 0.5f);
            else Put(world, id++, 1, status, 0.5f);
        }

        world.Laps.qualifyDrivers();

        Assert.Equal(layout, world.Laps.whichPlace);
        Assert.True(world.Rows.All(r => r.ActiveSelf));
        string[] expected = rows.Split('|');
        for (int r = 0; r < 3; r++)
        {
            bool gapShown = world.Gaps[r].Object.ActiveSelf;
            string sign = gapShown ? world.Gaps[r].Value[..1] : ".";
            string colour = world.RowImages[r].Color == Color.Yellow ? "*" : world.RowImages[r].Color == Color.White ? "_" : "?";
            Assert.Equal(expected[r], $"{world.Names[r].Value} {world.Places[r].Value} {sign} {colour}");
            if (gapShown) Assert.Matches(@"^[+-]\d+\.\d{3}$", world.Gaps[r].Value);
        }
    }

    [Fact]
    public void Moving_from_last_to_first_and_back_resets_every_row_to_its_layout()
    {
        using var world = new LapWorld(karts: 3);
        Put(world, 1, 1, 6, 0.5f);
        Put(world, 2, 1, 5, 0.5f);
        Put(world, 0, 1, 4, 0.5f);
        world.Laps.qualifyDrivers();
        Assert.Equal(3, world.Laps.whichPlace);

        // The rows are reused from one refresh to the next. Going from last to first must show the
        // third row's gap again and clear its highlight, and the way back must undo the same for
        // the first row.
        Put(world, 0, 1, 7, 0.5f);
        world.Laps.qualifyDrivers();
        Assert.Equal(1, world.Laps.whichPlace);
        Assert.Equal((false, true, true), (world.Gaps[0].Object.ActiveSelf, world.Gaps[1].Object.ActiveSelf, world.Gaps[2].Object.ActiveSelf));
        Assert.Equal((Color.Yellow, Color.White, Color.White), (world.RowImages[0].Color, world.RowImages[1].Color, world.RowImages[2].Color));

        Put(world, 0, 1, 3, 0.5f);
        world.Laps.qualifyDrivers();
        Assert.Equal(3, world.Laps.whichPlace);
        Assert.Equal((true, true, false), (world.Gaps[0].Object.ActiveSelf, world.Gaps[1].Object.ActiveSelf, world.Gaps[2].Object.ActiveSelf));
        Assert.Equal((Color.White, Color.White, Color.Yellow), (world.RowImages[0].Color, world.RowImages[1].Color, world.RowImages[2].Color));
    }

    [Fact]
    public void The_standings_keep_refreshing_after_the_race_end()
    {
        using var world = new LapWorld(karts: 2, laps: 1);
        world.Frames(1);
        Put(world, 1, 0, 2, 0.5f);
        world.DriveLaps(0, 1);
        Assert.True(world.Laps.RaceEnded);
        // Sixty frames cover at least one refresh, so the label comes from a ranking made after
        // the flag.
        world.Frames(60);
        Assert.Equal("POS: 1/2", world.Qualify.Value);

        // The computer kart finishes its lap and moves ahead: the panel still follows.
        Put(world, 1, 1, 5, 0.5f);
        world.Frames(60);
        Assert.Equal("POS: 2/2", world.Qualify.Value);
        Assert.Equal("1ST Driver1", world.Stat(1).statText!.Value);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 4)]
    public void With_two_karts_the_third_row_stays_hidden_and_the_players_row_is_highlighted(bool playerAhead, int layout)
    {
        using var world = new LapWorld(karts: 2);
        Put(world, 0, 0, playerAhead ? 5 : 2, 0.5f);
        Put(world, 1, 0, playerAhead ? 2 : 5, 0.5f);
        world.Laps.qualifyDrivers();

        Assert.Equal(layout, world.Laps.whichPlace);
        // The player's row is 0 in layout 2 and 1 in layout 4; row 2 has no kart to show.
        Assert.False(world.Rows[2].ActiveSelf);
        int playerRow = playerAhead ? 0 : 1;
        Assert.Equal("You", world.Names[playerRow].Value);
        Assert.Equal(Color.Yellow, world.RowImages[playerRow].Color);
        Assert.Equal("Driver1", world.Names[1 - playerRow].Value);
    }

    [Fact]
    public void The_standings_refresh_every_second_of_game_time()
    {
        using var world = new LapWorld(karts: 2);
        // The panel is filled from the untouched grid before the karts are moved. Twenty frames
        // later it must still show the old place; after 55 the next refresh has come.
        world.Frames(1);
        Put(world, 1, 0, 5, 0.5f);
        Put(world, 0, 0, 2, 0.5f);
        world.Frames(20);
        Assert.Equal("POS: 1/2", world.Qualify.Value);

        world.Frames(35);
        Assert.Equal("POS: 2/2", world.Qualify.Value);
    }

    [Fact]
    public void A_time_trial_writes_no_standings()
    {
        using var world = new LapWorld(karts: 2, timeTrial: true);
        world.Frames(60);
        Assert.Equal("", world.Stat(1).statText!.Value);
        Assert.Equal("0 LAP", world.Qualify.Value);
        // 0 means no panel layout was chosen, since the layouts tested above are numbered 1 to 5.
        Assert.Equal(0, world.Laps.whichPlace);
    }
}
