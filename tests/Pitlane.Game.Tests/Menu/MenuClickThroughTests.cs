/*
 * Walks from the main menu into a race by clicking the real buttons, checking the menu position
 * after each page change and the static GameData choices that the race reads. Grand prix passes
 * through a setup page before its race loads, while a time trial track loads its scene straight
 * away.
 */
using Pitlane.Engine.Objects;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Net;

namespace Pitlane.Game.Tests.Menu;

public sealed class MenuClickThroughTests
{
    [Fact]
    public void Start_then_grand_prix_then_a_track_then_the_setup_races_with_the_chosen_laps()
    {
        using var world = new MenuWorld();
        world.Click(world.Runtime.FindByName("Start Button")!);
        Assert.Equal(MenuPosition.Start, world.Menu.menuPosition);
        world.Click(world.Refs.GrandPrixButton.Object);
        Assert.Equal(MenuPosition.GrandPrixTracks, world.Menu.menuPosition);
        Assert.False(GameData.isTimeTrial);

        world.Click(world.Refs.TrackListHost.FindChild("Track 4")!);
        Assert.Equal(MenuPosition.RaceSetup, world.Menu.menuPosition);
        // Read before the click, so the test doesn't depend on the default lap count.
        int laps = GameData.lap;
        world.Click(world.Runtime.FindByName("Laps Up")!);
        Assert.Equal(laps + 1, GameData.lap);
        world.Click(world.Runtime.FindByName("Start Race Button")!);
        world.Frames(1);

        Assert.Equal("karting4", world.Runtime.ActiveSceneName);
        Assert.Equal(4, GameData.track);
        // Starting the race also stores the chosen laps as a preference.
        Assert.Equal(laps + 1, world.Runtime.Preferences.GetInt("Lap"));
    }

    [Fact]
    public void Start_then_time_trial_then_a_track_loads_that_race_alone_without_the_gap_panel()
    {
        using var world = new MenuWorld();
        world.Click(world.Runtime.FindByName("Start Button")!);
        world.Click(world.Refs.TimeTrialButton.Object);
        Assert.Equal(MenuPosition.TimeTrialTracks, world.Menu.menuPosition);
        Assert.True(GameData.isTimeTrial);

        world.Click(world.Refs.TrackListHost.FindChild("Track 4")!);
        Assert.Equal("karting4", world.Runtime.ActiveSceneName);
        world.Frames(5, 0.02);

        // A time trial has no opponents, so the kart's stat object must be off and no AI kart may
        // exist.
        SceneObject kart = world.Runtime.FindWithTag("Kart")!;
        Assert.False(kart.Get<KartNetworking>()!.statObject!.ActiveSelf);
        Assert.Empty(world.Runtime.FindAllWithTag("AIKart"));
    }
}
