/*
 * Checks that Display.Missing gives a message only when neither a display nor a video driver is
 * named, with a local function standing in for the environment so the machine running the tests
 * has no influence.
 */
using Pitlane.Desktop.Platform;

namespace Pitlane.Desktop.Tests;

public sealed class DisplayTests
{
    /// <summary>
    /// Empty variables must count as unset, which the second row pins down.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, true)]
    [InlineData("", "", "", null, true)]
    [InlineData(":0", null, null, null, false)]
    [InlineData(null, "wayland-0", null, null, false)]
    [InlineData(null, null, "offscreen", null, false)] // a driver asked for by the environment
    [InlineData(null, null, null, "x11", false)]       // or by --require-video-driver
    public void Without_a_display_or_a_chosen_driver_the_game_says_so(string? display, string? wayland, string? sdlDriver, string? required, bool missing)
    {
        string? Environment(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, "SDL_VIDEODRIVER" => sdlDriver, _ => null };
        string? message = Display.Missing(Environment, required);
        Assert.Equal(missing, message != null);
        if (missing) Assert.Contains("DISPLAY", message);
    }
}
