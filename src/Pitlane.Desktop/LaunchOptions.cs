/*
 * Turns the command line into a LaunchOptions record, a help request or a single error line. Parse
 * looks for help first, then for flags missing their value, then lets the library split the
 * arguments, and last converts and checks the texts itself. The converters signal a bad value with
 * a FormatException, which Parse turns into the error result. The static option objects are
 * shared: Build registers them on the root command, Parse reads their values, and TakesValue and
 * Usage walk the registered list.
 */
using System.CommandLine;
using System.Globalization;

namespace Pitlane.Desktop;

/// <summary>What the command line asked for. Defaults are a normal player's start.</summary>
public sealed record LaunchOptions
{
    public string Scene { get; init; } = Pitlane.Game.GameApp.FirstScene;
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Parse repeats this default, and the help text of --seed states it, so the three change
    /// together.
    /// </summary>
    public int Seed { get; init; } = 1;
    public string? DataDirectory { get; init; }
    public double? FixedFrameTime { get; init; }
    public bool Report { get; init; }
    /// <summary>
    /// KEY=VALUE texts in command-line order; Parse has checked only that each has a key and an
    /// equals sign.
    /// </summary>
    public IReadOnlyList<string> ServiceOverrides { get; init; } = Array.Empty<string>();
    public string? RequiredVideoDriver { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>--vsync was given: it, not the game's display settings, decides the pacing.</summary>
    public bool VSyncFromCommandLine { get; init; }
    public bool ListScenes { get; init; }

    /// <summary>Karts on the grid of a race scene opened with --scene; null keeps the game's default.</summary>
    public int? Karts { get; init; }

    /// <summary>Laps of a race scene opened with --scene; null keeps the game's default.</summary>
    public int? Laps { get; init; }

    /// <summary>The player's kart is driven by the computer driver, for unattended race runs.</summary>
    public bool Autopilot { get; init; }
}

/// <summary>The outcome of reading the command line: options, a request for help, or one error line.</summary>
public sealed record LaunchParse(LaunchOptions? Options, string? Error, bool HelpRequested);

/// <summary>
/// Reads the command line. Values are taken as strings and converted here with the invariant culture, so a bad value
/// gets one plain line naming the flag (the library's own messages name .NET types and span several lines), and
/// "0,5" is refused rather than read as 5.
/// </summary>
public static class LaunchOptionsParser
{
    /// <summary>
    /// The limit of 1 is also written out in the help text of --fixed-frame-time and in the error
    /// message of Seconds.
    /// </summary>
    private const double MaxFrameTime = 1.0;

    private static readonly Option<string> scene = new("--scene") { HelpName = "NAME", Description = "scene to open (default: menu)" };
    private static readonly Option<string> frames = new("--frames") { HelpName = "N", Description = "run N frames, then exit 0" };
    private static readonly Option<string> screenshot = new("--screenshot") { HelpName = "PATH", Description = "save the last of the --frames as a PNG" };
    private static readonly Option<string> seed = new("--seed") { HelpName = "N", Description = "seed of the game's random generator (default: 1)" };
    private static readonly Option<string> dataDir = new("--data-dir") { HelpName = "DIR", Description = "keep save data, settings and the log here (default: $XDG_DATA_HOME/pitlane, else ~/.local/share/pitlane)" };
    private static readonly Option<string> fixedFrameTime = new("--fixed-frame-time") { HelpName = "S", Description = "advance every frame by S seconds (0 < S <= 1), so a run is reproducible" };
    private static readonly Option<bool> report = new("--report") { Description = "at exit print frame time p50/p99, fps, GC collections, bytes allocated per frame, peak RSS, start-up time" };
    /// <summary>
    /// One value per flag: two settings need --service a=1 --service b=2, and in --service a=1 b=2
    /// the second is a stray argument.
    /// </summary>
    private static readonly Option<string[]> service = new("--service") { HelpName = "KEY=VALUE", Description = "override a service setting (repeatable)", Arity = ArgumentArity.ZeroOrMore, AllowMultipleArgumentsPerToken = false };
    private static readonly Option<string> videoDriver = new("--require-video-driver") { HelpName = "NAME", Description = "stop with exit code 3 unless SDL draws with this video driver (e.g. x11)" };
    private static readonly Option<string> vsync = new("--vsync") { HelpName = "on|off", Description = "wait for the display's refresh, whatever the game asks (default: the game decides)" };
    private static readonly Option<bool> multiplayer = new("--multiplayer") { Description = "development: show the menu's network race panel and race other players in a joined room (rooms.enabled=true)" };
    private static readonly Option<bool> listScenes = new("--list-scenes") { Description = "print the names of the scenes, one a line, and exit" };
    private static readonly Option<string> karts = new("--karts") { HelpName = "N", Description = "karts on the grid of the race opened with --scene (2 to 8)" };
    private static readonly Option<string> laps = new("--laps") { HelpName = "N", Description = "laps of the race opened with --scene" };
    private static readonly Option<bool> autopilot = new("--autopilot") { Description = "the computer drives the player's kart (race scenes; --report then leaves the start lights out)" };
    /// <summary>
    /// Must stay below the option fields: static fields are initialised in textual order, and Build
    /// would otherwise collect nulls.
    /// </summary>
    private static readonly RootCommand root = Build();

