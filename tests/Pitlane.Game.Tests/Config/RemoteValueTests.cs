/*
 * Checks how values from remote-config.json reach the GameParameters getters and what happens when
 * the file, the fetch or the service fails. A test writes the file through ConfigWorld, adds a
 * GameParameters component to start the service and the fetch, then runs frames until
 * configuration is ready. Most then compare the getters with the built-in values, such as 2000 for
 * StartingMoney, and count the warnings. Where a second fetch matters, they wait for another
 * activation line in the log, because readiness is already set by then.
 */
using Pitlane.Engine.Logging;
using Pitlane.Game.Config;
using Pitlane.Services.Analytics;

namespace Pitlane.Game.Tests.Config;

/// <summary>Remote values from the local service's file, and how a bad file leaves the built-in values standing.</summary>
public sealed class RemoteValueTests
{
    [Fact]
    public void Remote_values_override_the_built_in_ones_and_missing_keys_keep_theirs()
    {
        using var world = new ConfigWorld(remoteConfig: """
            { "StartingMoney": 5000, "ShowAdIntroduction": true, "AdShowInterval": 12.5,
              "IntroductionTrack": 2, "DebugUser": "device-a,device-b", "Half": "0.5" }
            """);
        world.AddGameParameters();
        world.RunUntilReady();

        // Here a culture-bound read of "0.5" would give 5, and 12.5 would be written as "12,5", so
        // either slip changes a result below.
        using (CommaCulture.Use())
        {
            Assert.Equal(5000f, GameParameters.GetDouble("StartingMoney"));
            Assert.True(GameParameters.GetBoolean("ShowAdIntroduction"));
            Assert.Equal(12.5f, GameParameters.GetDouble("AdShowInterval"));
            Assert.Equal(2f, GameParameters.GetDouble("IntroductionTrack"));
            Assert.Equal("device-a,device-b", GameParameters.GetString("DebugUser"));
            // Texts are read as numbers, and numbers written as texts, in the invariant culture.
            Assert.Equal(0.5f, GameParameters.GetDouble("Half"));
            Assert.Equal("12.5", GameParameters.GetString("AdShowInterval"));
            // Not in the file: the defaults the game handed the service.
            Assert.Equal(1f, GameParameters.GetDouble("DefaultControlWay"));
            Assert.False(GameParameters.GetBoolean("InGameAds"));
        }

        // The only warning: this machine is not in the "DebugUser" list and has no advertising identifier to look up.
        Assert.StartsWith(GameParameters.AdIdFailureLog, Assert.Single(world.Warnings));
        Assert.Equal(1, world.Log.Count(LogLevel.Info, "Remote Config is initialized."));
    }

