using System.Text;
using System.Text.Json;

namespace Pitlane.Services.Analytics;

/// <summary>
/// Reads the remote values of the local service: a JSON object of key to number, flag or text. A value whose
/// kind differs from its key's default is refused, so a typo never reaches the game as a wrong reading.
/// </summary>
public static class RemoteConfigFile
{
    public const string FileName = "remote-config.json";

    /// <summary>Far above any real configuration; a larger file is refused unread rather than parsed on the main thread.</summary>
    public const int MaxBytes = 64 * 1024;

    private const int MaxListedKeys = 8;
    private const int MaxListedNameLength = 64;

    private static readonly JsonDocumentOptions options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 8,
    };

    /// <summary>
    /// The values of the file at <paramref name="path"/>: empty when there is no file, null when the file as a whole
    /// is unusable. <paramref name="problem"/> says what was refused, for one log line.
    /// </summary>
    public static Dictionary<string, RemoteValue>? Read(string path, IReadOnlyDictionary<string, RemoteValue> defaults, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new Dictionary<string, RemoteValue>(StringComparer.Ordinal);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxBytes)
            {
                problem = $"The remote configuration file {path} is {stream.Length} bytes, over the limit of {MaxBytes}; it is ignored and the current values stand.";
                return null;
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The remote configuration file {path} could not be read ({e.Message}); the current values stand.";
            return null;
        }

        return Parse(bytes, path, defaults, out problem);
    }

    public static Dictionary<string, RemoteValue>? Parse(ReadOnlyMemory<byte> utf8, string source, IReadOnlyDictionary<string, RemoteValue> defaults, out string? problem)
    {
        problem = null;
        var values = new Dictionary<string, RemoteValue>(StringComparer.Ordinal);
        StringBuilder? refused = null;
        int refusedCount = 0;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(utf8, options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"The remote configuration file {source} is not a JSON object of key to value; it is ignored and the current values stand.";
                return null;
            }

            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                RemoteValue? value = Read(p.Value);
                string? why = value is null
                    ? "is not a number, a flag or a text"
                    : defaults.TryGetValue(p.Name, out RemoteValue d) && d.Kind != value.Value.Kind
                        ? $"should be {Describe(d.Kind)} but is {Describe(value.Value.Kind)}"
                        : null;
                if (why is null)
                {
                    values[p.Name] = value!.Value;
                    continue;
                }

                values.Remove(p.Name);
                refused ??= new StringBuilder();
                if (++refusedCount > MaxListedKeys) continue;
                refused.Append(refusedCount == 1 ? "" : "; ").Append('\'');
                AppendPrintable(refused, p.Name);
                refused.Append("' ").Append(why);
            }
        }
        catch (JsonException e)
        {
            problem = $"The remote configuration file {source} is not valid JSON ({e.Message}); it is ignored and the current values stand.";
            return null;
        }

        if (refusedCount > MaxListedKeys) refused!.Append("; and ").Append(refusedCount - MaxListedKeys).Append(" more");
        if (refused != null) problem = $"The remote configuration file {source} has values the game cannot use, so those keys keep their built-in values: {refused}.";
        return values;
    }

    // The names come from a file anyone can edit and go into the log: keep the line short and on one line.
    private static void AppendPrintable(StringBuilder into, string name)
    {
        int n = Math.Min(name.Length, MaxListedNameLength);
        for (int i = 0; i < n; i++) into.Append(char.IsControl(name[i]) ? '?' : name[i]);
        if (name.Length > n) into.Append("...");
    }

    private static RemoteValue? Read(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number when e.TryGetDouble(out double d) && double.IsFinite(d) => RemoteValue.FromNumber(d),
        JsonValueKind.True => RemoteValue.FromFlag(true),
        JsonValueKind.False => RemoteValue.FromFlag(false),
        JsonValueKind.String => RemoteValue.FromText(e.GetString()!),
        _ => null,
    };

    private static string Describe(RemoteValueKind kind) => kind switch
    {
        RemoteValueKind.Number => "a number",
        RemoteValueKind.Flag => "true or false",
        RemoteValueKind.Text => "a text",
        _ => "nothing",
    };
}
