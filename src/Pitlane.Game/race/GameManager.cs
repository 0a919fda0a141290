using System.Globalization;
using Pitlane.Game.Ads;
using Pitlane.Game.Frontend;
using Pitlane.Game.Kart;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.UI;

namespace Pitlane.Game.Race;

/// <summary>
/// Opens the race on the object tagged "GameManager": the start lights and the two race flags the player's
/// driving input obeys. The race scene sets the lights, the board and the waits.
/// <para>
/// When the scene is created it pauses the game for the interstitial before the race; the ad's completion resumes
/// it. On the first frame the five lights start (after the tutorial's prompt when the tutorial started the race),
/// all in game time, so they stand still while the ad is on screen. At the go the board goes dark, the karts are
/// released and the computer drivers get their caution from the difficulty and start driving.
/// </para>
/// </summary>
public sealed class GameManager : Component
{
    public const string ObjectTag = "GameManager";
    public const int LightCount = 5;

    /// <summary>The player's starting place, shown in the position label before the first standings.</summary>
    public int startGridPosition;

    /// <summary>The five start lights, hidden at first and shown one after the other.</summary>
    public SceneObject?[] lights = new SceneObject?[LightCount];

    /// <summary>The start-light board, hidden at the go.</summary>
    public SceneObject? board;

    /// <summary>Seconds to wait after light k is <c>waitTimes[k + 1]</c>; entry 0 is never read.</summary>
    public float[] waitTimes = { 0f, 1f, 1f, 1f, 1f };

    /// <summary>The lights have gone out: karts may drive.</summary>
    public bool gameStarted;

    /// <summary>Seconds of game time since the scene started.</summary>
    public float time;

    /// <summary>The game clock at the go, in scaled seconds; negative before it. The race clock counts from here.</summary>
    public double GoTime { get; private set; } = -1;

    public LapManager? lapManager;

    /// <summary>The player has completed the last lap: the kart brakes to a stop.</summary>
    public bool gameFinished;

    /// <summary>The player kart's references, taken at the go.</summary>
    public CarProperties? carProperties;

    public const string ComputerKartTag = "AIKart";

    /// <summary>
    /// Real seconds the race waits for the interstitial's close before it resumes on its own. Long enough for a
    /// full video ad and its close button, so only a close that never comes is cut short.
    /// </summary>
    public const float AdSafetyTimeout = 30f;

    /// <summary>Real seconds between looks at an ad still on screen once the safety time has passed.</summary>
    public const float AdStillShownRecheck = 0.25f;

    /// <summary>The random wait after the fifth light, in game seconds, both ends possible.</summary>
    public const float LastLightMin = 0.2f;
    public const float LastLightMax = 3.0f;

    /// <summary>Game seconds after the go of a grand prix before the race-time panel opens.</summary>
    public const float OpenTimeDelay = 4f;

    public const float CautionRandomRange = 0.04f;
    public const float CautionMin = 0.2f;
    public const float CautionMax = 0.5f;

    public const string TutorialPrompt = "Use the right side to accelerate and the left to steer.\nMaintain speed through curves and focus on control rather than winning.\nReady to go?";
    public const string TutorialButton = "Start";

    private readonly List<SceneObject> kartsFound = new(GameData.maxPlayer * 2);
    private SpawnKarts? spawner;
    private GameTask? lightTask;
    private GameTask? adSafetyTask;
    private Action? openTime;
    private bool waitingForAd;

    /// <summary>The race is held at time scale 0 for the interstitial.</summary>
    public bool IsWaitingForAd => waitingForAd;

    /// <summary>The ad trigger of the interstitial before a race: "game_start_", "True" or "False", "_" and the track.</summary>
    public static string StartAdTrigger(bool timeTrial, int track) =>
        "game_start_" + (timeTrial ? "True" : "False") + "_" + track.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A computer driver's caution at the go: d × 0.26 + 0.2 + r, kept within 0.2 to 0.5. Summed in double: in single
    /// precision the hardest driver with the highest random term would come out a hair under 0.5.
    /// </summary>
    public static float CautionFactor(float difficulty, float random) =>
        (float)Math.Clamp(difficulty * 0.26 + 0.2 + random, CautionMin, CautionMax);

    protected override void OnCreate()
    {
        openTime = OpenTime;
        // The introductory race runs without an ad unless remote configuration asks for one.
        if (!MenuManager.showAdIntroduction && GameData.isIntroduction) return;

        Runtime.Time.TimeScale = 0f;
        waitingForAd = true;
        AdManager.ShowInterstitialAd(StartAdTrigger(GameData.isTimeTrial, GameData.track), OnInterstitialDone);
        if (waitingForAd) adSafetyTask = StartTask(AdSafety());
    }

    private void OnInterstitialDone()
    {
        // After the safety time-out the race already runs: a late close must not undo a pause the player has
        // opened since, and a close after the scene has gone must not resume the next one.
        if (!waitingForAd || IsDestroyed) return;
        waitingForAd = false;
        StopTask(adSafetyTask);
        Runtime.Time.TimeScale = 1f;
    }

