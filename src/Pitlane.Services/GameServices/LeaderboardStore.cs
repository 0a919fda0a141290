using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Prefs;

namespace Pitlane.Services.GameServices;

/// <summary>
/// The local leaderboards: one per identifier, a lower time is better and each player keeps only their best score.
/// Kept in <c>leaderboards.json</c> in the data directory, written to a temporary file and renamed so a cut-off write
/// leaves the previous file intact. A file that cannot be parsed is kept aside and the boards start empty; a file
/// that cannot be read at all (permissions) is left alone and nothing is saved over it.
/// </summary>
public sealed class LeaderboardStore
{
    public const string FileName = "leaderboards.json";
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The longest score accepted: an hour, in milliseconds.</summary>
    public const long MaxScore = 3_600_000;

    private const int MaxRowsPerBoard = 1000;

    private readonly string? path;
    private readonly Dictionary<string, List<StoredRow>> boards = new(StringComparer.Ordinal);
    private bool canSave;

    private LeaderboardStore(string? path)
    {
        this.path = path;
        canSave = path != null;
    }

    /// <summary>A store that lives in memory only.</summary>
    public static LeaderboardStore InMemory() => new(null);

    public static LeaderboardStore Open(string dataDirectory)
    {
        var store = new LeaderboardStore(Path.Combine(dataDirectory, FileName));
        store.Read();
        return store;
    }

    public string? FilePath => path;

    /// <summary>Whether changes reach the file (false in memory, or after the file could not be read).</summary>
    public bool Saves => canSave;

    /// <summary>The rows of a board, best first; empty for a board nothing was posted to.</summary>
    public IReadOnlyList<StoredRow> Rows(string leaderboardId) =>
        boards.TryGetValue(leaderboardId, out List<StoredRow>? rows) ? rows : Array.Empty<StoredRow>();

    /// <summary>
    /// Keeps <paramref name="score"/> as the player's best on the board when it beats their earlier one. A score of 0
    /// or less, or over an hour, is refused with a warning. Returns whether the score was accepted (kept or not beaten).
    /// </summary>
    public bool Post(string leaderboardId, string playerId, string name, long score)
    {
        if (score <= 0 || score > MaxScore)
        {
            Log.Warning($"A score of {score.ToString(CultureInfo.InvariantCulture)} ms was refused for the leaderboard '{leaderboardId}': scores are lap times above 0 and at most an hour.");
            return false;
        }

        if (!boards.TryGetValue(leaderboardId, out List<StoredRow>? rows)) boards[leaderboardId] = rows = new List<StoredRow>();
        int mine = rows.FindIndex(r => r.Player == playerId);
        if (mine >= 0 && rows[mine].Score <= score) return true;
        if (mine >= 0) rows.RemoveAt(mine);
        rows.Add(new StoredRow(playerId, PlayerNames.Clean(name), score));
        rows.Sort(BestFirst);
        if (rows.Count > MaxRowsPerBoard) rows.RemoveRange(MaxRowsPerBoard, rows.Count - MaxRowsPerBoard);
        Save();
        return true;
    }

    private static readonly Comparison<StoredRow> BestFirst = static (a, b) =>
        a.Score != b.Score ? a.Score.CompareTo(b.Score) : string.CompareOrdinal(a.Player, b.Player);

    private void Read()
    {
        if (path is null || !File.Exists(path)) return;
        byte[] bytes;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException($"it is larger than {MaxFileBytes} bytes");
            bytes = File.ReadAllBytes(path);
        }
        catch (InvalidDataException e)
        {
            KeepAside(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            canSave = false;
            Log.Error($"The leaderboards file {path} could not be read ({e.Message}); it is left as it is, and this run keeps its scores in memory only.");
            return;
        }

        FileModel? model;
        try
        {
            model = JsonSerializer.Deserialize(bytes, LeaderboardJson.Default.FileModel);
        }
        catch (JsonException e)
        {
            KeepAside(e.Message);
            return;
        }

        int dropped = 0;
        foreach ((string id, List<FileRow>? list) in model?.Boards ?? new Dictionary<string, List<FileRow>?>())
        {
            var rows = new List<StoredRow>();
            foreach (FileRow? row in list ?? new List<FileRow>())
            {
                if (row is null || string.IsNullOrEmpty(row.Player) || row.Score <= 0 || row.Score > MaxScore || rows.Exists(r => r.Player == row.Player))
                {
                    dropped++;
                    continue;
                }

                rows.Add(new StoredRow(row.Player, PlayerNames.Clean(row.Name), row.Score));
            }

            rows.Sort(BestFirst);
            boards[id] = rows;
        }

        if (dropped > 0) Log.Warning($"The leaderboards file {path} held {dropped} unusable row(s) (no player, a duplicate, or a score outside 1 ms to an hour); they were dropped.");
    }

    private void KeepAside(string why)
    {
        try
        {
            string aside = SaveFile.PutAside(path!);
            Log.Warning($"The leaderboards file {path} is not usable ({why}); it was kept as {aside} and the leaderboards start empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            canSave = false;
            Log.Error($"The leaderboards file {path} is not usable ({why}) and could not be moved aside ({e.Message}); this run keeps its scores in memory only.");
        }
    }

    private void Save()
    {
        if (!canSave || path is null) return;
        var model = new FileModel { Version = 1, Boards = new Dictionary<string, List<FileRow>?>(StringComparer.Ordinal) };
        foreach ((string id, List<StoredRow> rows) in boards)
        {
            model.Boards[id] = rows.ConvertAll(r => new FileRow { Player = r.Player, Name = r.Name, Score = r.Score });
        }

        try
        {
            SaveFile.WriteAtomically(path, stream => JsonSerializer.Serialize(stream, model, LeaderboardJson.Default.FileModel));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The leaderboards could not be saved to {path} ({e.Message}); the previous file is unchanged.");
        }
    }

    internal sealed class FileModel
    {
        public int Version { get; set; }
        public Dictionary<string, List<FileRow>?>? Boards { get; set; }
    }

    internal sealed class FileRow
    {
        public string Player { get; set; } = "";
        public string Name { get; set; } = "";
        public long Score { get; set; }
    }
}

/// <summary>A kept score: who, the name they had when they posted it, and the time in milliseconds.</summary>
public readonly record struct StoredRow(string Player, string Name, long Score);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LeaderboardStore.FileModel))]
internal sealed partial class LeaderboardJson : JsonSerializerContext;
