using System.Globalization;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend.Garage;
using Pitlane.Game.UI;

namespace Pitlane.Game.Frontend;

// The garage's cosmetic categories: a category panel steps through its items with two arrows, previews each on the
// menu kart, equips what is owned and sells the rest. Preference keys, T being a category's key word: T the equipped
// item's path, T + j whether item j is owned (1), "textureID" + T the equipped item's index.
public sealed partial class MenuManager
{
    public const string NotEnoughMoney = "You don't have enough money!";
    public const string PriceSprite = " <sprite=1>";

    /// <summary>The price block of a previewed item that is not owned, with its buy button.</summary>
    public SceneObject? purchaseBlock;

    /// <summary>The price block's label: the price and the price sprite.</summary>
    public Text? purchaseBlockText;

    /// <summary>The garage's reflection probe, rendered again when the kart's look changes.</summary>
    public ReflectionProbe? reflectionProbe;

    /// <summary>The open category's caption: the previewed item's name and place (set by the garage scene).</summary>
    public Text? itemNameText;

    /// <summary>The names of each category's items, in item order, for <see cref="itemNameText"/>.</summary>
    public string[][] itemNames = Array.Empty<string[]>();

    /// <summary>The race-number editor, closed by the back button.</summary>
    public RaceNumberManager? raceNumberManager;

    public static string OwnedKey(string type, int item) => type + item.ToString(CultureInfo.InvariantCulture);

    public static string EquippedIndexKey(string type) => "textureID" + type;

    /// <summary>
    /// 0, 1 and 2 open that cosmetic category at its equipped item; -1 closes the open one and puts the equipped looks
    /// back on the kart. Other values do nothing.
    /// </summary>
    public void ShowButton(int stat)
    {
        if (stat is >= 0 and <= 2 && stat < titles.Length)
        {
            showPosition = stat;
            anim?.SetTrigger("ShowButton");
            ShopTitles title = titles[stat];
            position = Runtime.Preferences.GetInt(EquippedIndexKey(title.type));
            if ((uint)position >= (uint)title.things.Length)
            {
                // A hand-edited save: show the free item rather than index past the category.
                Log.Warning($"The equipped {title.type} index {position} is not one of its {title.things.Length} items; showing item 0.");
                position = 0;
            }

            ArrowInitialize();
            menuPosition = stat switch { 0 => MenuPosition.KartCategory, 1 => MenuPosition.SuitCategory, _ => MenuPosition.HelmetCategory };
        }
        else if (stat == -1)
        {
            purchaseBlock?.SetActive(false);
            showPosition = -1;
            menuPosition = MenuPosition.Garage;
            anim?.SetTrigger("CloseShowButton");
            foreach (ShopTitles title in titles)
            {
                title.UnloadResource(Runtime);
                string path = Runtime.Preferences.GetString(title.type);
                Material? equipped = path.Length == 0 ? null : Runtime.Assets.LoadMaterial(path);
                title.Put(title.FirstRenderer, equipped);
                title.resource = equipped;
            }

            reflectionProbe?.RenderProbe();
        }
    }

    /// <summary>Sets the arrows and the price block for the previewed item of the open category.</summary>
    public void ArrowInitialize()
    {
        if (OpenTitle is not { } title) return;
        if (position == 0)
        {
            SetArrows(left: false, right: true);
        }
        else if (position == title.things.Length - 1)
        {
            SetArrows(left: true, right: false);
        }
        else
        {
            SetArrows(left: true, right: true);
        }

        if (position != 0 && !Owns(title, position)) ShowPrice(title.things[position].price);
        else purchaseBlock?.SetActive(false);
        ShowItemName();
    }

    /// <summary>0 steps to the previous item, 1 to the next: it is shown on the kart and equipped if it is owned.</summary>
    public void ClickArrow(int which)
    {
        if (OpenTitle is not { } title) return;
        int next = which switch { 0 => position - 1, 1 => position + 1, _ => position };
        // A stray click past either end (the arrow was pressed as it turned off) changes nothing.
        if ((uint)next >= (uint)title.things.Length) return;
        position = next;
        ArrowInitialize();

        title.UnloadResource(Runtime);
        ShopThings item = title.things[position];
        Material? look = item.textureString.Length == 0 ? null : Runtime.Assets.LoadMaterial(item.textureString);
        Renderer? first = title.mesh.Length > 0 ? title.mesh[0] : title.skinnedMesh.Length > 0 ? title.skinnedMesh[0] : null;
        title.Put(first, look);
        title.resource = look;

        if (position != 0 && !Owns(title, position))
        {
            ShowPrice(item.price);
            reflectionProbe?.RenderProbe();
            return;
        }

        Equip(title, item);
        purchaseBlock?.SetActive(false);
        reflectionProbe?.RenderProbe();
    }

    /// <summary>Buys the previewed item of the open category; it stays on the kart, equipped.</summary>
    public void Purchase()
    {
        // A click that reaches the buy button after the panel closed, on the free item or on one already bought
        // must neither charge again nor index outside the category.
        if (OpenTitle is not { } title || position <= 0 || position >= title.things.Length || Owns(title, position)) return;
        ShopThings item = title.things[position];
        var prefs = Runtime.Preferences;
        if (prefs.GetInt(MoneyManager.Key) < item.price)
        {
            SSTools.ShowMessage(NotEnoughMoney, SSTools.Position.bottom, SSTools.Time.oneSecond);
            return;
        }

        prefs.SetInt(MoneyManager.Key, prefs.GetInt(MoneyManager.Key) - item.price);
        prefs.SetInt(OwnedKey(title.type, position), 1);
        Equip(title, item);
        prefs.Save();
        purchaseBlock?.SetActive(false);
        source?.PlayOneShot(purchase);
        moneyManager?.updateMoney();
    }

    partial void OnCloseCosmeticCategory() => ShowButton(-1);

    partial void OnCloseRaceNumberEditor() => raceNumberManager?.purchase(0);

    private ShopTitles? OpenTitle => showPosition >= 0 && showPosition < titles.Length ? titles[showPosition] : null;

    private bool Owns(ShopTitles title, int item) => Runtime.Preferences.GetInt(OwnedKey(title.type, item)) == 1;

    private void Equip(ShopTitles title, ShopThings item)
    {
        var prefs = Runtime.Preferences;
        prefs.SetString(title.type, item.textureString);
        prefs.SetInt(EquippedIndexKey(title.type), position);
    }

    private void ShowPrice(int price)
    {
        if (purchaseBlockText != null) purchaseBlockText.Value = price.ToString(CultureInfo.InvariantCulture) + PriceSprite;
        purchaseBlock?.SetActive(true);
    }

    private void SetArrows(bool left, bool right)
    {
        SetArrow(leftArrow, left);
        SetArrow(rightArrow, right);

        static void SetArrow(Button? arrow, bool on)
        {
            if (arrow is null) return;
            arrow.Interactable = on;
            // A spent arrow fades so the end of the row reads at a glance.
            if (arrow.Get<Image>() is { } face) face.Color = face.Color.WithAlpha(on ? 1f : 0.3f);
        }
    }

    private void ShowItemName()
    {
        if (itemNameText is null || OpenTitle is not { } title) return;
        string[]? names = showPosition < itemNames.Length ? itemNames[showPosition] : null;
        string name = names != null && position < names.Length ? names[position] : "";
        itemNameText.Value = name + "  " + (position + 1).ToString(CultureInfo.InvariantCulture) + "/" + title.things.Length.ToString(CultureInfo.InvariantCulture);
    }
}