    // Real time runs on while the game is paused; without this a lost close would freeze the race for ever.
    private IEnumerator<Wait> AdSafety()
    {
        yield return Wait.RealSeconds(AdSafetyTimeout);
        // An ad still on screen is a player taking their time, not a lost close: the lights wait behind it.
        while (waitingForAd && AdManager.IsShowingAd) yield return Wait.RealSeconds(AdStillShownRecheck);
        if (!waitingForAd) yield break;
        waitingForAd = false;
        Log.Warning("The interstitial before the race did not report its close within " + AdSafetyTimeout.ToString(CultureInfo.InvariantCulture) + " s: the race resumes without it.");
        Runtime.Time.TimeScale = 1f;
    }

    protected override void Start()
    {
        lapManager = Runtime.FindWithTag(LapManager.ObjectTag)?.Get<LapManager>();
        spawner = Runtime.FindComponent<SpawnKarts>();

        if (DialogData.hasSentToGameFromDialog && DialogData.dialogNumber == 2)
        {
            DialogData.dialogNumber = 3;
            if (HasDialogBox())
            {
                DialogManager.ShowDialog(TutorialPrompt, 0f, TutorialButton, StartRace);
                return;
            }

            // The prompt's button is the only way on; without a box the race would wait for ever.
            Log.Warning("The tutorial's race prompt has no dialog box to show in: the start lights begin at once.");
        }

        addLight(0);
    }

    private bool HasDialogBox() => DialogManager.Instance is { IsDestroyed: false } box && box.Runtime == Runtime;

    protected override void FrameStep() => time += Runtime.Time.DeltaTime;

    /// <summary>Starts the light sequence from light 0; for a button in the scene, like the tutorial prompt's.</summary>
    public void StartRace() => addLight(0);

    /// <summary>
    /// Runs the light sequence from light <paramref name="count"/> on (5 is the go). A second sequence is not started
    /// while one runs or after the go: the go must happen once.
    /// </summary>
    public void addLight(int count)
    {
        if (gameStarted || lightTask is { IsRunning: true } || IsDestroyed) return;
        lightTask = StartTask(LightSequence(Math.Max(0, count)));
    }

    private IEnumerator<Wait> LightSequence(int count)
    {
        for (; count < LightCount; count++)
        {
            if (count < lights.Length) lights[count]?.SetActive(true);
            yield return Wait.Seconds(count < LightCount - 1 ? WaitAfterLight(count) : Runtime.Random.Range(LastLightMin, LastLightMax));
        }

        // The go hands the karts to their drivers: the grid has to be there first, however short the waits are.
        while (spawner is { IsFinished: false, IsDestroyed: false }) yield return Wait.NextFrame;
        Go();
        yield return Wait.NextFrame;
    }

    // A missing or unusable wait counts as none rather than stopping the race for ever.
    private float WaitAfterLight(int count)
    {
        float wait = count + 1 < waitTimes.Length ? waitTimes[count + 1] : 0f;
        return float.IsFinite(wait) && wait > 0f ? wait : 0f;
    }

    private void Go()
    {
        for (int i = 0; i < lights.Length; i++) lights[i]?.SetActive(false);
        board?.SetActive(false);
        gameStarted = true;
        GoTime = Runtime.Time.TimeAsDouble;

        bool zeroWheelCentres = GameData.track == 3;
        kartsFound.Clear();
        Runtime.FindAllWithTag(KartController.KartTag, kartsFound);
        SceneObject? playerKart = PlayerKart();
        for (int i = 0; i < kartsFound.Count; i++)
        {
            playerKart ??= kartsFound[i];
            if (zeroWheelCentres) ZeroWheelCentres(kartsFound[i]);
        }

        kartsFound.Clear();
        Runtime.FindAllWithTag(ComputerKartTag, kartsFound);
        for (int i = 0; i < kartsFound.Count; i++)
        {
            SceneObject kart = kartsFound[i];
            float d = GameData.difficulty;
            float r = Runtime.Random.Range(-CautionRandomRange, CautionRandomRange);
            CarAIControl? driver = kart.Get<CarAIControl>();
            if (driver != null) driver.m_CautiousSpeedFactor = CautionFactor(d, r);
            if (zeroWheelCentres) ZeroWheelCentres(kart);
            if (driver != null) driver.Enabled = true;
        }

        kartsFound.Clear();
        carProperties = playerKart?.Get<CarProperties>();
        if (!GameData.isTimeTrial && openTime != null) Invoke(openTime, OpenTimeDelay);
        playerKart?.Get<KartController>()?.rpmMeter?.SetActive(true);
    }

    private SceneObject? PlayerKart() =>
        lapManager is { playerStats.Count: > 0 } ? lapManager.playerStats[0].kart : null;

    private static void ZeroWheelCentres(SceneObject kart)
    {
        if (kart.Get<CarController>() is not { } car) return;
        foreach (Engine.Physics.WheelCollider? wheel in car.m_WheelColliders)
        {
            if (wheel != null) wheel.Center = Vector3.Zero;
        }
    }

    /// <summary>Shows the race-time panel of the player's kart.</summary>
    public void OpenTime() => carProperties?.timeScreen?.SetActive(true);
}
