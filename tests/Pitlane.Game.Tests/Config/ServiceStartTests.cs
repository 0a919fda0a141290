/*
 * Runs the start that GameParameters makes against the analytics service, with the service set to
 * fail in one chosen way or not at all. Settings produces the configuration, ConfigWorld hosts the
 * service, and AddGameParameters begins a start that the following frames carry forward. The
 * outcome is read from the static members of GameParameters, from the service's own state and from
 * the log. Adding GameParameters twice to one world gives a second start on the same service,
 * which shows what a start repeats and what it must leave alone.
 */
using Pitlane.Engine.Logging;
using Pitlane.Game.Config;
using Pitlane.Services;
using Pitlane.Services.Analytics;

namespace Pitlane.Game.Tests.Config;

/// <summary>The service start through every branch: the faults the stand-in can be set to, and what each start repeats.</summary>
public sealed class ServiceStartTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pitlane-start-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The analytics settings as the game reads them: from <c>services.json</c>, or from a command-line override.</summary>
    private AnalyticsSettings Settings(string? fault, bool fromFile)
    {
        // Without a fault the object is built directly, so fromFile has no effect here.
        if (fault is null) return new AnalyticsSettings { ReadyDelaySeconds = 0.1 };
        if (fromFile)
        {
            // With two dollar signs, single braces are plain JSON and only the doubled ones are
            // filled in: for failFetch the text ends in "failFetch": true } }.
            File.WriteAllText(Path.Combine(dir, ServiceSettings.FileName), $$"""{ "analytics": { "readyDelaySeconds": 0.1, "{{fault}}": true } }""");
            return ServiceSettings.Load(dir).Analytics;
        }

        return ServiceSettings.Load(dir, new[] { "analytics.readyDelaySeconds=0.1", $"analytics.{fault}=true" }).Analytics;
    }

    // started: the service passed its check; ready: remote values activated; money: what "StartingMoney" reads
    // with 5000 on the remote side; error: the one error line of the start, if any.
    [Theory]
    [InlineData(null, true, true, 5000f, null)]
    [InlineData("failToStart", false, false, 2000f, "Could not resolve all analytics service dependencies: UnavailableDisabled")]
    [InlineData("failDependencyCheck", false, false, 2000f, null)]
    [InlineData("failFetch", true, true, 2000f, null)]
    [InlineData("failActivation", true, true, 2000f, null)]
    [InlineData("neverReady", true, false, 2000f, null)]
    public void Each_failure_the_service_can_be_set_to_takes_its_own_branch_of_the_start(string? fault, bool started, bool ready, float money, string? error)
    {
        // Both sources run within one case, each in a new world, since a fault has to act alike
        // whether it came from the file or the command line.
        foreach (bool fromFile in new[] { true, false })
        {
            using var world = new ConfigWorld(Settings(fault, fromFile), remoteConfig: """{ "StartingMoney": 5000 }""", dataDirectory: dir);
            world.AddGameParameters();
            // A fixed number of frames is used instead of RunUntilReady, because three of the
            // faults never lead to readiness.
            world.Frames(100);

            Assert.Equal(started, GameParameters.IsServiceInitialized);
            Assert.Equal(ready, GameParameters.IsRemoteConfigInitialized);
            // With failFetch and failActivation the start still reports readiness, yet the money
            // stays at 2000. Readiness therefore means that the sequence has ended, not that the
            // remote 5000 arrived.
            Assert.Equal(money, GameParameters.GetDouble("StartingMoney"));
            string[] errors = world.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
            // The whole list is compared, so a case without an expected error fails on any error
            // line. The failed dependency check belongs to these: it is reported as a warning,
            // which is counted separately below.
            Assert.Equal(error is null ? Array.Empty<string>() : new[] { error }, errors);
            Assert.Equal(ready ? 1 : 0, world.Log.Count(LogLevel.Info, "Remote Config is initialized."));
            if (fault == "failDependencyCheck") Assert.Equal(1, world.Log.Count(LogLevel.Warning, "dependency check failed"));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("failToStart")]
    [InlineData("failDependencyCheck")]
    public void Every_start_sets_the_user_property_and_switches_collection_on_whatever_the_check_says(string? fault)
    {
        using var world = new ConfigWorld(Settings(fault, fromFile: false), dataDirectory: dir);
        for (int start = 0; start < 2; start++)
        {
            // Both values are put wrong before each start. Otherwise the second pass could succeed
            // on what the first one left behind.
            world.Service.SetUserProperty("ad_user_data", "none");
            world.Service.SetCollectionEnabled(false);
            world.AddGameParameters();
            world.Frames(50);

            Assert.Equal("eu_consent_policy", world.Service.UserProperties["ad_user_data"]);
            Assert.True(world.Service.CollectionEnabled);
        }
    }

    [Fact]
    public void The_built_in_values_are_handed_over_in_their_table_order()
    {
        using var world = new ConfigWorld(dataDirectory: dir);
        var recorder = new RecordingAnalytics(world.Service);
        // The recorder has to be in the hub before GameParameters is added, so that the start
        // hands its defaults to it and not straight to world.Service.
        ServiceHub.Analytics = recorder;
        world.AddGameParameters();
        world.RunUntilReady();

        // Single also proves that one start hands over the defaults once. The keys are compared as
        // a sequence, so a changed order fails too.
        Assert.Equal(new[] { "DefaultControlWay", "StartingMoney", "IntroductionTrack", "ShowAdIntroduction", "AdShowInterval", "DebugUser", "InGameAds" },
            Assert.Single(recorder.Defaults).Select(p => p.Key));
        // The values are compared as boxed objects, so their types count: 4 as an int does not
        // equal 4.0f.
        Assert.Equal(new object[] { 1.0f, 2000.0f, 4, false, 30.0f, "", false }, recorder.Defaults[0].Select(p => p.Value));
    }

    [Fact]
    public void A_second_start_after_readiness_never_drops_the_getters_back_to_their_defaults()
    {
        using var world = new ConfigWorld(new AnalyticsSettings { ReadyDelaySeconds = 0.2 }, remoteConfig: """{ "StartingMoney": 5000 }""", dataDirectory: dir);
        world.AddGameParameters();
        world.RunUntilReady();
        world.AddGameParameters();
        // Taken before the second start gets its frames, so warnings from the first one do not
        // count against it.
        int warningsBefore = world.Log.Count(LogLevel.Warning);

        // Through the whole second start, every frame reads the remote value.
        for (int i = 0; i < 40; i++)
        {
            world.Frames(1);
            Assert.True(GameParameters.IsRemoteConfigInitialized);
            Assert.Equal(5000f, GameParameters.GetDouble("StartingMoney"));
        }

        // The second line proves that the second start ran to its end within the 40 frames, so the
        // loop really covered all of it.
        Assert.Equal(2, world.Log.Count(LogLevel.Info, "Remote Config is initialized."));
        Assert.Equal(warningsBefore, world.Log.Count(LogLevel.Warning));
    }

    /// <summary>Passes every call to the real stand-in and keeps what it was handed as defaults.</summary>
    private sealed class RecordingAnalytics(IAnalyticsService inner) : IAnalyticsService
    {
        public List<KeyValuePair<string, object>[]> Defaults { get; } = new();

        public ServiceOperation<DependencyStatus> CheckAndFixDependencies() => inner.CheckAndFixDependencies();
        public void SetUserProperty(string name, string value) => inner.SetUserProperty(name, value);
        public void SetCollectionEnabled(bool enabled) => inner.SetCollectionEnabled(enabled);

        public ServiceOperation<bool> SetRemoteDefaults(IReadOnlyList<KeyValuePair<string, object>> defaults)
        {
            // ToArray keeps a copy, so a later change to the caller's list cannot alter the
            // record.
            Defaults.Add(defaults.ToArray());
            return inner.SetRemoteDefaults(defaults);
        }

        public ServiceOperation<bool> FetchRemote(TimeSpan maxCacheAge) => inner.FetchRemote(maxCacheAge);
        public ServiceOperation<bool> ActivateFetched() => inner.ActivateFetched();
        public RemoteValue GetRemoteValue(string key) => inner.GetRemoteValue(key);
        public void LogEvent(string name, ReadOnlySpan<EventParameter> parameters) => inner.LogEvent(name, parameters);
    }
}
