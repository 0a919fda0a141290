namespace Pitlane.Services.Ads;

/// <summary>The platform's advertising identifier of the player's device.</summary>
public interface IAdvertisingIdSource
{
    /// <summary>The identifier (possibly empty), or false with what went wrong.</summary>
    bool TryGetAdvertisingId(out string id, out string failure);
}

/// <summary>The desktop has no advertising identifier: every lookup fails, and says why.</summary>
public sealed class DesktopAdvertisingIdSource : IAdvertisingIdSource
{
    public const string Failure = "the desktop has no advertising identifier";

    public bool TryGetAdvertisingId(out string id, out string failure)
    {
        id = "";
        failure = Failure;
        return false;
    }
}
