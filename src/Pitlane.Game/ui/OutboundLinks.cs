using Pitlane.Services.Links;

namespace Pitlane.Game.UI;

/// <summary>
/// Where the game's outbound links go and what opens them. The addresses are the build's <see cref="LinkSettings"/>
/// (the "links" section of the service settings); the opener is the desktop's unless start-up or a test sets another.
/// </summary>
public static class OutboundLinks
{
    public const string StorePagePrefix = "market://details?id=";

    private static ILinkOpener? opener;

    public static LinkSettings Settings { get; set; } = new();

    public static ILinkOpener Opener
    {
        get => opener ??= new DesktopLinkOpener();
        set => opener = value;
    }

    internal static void ResetForTests()
    {
        opener = null;
        Settings = new LinkSettings();
    }

    /// <summary>The game's page in the store: "market://details?id=" followed by the application identifier.</summary>
    public static string StorePage => StorePagePrefix + Settings.ApplicationId;

    /// <summary>
    /// Opens <paramref name="address"/>. A store address becomes the store's web page, since desktops have no
    /// market: handler; an empty address (a profile, or a store page, the build has no link for) is logged and opens nothing.
    /// </summary>
    public static bool Open(string? address, string what)
    {
        string? target = string.IsNullOrEmpty(address) ? null : ForDesktop(address);
        if (string.IsNullOrEmpty(target))
        {
            Log.Warning($"The {what} link has no address in the settings; nothing was opened.");
            return false;
        }

        return Opener.Open(target);
    }

    /// <summary>
    /// The address a desktop can open: a store page as its web page (null when the settings name no store web page),
    /// anything else unchanged.
    /// </summary>
    public static string? ForDesktop(string address)
    {
        if (!address.StartsWith(StorePagePrefix, StringComparison.Ordinal)) return address;
        if (Settings.StoreWebPage.Length == 0) return null;
        string id = address[StorePagePrefix.Length..];
        return Settings.StoreWebPage + Uri.EscapeDataString(id);
    }
}
