using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Engine.Logging;

namespace Pitlane.Engine.Prefs;

/// <summary>
/// The game's persistent key-value store: ints, floats and strings. Absent keys read as 0, 0f and "".
/// A key holds one type; reading it as another type gives that type's default.
/// Saves are atomic (temporary file, flush to disk, rename), so a cut-off save leaves the previous file whole.
/// A corrupt file is renamed aside, never deleted, and the game starts from defaults.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string? path;

    private PreferenceStore(string? path) => this.path = path;

    public string? FilePath => path;
    public bool IsDirty { get; private set; }

    /// <summary>Hook for tests: runs between writing the temporary file and the rename.</summary>
    internal Action? BeforeRename { get; set; }

    public static PreferenceStore InMemory() => new(null);

    public static PreferenceStore Open(string filePath)
    {
        var store = new PreferenceStore(filePath);
        store.Load();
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
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            byte[] bytes = Serialize();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            BeforeRename?.Invoke();
            File.Move(temp, path, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the preferences to {path}: {e.Message}. The previous file is kept; the game will try again at the next save.");
            TryDelete(temp);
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

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            JsonNode? node = JsonNode.Parse(File.ReadAllBytes(path));
            if (node is not JsonObject root) throw new FormatException("the top level is not an object");
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach ((string key, JsonNode? entry) in root)
            {
                if (entry is not JsonObject typed || typed.Count != 1) throw new FormatException($"the entry '{key}' is not a typed value");
                (string kind, JsonNode? raw) = typed.First();
                loaded[key] = kind switch
                {
                    "int" => raw!.GetValue<int>(),
                    "float" => float.Parse(raw!.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture),
                    "string" => raw!.GetValue<string>(),
                    _ => throw new FormatException($"the entry '{key}' has the unknown type '{kind}'"),
                };
            }

            foreach ((string k, object v) in loaded) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: false);
                Log.Warning($"The preferences file {path} could not be read ({e.Message}). It was kept as {aside}; the game starts from default settings.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The preferences file {path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); the game starts from default settings and leaves the file as it is.");
            }

            values.Clear();
        }
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
