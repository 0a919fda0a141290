/*
 * Stands in for the platform behind the static GameServices: it logs what it is asked in counters
 * and lists, and answers from properties the test can set. As GameServices keeps the platform it
 * was given, a test that installs this one has to reset GameServices afterwards.
 */
using Pitlane.Game.Frontend.Services;
using Pitlane.Services.GameServices;

namespace Pitlane.Game.Tests.Services;

/// <summary>
/// A game-services platform a test steers by hand: sign-ins wait until the test completes them, reports and loads
/// answer at once with what the test set.
/// </summary>
internal sealed class FakeGameServices : IGameServicesPlatform
{
    /// <summary>
    /// Oldest first, so overlapping sign-ins are completed in the order they were started.
    /// </summary>
    private readonly Queue<Action<SignInStatus>> pendingSignIns = new();

    public int Activations { get; private set; }
    public int SignInsStarted { get; private set; }
    public int PendingSignIns => pendingSignIns.Count;
    public int LeaderboardScreens { get; private set; }
    public List<(long Score, string Id)> Reports { get; } = new();
    public bool ReportSucceeds { get; set; } = true;
    public LeaderboardStatus LoadStatus { get; set; } = LeaderboardStatus.Success;
    public List<LeaderboardRow> Rows { get; } = new();
    public List<PlayerProfile> Profiles { get; } = new();
    public List<(string Id, int Count, LeaderboardCollection Collection, LeaderboardTimeSpan Span)> Loads { get; } = new();

    /// <summary>Makes this the platform, starts a sign-in and lets it succeed.</summary>
    public static FakeGameServices SignedIn()
    {
        var platform = new FakeGameServices();
        // The platform must be set before Init, which starts the sign-in on it; otherwise
        // CompleteSignIn would find an empty queue.
        GameServices.Platform = platform;
        GameServices.Init();
        platform.CompleteSignIn(SignInStatus.Success);
        return platform;
    }

    /// <summary>
    /// Throws InvalidOperationException when no sign-in is waiting. The entry is removed before its
    /// callback runs, so the callback may start another sign-in.
    /// </summary>
    public void CompleteSignIn(SignInStatus status) => pendingSignIns.Dequeue()(status);

    public void Activate() => Activations++;

    public void Authenticate(Action<SignInStatus> completed)
    {
        SignInsStarted++;
        pendingSignIns.Enqueue(completed);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        // Logged before the answer, so failed reports are listed too.
        Reports.Add((score, leaderboardId));
        completed(ReportSucceeds);
    }

    public void ShowLeaderboardUI() => LeaderboardScreens++;

    public void LoadPlayerCenteredScores(string leaderboardId, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan span, Action<LeaderboardData> completed)
    {
        Loads.Add((leaderboardId, rowCount, collection, span));
        // The row count, collection and span are only logged and do not filter Rows. ToArray keeps
        // later changes to Rows out of an answer already given.
        completed(new LeaderboardData(leaderboardId, LoadStatus, Rows.ToArray()));
    }

    /// <summary>
    /// Unknown ids are left out, and the result follows the order of Profiles, not of playerIds.
    /// </summary>
    public void LoadUsers(string[] playerIds, Action<IReadOnlyList<PlayerProfile>> completed) =>
        completed(Profiles.Where(p => playerIds.Contains(p.PlayerId)).ToArray());
}
