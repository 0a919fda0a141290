using System.Globalization;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Config;
using Pitlane.Game.Frontend.Garage;
using Pitlane.Game.Frontend.Services;
using Pitlane.Game.UI;

namespace Pitlane.Game.Frontend;

/// <summary>
/// What the menu does each time it opens: frame pacing, the once-per-launch bookkeeping (launch count, the rating
/// prompt, first-launch detection), the first-run tutorial's menu steps, the cosmetic defaults and the short wait
/// for the remote settings of the introductory race.
/// </summary>
public sealed partial class MenuManager
{
    public const string WelcomeText = "Hello, new racer! We can't wait to have you on our team. Your starter gear is ready, and we've secured a small sponsorship. If you're ready for your first race, let's get you on the track!";
    public const string FirstRaceText = "Alright, rookie—your first test run is about to begin!\nThis lap is all about getting comfortable with your kart.\nReady to hit the track? Let’s go!";
    public const string UpgradeText = "It’s time to upgrade your kart! Level up your engine. With this upgrade, you’ll be more dynamic in races. Come on!";
    public const string NextCaption = "Next";
    public const string StartCaption = "Start";

    /// <summary>The upgrade prompt has no button; it goes by itself after this long.</summary>
    public const float UpgradePromptSeconds = 100f;

    public const int IntroductionLaps = 2;
    public const int IntroductionKarts = 4;
    public const float IntroductionDifficulty = 0.05f;

    /// <summary>The introductory race's track while remote configuration has not answered, or answered nonsense.</summary>
    public const int DefaultIntroductionTrack = 4;

    /// <summary>How long "first_start_event" waits for the analytics service to start before it is sent anyway (and dropped).</summary>
    public const float FirstStartWaitSeconds = 3f;

    /// <summary>Every third earlier launch (the 4th, 7th, 10th ...) asks the store for its rating prompt.</summary>
    public const int ReviewEveryLaunches = 3;

    public const string EnterCountKey = "EnterCount";
    public const string FirstStartKey = "FirstStart";
    public const string DialogNumberKey = "DialogNumber";

    /// <summary>The main menu's page, hidden while the welcome dialog shows the entrance instead.</summary>
    public SceneObject? mainObject;

    /// <summary>The entrance the welcome dialog shows in place of the main page.</summary>
    public SceneObject? entranceObject;

    /// <summary>The once-per-launch block has not run yet in this process.</summary>
    public static bool enterGame = true;

    /// <summary>This process is the installation's first launch; fixed by the first menu start.</summary>
    public static bool firstStart;

    /// <summary>Puts the per-process state back to a fresh launch's (tests run many launches in one process).</summary>
    internal static void ResetLaunchForTests()
    {
        enterGame = true;
        firstStart = false;
        showAdIntroduction = true;
        DialogData.dialogNumber = 0;
        DialogData.hasSentToGameFromDialog = false;
    }

    /// <summary>The menu start, in its fixed order; runs on the menu's first frame every time the menu loads.</summary>
    protected override void Start()
    {
        DisplaySettings display = Runtime.Display;
        display.SetPacing(0, display.RefreshRate);

        showPosition = -1;
        DialogData.hasSentToGameFromDialog = false;
        if (enterGame) CountLaunch();

        if (firstStart)
        {
            LogFirstStart();
            HandleDialog();
        }
        else
        {
            DialogData.dialogNumber = -1;
        }

        ApplyCosmeticDefaults();
        StartTask(Fetch());
        Runtime.Assets.ReleaseUnused();
    }

    private void CountLaunch()
    {
        var prefs = Runtime.Preferences;
        int earlier = prefs.GetInt(EnterCountKey);
        if (earlier != 0 && earlier % ReviewEveryLaunches == 0) InAppReview.ShowReview();
        prefs.SetInt(EnterCountKey, earlier + 1);
        if (!prefs.HasKey(FirstStartKey))
        {
            prefs.SetInt(FirstStartKey, 1);
            firstStart = true;
        }
        else
        {
            firstStart = false;
        }

        enterGame = false;
    }

    /// <summary>The tutorial's step at a menu start of the first launch: the welcome, or the garage for the first upgrade.</summary>
    public void HandleDialog()
    {
        switch (DialogData.dialogNumber)
        {
            case 5:
                GarageButton(0);
                if (marketManager != null) marketManager.SetActiveMarket(false);
                DialogManager.ShowDialog(UpgradeText, UpgradePromptSeconds, "", null);
                break;
            case 0:
                StartDialog();
                break;
        }
    }

    /// <summary>Swaps the main menu for the entrance and types the welcome.</summary>
    public void StartDialog()
    {
        if (entranceObject != null) entranceObject.SetActive(true);
        if (mainObject != null) mainObject.SetActive(false);
        DialogManager.ShowDialog(WelcomeText, 0f, NextCaption, HandleDialogClosed);
    }

