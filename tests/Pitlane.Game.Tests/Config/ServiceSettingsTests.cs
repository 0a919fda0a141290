/*
 * Checks how ServiceSettings.Load combines a JSON file with command-line strings, and how the
 * result steers a running GameApp. The loading tests write a file into a temporary directory, call
 * Load, then read the returned values and the warnings caught by the log sink. The last two tests
 * build a whole app on that directory and step it by hand with Runtime.Frame. GameParameters and
 * ServiceHub hold static state that outlives an app, so those tests reset GameParameters before
 * GameApp.Create and clean up both after Shutdown, even when an assertion fails.
 */
using Pitlane.Engine.Logging;
using Pitlane.Game.Config;
using Pitlane.Services;

namespace Pitlane.Game.Tests.Config;

/// <summary><c>services.json</c> and the command line's "analytics.KEY=VALUE" settings, up to the game falling back.</summary>
public sealed class ServiceSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pitlane-services-").FullName;
    /// <summary>
    /// Nothing hands this sink to Load, yet its warnings are read from here, so the sink has to
    /// exist before Load is called. A field initializer ensures that.
    /// </summary>
    private readonly MemoryLogSink log = new();

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private void WriteSettings(string json) => File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), json);

    private List<string> Warnings => log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    [Fact]
    public void Command_line_settings_apply_over_the_file_and_the_rest_of_the_file_stands()
    {
        WriteSettings("""{ "analytics": { "readyDelaySeconds": 2.5, "failFetch": true } }""");
        using (CommaCulture.Use())
        {
            // The file gives 2.5 and the override 0.75, so 0.75 wins, while failFetch, which no
            // override names, keeps the file's true. The capitals in the second key show that case
            // is ignored, and the culture in force must not change how 0.75 is parsed.
            ServiceSettings s = ServiceSettings.Load(dir, new[] { "analytics.failToStart=true", "Analytics.ReadyDelaySeconds=0.75" });
            Assert.True(s.Analytics.FailToStart);
            Assert.True(s.Analytics.FailFetch);
            Assert.Equal(0.75, s.Analytics.ReadyDelaySeconds);
        }

        Assert.Empty(Warnings);
    }

    [Fact]
    public void No_file_means_the_defaults()
    {
        ServiceSettings s = ServiceSettings.Load(dir);
        Assert.Equal(0.3, s.Analytics.ReadyDelaySeconds);
        Assert.False(s.Analytics.FailToStart);
        // Looks at the lines of every level, not just warnings: a missing file is a normal case
        // and logs nothing.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each row holds the file text (null for no file), the overrides and a fragment of the
    /// expected warning. In "1,5" the comma makes the number unusable; it is not read as 1.5.
    /// </summary>
    public static TheoryData<string?, string[], string> BadSettings => new()
    {
        { "{ \"analytics\": { \"readyDelaySeconds\": ", Array.Empty<string>(), "could not be read" },
        { "{ \"analytics\": { \"readyDelaySeconds\": -1 } }", Array.Empty<string>(), "readyDelaySeconds must be between 0 and 3600" },
        { "{ \"analytics\": { \"readyDelay\": 1 } }", Array.Empty<string>(), "is not usable" },
        { "{ \"analytic\": { } }", Array.Empty<string>(), "unknown section 'analytic'" },
        { null, new[] { "analytics.readyDelaySeconds=1,5" }, "is not usable" },
        { null, new[] { "analytics.failToStart=yes" }, "is not usable" },
        { null, new[] { "failToStart=true" }, "not of the form SERVICE.KEY=VALUE" },
        { null, new[] { "weather.failToStart=true" }, "unknown service 'weather'" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void An_unusable_setting_is_logged_once_and_the_defaults_stand(string? file, string[] overrides, string problem)
    {
        if (file != null) WriteSettings(file);
        ServiceSettings s = ServiceSettings.Load(dir, overrides);

        Assert.Equal(0.3, s.Analytics.ReadyDelaySeconds);
        Assert.False(s.Analytics.FailToStart);
        // Single fails on no warning as well as on two, and returns the one message for the text
        // check.
        Assert.Contains(problem, Assert.Single(Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void The_fail_to_start_switch_from_the_command_line_makes_the_game_run_on_its_defaults()
    {
        File.WriteAllText(Path.Combine(dir, "remote-config.json"), """{ "StartingMoney": 5000 }""");
        GameParameters.ResetForTests();
        GameApp app = GameApp.Create(new GameAppOptions { DataDirectory = dir, InMemoryPreferences = true, ServiceOverrides = new[] { "analytics.failToStart=true" } });
        try
        {
            Assert.Same(app.Analytics, ServiceHub.Analytics);
            app.Runtime.CreateObject("Game Parameters").Add<GameParameters>();
            // 100 frames of 0.05 s make 5 s, far beyond the default delay of 0.3 s, so a start
            // that could still succeed would have done so by now.
            for (int i = 0; i < 100; i++) app.Runtime.Frame(0.05);
            GameParameters.LogAnalyticsEvent("dialog", ("state", "1"));

            Assert.False(GameParameters.IsServiceInitialized);
            Assert.Equal(2000f, GameParameters.GetDouble("StartingMoney"));
            Assert.Equal(1, log.Count(LogLevel.Error, "Could not resolve all analytics service dependencies"));
        }
        finally
        {
            app.Shutdown();
            ServiceHub.Analytics = null;
            GameParameters.ResetForTests();
        }

        // Checked after Shutdown, because leaving the app writes out held events; the event logged
        // above must not have reached the file.
        Assert.False(File.Exists(Path.Combine(dir, "analytics.jsonl")));
    }

    [Fact]
    public void The_delay_from_the_settings_file_holds_readiness_back_in_the_game()
    {
        WriteSettings("""{ "analytics": { "readyDelaySeconds": 1.0 } }""");
        File.WriteAllText(Path.Combine(dir, "remote-config.json"), """{ "StartingMoney": 5000 }""");
        GameParameters.ResetForTests();
        GameApp app = GameApp.Create(new GameAppOptions { DataDirectory = dir, InMemoryPreferences = true });
        try
        {
            app.Runtime.CreateObject("Game Parameters").Add<GameParameters>();
            // 0.9 s of real time: the service has started, the fetch is still under way.
            for (int i = 0; i < 18; i++) app.Runtime.Frame(0.05);
            Assert.True(GameParameters.IsServiceInitialized);
            Assert.False(GameParameters.IsRemoteConfigInitialized);

            // Six more frames bring the total to 24 × 0.05 = 1.2 s, past the 1.0 s delay.
            for (int i = 0; i < 6; i++) app.Runtime.Frame(0.05);
            Assert.True(GameParameters.IsRemoteConfigInitialized);
            Assert.Equal(5000f, GameParameters.GetDouble("StartingMoney"));
            GameParameters.LogAnalyticsEvent("dialog", ("state", "6"));
        }
        finally
        {
            app.Shutdown();
            ServiceHub.Analytics = null;
            GameParameters.ResetForTests();
        }

        // The exit writes what the event log still held.
        Assert.Single(File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")));
    }
}
