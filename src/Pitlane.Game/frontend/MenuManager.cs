namespace Pitlane.Game.Frontend;

/// <summary>
/// The main menu. Placeholder until the menu is built: it holds only the flag the race start reads.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>Whether the introductory race gets the interstitial before it; the menu sets it from remote configuration.</summary>
    public static bool showAdIntroduction = true;
}
