using System.Globalization;
using Pitlane.Game.Config;

namespace Pitlane.Game.Ads;

/// <summary>
/// The advertising manager. One instance lives for the whole process: the first menu makes it and keeps it across
/// scene loads, and every later copy removes its own object before its first frame. It starts the ad mediation
/// service with growing waits, keeps an interstitial and a rewarded ad loaded, and offers the static shows the race
/// and the front end call. Most of its state is static, so those shows work without a reference to it, and without
/// any manager at all (a race opened directly): they then report not-shown.
/// <para>Times come from the game clock: scaled seconds since the process started, kept in double precision so a
/// cool-down of 30 s is exactly 30 s of play.</para>
/// </summary>
public sealed partial class AdManager : Component
{
    public const string UserIdKey = "UniqueUserId";
    public const string MenuAdReferenceTag = "MenuAdReference";
    public const string InitTimeoutWarning = "Ad mediation initialization attempt {0} timed out.";
    public const int MaxInitAttempts = 9999;

    public static AdManager? instance;
    public static IAdMediation? adMediation;
    private static bool _isInterstitialClosed;
    private static bool _isInterstitialFailed;
    private static bool _isRewardedClosed;
    private static bool _isRewardedFailed;
    private static bool waitingForRewardedLoad;
    private static string waitingTrigger = "";
    private static string lastInterstitialTrigger = "";
    public MenuAdReference? menuAdReference;

    /// <summary>Game-clock time at which the latest interstitial close was handled: the base of the cool-down.</summary>
    public static double lastInterstitialShownTime = -46;

    /// <summary>Game-clock time of the latest interstitial show.</summary>
    public static double lastInterstitialTriggerTime = -46;

    private int interstitialRetryAttempt;
    private int rewardedRetryAttempt;

    /// <summary>An interstitial show has started and its close is not handled yet.</summary>
    public bool isWatchingInterstitialAd;

    private const float AD_LOAD_TIMEOUT = 20f;
    private AdLoadState interstitialState = AdLoadState.NotLoaded;
    private AdLoadState rewardedState = AdLoadState.NotLoaded;
    public AdLoadState bannerState = AdLoadState.NotLoaded;

    /// <summary>The mediation service has reported that it started.</summary>
    public static bool isInitialized;

    private GameTask? interstitialLoadTimeoutTask;
    private GameTask? rewardedLoadTimeoutTask;
    private GameTask? interstitialRetryTask;
    private GameTask? rewardedRetryTask;
    private GameTask? initializationTask;
    public static bool useMediation = true;
    private static Action? _onInterstitialComplete;

    // Made once, so the handlers handed over with every request are the same objects and cost nothing per call.
    private Action<bool, string?> onInterstitialLoaded = null!;
    private Action<bool, string?> onRewardedLoaded = null!;
    private Func<bool> interstitialNotLoading = null!;
    private Func<bool> rewardedNotLoading = null!;
    private Action<string> onSceneLoaded = null!;

    /// <summary>Load state of each format; the names are the texts of the analytics parameter "ad_state".</summary>
    public enum AdLoadState { NotLoaded = 0, Loading = 1, Loaded = 2, Failed = 3 }

    /// <summary>The game clock: scaled seconds since the process started, as of this frame.</summary>
    private double Clock => Runtime.Time.TimeAsDouble;

    public AdLoadState InterstitialState => interstitialState;
    public AdLoadState RewardedState => rewardedState;
    public bool InterstitialTryRunning => interstitialRetryTask != null;
    public bool RewardedTryRunning => rewardedRetryTask != null;
    public static string WaitingTrigger => waitingTrigger;
    public static bool WaitingForRewardedLoad => waitingForRewardedLoad;
    public static string LastInterstitialTrigger => lastInterstitialTrigger;

    protected override void OnCreate()
    {
        if (instance is null || instance.IsDestroyed || instance.Runtime != Runtime)
        {
            instance = this;
            Runtime.KeepAcrossLoads(Object);
            onInterstitialLoaded = OnInterstitialLoadComplete;
            onRewardedLoaded = OnRewardedLoadComplete;
            interstitialNotLoading = () => interstitialState != AdLoadState.Loading;
            rewardedNotLoading = () => rewardedState != AdLoadState.Loading;
            onSceneLoaded = OnSceneLoaded;
            return;
        }

        // A later menu brought its own copy: it goes before its first frame and touches nothing.
        if (instance != this) Runtime.Destroy(Object);
    }

