namespace Pitlane.Engine.Rendering;

/// <summary>
/// How the game wants frames paced, and what the program knows of the screen. The game writes
/// <see cref="VSyncCount"/> and <see cref="TargetFrameRate"/>; the program reports <see cref="RefreshRate"/> and
/// applies the other two, unless its own command line fixed the pacing.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>What the screen's refresh rate is taken to be when the program cannot find it out.</summary>
    public const int FallbackRefreshRate = 60;

    private int vSyncCount = 1;
    private int targetFrameRate = -1;
    private int refreshRate = FallbackRefreshRate;

    /// <summary>0 draws without waiting for the screen; n (1 to 4) presents on every n-th refresh.</summary>
    public int VSyncCount
    {
        get => vSyncCount;
        set => vSyncCount = Math.Clamp(value, 0, 4);
    }

    /// <summary>Frames per second to hold to while v-sync is off; 0 or less runs as fast as it can.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value > 0 ? value : -1;
    }

    /// <summary>Refresh rate of the screen's current mode in Hz, as the program reports it; 60 when unknown.</summary>
    public int RefreshRate
    {
        get => refreshRate;
        set => refreshRate = value > 0 ? value : FallbackRefreshRate;
    }
}
