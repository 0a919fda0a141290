namespace Pitlane.Services.Links;

/// <summary>Opens a web address outside the game, in the player's browser.</summary>
public interface ILinkOpener
{
    /// <summary>
    /// Hands <paramref name="address"/> to the system. True when the opener was started; false when the address was
    /// refused or the start failed, which is logged. Never throws.
    /// </summary>
    bool Open(string? address);
}
