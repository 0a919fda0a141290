using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Engine.Logging;

namespace Pitlane.Engine.Prefs;

/// <summary>
/// The game's persistent key-value store: ints, floats and strings. Absent keys read as 0, 0f and "".
/// A key holds one type; reading it as another type gives that type's default.
/// Saves are atomic (temporary file, flush to disk, rename), so a cut-off save leaves the previous file whole.
/// A file with unreadable values is renamed aside, never deleted, and the game starts from the values that read well
/// (all defaults when none does). A file that cannot be read at all (no permission) is left alone and never overwritten.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private bool savingDisabled;

    private PreferenceStore(string? path) => this.path = path;

    public string? FilePath => path;

    /// <summary>The file could be neither read nor put aside: this run never writes it, so nothing in it is lost.</summary>
    public bool SavingDisabled => savingDisabled;
    public bool IsDirty { get; private set; }

    /// <summary>Hook for tests: runs between writing the temporary file and the rename.</summary>
    internal Action? BeforeRename { get; set; }

    public static PreferenceStore InMemory() => new(null);

    public static PreferenceStore Open(string filePath) => Open(filePath, File.ReadAllBytes);

    /// <summary>Opens the store reading the file through <paramref name="read"/>: tests stand in for a file that cannot be read.</summary>
    internal static PreferenceStore Open(string filePath, Func<string, byte[]> read)
    {
        var store = new PreferenceStore(filePath);
        store.Load(read);
        return store;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out object? v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out object? v) && v is float f ? f : fallback;
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out object? v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key) { if (values.Remove(key)) IsDirty = true; }

    public void DeleteAll() { values.Clear(); IsDirty = true; }

    public IEnumerable<string> Keys => values.Keys;

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        IsDirty = true;
    }

    /// <summary>Writes the store to disk. A failure is logged; the values stay in memory for the next try.</summary>
    public bool Save()
    {
        if (path is null) { IsDirty = false; return true; }
        if (savingDisabled) return false;
        try
        {
            byte[] bytes = Serialize();
            SaveFile.WriteAtomically(path, stream => stream.Write(bytes), BeforeRename);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string kept = File.Exists(path) ? " The previous file is kept." : "";
            Log.Error($"Could not save the preferences to {path}: {Sentence(e.Message)}.{kept} The game will try again at the next save.");
            return false;
        }
    }

    private byte[] Serialize()
    {
        var root = new JsonObject();
        foreach ((string key, object v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            root[key] = v switch
            {
                int i => new JsonObject { ["int"] = i },
                // "R" keeps the exact float; text survives any locale.
                float f => new JsonObject { ["float"] = f.ToString("R", CultureInfo.InvariantCulture) },
                string s => new JsonObject { ["string"] = s },
                _ => throw new InvalidOperationException(),
            };
        }

        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load(Func<string, byte[]> read)
    {
        if (path is null || !File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: the progress may all be there. Leave the file alone and never write over it.
            savingDisabled = true;
            Log.Error($"The preferences file {path} could not be read ({Sentence(e.Message)}). It is left as it is, and this run saves nothing, so nothing in it is overwritten.");
            return;
        }

        JsonObject root;
        try
        {
            root = JsonNode.Parse(bytes) as JsonObject ?? throw new FormatException("the top level is not an object");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            PutAside($"could not be read ({Sentence(e.Message)})", "the game starts from default settings");
            return;
        }

        // One bad entry costs only itself: every value that reads well is kept.
        var dropped = new List<string>();
        try
        {
            foreach ((string key, JsonNode? entry) in root)
            {
                if (TryReadEntry(entry, out object? value)) values[key] = value;
                else dropped.Add(key);
            }
        }
        catch (ArgumentException e)
        {
            // A key given twice: the parser cannot say which one holds.
            values.Clear();
            PutAside($"could not be read ({Sentence(e.Message)})", "the game starts from default settings");
            return;
        }

        if (dropped.Count == 0) return;
        const int listed = 8;
        string names = string.Join(", ", dropped.Take(listed).Select(k => "\"" + LogText.Clean(k) + "\""));
        if (dropped.Count > listed) names += $" and {dropped.Count - listed} more";
        PutAside($"has {dropped.Count} value{(dropped.Count == 1 ? "" : "s")} that could not be read ({names})",
            $"the game starts from the {values.Count} that could, and the others take their defaults");
    }

    /// <summary>One stored value: an object holding exactly one of "int", "float" (invariant text) or "string".</summary>
    private static bool TryReadEntry(JsonNode? entry, [NotNullWhen(true)] out object? value)
    {
        value = null;
        if (entry is not JsonObject typed || typed.Count != 1) return false;
        (string kind, JsonNode? raw) = typed.First();
        if (raw is not JsonValue v) return false;
        switch (kind)
        {
            case "int" when v.TryGetValue(out int i):
                value = i;
                return true;
            case "float" when v.TryGetValue(out string? text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                value = f;
                return true;
            case "string" when v.TryGetValue(out string? str):
                value = str;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Keeps the file as it was under another name, so a fresh save never destroys what could still be recovered.</summary>
    private void PutAside(string problem, string outcome)
    {
        try
        {
            string aside = SaveFile.PutAside(path!);
            Log.Warning($"The preferences file {path} {problem}. It was kept as {aside}; {outcome}.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            savingDisabled = true;
            Log.Warning($"The preferences file {path} {problem}, and it could not be moved aside ({Sentence(moveError.Message)}); {outcome}, and this run saves nothing so the file stays as it is.");
        }
    }

    // Exception messages end in a full stop of their own; a log line puts them inside its sentence.
    private static string Sentence(string message) => message.TrimEnd().TrimEnd('.');

}
