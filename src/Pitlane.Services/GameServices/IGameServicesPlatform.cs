namespace Pitlane.Services.GameServices;

public enum SignInStatus { Success, InternalError, Canceled }

/// <summary>Whose rows a leaderboard load asks for.</summary>
public enum LeaderboardCollection { Public, Social }

public enum LeaderboardTimeSpan { Daily, Weekly, AllTime }

/// <summary>How a leaderboard load went. Rows from stale data are a separate answer, not a success.</summary>
public enum LeaderboardStatus { Success, SuccessWithStale, InternalError, NotAuthorized, Timeout }

/// <summary>One leaderboard row: the player's id, their score (a lap in milliseconds) and their 1-based rank.</summary>
public readonly record struct LeaderboardRow(string PlayerId, long Value, int Rank);

public sealed record LeaderboardData(string LeaderboardId, LeaderboardStatus Status, IReadOnlyList<LeaderboardRow> Rows);

public readonly record struct PlayerProfile(string PlayerId, string DisplayName);

/// <summary>
/// The game-services platform (sign-in, score reports, leaderboards) as the game's wrapper calls it. Calls are made on
/// the main thread and every completion arrives on the main thread on a later frame, never inside the call.
/// </summary>
public interface IGameServicesPlatform
{
    /// <summary>Makes this platform the game's leaderboard provider; harmless when repeated.</summary>
    void Activate();

    /// <summary>Starts a sign-in. Sign-ins may overlap: each call gets its own completion.</summary>
    void Authenticate(Action<SignInStatus> completed);

    void ReportScore(long score, string leaderboardId, Action<bool> completed);

    /// <summary>Opens the platform's leaderboard screen over the game.</summary>
    void ShowLeaderboardUI();

    /// <summary>Up to <paramref name="rowCount"/> rows around the signed-in player's own row.</summary>
    void LoadPlayerCenteredScores(string leaderboardId, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan span, Action<LeaderboardData> completed);

    void LoadUsers(string[] playerIds, Action<IReadOnlyList<PlayerProfile>> completed);
}
