namespace Pitlane.Engine.Core;

/// <summary>What kind of build is running: development builds log what a player never needs to see.</summary>
public static class BuildInfo
{
#if DEBUG
    public static readonly bool IsDevelopment = true;
#else
    public static readonly bool IsDevelopment = false;
#endif
}
