using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Menu;

public sealed class MenuClickThroughTests
{
    [Fact]
    public void Start_then_grand_prix_then_a_track_loads_that_race()
    {
        using var world = new MenuWorld();
        world.Click(world.Runtime.FindByName("Start Button")!);
        Assert.Equal(1f, world.Menu.menuPosition);
        world.Click(world.Refs.GrandPrixButton.Object);
        Assert.Equal(1.2f, world.Menu.menuPosition);
        Assert.False(GameData.isTimeTrial);

        world.Click(world.Refs.TrackListHost.FindChild("Track 3")!);
        Assert.Equal("karting3", world.Runtime.ActiveSceneName);
        Assert.Equal(3, GameData.track);
    }
}