    private static RootCommand Build()
    {
        var command = new RootCommand("Pitlane, a kart racer.");
        // A new option has to be listed here as well as declared, or the parser, the missing-value
        // check and the usage text won't know it.
        foreach (Option o in new Option[] { scene, frames, screenshot, seed, dataDir, fixedFrameTime, report, service, videoDriver, vsync, multiplayer, listScenes, karts, laps, autopilot })
            command.Options.Add(o);
        return command;
    }

    /// <summary>
    /// Exactly one outcome is set in the result: Options, Error or HelpRequested. When several
    /// things are wrong, only the first one found is reported.
    /// </summary>
    public static LaunchParse Parse(IReadOnlyList<string> args)
    {
        foreach (string a in args)
        {
            // Help wins wherever it stands, even in a value's place: --scene -h asks for help.
            if (a is "-h" or "--help" or "-?" or "/?") return new LaunchParse(null, null, HelpRequested: true);
        }

        // A flag that takes a value, followed by another flag or by nothing, is missing its value. Said first: the parser
        // would take the next flag as the value and then complain about that flag's own value as a stray argument.
        for (int i = 0; i < args.Count; i++)
        {
            // Only a double dash counts as the next flag, so --seed -5 passes while --frames
            // --report stops with "--frames needs a value."
            if (TakesValue(args[i]) is { } flag && (i + 1 == args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                return Fail($"{flag.Name} needs a value.");
        }

        ParseResult result = root.Parse(args);
        // Errors left for the library, such as an unknown flag, are cut to one line to keep the
        // one-line promise.
        if (result.Errors.Count > 0) return Fail(FirstLine(result.Errors[0].Message));

        try
        {
            string? screenshotPath = Value(result, screenshot);
            int? frameCount = Whole(result, frames, "a whole number of frames, at least 1", min: 1);
            if (screenshotPath != null && frameCount is null)
                return Fail("--screenshot needs --frames N: the screenshot is of the last of those frames.");

            string[] overrides = result.GetValue(service) ?? Array.Empty<string>();
            foreach (string kv in overrides)
            {
                // Covers a missing equals sign (-1) and an empty key (0): "=x" is refused, while
                // "key=" passes with an empty value.
                if (kv.IndexOf('=', StringComparison.Ordinal) <= 0) return Fail($"--service wants KEY=VALUE, got '{kv}'.");
            }

            string? vsyncValue = Value(result, vsync);
            // The comparison is exact, so "On" is refused. Null means the flag was not given.
            if (vsyncValue is not (null or "on" or "off")) return Fail($"--vsync wants on or off, got '{vsyncValue}'.");

            // Absent flags fall back here: without --vsync, VSync is true but VSyncFromCommandLine
            // is false, which tells the default from an explicit "on". --multiplayer is shorthand
            // for one more service setting, placed after the user's own. Whole and Seconds may
            // throw while the record is being filled, in which case no options are returned.
            var options = new LaunchOptions
            {
                Scene = Value(result, scene) ?? Pitlane.Game.GameApp.FirstScene,
                Frames = frameCount,
                ScreenshotPath = screenshotPath,
                Seed = Whole(result, seed, "a whole number", min: int.MinValue) ?? 1,
                DataDirectory = Value(result, dataDir),
                FixedFrameTime = Seconds(result, fixedFrameTime),
                Report = result.GetValue(report),
                ServiceOverrides = result.GetValue(multiplayer) ? [.. overrides, "rooms.enabled=true"] : overrides,
                RequiredVideoDriver = Value(result, videoDriver),
                VSync = vsyncValue != "off",
                VSyncFromCommandLine = vsyncValue != null,
                ListScenes = result.GetValue(listScenes),
                Karts = Whole(result, karts, $"a number of karts from {Pitlane.Game.Race.GameData.minPlayer} to {Pitlane.Game.Race.GameData.maxPlayer}", Pitlane.Game.Race.GameData.minPlayer, Pitlane.Game.Race.GameData.maxPlayer),
                Laps = Whole(result, laps, $"a number of laps from {Pitlane.Game.Race.GameData.minLap} to {Pitlane.Game.Race.GameData.maxLap}", Pitlane.Game.Race.GameData.minLap, Pitlane.Game.Race.GameData.maxLap),
                Autopilot = result.GetValue(autopilot),
            };
            // Asks for the flag itself, because options.Scene already holds the default and can't
            // show whether --scene was given.
            if ((options.Karts != null || options.Laps != null || options.Autopilot) && Value(result, scene) is null)
                return Fail("--karts, --laps and --autopilot need a race opened with --scene (karting1 to karting4).");
            return new LaunchParse(options, null, false);
        }
        catch (FormatException e)
        {
            // Value, Whole and Seconds word their exceptions as finished messages naming the flag,
            // so the text goes out unchanged.
            return Fail(e.Message);
        }
    }

    public static string Usage()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("usage: Pitlane.Desktop [options]");
        foreach (Option o in root.Options)
        {
            // Leaves out the library's own --version and any option without a description.
            if (o.Description is null || o.Name is "--version") continue;
            if (o.Name is "--help") { w.WriteLine($"  {"-h, --help",-28} show this help"); continue; }
            // Switches have no HelpName and show their name alone. The longest entry,
            // "--require-video-driver NAME", is 27 characters and just fits the 28-wide column; a
            // longer one would push its description out of line.
            string flag = o.HelpName is null ? o.Name : $"{o.Name} {o.HelpName}";
            w.WriteLine($"  {flag,-28} {o.Description}");
        }

        return w.ToString();
    }

    private static LaunchParse Fail(string message) => new(null, message, false);

    /// <summary>
    /// Finds the option a token names, if it is one that needs a value; switches and ordinary
    /// values give null. The match is on the whole token, so --frames=5 is not found and the
    /// argument after it is not examined.
    /// </summary>
    private static Option? TakesValue(string token)
    {
        foreach (Option o in root.Options)
        {
            if (o is not (Option<string> or Option<string[]>)) continue;
            if (o.Name == token || o.Aliases.Contains(token)) return o;
        }

        return null;
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? message : message[..end];
    }

    /// <summary>The flag's text; a flag followed by another flag (or nothing) has no value, which is an error.</summary>
    private static string? Value(ParseResult result, Option<string> option)
    {
        // No result means the flag is absent, which is allowed and gives null; only a flag that is
        // present can fail below.
        if (result.GetResult(option) is null) return null;
        string? v = result.GetValue(option);
        // Catches what the scan in Parse lets through, such as --data-dir "" or a joined
        // --scene=--report.
        if (string.IsNullOrEmpty(v) || v.StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{option.Name} needs a value.");
        return v;
    }

    /// <summary>
    /// Null when the flag is absent, so the caller picks the default. Both bounds are inclusive,
    /// and the caller's wording in what should agree with them.
    /// </summary>
    private static int? Whole(ParseResult result, Option<string> option, string what, int min, int max = int.MaxValue)
    {
        string? v = Value(result, option);
        if (v is null) return null;
        // Only a leading sign is allowed, so " 5", "1,000" and "5.0" fail. A number too big for an
        // int, such as 3000000000, fails to parse and gets the same message as one out of range.
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new FormatException($"{option.Name} wants {what}, got '{v}'.");
        return n;
    }

    private static double? Seconds(ParseResult result, Option<string> option)
    {
        string? v = Value(result, option);
        if (v is null) return null;
        // Digits and a point only: "0.02" passes, while "0,5", "-0.5" and "1e-3" do not parse. The
        // finite check is needed for "NaN", which parses and would slip past both comparisons,
        // since each is false for it.
        if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0 || s > MaxFrameTime)
            throw new FormatException($"{option.Name} wants seconds above 0 and at most 1 with a '.' for the decimals, got '{v}'.");
        return s;
    }
}
