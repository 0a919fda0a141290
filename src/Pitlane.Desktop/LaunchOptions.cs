using System.CommandLine;
using System.Globalization;

namespace Pitlane.Desktop;

/// <summary>What the command line asked for. Defaults are a normal player's start.</summary>
public sealed record LaunchOptions
{
    public string Scene { get; init; } = Pitlane.Game.GameApp.FirstScene;
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Seed { get; init; } = 1;
    public string? DataDirectory { get; init; }
    public double? FixedFrameTime { get; init; }
    public bool Report { get; init; }
    public IReadOnlyList<string> ServiceOverrides { get; init; } = Array.Empty<string>();
    public string? RequiredVideoDriver { get; init; }
    public bool VSync { get; init; } = true;
}

/// <summary>The outcome of reading the command line: options, a request for help, or one error line.</summary>
public sealed record LaunchParse(LaunchOptions? Options, string? Error, bool HelpRequested);

public static class LaunchOptionsParser
{
    private static readonly Option<string> scene = new("--scene") { HelpName = "NAME", Description = "scene to open (default: menu)" };
    private static readonly Option<int?> frames = new("--frames") { HelpName = "N", Description = "run N frames, then exit 0" };
    private static readonly Option<string> screenshot = new("--screenshot") { HelpName = "PATH", Description = "save the last frame as a PNG (needs --frames)" };
    private static readonly Option<int> seed = new("--seed") { HelpName = "N", Description = "seed of the game's random generator (default: 1)", DefaultValueFactory = _ => 1 };
    private static readonly Option<string> dataDir = new("--data-dir") { HelpName = "DIR", Description = "save data, settings and log here (default: $XDG_DATA_HOME/pitlane or ~/.local/share/pitlane)" };
    private static readonly Option<double?> fixedFrameTime = new("--fixed-frame-time") { HelpName = "S", Description = "advance every frame by S seconds, so a run is reproducible" };
    private static readonly Option<bool> report = new("--report") { Description = "print frame times, fps, allocations, peak memory and start-up time at exit" };
    private static readonly Option<string[]> service = new("--service") { HelpName = "KEY=VALUE", Description = "override a service setting (repeatable)", Arity = ArgumentArity.ZeroOrMore };
    private static readonly Option<string> videoDriver = new("--require-video-driver") { HelpName = "NAME", Description = "exit with an error unless SDL draws with this video driver (e.g. x11)" };
    private static readonly Option<string> vsync = new("--vsync") { HelpName = "on|off", Description = "wait for the display's refresh (default: on)" };
    private static readonly RootCommand root = Build();

    private static RootCommand Build()
    {
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1.");
        });
        fixedFrameTime.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<double?>() is double s && (!double.IsFinite(s) || s <= 0 || s > 1)) r.AddError("--fixed-frame-time must be a number of seconds above 0 and at most 1.");
        });
        service.Validators.Add(r =>
        {
            foreach (string kv in r.GetValueOrDefault<string[]>() ?? Array.Empty<string>())
            {
                int eq = kv.IndexOf('=', StringComparison.Ordinal);
                if (eq <= 0) { r.AddError($"--service wants KEY=VALUE, got '{kv}'."); return; }
            }
        });
        vsync.AcceptOnlyFromAmong("on", "off");
        var command = new RootCommand("Pitlane, a kart racer.");
        foreach (Option o in new Option[] { scene, frames, screenshot, seed, dataDir, fixedFrameTime, report, service, videoDriver, vsync }) command.Options.Add(o);
        return command;
    }

    public static LaunchParse Parse(IReadOnlyList<string> args)
    {
        ParseResult result = root.Parse(args);
        if (args.Any(a => a is "-h" or "--help" or "-?" or "/?")) return new LaunchParse(null, null, HelpRequested: true);
        if (result.Errors.Count > 0) return new LaunchParse(null, result.Errors[0].Message, false);

        var options = new LaunchOptions
        {
            Scene = result.GetValue(scene) ?? Pitlane.Game.GameApp.FirstScene,
            Frames = result.GetValue(frames),
            ScreenshotPath = result.GetValue(screenshot),
            Seed = result.GetValue(seed),
            DataDirectory = result.GetValue(dataDir),
            FixedFrameTime = result.GetValue(fixedFrameTime),
            Report = result.GetValue(report),
            ServiceOverrides = result.GetValue(service) ?? Array.Empty<string>(),
            RequiredVideoDriver = result.GetValue(videoDriver),
            VSync = result.GetValue(vsync) != "off",
        };
        if (options.ScreenshotPath != null && options.Frames is null)
            return new LaunchParse(null, "--screenshot needs --frames N: the screenshot is of the last of those frames.", false);
        if (options.Scene.Length == 0) return new LaunchParse(null, "--scene needs a scene name.", false);
        return new LaunchParse(options, null, false);
    }

    public static string Usage()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("usage: Pitlane.Desktop [options]");
        foreach (Option o in root.Options)
        {
            if (o.Description is null || o.Name is "--version") continue;
            if (o.Name is "--help") { w.WriteLine($"  {"-h, --help",-32} show this help"); continue; }
            string flag = o.HelpName is null ? o.Name : $"{o.Name} {o.HelpName}";
            w.WriteLine($"  {flag,-32} {o.Description}");
        }

        return w.ToString();
    }
}
