using System.Globalization;
using Pitlane.Engine.Logging;

namespace Pitlane.Services.GameServices;

/// <summary>A leaderboard the stand-in serves: its identifier, the tab title on the leaderboard screen, and the
/// track's average lap, from which the rival rows are made.</summary>
public readonly record struct LeaderboardBoard(string Id, string Title, long AverageLapMilliseconds);

/// <summary>
/// The desktop's game-services platform: one local player, the leaderboards in <see cref="LeaderboardStore"/>, and a
/// few rival rows per board made from the track's average lap, so a board is never empty. Every answer comes on a
/// later frame through the service dispatcher, after the latency the settings give; the sign-in outcomes, report
/// failures and load statuses come from the settings too. Time spans are not kept apart (the local boards hold no
/// dates), and the player has no friends, so a friends-only load holds the player's own row at most.
/// </summary>
public sealed class LocalGameServices : IGameServicesPlatform
{
    public const string PlayerId = "local-player";

    private static readonly string[] rivalNames = { "Mara Quinn", "Tobi Lenz", "Ines Calder", "Ravi Okafor", "Juno Park", "Sven Holm" };
    // Rivals from a little quicker than the track's average to well behind it.
    private static readonly double[] rivalPace = { 0.91, 0.96, 1.02, 1.07, 1.14, 1.22 };

    private readonly ServiceDispatcher dispatcher;
    private readonly GameServicesSettings settings;
    private readonly SignInOutcome[] signInOutcomes;
    private readonly LeaderboardStore store;
    private readonly List<LeaderboardBoard> boardList;
    private readonly Dictionary<string, StoredRow[]> rivals = new(StringComparer.Ordinal);
    private int signInAttempts;

    public LocalGameServices(ServiceDispatcher dispatcher, LeaderboardStore store, GameServicesSettings settings, IReadOnlyList<LeaderboardBoard> boards)
    {
        this.dispatcher = dispatcher;
        this.store = store;
        this.settings = settings;
        signInOutcomes = settings.SignInOutcomes();
        PlayerName = PlayerNames.Clean(settings.PlayerName);
        boardList = new List<LeaderboardBoard>(boards);
        foreach (LeaderboardBoard board in boards) rivals[board.Id] = MakeRivals(board);
    }

    public string PlayerName { get; }
    public IReadOnlyList<LeaderboardBoard> Boards => boardList;
    public LeaderboardStore Store => store;
    public int Activations { get; private set; }
    public int SignInsStarted { get; private set; }
    public bool SignedIn { get; private set; }

    /// <summary>The leaderboard screen, when this platform draws one.</summary>
    public LeaderboardScreen? Screen { get; set; }

    /// <summary>The sign-in message, when this platform shows one.</summary>
    public SignInNotice? SignInMessage { get; set; }

    /// <summary>Raised with a short message for the player (signed in, sign-in cancelled or failed).</summary>
    public event Action<string>? Notice;

    /// <summary>Raised when the game asks for the leaderboard screen.</summary>
    public event Action? LeaderboardScreenRequested;

    public void Activate() => Activations++;

    public void Authenticate(Action<SignInStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        SignInsStarted++;
        SignInOutcome outcome = signInOutcomes[Math.Min(signInAttempts++, signInOutcomes.Length - 1)];
        if (outcome == SignInOutcome.Never) return;
        dispatcher.Post(() =>
        {
            SignInStatus status = outcome switch
            {
                SignInOutcome.Success => SignInStatus.Success,
                SignInOutcome.Cancelled => SignInStatus.Canceled,
                _ => SignInStatus.InternalError,
            };
            SignedIn |= status == SignInStatus.Success;
            Notice?.Invoke(status switch
            {
                SignInStatus.Success => "Signed in as " + PlayerName,
                SignInStatus.Canceled => "Sign-in cancelled",
                _ => "Sign-in failed",
            });
            completed(status);
        }, settings.SignInLatencySeconds);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        dispatcher.Post(() => completed(Report(score, leaderboardId)), settings.LatencySeconds);
    }

    private bool Report(long score, string? leaderboardId)
    {
        if (!SignedIn || settings.ReportFails) return false;
        if (leaderboardId is null || !rivals.ContainsKey(leaderboardId))
        {
            Log.Warning($"A score was reported to an unknown leaderboard '{leaderboardId}'; it was refused.");
            return false;
        }

        return store.Post(leaderboardId, PlayerId, PlayerName, score);
    }

    public void ShowLeaderboardUI() => dispatcher.Post(() => LeaderboardScreenRequested?.Invoke());

