using Pitlane.Engine.Logging;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// How the game wants frames paced, and what the program knows of the screen. The game writes
/// <see cref="VSyncCount"/> and <see cref="TargetFrameRate"/>; the program reports <see cref="RefreshRate"/> and
/// applies the other two. A command line that fixed the pacing (<see cref="Pin"/>) keeps it: the game's wish is
/// then set aside, and one log line says so.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>What the screen's refresh rate is taken to be when the program cannot find it out.</summary>
    public const int FallbackRefreshRate = 60;

    private int vSyncCount = 1;
    private int targetFrameRate = -1;
    private int refreshRate = FallbackRefreshRate;
    private bool toldPinned;

    /// <summary>0 draws without waiting for the screen; n (1 to 4) presents on every n-th refresh.</summary>
    public int VSyncCount
    {
        get => vSyncCount;
        set => Request(Math.Clamp(value, 0, 4), targetFrameRate);
    }

    /// <summary>Frames per second to hold to while v-sync is off; 0 or less (kept as -1) runs as fast as it can.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => Request(vSyncCount, value > 0 ? value : -1);
    }

    /// <summary>Refresh rate of the screen's current mode in Hz, as the program reports it; 60 when unknown.</summary>
    public int RefreshRate
    {
        get => refreshRate;
        set => refreshRate = value > 0 ? value : FallbackRefreshRate;
    }

    /// <summary>Sets both at once, so a set-aside wish is logged whole.</summary>
    public void SetPacing(int vSync, int targetFps) => Request(Math.Clamp(vSync, 0, 4), targetFps > 0 ? targetFps : -1);

    /// <summary>What fixed the pacing ("--vsync on", ...), or null while the game decides.</summary>
    public string? PinnedBy { get; private set; }

    /// <summary>Fixes the pacing for the whole run; later wishes of the game are set aside.</summary>
    public void Pin(int vSync, int targetFps, string reason)
    {
        PinnedBy = null;
        SetPacing(vSync, targetFps);
        PinnedBy = reason;
    }

    private void Request(int vSync, int target)
    {
        if (vSync == vSyncCount && target == targetFrameRate) return;
        if (PinnedBy != null)
        {
            if (!toldPinned) Log.Info($"display: the game asks for {Describe(vSync, target)}; {PinnedBy} on the command line stands");
            toldPinned = true;
            return;
        }

        vSyncCount = vSync;
        targetFrameRate = target;
    }

    public override string ToString() => Describe(vSyncCount, targetFrameRate);

    private static string Describe(int vSync, int target) =>
        vSync > 0 ? $"v-sync on (every {(vSync == 1 ? "refresh" : vSync + " refreshes")})"
        : target > 0 ? $"v-sync off, {target} fps"
        : "v-sync off, no frame cap";
}
