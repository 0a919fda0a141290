/*
 * Turns the command line into one run of the game and an exit code. Arguments are parsed first,
 * then the data directory is found, because the log file lives in it; only then is the game built
 * and the scene checked against its list. The window opens last, so each earlier check can end the
 * run without one. The code is 0 for help or a scene listing, 1 for a failed start or an
 * exception, 2 for a usage error, and otherwise the game's own.
 */
using System.Globalization;
using Pitlane.Desktop.Diagnostics;
using Pitlane.Desktop.Platform;
using Pitlane.Engine.Logging;
using Pitlane.Game;

namespace Pitlane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Numbers are stored, parsed and logged the same way on every machine, whatever its locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        // The defaults above serve threads that set no culture of their own; the main thread gets
        // its culture explicitly.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        LaunchParse parse = LaunchOptionsParser.Parse(args);
        if (parse.HelpRequested)
        {
            Console.Out.Write(LaunchOptionsParser.Usage());
            return 0;
        }

        if (parse.Options is null) return UsageError(parse.Error ?? "the command line could not be read.");
        LaunchOptions options = parse.Options;

        string? dataDir = DataDirectory.Resolve(options.DataDirectory, out string? noDataDir);
        if (dataDir is null)
        {
            Console.Error.WriteLine("error: " + noDataDir);
            return 1;
        }

        // Disposed in reverse order at return: the log closes first, while the signal handlers are
        // still registered.
        using var quit = new QuitSignals();
        using var log = new ConsoleFileLogSink(Path.Combine(dataDir, "pitlane.log"));
        Log.AddSink(log);
        try
        {
            var report = new FrameReport();
            GameApp app = GameApp.Create(new GameAppOptions
            {
                Seed = options.Seed,
                DataDirectory = dataDir,
                ServiceOverrides = options.ServiceOverrides,
            });
            // Answered before the display check, so listing works on a machine without a screen.
            if (options.ListScenes)
            {
                foreach (string name in app.Runtime.Scenes.Names) Console.Out.WriteLine(name);
                return 0;
            }

            if (!app.Runtime.Scenes.Contains(options.Scene))
                return UsageError($"there is no scene named '{options.Scene}' (scenes: {string.Join(", ", app.Runtime.Scenes.Names)}).");

            // Karts and laps count as given when not null, so any value, even one equal to a
            // default, is refused outside a race scene.
            if ((options.Karts != null || options.Laps != null || options.Autopilot) && !IsRaceScene(options.Scene))
                return UsageError($"--karts, --laps and --autopilot apply to a race scene (karting1 to karting{Pitlane.Game.Race.GameData.TrackCount}), not '{options.Scene}'.");

            if (Display.Missing(Environment.GetEnvironmentVariable, options.RequiredVideoDriver) is { } noDisplay)
            {
                Log.Error(noDisplay);
                return 1;
            }

            Log.Info($"Pitlane: data directory {dataDir}, seed {options.Seed}");
            int code;
            using (var game = new PitlaneGame(app, options, report) { QuitSignals = quit })
            {
                game.Run();
                code = game.ExitCode;
            }

            // Reached after the using block has disposed the window, and before the report is
            // printed.
            app.Shutdown();
            if (options.Report)
            {
                foreach (string line in report.Lines()) Console.Out.WriteLine(line);
            }

            return code;
        }
        catch (Exception e)
        {
            Log.Error($"Pitlane stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            // Runs on the early returns too, and before the sink is disposed, so nothing is logged
            // to a closed file.
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// Exact, case-sensitive match against the scene names of tracks 1 to TrackCount, both
    /// included.
    /// </summary>
    private static bool IsRaceScene(string name)
    {
        for (int track = 1; track <= Pitlane.Game.Race.GameData.TrackCount; track++)
        {
            if (name == Pitlane.Game.Race.GameData.SceneName(track)) return true;
        }

        return false;
    }

    private static int UsageError(string message)
    {
        Console.Error.WriteLine("error: " + message);
        Console.Error.Write(LaunchOptionsParser.Usage());
        return 2;
    }
}