    protected override void Start()
    {
        initializationTask = StartTask(InitializeMediation());
        Runtime.SceneLoaded += onSceneLoaded;
        FindReferenceManager(0);
        lastInterstitialShownTime = -1000;
        lastInterstitialTriggerTime = -999999;
    }

    protected override void OnDestroyed()
    {
        if (instance != this) return;
        Runtime.SceneLoaded -= onSceneLoaded;
        StopTask(interstitialLoadTimeoutTask);
        StopTask(rewardedLoadTimeoutTask);
    }

    private void OnSceneLoaded(string sceneName)
    {
        if (sceneName == "MainMenu") FindReferenceManager(0);
        else FindReferenceManager(1);
    }

    public void FindReferenceManager(int sceneId)
    {
        if (sceneId != 0) return;
        if (Runtime.FindWithTag(MenuAdReferenceTag) is { } marked) menuAdReference = marked.Get<MenuAdReference>();
    }

    /// <summary>The player's id at the ad service: a random one made on the first start, stored and saved at once.</summary>
    public string GetUserId()
    {
        string stored = Runtime.Preferences.GetString(UserIdKey);
        if (!string.IsNullOrEmpty(stored)) return stored;
        string made = Guid.NewGuid().ToString("D");
        Runtime.Preferences.SetString(UserIdKey, made);
        Runtime.Preferences.Save();
        return made;
    }

    /// <summary>
    /// Starts the service once and waits for its initialised event, with waits of 15, 30, 60 and then 120 s of game
    /// time; each wait that runs out is logged, and the event ends the wait whenever it comes.
    /// </summary>
    private IEnumerator<Wait> InitializeMediation()
    {
        if (ServiceHub.Ads is not { } client)
        {
            Log.Error("No ad mediation service is set up: no ads are loaded or shown in this session.");
            yield break;
        }

        adMediation = new MediationAdapter(client, ServiceHub.InterstitialAdUnitId, ServiceHub.RewardedAdUnitId);
        string userId = GetUserId();
        bool sent = false;
        for (int i = 0; i < MaxInitAttempts; i++)
        {
            if (isInitialized) yield break;
            if (!sent)
            {
                sent = true;
                adMediation.InitializeMediation(OnMediationInitialized, userId);
                adMediation.RequestConsentInfo();
            }

            double timeout = InitTimeout(i);
            double since = Clock;
            yield return Wait.Until(() => isInitialized || Clock - since >= timeout);
            if (isInitialized) yield break;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, InitTimeoutWarning, i + 1));
        }
    }

    /// <summary>The wait of attempt <paramref name="attempt"/> (from 0): 15 × 2^attempt seconds, at most 120.</summary>
    public static double InitTimeout(int attempt) => attempt >= 3 ? 120 : Math.Min(15.0 * (1 << attempt), 120);

    private void OnMediationInitialized()
    {
        isInitialized = true;
        StartTask(InitializeInGameAds());
        StartInterstitialTry(false);
        StartRewardedTry(false, false);
    }

    /// <summary>Hands a paid impression to analytics.</summary>
    public void HandleAdRevenue(double valueInUSD, string adUnitId, string adType, string adSource) =>
        GameParameters.LogAdRevenue(valueInUSD, adUnitId, adType, adSource, useMediation);

    /// <summary>Forgets the process-wide state, so each test starts from a fresh launch.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        adMediation = null;
        _isInterstitialClosed = _isInterstitialFailed = _isRewardedClosed = _isRewardedFailed = false;
        waitingForRewardedLoad = false;
        waitingTrigger = "";
        lastInterstitialTrigger = "";
        lastInterstitialShownTime = -46;
        lastInterstitialTriggerTime = -46;
        isInitialized = false;
        useMediation = true;
        _onInterstitialComplete = null;
        interstitialStandIn = null;
    }
}
