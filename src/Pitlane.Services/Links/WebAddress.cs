namespace Pitlane.Services.Links;

/// <summary>The only addresses the game sends outside: absolute http or https addresses with a host.</summary>
public static class WebAddress
{
    /// <summary>Longer than any profile or store page; a longer one is a broken setting, not a link.</summary>
    public const int MaxLength = 2048;

    public static bool TryParse(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Length > MaxLength) return false;

        // Spaces and control characters would be escaped silently by Uri; an address that needs that is not one
        // the settings should hold, so it is refused rather than reinterpreted.
        foreach (char c in address)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public static bool IsValid(string? address) => TryParse(address, out _);
}