    public void LoadPlayerCenteredScores(string leaderboardId, int rowCount, LeaderboardCollection collection, LeaderboardTimeSpan span, Action<LeaderboardData> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        LeaderboardStatus status = settings.LoadOutcome();
        dispatcher.Post(() =>
        {
            IReadOnlyList<LeaderboardRow> rows = status == LeaderboardStatus.InternalError || leaderboardId is null
                ? Array.Empty<LeaderboardRow>()
                : PlayerCentered(RankedRows(leaderboardId, collection), rowCount);
            completed(new LeaderboardData(leaderboardId ?? "", status, rows));
        }, settings.LatencySeconds);
    }

    public void LoadUsers(string[] playerIds, Action<IReadOnlyList<PlayerProfile>> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        string[] ids = playerIds is null ? Array.Empty<string>() : (string[])playerIds.Clone();
        dispatcher.Post(() =>
        {
            var found = new List<PlayerProfile>();
            if (!settings.UsersEmpty)
            {
                foreach (string id in ids)
                {
                    if (NameOf(id) is { } name) found.Add(new PlayerProfile(id, name));
                }
            }

            completed(found);
        }, settings.LatencySeconds);
    }

    /// <summary>Every row of a board, the player's and the rivals', best first, ranked from 1.</summary>
    public IReadOnlyList<LeaderboardRow> RankedRows(string leaderboardId, LeaderboardCollection collection = LeaderboardCollection.Public)
    {
        var all = new List<StoredRow>();
        foreach (StoredRow row in store.Rows(leaderboardId))
        {
            if (collection == LeaderboardCollection.Public || row.Player == PlayerId) all.Add(row);
        }

        if (collection == LeaderboardCollection.Public && rivals.TryGetValue(leaderboardId, out StoredRow[]? made)) all.AddRange(made);
        all.Sort(static (a, b) => a.Score != b.Score ? a.Score.CompareTo(b.Score) : string.CompareOrdinal(a.Player, b.Player));
        var ranked = new LeaderboardRow[all.Count];
        for (int i = 0; i < ranked.Length; i++) ranked[i] = new LeaderboardRow(all[i].Player, all[i].Score, i + 1);
        return ranked;
    }

    /// <summary>The display name of a player on any board, or null for an unknown id.</summary>
    public string? NameOf(string id)
    {
        if (id == PlayerId) return PlayerName;
        foreach (StoredRow[] made in rivals.Values)
        {
            foreach (StoredRow r in made)
            {
                if (r.Player == id) return r.Name;
            }
        }

        foreach (LeaderboardBoard board in boardList)
        {
            foreach (StoredRow r in store.Rows(board.Id))
            {
                if (r.Player == id) return r.Name;
            }
        }

        return null;
    }

    /// <summary>
    /// Up to <paramref name="count"/> rows with the player's row in the middle (or as near as the board's ends allow).
    /// When the player has no row yet the top rows are returned, so a fresh board still shows who leads it.
    /// </summary>
    public static IReadOnlyList<LeaderboardRow> PlayerCentered(IReadOnlyList<LeaderboardRow> ranked, int count)
    {
        if (count <= 0 || ranked.Count == 0) return Array.Empty<LeaderboardRow>();
        count = Math.Min(count, ranked.Count);
        int mine = -1;
        for (int i = 0; i < ranked.Count; i++)
        {
            if (ranked[i].PlayerId == PlayerId)
            {
                mine = i;
                break;
            }
        }

        int start = mine < 0 ? 0 : Math.Clamp(mine - (count - 1) / 2, 0, ranked.Count - count);
        var window = new LeaderboardRow[count];
        for (int i = 0; i < count; i++) window[i] = ranked[start + i];
        return window;
    }

    private static StoredRow[] MakeRivals(LeaderboardBoard board)
    {
        var made = new StoredRow[rivalNames.Length];
        long average = Math.Max(board.AverageLapMilliseconds, 1000);
        // Each board has its own order of drivers, so a different one leads each track.
        int first = (int)(StableHash(board.Id, made.Length) % (uint)made.Length);
        for (int i = 0; i < made.Length; i++)
        {
            int driver = (first + i) % made.Length;
            // A few hundredths apart per board, so the boards don't read as copies of one another.
            long jitter = (long)(StableHash(board.Id, i) % 400) - 200;
            long score = Math.Clamp((long)(average * rivalPace[i]) + jitter, 1, LeaderboardStore.MaxScore);
            made[i] = new StoredRow("rival-" + (driver + 1).ToString("00", CultureInfo.InvariantCulture), rivalNames[driver], score);
        }

        return made;
    }

    // FNV-1a: the same rows in every process (string.GetHashCode is randomised per process).
    private static uint StableHash(string text, int salt)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return (h ^ (uint)salt) * 16777619;
    }
}
