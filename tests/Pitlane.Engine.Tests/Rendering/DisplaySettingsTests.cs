/*
 * Checks that pacing pinned by the command line wins over the game's requests, and that an
 * unusable refresh rate falls back to 60.
 */
using Pitlane.Engine.Logging;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests.Rendering;

public class DisplaySettingsTests
{
    [Fact]
    public void A_pinned_command_line_keeps_its_pacing_and_says_once_that_the_game_s_wish_was_set_aside()
    {
        using var log = new MemoryLogSink();
        var display = new DisplaySettings();
        display.Pin(1, -1, "--vsync on");

        // Three requests follow the pin, but only this first one is reported; the later 144
        // changes nothing and logs nothing.
        display.SetPacing(0, 60);
        display.VSyncCount = 0;
        display.TargetFrameRate = 144;

        Assert.Equal(1, display.VSyncCount);
        Assert.Equal(-1, display.TargetFrameRate);
        Assert.Equal(new[] { "display: the game asks for v-sync off, 60 fps; --vsync on on the command line stands" },
            log.Lines.Select(l => l.Message).Where(m => m.StartsWith("display:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Zero and negative rates both count as unknown, while a positive one passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(-5, 60)]
    [InlineData(144, 144)]
    public void An_unknown_refresh_rate_is_taken_as_60(int reported, int expected)
    {
        var display = new DisplaySettings { RefreshRate = reported };
        Assert.Equal(expected, display.RefreshRate);
    }
}
