using Pitlane.Engine.Audio;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.Frontend.Garage;

namespace Pitlane.Game.Frontend;

/// <summary>
/// The menu: which page is open (<see cref="menuPosition"/>, see <see cref="MenuPosition"/>), the main page's start
/// and garage buttons, and the free-money button. One class in several files: this one holds the navigation, the
/// start-up and first-run tutorial and the garage's cosmetics each have their own.
/// </summary>
public sealed partial class MenuManager : Component
{
    public const string FreeMoneyTrigger = "menu_tap";
    public const int FreeMoneyBonus = 250;

    /// <summary>Whether the introductory race gets the interstitial before it; the menu sets it from remote configuration.</summary>
    public static bool showAdIntroduction = true;

    /// <summary>Slides the menu's pages in and out on the triggers "StartButton", "CloseButton", "GarageButton", ...</summary>
    public Animator? anim;

    /// <summary>The open cosmetic category, -1 for none.</summary>
    public int showPosition = -1;

    /// <summary>The previewed item of the open category.</summary>
    public int position;

    public SceneObject? moneyDisplayPanel;
    public Button? leftArrow;
    public Button? rightArrow;

    /// <summary>The menu kart's cosmetic categories; empty until the garage's cosmetics fill it.</summary>
    public ShopTitles[] titles = Array.Empty<ShopTitles>();

    public GoBack? goBack;

    /// <summary>The open page; see <see cref="MenuPosition"/> for the codes.</summary>
    public float menuPosition;

    /// <summary>The track of the introductory race.</summary>
    public int introductionTrack = 4;

    public MoneyManager? moneyManager;
    public MarketManager? marketManager;
    public TrackSelection? trackSelection;
    public TransitionManager? transitionManager;

    /// <summary>The purchase sound.</summary>
    public AudioSource? source;
    public AudioClip? purchase;

    /// <summary>1 opens the start page (the mode choice), 2 closes it; anything else does nothing.</summary>
    public void GameStartButton(int stat)
    {
        if (stat == 1)
        {
            trackSelection?.LoadLapTimes();
            anim?.SetTrigger("StartButton");
            menuPosition = MenuPosition.Start;
            goBack?.UpdateGoBack(1);
        }
        else if (stat == 2)
        {
            anim?.SetTrigger("CloseButton");
            menuPosition = MenuPosition.Main;
            goBack?.UpdateGoBack(0);
        }
    }

    /// <summary>
    /// 1 opens the garage with the back button, 0 without it (the tutorial's garage keeps the top buttons and offers
    /// no way back), 2 closes it; anything else does nothing.
    /// </summary>
    public void GarageButton(int stat)
    {
        if (stat is 0 or 1)
        {
            anim?.SetTrigger("GarageButton");
            menuPosition = MenuPosition.Garage;
            goBack?.UpdateGoBack(stat == 1 ? 1 : 0);
        }
        else if (stat == 2)
        {
            anim?.SetTrigger("CloseGarageButton");
            menuPosition = MenuPosition.Main;
            goBack?.UpdateGoBack(0);
            moneyDisplayPanel?.SetActive(true);
        }
    }

    /// <summary>The free-money button: a rewarded ad that pays <see cref="FreeMoneyBonus"/>.</summary>
    public void ShowRewardedAd()
    {
        MoneyManager? wallet = moneyManager;
        AdManager.ShowRewardedAd(FreeMoneyTrigger, paid =>
        {
            if (!paid) return;
            // The reward may arrive after the menu has gone; the money is the player's either way.
            if (wallet is { IsDestroyed: false }) wallet.Earn(FreeMoneyBonus);
            else MoneyManager.Add(Runtime.Current.Preferences, FreeMoneyBonus);
        });
    }

    /// <summary>
    /// The tutorial's end: closes its prompt and the garage. The start-up and tutorial file gives it its body
    /// (<c>partial void OnDialogClosed()</c>); until then it does nothing.
    /// </summary>
    public void HandleDialogClosed() => OnDialogClosed();

    partial void OnDialogClosed();

    /// <summary>The back button in an open cosmetic category: the garage's cosmetics close it (ShowButton(-1)).</summary>
    internal void CloseCosmeticCategory() => OnCloseCosmeticCategory();

    partial void OnCloseCosmeticCategory();

    /// <summary>The back button in the race-number editor: the race number closes it without buying (purchase(0)).</summary>
    internal void CloseRaceNumberEditor() => OnCloseRaceNumberEditor();

    partial void OnCloseRaceNumberEditor();
}
