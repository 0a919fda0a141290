using System.Globalization;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Prefs;
using Pitlane.Engine.UI;
using Pitlane.Game.Ads;
using Pitlane.Game.UI;

namespace Pitlane.Game.Frontend;

/// <summary>
/// The garage's upgrade market: five kart upgrades (engine, tyres, brakes, clutch, flexibility) raised a level at a
/// time, paid with money or with a rewarded ad. Each item keeps its level under "upgradeLevel" and its effect factor
/// (1 + 0.015 per level) under "upgradeFeature", followed by the item's index; the kart reads the factors at a race start.
/// </summary>
public sealed class MarketManager : Component
{
    public const string LevelKey = "upgradeLevel";
    public const string FeatureKey = "upgradeFeature";
    public const string AdTrigger = "upgrade_kart";
    public const string NotEnoughMoney = "You don't have enough money!";
    public const string PriceSprite = " <sprite=1>";
    public const float FactorPerLevel = 0.015f;

    public int firstPrice = 750;
    public int increasePrice = 350;

    /// <summary>The levels an item has; it is bought up to level <c>maxLevel - 1</c>.</summary>
    public int maxLevel = 5;

    public SceneObject? marketObj;
    public ShopItems[] shopItems = Array.Empty<ShopItems>();

    /// <summary>Shown in the normal layout, hidden in the tutorial's.</summary>
    public SceneObject[] covers = Array.Empty<SceneObject>();

    /// <summary>The engine's panel, which the tutorial's layout brings forward.</summary>
    public UIRect? engineRect;

    public MenuManager? menuManager;
    public MoneyManager? moneyManager;
    public AudioSource? source;
    public AudioClip? purchase;

    private static readonly string[] levelKeys = Keys(LevelKey);
    private static readonly string[] featureKeys = Keys(FeatureKey);
    private bool[] reportedCorrupt = Array.Empty<bool>();
    private bool waitingForStartingMoney;

    public static string LevelKeyOf(int item) => item >= 0 && item < levelKeys.Length ? levelKeys[item] : LevelKey + item.ToString(CultureInfo.InvariantCulture);

    public static string FeatureKeyOf(int item) => item >= 0 && item < featureKeys.Length ? featureKeys[item] : FeatureKey + item.ToString(CultureInfo.InvariantCulture);

    /// <summary>The factor of an item at <paramref name="level"/>, in single precision as the kart reads it.</summary>
    public static float Factor(int level) => level * FactorPerLevel + 1f;

    /// <summary>The item was at its last level (the cap holds for levels beyond it too, which only a bad save can give).</summary>
    public bool IsAtMax(int level) => level + 1 >= maxLevel;

    protected override void Start()
    {
        UpdateData();
        if (moneyManager is { IsFetching: true } wallet)
        {
            // Whatever is bought before the starting balance lands would be undone by it.
            waitingForStartingMoney = true;
            SetBuyingLocked(true);
            wallet.FetchEnded.AddListener(OnStartingMoney);
        }
    }

    private void OnStartingMoney()
    {
        if (!waitingForStartingMoney) return;
        waitingForStartingMoney = false;
        moneyManager?.FetchEnded.RemoveListener(OnStartingMoney);
        SetBuyingLocked(false);
    }

    private void SetBuyingLocked(bool locked)
    {
        foreach (ShopItems item in shopItems)
        {
            if (item.buyButton != null) item.buyButton.Interactable = !locked;
            if (item.adButton != null) item.adButton.Interactable = !locked;
        }
    }

    /// <summary>Shows every item's level and next price from the store, and seeds the factors not stored yet.</summary>
    public void UpdateData()
    {
        PreferenceStore prefs = Runtime.Preferences;
        for (int i = 0; i < shopItems.Length; i++)
        {
            ShopItems item = shopItems[i];
            int level = StoredLevel(i);
            if (item.levelText != null) item.levelText.Value = (level + 1).ToString(CultureInfo.InvariantCulture) + "/" + maxLevel.ToString(CultureInfo.InvariantCulture);
            if (IsAtMax(level))
            {
                if (item.levelText != null) item.levelText.Value = "Max";
                item.shopButton?.SetActive(false);
            }
            else
            {
                item.shopButton?.SetActive(true);
                item.shopPrice = firstPrice + level * increasePrice;
                if (item.priceText != null) item.priceText.Value = item.shopPrice.ToString(CultureInfo.InvariantCulture) + PriceSprite;
            }

            if (!prefs.HasKey(FeatureKeyOf(i))) prefs.SetFloat(FeatureKeyOf(i), Factor(level));
        }
    }

