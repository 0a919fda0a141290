/*
 * Builds one settings object from defaults, a JSON file and override strings. ReadFile and
 * ApplyOverride both look a section up in the static binding table and hand its JSON to that
 * binding's TrySet, which builds a new typed section, checks it with Problem and only then swaps
 * it in. Load's order matters: the file replaces sections whole, so overrides must come after it,
 * and an override edits the section as it then stands.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Pitlane.Engine.Logging;
using Pitlane.Services.Analytics;

namespace Pitlane.Services;

/// <summary>
/// Latency, failures and other knobs of every stand-in: <c>services.json</c> in the data directory, one section per
/// service, then command-line overrides "section.key=value" on top. Anything unusable is logged and skipped, and the
/// rest stands; a missing file means defaults everywhere. A new service adds its section class, a property and one
/// line in <see cref="sections"/>.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// The lambdas made by Bind read the json field only when they are called, so it may be
    /// initialized after this table.
    /// </summary>
    private static readonly Binding[] sections =
    {
        Bind("analytics", s => s.Analytics, (s, v) => s.Analytics = v),
        Bind("links", s => s.Links, (s, v) => s.Links = v),
        Bind("gameServices", s => s.GameServices, (s, v) => s.GameServices = v),
        Bind("ads", s => s.Ads, (s, v) => s.Ads = v),
        Bind("inGameAds", s => s.InGameAds, (s, v) => s.InGameAds = v),
        Bind("review", s => s.Review, (s, v) => s.Review = v),
        Bind("rooms", s => s.Rooms, (s, v) => s.Rooms = v),
    };

    /// <summary>
    /// Current writes and TrySet reads with these same options, so key names survive the round
    /// trip. Disallow makes a misspelt key refuse its section instead of passing unnoticed.
    /// </summary>
    private static readonly JsonSerializerOptions json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public AnalyticsSettings Analytics { get; private set; } = new();
    public Links.LinkSettings Links { get; private set; } = new();
    public GameServices.GameServicesSettings GameServices { get; private set; } = new();
    public Rooms.RoomSettings Rooms { get; private set; } = new();
    public Ads.AdSettings Ads { get; private set; } = new();
    public InGameAds.InGameAdSettings InGameAds { get; private set; } = new();

    public Review.ReviewSettings Review { get; private set; } = new();

    /// <summary>Reads <c>services.json</c> from <paramref name="dataDirectory"/> (if any), then applies <paramref name="overrides"/> in order.</summary>
    public static ServiceSettings Load(string? dataDirectory, IReadOnlyList<string>? overrides = null)
    {
        var settings = new ServiceSettings();
        if (dataDirectory != null) settings.ReadFile(Path.Combine(dataDirectory, FileName));
        foreach (string o in overrides ?? Array.Empty<string>()) settings.ApplyOverride(o);
        return settings;
    }

    private void ReadFile(string path)
    {
        JsonObject root;
        try
        {
            if (!File.Exists(path)) return;
            // The size is checked before the read, so a larger file is never loaded. The throw is
            // caught below and ends in the same warning as malformed JSON; exactly 1,048,576 bytes
            // still passes.
            if (new FileInfo(path).Length > MaxFileBytes) throw new FormatException($"it is larger than {MaxFileBytes} bytes");
            // Parsing to a node does not consult the json field, so comments and trailing commas
            // have to be allowed here again.
            JsonNode? node = JsonNode.Parse(File.ReadAllBytes(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = node as JsonObject ?? throw new FormatException("its top level is not an object");
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The service settings file {path} could not be read ({e.Message}); every service uses its default settings.");
            return;
        }

        foreach ((string name, JsonNode? value) in root)
        {
            Binding? binding = Find(name);
            if (binding is null)
            {
                Log.Warning($"The service settings file {path} has an unknown section '{name}'; it is ignored.");
                continue;
            }

            // A JSON null arrives as a null node and is turned away here too.
            if (value is not JsonObject section)
            {
                Log.Warning($"The section '{name}' of {path} is not an object; that service uses its default settings.");
                continue;
            }

            // Keys the section leaves out take the class defaults: a "rooms" section with only a
            // port keeps the address 127.0.0.1.
            string? problem = binding.TrySet(this, section);
            if (problem != null) Log.Warning($"The section '{name}' of {path} is not usable ({problem}); that service uses its default settings.");
        }
    }

    private void ApplyOverride(string text)
    {
        int eq = text.IndexOf('=', StringComparison.Ordinal);
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        // The service name and the key each need at least one character: "a.b=1" has dot 1 and eq
        // 3 and passes, "a.=1" has eq 2 and fails. "rooms=1.5" fails as well, since its first dot
        // lies after the equals sign.
        if (eq < 0 || dot < 1 || dot > eq - 2)
        {
            Log.Warning($"The service setting '{text}' is not of the form SERVICE.KEY=VALUE; it is ignored.");
            return;
        }

        string sectionName = text[..dot];
        string key = text[(dot + 1)..eq].Trim();
        string raw = text[(eq + 1)..].Trim();
        Binding? binding = Find(sectionName);
        if (binding is null)
        {
            Log.Warning($"The service setting '{text}' names an unknown service '{sectionName}'; it is ignored.");
            return;
        }

        // Starting from the current values keeps what the file and earlier overrides set. The
        // whole section is checked again after this one change, so each override must leave it
        // valid by itself.
        JsonObject section = binding.Current(this);
        // JsonObject keys are case-sensitive but binding is not, so "PORT" reuses the existing
        // "port" entry rather than adding a second one for the same property.
        string existing = section.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) ?? key;
        section[existing] = ParseValue(raw);
        string? problem = binding.TrySet(this, section);
        if (problem != null) Log.Warning($"The service setting '{text}' is not usable ({problem}); it is ignored.");
    }

    // Numbers and flags as JSON reads them (so "1.5" never depends on the machine's culture); anything else is text.
    private static JsonNode? ParseValue(string raw)
    {
        try
        {
            JsonNode? node = JsonNode.Parse(raw);
            if (node is JsonValue) return node;
        }
        catch (JsonException)
        {
        }

        return JsonValue.Create(raw);
    }

    private static Binding? Find(string name)
    {
        foreach (Binding b in sections)
        {
            if (string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase)) return b;
        }

        return null;
    }

    private static Binding Bind<T>(string name, Func<ServiceSettings, T> get, Action<ServiceSettings, T> set) where T : ServiceSection =>
        new(name,
            s => JsonSerializer.SerializeToNode(get(s), json)!.AsObject(),
            (s, node) =>
            {
                // Nothing is assigned until both binding and Problem have passed, so a refusal
                // leaves the previous section in place. Only JsonException becomes a message;
                // other exceptions leave through Load.
                T? value;
                try
                {
                    value = node.Deserialize<T>(json);
                }
                catch (JsonException e)
                {
                    return e.Message;
                }

                if (value is null) return "no value";
                string? problem = value.Problem();
                if (problem != null) return problem;
                set(s, value);
                return null;
            });

    /// <summary>
    /// Hides the section type behind JSON so that differently typed sections fit in one array.
    /// TrySet returns null on success, otherwise the reason for refusal.
    /// </summary>
    private sealed record Binding(string Name, Func<ServiceSettings, JsonObject> Current, Func<ServiceSettings, JsonObject, string?> TrySet);
}
