namespace Pitlane.Services.Links;

/// <summary>
/// The build's outbound links: the game's application identifier (its store page) and its four social profiles.
/// Bound as the "links" section of <c>services.json</c>; an empty profile address leaves that button without a target.
/// </summary>
public sealed class LinkSettings : ServiceSection
{
    /// <summary>The game's identifier in the store, as in "market://details?id=" followed by it.</summary>
    public string ApplicationId { get; init; } = "com.pitlane.karting";

    /// <summary>
    /// The store's web page for an application, followed by the identifier; desktops have no market: handler.
    /// Empty unless the build names its store: the store button then opens nothing.
    /// </summary>
    public string StoreWebPage { get; init; } = "";

    public string Facebook { get; init; } = "";
    public string Youtube { get; init; } = "";
    public string Twitter { get; init; } = "";
    public string Instagram { get; init; } = "";

    public override string? Problem()
    {
        if (string.IsNullOrWhiteSpace(ApplicationId) || ApplicationId.Length > 200) return "applicationId must be a short non-empty text";
        foreach (char c in ApplicationId)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '.' && c != '_') return "applicationId may hold only letters, digits, '.' and '_'";
        }

        if (!Optional(StoreWebPage)) return "storeWebPage must be empty or an http or https address";
        if (!Optional(Facebook)) return "facebook must be empty or an http or https address";
        if (!Optional(Youtube)) return "youtube must be empty or an http or https address";
        if (!Optional(Twitter)) return "twitter must be empty or an http or https address";
        if (!Optional(Instagram)) return "instagram must be empty or an http or https address";
        return null;
    }

    private static bool Optional(string address) => address.Length == 0 || WebAddress.IsValid(address);
}
