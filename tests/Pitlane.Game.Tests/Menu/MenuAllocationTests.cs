/*
 * Holds the idle menu, on its main page or with the garage market open, to zero allocated bytes
 * over 100 frames of update and draw list building.
 */
namespace Pitlane.Game.Tests.Menu;

public sealed class MenuAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_settles_into_frames_that_allocate_nothing(bool garageOpen)
    {
        using var world = new MenuWorld();
        if (garageOpen)
        {
            world.Menu.GarageButton(1);
            world.Refs.MarketManager.SetActiveMarket(true);
        }

        // Past the starting-money wait and the page slides.
        world.Seconds(4);
        // Warms up the same two calls first, so one-time allocations fall outside the measured
        // block.
        for (int i = 0; i < 30; i++)
        {
            world.Runtime.Frame(1 / 60.0);
            world.Runtime.UI.BuildDrawList();
        }

        Assert.Equal(0, SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                world.Runtime.Frame(1 / 60.0);
                world.Runtime.UI.BuildDrawList();
            }
        }));
    }
}
