namespace Pitlane.Game.Frontend.Services;

/// <summary>
/// Sign-in and leaderboards. Until the game-services platform is wired in, the player is never signed in: score
/// reports answer false at once and the leaderboard screen does not open. The per-track leaderboard identifiers
/// are part of the build's settings.
/// </summary>
public static class GameServices
{
    /// <summary>The identifiers used until the settings give others, one per track.</summary>
    public static readonly string[] DefaultLeaderboardIds = new Pitlane.Services.GameServices.GameServicesSettings().TrackLeaderboardIds;

    private static bool _isInitialized;

    /// <summary>The leaderboard of each track, indexed by track number minus one.</summary>
    public static string[] trackLeaderboardIds = (string[])DefaultLeaderboardIds.Clone();

    /// <summary>Raised on the main thread when a sign-in succeeds.</summary>
    public static event Action? UserLoginSucceeded;

    /// <summary>Takes the leaderboard identifiers from the settings; a list that is not one non-empty identifier per track is refused.</summary>
    public static bool Configure(IReadOnlyList<string>? ids)
    {
        if (ids is null || ids.Count != DefaultLeaderboardIds.Length)
        {
            if (ids is not null) Log.Warning($"[GameServices] The settings list {ids.Count} leaderboards, not one per track ({DefaultLeaderboardIds.Length}); the built-in identifiers stay.");
            return false;
        }

        foreach (string id in ids)
        {
            if (string.IsNullOrWhiteSpace(id))
            {
                Log.Warning("[GameServices] A leaderboard identifier in the settings is empty; the built-in identifiers stay.");
                return false;
            }
        }

        trackLeaderboardIds = new string[ids.Count];
        for (int i = 0; i < ids.Count; i++) trackLeaderboardIds[i] = ids[i];
        return true;
    }

    /// <summary>Whether the player is signed in.</summary>
    public static bool IsInitialized() => _isInitialized;

    /// <summary>Reports a score; the callback gets false at once while the player is not signed in.</summary>
    public static void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        if (!_isInitialized)
        {
            callback?.Invoke(false);
            return;
        }

        bool accepted = platform?.Invoke(score, leaderboardId) ?? false;
        callback?.Invoke(accepted);
    }

    /// <summary>Opens the leaderboard screen; nothing happens while the player is not signed in.</summary>
    public static void ShowLeaderboardUI()
    {
        if (!_isInitialized) Log.Info("[GameServices] Not signed in; the leaderboards cannot be shown.");
    }

    // The platform's score report while signed in; only tests stand one in until the platform is wired in.
    private static Func<long, string, bool>? platform;

    internal static void SignInForTests(Func<long, string, bool> reportScore)
    {
        platform = reportScore;
        _isInitialized = true;
        UserLoginSucceeded?.Invoke();
    }

    internal static void SignOutForTests()
    {
        platform = null;
        _isInitialized = false;
    }
}
