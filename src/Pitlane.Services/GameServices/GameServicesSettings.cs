namespace Pitlane.Services.GameServices;

/// <summary>
/// The game-services platform's settings: the leaderboard of each track, in track order, and the local stand-in's
/// player and faults. Bound as the "gameServices" section of <c>services.json</c>, also set with
/// <c>--service gameServices.KEY=VALUE</c>.
/// </summary>
public sealed class GameServicesSettings : ServiceSection
{
    public const int TrackCount = 4;
    public const int MaxNameLength = 32;

    public string[] TrackLeaderboardIds { get; init; } =
    {
        "CgkIpitlaneTrack01",
        "CgkIpitlaneTrack02",
        "CgkIpitlaneTrack03",
        "CgkIpitlaneTrack04",
    };

    /// <summary>The local player's display name.</summary>
    public string PlayerName { get; init; } = "LocalPlayer";

    /// <summary>
    /// How sign-ins end, one outcome per attempt in order, comma-separated: success, cancelled, internalError or
    /// never (no answer at all). The last outcome repeats once the list is used up.
    /// </summary>
    public string SignIn { get; init; } = "success";

    /// <summary>Real seconds a sign-in takes.</summary>
    public double SignInLatencySeconds { get; init; } = 0.5;

    /// <summary>Real seconds a score report or a load takes.</summary>
    public double LatencySeconds { get; init; } = 0.2;

    /// <summary>Every score report fails.</summary>
    public bool ReportFails { get; init; }

    /// <summary>How leaderboard loads end: success, stale (old data, which the game does not show) or error.</summary>
    public string LoadStatus { get; init; } = "success";

    /// <summary>Profile loads answer with no profiles.</summary>
    public bool UsersEmpty { get; init; }

    internal SignInOutcome[] SignInOutcomes() => ParseOutcomes(SignIn) ?? new[] { SignInOutcome.Success };

    internal LeaderboardStatus LoadOutcome() => LoadStatus.Trim().ToLowerInvariant() switch
    {
        "stale" => LeaderboardStatus.SuccessWithStale,
        "error" => LeaderboardStatus.InternalError,
        _ => LeaderboardStatus.Success,
    };

    public override string? Problem()
    {
        if (TrackLeaderboardIds is null || TrackLeaderboardIds.Length != TrackCount) return $"trackLeaderboardIds must list one identifier per track ({TrackCount})";
        foreach (string id in TrackLeaderboardIds)
        {
            if (string.IsNullOrWhiteSpace(id) || id.Length > 200) return "every leaderboard identifier must be a short non-empty text";
        }

        if (PlayerName is null || PlayerNames.Clean(PlayerName).Length == 0) return "playerName must hold at least one printable character";
        if (SignIn is null || ParseOutcomes(SignIn) is null) return "signIn must list outcomes among success, cancelled, internalError and never, comma-separated";
        if (!IsDelay(SignInLatencySeconds)) return "signInLatencySeconds must be between 0 and 60";
        if (!IsDelay(LatencySeconds)) return "latencySeconds must be between 0 and 60";
        if (LoadStatus is null || LoadStatus.Trim().ToLowerInvariant() is not ("success" or "stale" or "error")) return "loadStatus must be success, stale or error";
        return null;
    }

    private static bool IsDelay(double seconds) => double.IsFinite(seconds) && seconds >= 0 && seconds <= 60;

    private static SignInOutcome[]? ParseOutcomes(string text)
    {
        string[] words = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || words.Length > 64) return null;
        var outcomes = new SignInOutcome[words.Length];
        for (int i = 0; i < words.Length; i++)
        {
            switch (words[i].ToLowerInvariant())
            {
                case "success": outcomes[i] = SignInOutcome.Success; break;
                case "cancelled" or "canceled": outcomes[i] = SignInOutcome.Cancelled; break;
                case "internalerror": outcomes[i] = SignInOutcome.InternalError; break;
                case "never": outcomes[i] = SignInOutcome.Never; break;
                default: return null;
            }
        }

        return outcomes;
    }
}

internal enum SignInOutcome { Success, Cancelled, InternalError, Never }

/// <summary>Player names as the leaderboards keep and show them.</summary>
public static class PlayerNames
{
    /// <summary>Control characters removed, surrounding spaces trimmed, at most 32 characters (never half a surrogate pair).</summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var kept = new System.Text.StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (!char.IsControl(c)) kept.Append(c);
        }

        string text = kept.ToString().Trim();
        if (text.Length <= GameServicesSettings.MaxNameLength) return text;
        int cut = GameServicesSettings.MaxNameLength;
        if (char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut].TrimEnd();
    }
}