    [Fact]
    public void Without_a_file_or_a_reachable_server_readiness_still_comes_with_the_built_in_values()
    {
        // The file does hold 5000, but the fetch is made to fail. Reading 2000 below therefore
        // shows that readiness came without the file's value being applied.
        using var world = new ConfigWorld(new AnalyticsSettings { ReadyDelaySeconds = 0.1, FailFetch = true }, remoteConfig: """{ "StartingMoney": 5000 }""");
        world.AddGameParameters();
        world.RunUntilReady();

        Assert.Equal(2000f, GameParameters.GetDouble("StartingMoney"));
        Assert.Equal(30f, GameParameters.GetDouble("AdShowInterval"));
        Assert.Equal("", GameParameters.GetString("DebugUser"));
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void After_readiness_a_reading_that_does_not_fit_warns_and_falls_back_to_the_default()
    {
        using var world = new ConfigWorld(remoteConfig: """{ "Word": "abc" }""");
        world.AddGameParameters();
        world.RunUntilReady();

        Assert.False(GameParameters.GetBoolean("Word"));
        Assert.Equal(0f, GameParameters.GetDouble("DebugUser"));
        // The number read leaves two warnings: the value in force for DebugUser is a text that
        // does not fit, and the fallback to the built-in value meets a text again. That second
        // failure is the third warning, checked below.
        Assert.Equal(new[]
        {
            "Error retrieving boolean value for key: Word. Returning default value.",
            "Error retrieving double value for key: DebugUser. Returning default value.",
        }, world.Warnings.Take(2));
        Assert.StartsWith("Failed to convert value for key 'DebugUser'", world.Warnings[2], StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a file's content with a fragment of the expected warning. The rows run from
    /// broken JSON and a wrong root element to wrongly typed values, where one warning names both
    /// keys. 1e999 is valid JSON but exceeds the range of a double, so it is refused as a number.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"StartingMoney\": 5000, ", "is not valid JSON" },
        { "[ 5000 ]", "is not a JSON object" },
        { "\"StartingMoney\"", "is not a JSON object" },
        { "{ \"StartingMoney\": \"5000\", \"InGameAds\": 1 }", "'StartingMoney' should be a number but is a text; 'InGameAds' should be true or false but is a number" },
        { "{ \"StartingMoney\": null, \"AdShowInterval\": { \"v\": 5 } }", "'StartingMoney' is not a number, a flag or a text; 'AdShowInterval' is not a number" },
        { "{ \"StartingMoney\": 1e999 }", "'StartingMoney' is not a number" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_malformed_or_wrong_typed_file_is_logged_once_and_the_built_in_values_stand(string file, string problem)
    {
        using var world = new ConfigWorld(remoteConfig: file);
        world.AddGameParameters();
        world.RunUntilReady();
        // Every new scene's copy fetches again; the same broken file is not reported again.
        world.AddGameParameters();
        world.RunUntilActivations(2);

        Assert.Equal(2000f, GameParameters.GetDouble("StartingMoney"));
        Assert.False(GameParameters.GetBoolean("InGameAds"));
        Assert.Equal(30f, GameParameters.GetDouble("AdShowInterval"));
        // The log has not been cleared since the first fetch, so a single warning covers both of
        // them.
        string warning = Assert.Single(world.Warnings);
        Assert.Contains("remote-config.json", warning, StringComparison.Ordinal);
        Assert.Contains(problem, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Wrong_typed_keys_are_refused_one_by_one_and_the_others_apply()
    {
        using var world = new ConfigWorld(remoteConfig: """{ "StartingMoney": "lots", "AdShowInterval": 45 }""");
        world.AddGameParameters();
        world.RunUntilReady();

        // "lots" is refused and leaves the built-in 2000, while the valid 45 beside it still
        // replaces the built-in 30.
        Assert.Equal(2000f, GameParameters.GetDouble("StartingMoney"));
        Assert.Equal(45f, GameParameters.GetDouble("AdShowInterval"));
    }

    [Fact]
    public void A_huge_file_is_refused_unread_and_a_hostile_key_cannot_flood_the_log()
    {
        string longKey = "Key\n" + new string('k', 5000);
        // The padding alone is as long as the limit, so the rest of the text pushes the file over
        // it. The JSON itself is valid, which leaves size as the only ground for refusal.
        using var world = new ConfigWorld(remoteConfig: "{ \"StartingMoney\": 5000, \"Pad\": \"" + new string('x', RemoteConfigFile.MaxBytes) + "\" }");
        world.AddGameParameters();
        world.RunUntilReady();
        Assert.Equal(2000f, GameParameters.GetDouble("StartingMoney"));
        Assert.Contains("over the limit", Assert.Single(world.Warnings), StringComparison.Ordinal);

        // The next start reads a file whose only fault is a long, multi-line key name.
        world.Log.Clear();
        // The line break is written as a JSON escape, so the file stays valid and the key contains
        // a real line break once parsed.
        world.WriteRemoteConfig("{ \"StartingMoney\": 5000, \"" + longKey.Replace("\n", "\\n", StringComparison.Ordinal) + "\": null }");
        world.AddGameParameters();
        // Clearing the log set the count back to zero, so this waits for the new fetch.
        // RunUntilReady would return after one frame, since configuration is ready already.
        world.RunUntilActivations(1);
        Assert.Equal(5000f, GameParameters.GetDouble("StartingMoney"));
        string warning = Assert.Single(world.Warnings);
        Assert.DoesNotContain('\n', warning);
        // The key has 5004 characters, so a warning of at most 400 proves that it was shortened.
        Assert.InRange(warning.Length, 1, 400);
    }

    [Fact]
    public void A_scene_change_while_the_fetch_is_under_way_does_not_lose_readiness()
    {
        using var world = new ConfigWorld(new AnalyticsSettings { ReadyDelaySeconds = 0.5 }, remoteConfig: """{ "StartingMoney": 5000 }""");
        // The new scene is empty, so no second GameParameters component can start a fetch and hide
        // a lost one.
        world.Runtime.Scenes.Register("next", _ => { });
        GameParameters starter = world.AddGameParameters();
        // The delay of 0.5 seconds takes 25 frames of 0.02; after three, the service has started
        // but the fetch is still open, as the next two checks confirm.
        world.Frames(3);
        Assert.True(GameParameters.IsServiceInitialized);
        Assert.False(GameParameters.IsRemoteConfigInitialized);

        world.Runtime.LoadScene("next");
        world.Frames(1);
        // The component that began the fetch is gone, so the readiness awaited below must not
        // depend on it.
        Assert.True(starter.IsDestroyed);

        world.RunUntilReady();
        Assert.Equal(5000f, GameParameters.GetDouble("StartingMoney"));
    }

    [Fact]
    public void A_service_that_fails_to_start_leaves_every_getter_on_its_default()
    {
        using var world = new ConfigWorld(new AnalyticsSettings { FailToStart = true }, remoteConfig: """{ "StartingMoney": 5000 }""");
        world.AddGameParameters();
        // 200 frames make 4 simulated seconds, so the flags are still false after a long wait and
        // not merely early.
        world.Frames(200);

        Assert.False(GameParameters.IsServiceInitialized);
        Assert.False(GameParameters.IsRemoteConfigInitialized);
        Assert.Equal(2000f, GameParameters.GetDouble("StartingMoney"));
        // Single also checks that the failed start is reported only once, however many frames
        // follow.
        Assert.Equal("Could not resolve all analytics service dependencies: UnavailableDisabled", Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void Without_any_service_the_component_reports_it_and_nothing_throws()
    {
        using var world = new ConfigWorld(connectService: false);
        world.AddGameParameters();
        world.Frames(10);

        Assert.False(GameParameters.IsServiceInitialized);
        // The getters need no service: they still answer from the built-in values.
        Assert.Equal(4f, GameParameters.GetDouble("IntroductionTrack"));
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "No analytics service"));
    }
}