    /// <summary>The buy button of item <paramref name="level"/> (the item's index).</summary>
    public void Shop(int level)
    {
        if (!IsItem(level)) return;
        EndTutorialIfWaiting();
        if (IsAtMax(StoredLevel(level))) return;
        if (moneyManager is { IsFetching: true }) return;
        if (Runtime.Preferences.GetInt(MoneyManager.Key) < shopItems[level].shopPrice)
        {
            SSTools.ShowMessage(NotEnoughMoney, SSTools.Position.bottom, SSTools.Time.oneSecond);
            return;
        }

        Upgrade(level, false);
    }

    /// <summary>The watch-an-ad button of item <paramref name="level"/>: a paid ad raises it a level for free.</summary>
    public void ShopWithAd(int level)
    {
        if (!IsItem(level)) return;
        EndTutorialIfWaiting();
        if (IsAtMax(StoredLevel(level))) return;
        AdManager.ShowRewardedAd(AdTrigger, paid =>
        {
            if (paid) Upgrade(level, true);
        });
    }

    /// <summary>
    /// Raises item <paramref name="level"/> one level, paying the price shown unless <paramref name="isAd"/>. The cap
    /// and the balance are tested again here: a reward can arrive after the item reached its last level.
    /// </summary>
    public void Upgrade(int level, bool isAd)
    {
        if (!IsItem(level)) return;
        int current = StoredLevel(level);
        if (IsAtMax(current)) return;
        int price = shopItems[level].shopPrice;
        PreferenceStore prefs = Runtime.Preferences;
        if (!isAd && prefs.GetInt(MoneyManager.Key) < price) return;

        int next = current + 1;
        prefs.SetInt(LevelKeyOf(level), next);
        prefs.SetFloat(FeatureKeyOf(level), Factor(next));
        UpdateData();
        if (isAd)
        {
            prefs.Save();
            return;
        }

        if (moneyManager != null) moneyManager.TrySpend(price);
        else
        {
            prefs.SetInt(MoneyManager.Key, prefs.GetInt(MoneyManager.Key) - price);
            prefs.Save();
        }

        source?.PlayOneShot(purchase);
    }

    /// <summary>
    /// Opens the market when it is closed, in the normal layout for true and the tutorial's for false; closes it
    /// when it is open, whatever the argument.
    /// </summary>
    public void SetActiveMarket(bool coverState)
    {
        foreach (SceneObject cover in covers) cover?.SetActive(coverState);
        if (marketObj is null) return;
        if (!marketObj.ActiveSelf)
        {
            marketObj.SetActive(true);
            if (menuManager != null) menuManager.menuPosition = MenuPosition.Market;
            if (coverState)
            {
                Place(Vector3.One, new Vector2(-210f, 85f));
                menuManager?.goBack?.UpdateGoBack(1);
            }
            else
            {
                Place(new Vector3(1.5f), new Vector2(0f, 20f));
            }
        }
        else
        {
            marketObj.SetActive(false);
            if (menuManager != null) menuManager.menuPosition = MenuPosition.Garage;
        }
    }

    private void Place(Vector3 scale, Vector2 position)
    {
        if (engineRect is null) return;
        engineRect.Transform.LocalScale = scale;
        engineRect.AnchoredPosition = position;
    }

    // The first purchase ends the tutorial (its prompt, the market and the garage close), then goes on.
    private void EndTutorialIfWaiting()
    {
        if (DialogData.dialogNumber == 5) menuManager?.HandleDialogClosed();
    }

    private bool IsItem(int index)
    {
        if (index >= 0 && index < shopItems.Length) return true;
        Log.Error($"The market has no item {index}; it has {shopItems.Length}.");
        return false;
    }

    /// <summary>The stored level, held to 0 .. maxLevel - 1; a value outside (a damaged save) is logged once per item.</summary>
    private int StoredLevel(int item)
    {
        int stored = Runtime.Preferences.GetInt(LevelKeyOf(item));
        int top = Math.Max(0, maxLevel - 1);
        int level = Math.Clamp(stored, 0, top);
        if (level != stored)
        {
            if (reportedCorrupt.Length != shopItems.Length) reportedCorrupt = new bool[shopItems.Length];
            if (!reportedCorrupt[item])
            {
                reportedCorrupt[item] = true;
                Log.Warning($"The stored level of upgrade {item} is {stored}, outside 0 to {top}; the market shows and prices it as {level}.");
            }
        }

        return level;
    }

    private static string[] Keys(string prefix)
    {
        var keys = new string[5];
        for (int i = 0; i < keys.Length; i++) keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}
