using Pitlane.Services.GameServices;

namespace Pitlane.Game.Frontend.Services;

/// <summary>The span of a leaderboard load.</summary>
public enum TimeScope { Today, Week, AllTime }

/// <summary>Whose rows a leaderboard load returns.</summary>
public enum UserScope { Global, FriendsOnly }

/// <summary>One leaderboard row as the game reads it: whose score it is and the score (a lap in milliseconds).</summary>
public readonly record struct LeaderboardScore(string userID, long value);

/// <summary>A player's public profile.</summary>
public readonly record struct UserProfile(string id, string userName);

/// <summary>
/// Sign-in and the per-track leaderboards. Every operation but <see cref="Init"/> does nothing, or answers false or
/// null, while the player is not signed in. The platform is set at start-up; without one the player stays signed out.
/// </summary>
public static class GameServices
{
    /// <summary>The identifiers used until the settings give others, one per track.</summary>
    public static readonly string[] DefaultLeaderboardIds = new GameServicesSettings().TrackLeaderboardIds;

    private static bool _isInitialized;

    /// <summary>The leaderboard of each track, indexed by track number minus one.</summary>
    public static string[] trackLeaderboardIds = (string[])DefaultLeaderboardIds.Clone();

    private static readonly Action<SignInStatus> signInCompleted = OnSignInCompleted;

    /// <summary>Raised on the main thread after each successful sign-in.</summary>
    public static event Action? UserLoginSucceeded;

    /// <summary>The game-services platform; null means none is available and the player stays signed out.</summary>
    public static IGameServicesPlatform? Platform { get; set; }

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

    /// <summary>
    /// Starts a sign-in unless the player is signed in. Every call while signed out starts a new one, so sign-ins may
    /// overlap; each success raises <see cref="UserLoginSucceeded"/> once.
    /// </summary>
    public static void Init()
    {
        if (_isInitialized || Platform is not { } platform) return;
        platform.Activate();
        platform.Authenticate(signInCompleted);
    }

    private static void OnSignInCompleted(SignInStatus status)
    {
        if (status != SignInStatus.Success)
        {
            _isInitialized = false;
            return;
        }

        _isInitialized = true;
        // The handlers registered now; one that fails must not keep the others from hearing of the sign-in.
        if (UserLoginSucceeded is not { } handlers) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Error($"A sign-in handler ({handler.Method.Name}) failed: {e}");
            }
        }
    }

    /// <summary>Reports a score and logs how it went; nothing happens while the player is not signed in.</summary>
    public static void ReportScore(long score, string leaderboardId)
    {
        if (!_isInitialized || Platform is not { } platform) return;
        platform.ReportScore(score, leaderboardId, static ok =>
        {
            if (ok) Log.Info("[GameServices] Score reported successfully");
            else Log.Error("[GameServices] Failed to report score");
        });
    }

    /// <summary>Reports a score; the callback gets the platform's answer, or false at once while the player is not signed in.</summary>
    public static void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        if (!_isInitialized || Platform is not { } platform)
        {
            callback?.Invoke(false);
            return;
        }

        platform.ReportScore(score, leaderboardId, callback ?? ignoreResult);
    }

    /// <summary>Opens the leaderboard screen; nothing happens while the player is not signed in.</summary>
    public static void ShowLeaderboardUI()
    {
        if (_isInitialized) Platform?.ShowLeaderboardUI();
    }

    /// <summary>
    /// Loads <paramref name="count"/> rows of a leaderboard centred on the player (<paramref name="startIndex"/> is not
    /// used). The callback gets the identifier and the rows, or null rows when the load did not plainly succeed (stale
    /// data included) or the player is not signed in, in which case it comes at once.
    /// </summary>
    public static void LoadScores(string leaderboardId, int startIndex, int count, TimeScope timeScope, UserScope userScope, Action<string, LeaderboardScore[]?>? callback)
    {
        if (!_isInitialized || Platform is not { } platform)
        {
            callback?.Invoke(leaderboardId, null);
            return;
        }

        LeaderboardCollection collection = userScope == UserScope.FriendsOnly ? LeaderboardCollection.Social : LeaderboardCollection.Public;
        LeaderboardTimeSpan span = timeScope switch
        {
            TimeScope.Today => LeaderboardTimeSpan.Daily,
            TimeScope.Week => LeaderboardTimeSpan.Weekly,
            _ => LeaderboardTimeSpan.AllTime,
        };
        platform.LoadPlayerCenteredScores(leaderboardId, count, collection, span, data =>
        {
            if (callback is null) return;
            if (data.Status != LeaderboardStatus.Success)
            {
                callback(leaderboardId, null);
                return;
            }

            var rows = new LeaderboardScore[data.Rows.Count];
            for (int i = 0; i < rows.Length; i++) rows[i] = new LeaderboardScore(data.Rows[i].PlayerId, data.Rows[i].Value);
            callback(leaderboardId, rows);
        });
    }

    /// <summary>Loads the profiles of <paramref name="userIds"/>; the callback gets null at once while the player is not signed in.</summary>
    public static void LoadUsers(string[] userIds, Action<UserProfile[]?>? callback)
    {
        if (!_isInitialized || Platform is not { } platform)
        {
            callback?.Invoke(null);
            return;
        }

        platform.LoadUsers(userIds, profiles =>
        {
            if (callback is null) return;
            var users = new UserProfile[profiles.Count];
            for (int i = 0; i < users.Length; i++) users[i] = new UserProfile(profiles[i].PlayerId, profiles[i].DisplayName);
            callback(users);
        });
    }

    private static readonly Action<bool> ignoreResult = static _ => { };

    /// <summary>Back to a fresh process: signed out, no platform, no handlers, the built-in identifiers (tests).</summary>
    internal static void ResetForTests()
    {
        _isInitialized = false;
        Platform = null;
        UserLoginSucceeded = null;
        trackLeaderboardIds = (string[])DefaultLeaderboardIds.Clone();
    }
}
