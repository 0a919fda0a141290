using Pitlane.Engine.Prefs;
using Pitlane.Game.Config;
using Pitlane.Game.Content;
using Pitlane.Services;
using Pitlane.Services.Ads;
using Pitlane.Services.Analytics;
using Pitlane.Services.Review;
using Pitlane.Services.GameServices;

namespace Pitlane.Game;

/// <summary>What the program hands the game at start-up.</summary>
public sealed class GameAppOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Where save data, settings, logs and the service stand-ins' files live.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Service settings given on the command line, as KEY=VALUE (they override the settings file).</summary>
    public IReadOnlyList<string> ServiceOverrides { get; init; } = Array.Empty<string>();

    /// <summary>Keep the preferences in memory only (tests, benchmarks).</summary>
    public bool InMemoryPreferences { get; init; }
}

/// <summary>
/// The composition root: makes the runtime, opens the preference store, stands up the services and
/// registers every scene and template. The desktop program and the tests both start the game through here.
/// </summary>
public sealed class GameApp
{
    public const string FirstScene = "menu";

    private GameApp(Runtime runtime, GameAppOptions options)
    {
        Runtime = runtime;
        Options = options;
    }

    public Runtime Runtime { get; }
    public GameAppOptions Options { get; }
    public ServiceSettings ServiceSettings { get; private init; } = new();
    public LocalAnalyticsService Analytics { get; private init; } = null!;
    public LocalGameServices GameServices { get; private init; } = null!;
    public LocalReviewService Review { get; private set; } = null!;
    public Pitlane.Services.Rooms.RoomClient Rooms { get; private set; } = null!;

    public static GameApp Create(GameAppOptions options)
    {
        PreferenceStore prefs = options.InMemoryPreferences
            ? PreferenceStore.InMemory()
            : PreferenceStore.Open(Path.Combine(options.DataDirectory, "preferences.json"));
        // Kept on disk with the save data; sessions without one (tests, benchmarks) get a fresh identifier each.
        string deviceId = options.InMemoryPreferences ? DeviceIdentity.NewIdentifier() : DeviceIdentity.LoadOrCreate(options.DataDirectory);
        var runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, Preferences = prefs, DataDirectory = options.DataDirectory, DeviceUniqueIdentifier = deviceId });
        if (!options.InMemoryPreferences) Log.Info("Device id (for the remote \"DebugUser\" list): " + deviceId);
        ServiceSettings services = ServiceSettings.Load(options.DataDirectory, options.ServiceOverrides);
        var dispatcher = new ServiceDispatcher(runtime);
        var analytics = new LocalAnalyticsService(dispatcher, options.DataDirectory, services.Analytics);
        ServiceHub.Analytics = analytics;
        ServiceHub.Ads = new LocalAdClient(dispatcher, services.Ads, options.Seed, runtime);
        ServiceHub.InterstitialAdUnitId = services.Ads.InterstitialAdUnitId;
        ServiceHub.RewardedAdUnitId = services.Ads.RewardedAdUnitId;
        ServiceHub.AdvertisingId = new DesktopAdvertisingIdSource();
        ServiceHub.InGameAds = new Pitlane.Services.InGameAds.LocalInGameAdClient(services.InGameAds);
        UI.OutboundLinks.Settings = services.Links;
        Frontend.Services.GameServices.Configure(services.GameServices.TrackLeaderboardIds);
        LocalGameServices gameServices = Frontend.Services.LeaderboardSetup.CreateLocal(runtime, dispatcher, options.InMemoryPreferences ? null : options.DataDirectory, services.GameServices);
        Frontend.Services.GameServices.Platform = gameServices;
        var app = new GameApp(runtime, options) { ServiceSettings = services, Analytics = analytics, GameServices = gameServices };
        app.Review = new LocalReviewService(dispatcher, runtime, options.DataDirectory, services.Review);
        ServiceHub.Review = app.Review;
        app.Rooms = new Pitlane.Services.Rooms.RoomClient(dispatcher, services.Rooms);
        ServiceHub.Rooms = app.Rooms;
        Race.Net.NetworkPlay.Enabled = services.Rooms.Enabled;
        Scenes.RegisterAll(runtime);
        return app;
    }

    /// <summary>Saves what must survive the process (called at a normal exit).</summary>
    public void Shutdown()
    {
        if (Runtime.Preferences.IsDirty) Runtime.Preferences.Save();
        Analytics.Dispose();
        Review.Dispose();
        Rooms.Dispose();
    }
}