    // The body of HandleDialogClosed: moves the tutorial on when one of its dialogs is answered or the first upgrade is bought.
    partial void OnDialogClosed()
    {
        switch (DialogData.dialogNumber)
        {
            case 0:
                DialogData.dialogNumber = 1;
                DialogManager.ShowDialog(FirstRaceText, 0f, StartCaption, HandleDialogClosed);
                LogStep("1");
                break;
            case 1:
                DialogData.dialogNumber = 2;
                DialogData.hasSentToGameFromDialog = true;
                RaceSettings.SetRaceSettings(IntroductionLaps, IntroductionKarts, introductionTrack, IntroductionDifficulty, true);
                if (transitionManager != null) transitionManager.StartRace(true);
                else Log.Error("The menu has no transition manager; the introductory race cannot start.");
                LogStep("2");
                break;
            case 2:
                DialogData.dialogNumber = 3;
                LogStep("3");
                break;
            case 5:
                DialogData.dialogNumber = 6;
                DialogManager.Instance?.CloseDialog();
                if (marketManager != null) marketManager.SetActiveMarket(false);
                GarageButton(2);
                LogStep("6");
                break;
        }

        Runtime.Preferences.SetInt(DialogNumberKey, DialogData.dialogNumber);
    }

    /// <summary>
    /// Seeds the computer drivers' pool (first launch only), equips item 0 of a category with nothing equipped,
    /// puts the equipped material on the menu kart and marks unseen items as not owned.
    /// </summary>
    internal void ApplyCosmeticDefaults()
    {
        var prefs = Runtime.Preferences;
        for (int i = 0; i < titles.Length; i++)
        {
            ShopTitles category = titles[i];
            if (category.things.Length == 0)
            {
                Log.Warning($"The menu kart's cosmetic category {i} ('{category.type}') has no items; it keeps its own look.");
                continue;
            }

            string index = i.ToString(CultureInfo.InvariantCulture);
            if (firstStart)
            {
                for (int k = 0; k < category.things.Length; k++)
                    prefs.SetString("AI" + index + ";" + k.ToString(CultureInfo.InvariantCulture), category.things[k].textureString);
            }

            if (!prefs.HasKey(category.type)) prefs.SetString(category.type, category.things[0].textureString);
            string equipped = prefs.GetString(category.type);
            Material? material = Runtime.Assets.LoadMaterial(equipped);
            if (material is null) Log.Warning($"The equipped item '{equipped}' of cosmetic category {i} has no material; the menu kart shows its own look.");
            category.resource = material;
            category.materialString = equipped;
            if (category.isMesh) category.PutOnAll(material);
            else category.Put(category.FirstRenderer, material);

            for (int j = 0; j < category.things.Length; j++)
            {
                string owned = category.type + j.ToString(CultureInfo.InvariantCulture);
                if (!prefs.HasKey(owned)) prefs.SetInt(owned, 0);
            }
        }
    }

    /// <summary>
    /// Sends "first_start_event". On the launch's first menu the analytics service is still starting (its answers
    /// come on later frames), and an event sent now would be dropped: the one launch the event exists for would never
    /// count. So it waits for the service, as long as the remote-settings wait at most.
    /// </summary>
    private void LogFirstStart()
    {
        if (GameParameters.IsServiceInitialized) GameParameters.LogAnalyticsEvent("first_start_event");
        else StartTask(LogFirstStartOnceStarted());
    }

    private static IEnumerator<Wait> LogFirstStartOnceStarted()
    {
        const float Step = 0.1f;
        for (float waited = 0f; waited < FirstStartWaitSeconds && !GameParameters.IsServiceInitialized; waited += Step) yield return Wait.Seconds(Step);
        GameParameters.LogAnalyticsEvent("first_start_event");
    }

    private static void LogStep(string state) => GameParameters.LogAnalyticsEvent("dialog", ("state", state));

    /// <summary>Waits (at most about 3 s) for remote configuration, then takes the introductory race's settings from it.</summary>
    public IEnumerator<Wait> Fetch()
    {
        yield return Wait.For(StartTask(GameParameters.WaitForRemoteConfig()));
        introductionTrack = IntroductionTrackFrom(GameParameters.GetDouble("IntroductionTrack"));
        showAdIntroduction = GameParameters.GetBoolean("ShowAdIntroduction");
    }

    /// <summary>
    /// The remote number truncated toward zero. A value that names no track would send the tutorial to a race
    /// scene that does not exist, so it falls back to the default track with a warning.
    /// </summary>
    public static int IntroductionTrackFrom(float remote)
    {
        if (float.IsFinite(remote) && remote >= 1f && remote < 5f) return (int)remote;
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"The remote IntroductionTrack {remote} names no track (1 to 4); the introductory race uses track {DefaultIntroductionTrack}."));
        return DefaultIntroductionTrack;
    }
}
