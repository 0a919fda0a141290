using System.Globalization;
using Pitlane.Engine.Audio;
using Pitlane.Engine.UI;
using Pitlane.Game.Kart;
using Pitlane.Game.UI;

namespace Pitlane.Game.Frontend.Garage;

/// <summary>One digit slot of the race-number editor.</summary>
public sealed class RaceNumber
{
    /// <summary>The slot's digit, empty when blank.</summary>
    public Text? text;

    /// <summary>Marks the slot's horizontal place, for the editor's arrows.</summary>
    public SceneObject? side;

    /// <summary>-1 for blank, else 0 to 9.</summary>
    public int number = -1;
}

/// <summary>
/// A kart's race number. The menu copy (<see cref="isMenu"/>) runs the garage's race-number editor and shows the
/// player's number on the menu kart; on the player's kart in a race it shows the stored number, on a computer kart a
/// number drawn for the race. It also holds the kart's canvases, which the spawner hands to the race camera.
/// </summary>
public sealed class RaceNumberManager : Component
{
    public const string Key = "RaceNumber";
    public const string DefaultNumber = "462";
    public const string SameNumber = "You already have this race number!";

    /// <summary>Highest number a computer kart can draw (the lowest is 1).</summary>
    public const int HighestComputerNumber = 998;

    /// <summary>Where the number is shown on the kart.</summary>
    public Text[] raceNumberText = Array.Empty<Text>();

    /// <summary>The copy in the menu, which runs the garage's race-number editor.</summary>
    public bool isMenu;

    /// <summary>The editor panel.</summary>
    public SceneObject? raceNumberObj;

    /// <summary>The editor's up and down arrows, moved over the selected slot.</summary>
    public SceneObject? arrows;

    /// <summary>The selected slot's marker, moved with <see cref="arrows"/>.</summary>
    public SceneObject? back;

    /// <summary>The digit slots, left to right.</summary>
    public RaceNumber[] raceNumber = Array.Empty<RaceNumber>();

    /// <summary>The selected slot.</summary>
    public int position;

    /// <summary>Price of a new number.</summary>
    public int price = 5000;

    public MoneyManager? moneyManager;
    public Canvas? frontCanvas;
    public Canvas? rearCanvas;

    /// <summary>Optional: the floating name of a computer kart.</summary>
    public Canvas? nameCanvas;

    public MenuManager? menuManager;
    public AudioSource? source;
    public AudioClip? purchaseClip;

    protected override void Start()
    {
        var prefs = Runtime.Preferences;
        if (isMenu)
        {
            SetLabels(prefs.GetString(Key));
            if (!prefs.HasKey(Key)) prefs.SetString(Key, DefaultNumber);
            string stored = prefs.GetString(Key);
            if (!Fits(stored, raceNumber.Length))
            {
                // A hand-edited save: the slots cannot show it, so the game's own number takes its place.
                Log.Warning($"The stored race number \"{stored}\" is not up to {raceNumber.Length} digits; it is set back to {DefaultNumber}.");
                prefs.SetString(Key, DefaultNumber);
                stored = DefaultNumber;
            }

            FillSlots(stored);
            SetLabels(stored);
        }
        else if (Get<KartController>() != null)
        {
            string stored = prefs.GetString(Key);
            SetLabels(Fits(stored, DefaultNumber.Length) ? stored : DefaultNumber);
        }
        else
        {
            SetLabels(Runtime.Random.Range(1, HighestComputerNumber + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Opens the editor with the slots showing the stored number.</summary>
    public void raceNumberEdit()
    {
        var prefs = Runtime.Preferences;
        if (prefs.HasKey(Key) && prefs.GetString(Key) is var stored && Fits(stored, raceNumber.Length)) FillSlots(stored);
        raceNumberObj?.SetActive(true);
        if (menuManager != null) menuManager.menuPosition = MenuPosition.RaceNumber;
    }

    /// <summary>Selects slot <paramref name="which"/>: the arrows and the marker move over it.</summary>
    public void whichTextArea(int which)
    {
        if ((uint)which >= (uint)raceNumber.Length) return;
        if (raceNumber[which].side is { } side)
        {
            MoveOver(arrows, side);
            MoveOver(back, side);
        }

        position = which;
    }

    /// <summary>0 steps the selected slot up (blank, 0, 1, ..., 9, blank), 1 down; other values do nothing.</summary>
    public void arrowButtons(int stat)
    {
        if ((uint)position >= (uint)raceNumber.Length) return;
        RaceNumber slot = raceNumber[position];
        int v = slot.number;
        if (stat == 0) v = v == 9 ? -1 : v + 1;
        else if (stat == 1) v = v == -1 ? 9 : v - 1;
        else return;
        SetSlot(slot, v);
    }

    /// <summary>1 buys the number in the slots; any other value closes the editor without buying.</summary>
    public void purchase(int stat)
    {
        raceNumberObj?.SetActive(false);
        string number = SlotsText();
        if (menuManager != null) menuManager.menuPosition = MenuPosition.Garage;
        if (stat != 1) return;

        var prefs = Runtime.Preferences;
        if (number == prefs.GetString(Key))
        {
            SSTools.ShowMessage(SameNumber, SSTools.Position.bottom, SSTools.Time.oneSecond);
            return;
        }

        if (prefs.GetInt(MoneyManager.Key) < price)
        {
            SSTools.ShowMessage(MenuManager.NotEnoughMoney, SSTools.Position.bottom, SSTools.Time.oneSecond);
            return;
        }

        prefs.SetInt(MoneyManager.Key, prefs.GetInt(MoneyManager.Key) - price);
        SetLabels(number);
        prefs.SetString(Key, number);
        prefs.Save();
        source?.PlayOneShot(purchaseClip);
        moneyManager?.updateMoney();
    }

    /// <summary>The slots' digits in order; a blank slot adds nothing.</summary>
    public string SlotsText()
    {
        string s = "";
        foreach (RaceNumber slot in raceNumber) s += slot.text?.Value ?? "";
        return s;
    }

    /// <summary>Whether <paramref name="number"/> is digits only and no longer than <paramref name="slots"/>.</summary>
    public static bool Fits(string number, int slots)
    {
        if (number.Length > slots) return false;
        foreach (char c in number)
        {
            if (c is < '0' or > '9') return false;
        }

        return true;
    }

    // Slots beyond the number's length keep what they show.
    private void FillSlots(string number)
    {
        for (int c = 0; c < number.Length && c < raceNumber.Length; c++) SetSlot(raceNumber[c], number[c] - '0');
    }

    private static void SetSlot(RaceNumber slot, int value)
    {
        slot.number = value;
        if (slot.text != null) slot.text.Value = value < 0 ? "" : value.ToString(CultureInfo.InvariantCulture);
    }

    private void SetLabels(string number)
    {
        foreach (Text label in raceNumberText)
        {
            if (label != null) label.Value = number;
        }
    }

    // Same horizontal place as the slot; a screen element moves by its rectangle, anything else by its transform.
    private void MoveOver(SceneObject? marker, SceneObject side)
    {
        if (marker is null) return;
        if (marker.Get<UIRect>() is { } rect && UISystem.CanvasOf(marker) is { } canvas)
        {
            float dx = Runtime.UI.PixelRectOf(side).Center.X - Runtime.UI.PixelRectOf(marker).Center.X;
            rect.AnchoredPosition += new Vector2(dx / canvas.ScaleFactor, 0f);
            return;
        }

        Vector3 p = marker.Transform.Position;
        marker.Transform.Position = new Vector3(side.Transform.Position.X, p.Y, 0f);
    }
}
