using System.Globalization;
using Pitlane.Engine.Prefs;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.Race;

namespace Pitlane.Game.Frontend.Podium;

/// <summary>
/// The results scene's texts and panels: the player's place and reward, the offer to double the reward for a
/// rewarded ad, and the way out (back to the menu, or the same race again).
/// </summary>
public sealed class PodiumMenuManager : Component
{
    public const string MoneyKey = MoneyManager.Key;
    public const string DoubleMoneyTrigger = "double_money";
    public const string BackToMenuTrigger = "back_to_menu";
    public const string MenuScene = "menu";
    public const string RewardPrefix = "Reward - ";
    public const string RewardSprite = " <sprite=1>";

    /// <summary>The last place a race of eight karts gives.</summary>
    public const int LastPlace = 8;

    /// <summary>The player's place.</summary>
    public Text? stat;

    /// <summary>The reward, with the money sprite.</summary>
    public Text? getMoney;

    /// <summary>The double-money offer.</summary>
    public SceneObject? firstPanel;

    /// <summary>Menu and Retry, shown once the offer has been answered.</summary>
    public SceneObject? secondPanel;

    /// <summary>
    /// The podium figures, each dressed by its <see cref="Garage.LoadTexture"/> in the suit and helmet of its place in
    /// the race; the looks loaded for them are released in <see cref="UnloadFigureLooks"/> before the scene is left.
    /// </summary>
    public SceneObject[] loadTextures = Array.Empty<SceneObject>();

    /// <summary>The double-money ad has paid; no further ad is offered.</summary>
    public bool singleReward;

    /// <summary>The third podium figure, hidden after a race of two karts.</summary>
    public SceneObject? thirdCharacter;

    public RandomAnimation? randomAnimation;

    /// <summary>
    /// Shown in the tutorial while the rewarded ad is out: if the ad is closed without a reward or never shows, the
    /// service calls nothing back, and this is the player's way on to the garage dialog.
    /// </summary>
    public Button? continueButton;

    protected override void Start()
    {
        if (getMoney != null) getMoney.Value = RewardText(FinishData.gameBonus);
        if (stat != null) stat.Value = PlaceText(FinishData.result);
        if (GameData.player == 2) thirdCharacter?.SetActive(false);
        firstPanel?.SetActive(true);
        secondPanel?.SetActive(false);
        continueButton?.Object.SetActive(false);
        continueButton?.OnClick.AddListener(ContinueWithoutReward);
    }

    /// <summary>"Reward - 350 <sprite=1>".</summary>
    public static string RewardText(int reward) => RewardPrefix + reward.ToString(CultureInfo.InvariantCulture) + RewardSprite;

    /// <summary>"1ST" to "8TH"; a dash for a place no race gives.</summary>
    public static string PlaceText(int place) => place is >= 1 and <= LastPlace ? LapManager.PlaceSuffixed(place) : "-";

    /// <summary>The answer to the double-money offer: true asks for the rewarded ad, false goes on without it.</summary>
    public void DoubleMoney(bool state)
    {
        bool wantsAd = state && !singleReward;
        if (InTutorialAtResults)
        {
            firstPanel?.SetActive(false);
            secondPanel?.SetActive(false);
            if (!wantsAd)
            {
                ToGarageDialog();
                return;
            }

            continueButton?.Object.SetActive(true);
            RequestDoubleMoney(isDialog: true);
            return;
        }

        firstPanel?.SetActive(false);
        secondPanel?.SetActive(true);
        if (wantsAd) RequestDoubleMoney(isDialog: false);
    }

    private static bool InTutorialAtResults => DialogData.hasSentToGameFromDialog && DialogData.dialogNumber == 4;

    private void RequestDoubleMoney(bool isDialog)
    {
        // The reward may arrive after the player has left the scene, even after the next race: the store and this
        // race's reward are taken now, and the reply pays once.
        PreferenceStore prefs = Runtime.Preferences;
        int reward = FinishData.gameBonus;
        bool answered = false;
        AdManager.ShowRewardedAd(DoubleMoneyTrigger, rewarded =>
        {
            if (answered) return;
            answered = true;
            OnDoubleMoneyAnswer(rewarded, isDialog, prefs, reward);
        });
    }

    private void OnDoubleMoneyAnswer(bool rewarded, bool isDialog, PreferenceStore prefs, int reward)
    {
        if (rewarded) MoneyManager.Add(prefs, reward);

        if (IsDestroyed || !Object.ActiveInHierarchy) return;
        if (rewarded)
        {
            singleReward = true;
            if (getMoney != null) getMoney.Value = RewardText(reward * 2);
        }

        // In the tutorial the garage dialog always follows, paid or not, so the player is never left without a control.
        if (isDialog) ToGarageDialog();
    }

    private void ContinueWithoutReward() => ToGarageDialog();

    private void ToGarageDialog()
    {
        continueButton?.Object.SetActive(false);
        randomAnimation?.ShowPowerUpDialog();
    }

    /// <summary>Back to the menu; the interstitial asked for on the way is shown over the menu, not waited for.</summary>
    public void GoMenu()
    {
        AdManager.ShowInterstitialAd(BackToMenuTrigger, null);
        UnloadFigureLooks();
        Runtime.LoadScene(MenuScene);
    }

    /// <summary>The same race again: every race setting stays as it was.</summary>
    public void Retry()
    {
        UnloadFigureLooks();
        Runtime.LoadScene(GameData.SceneName(GameData.track));
    }

    // The figures wear the race's suits and helmets to the last frame; what was loaded for them goes with the scene.
    private void UnloadFigureLooks()
    {
        foreach (SceneObject figure in loadTextures) figure?.Get<Garage.LoadTexture>()?.UnloadTextures();
    }
}
