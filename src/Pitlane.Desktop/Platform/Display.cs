namespace Pitlane.Desktop.Platform;

/// <summary>
/// Whether there is a display to open the window on. Without one SDL falls back to its off-screen driver and the game
/// would run unseen for ever; a player is better served by being told.
/// </summary>
internal static class Display
{
    /// <summary>Why there is no display, or null when there is one (or a video driver was asked for by name).</summary>
    public static string? Missing(Func<string, string?> environment, string? requiredVideoDriver)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(requiredVideoDriver) || !string.IsNullOrEmpty(environment("SDL_VIDEODRIVER"))) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "there is no display to open the window on: neither DISPLAY nor WAYLAND_DISPLAY is set. Start the game from a "
            + "desktop session, or under a virtual X server (xvfb-run -a dotnet run --project src/Pitlane.Desktop), or pick "
            + "an SDL video driver with SDL_VIDEODRIVER.";
    }
}
