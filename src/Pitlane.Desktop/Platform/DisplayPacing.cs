using Microsoft.Xna.Framework;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Rendering;

namespace Pitlane.Desktop.Platform;

/// <summary>
/// Applies the game's v-sync and frame-rate settings to the window. A command line that fixed the pacing
/// (--vsync, or --fixed-frame-time for reproducible runs) pins them, so the game's wishes leave the window alone.
/// The frame rate is capped by waiting after each present (<see cref="RefreshWait"/>), not by MonoGame's fixed time
/// step: that one runs several updates back to back after a slow frame, the later ones a few microseconds long,
/// and anything that watches the frame rate (the automatic quality level) would read thousands of frames a second.
/// </summary>
internal sealed class DisplayPacing
{
    private readonly GraphicsDeviceManager graphics;
    private int appliedVSync;
    private int appliedTarget;

    /// <summary>The frame rate the window is held to after each present; 0 when nothing caps it.</summary>
    public int FrameCap { get; private set; }

    /// <summary>Starts the game's settings from what the window opened with, so only the game's own changes count.</summary>
    public DisplayPacing(GraphicsDeviceManager graphics, LaunchOptions options, DisplaySettings display)
    {
        this.graphics = graphics;
        string? pinnedBy = options.VSyncFromCommandLine ? "--vsync " + (options.VSync ? "on" : "off")
            : options.FixedFrameTime != null ? "--fixed-frame-time"
            : null;
        if (pinnedBy != null)
        {
            display.Pin(options.VSync ? 1 : 0, -1, pinnedBy);
        }
        else
        {
            display.VSyncCount = options.VSync ? 1 : 0;
            display.TargetFrameRate = -1;
        }

        appliedVSync = display.VSyncCount;
        appliedTarget = display.TargetFrameRate;
    }

    /// <summary>Reports the screen's refresh rate to the game (60 when SDL cannot tell).</summary>
    public void ReportRefreshRate(GameWindow window, DisplaySettings display)
    {
        int hz = SdlVideo.RefreshRate(window.Handle);
        display.RefreshRate = hz;
        Log.Info(hz > 0 ? $"display: {hz} Hz" : $"display: refresh rate unknown, taken as {display.RefreshRate} Hz");
    }

    /// <summary>Called every frame; touches the window only when the settings changed.</summary>
    public void Apply(DisplaySettings display)
    {
        if (display.VSyncCount == appliedVSync && display.TargetFrameRate == appliedTarget) return;
        appliedVSync = display.VSyncCount;
        appliedTarget = display.TargetFrameRate;

        // MonoGame can only wait for every refresh, so any count above 0 means v-sync on.
        bool vsync = display.VSyncCount > 0;
        if (graphics.SynchronizeWithVerticalRetrace != vsync)
        {
            graphics.SynchronizeWithVerticalRetrace = vsync;
            graphics.ApplyChanges();
        }

        FrameCap = !vsync && display.TargetFrameRate > 0 ? display.TargetFrameRate : 0;

        Log.Info($"display: {display}");
    }
}
