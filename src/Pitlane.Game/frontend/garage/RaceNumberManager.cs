using System.Globalization;
using Pitlane.Engine.UI;
using Pitlane.Game.Kart;

namespace Pitlane.Game.Frontend.Garage;

/// <summary>
/// A kart's race number. On the player's kart it shows the stored number, on a computer kart a number drawn for the
/// race. It also holds the kart's canvases, which the spawner hands to the race camera.
/// </summary>
public sealed class RaceNumberManager : Component
{
    public const string Key = "RaceNumber";

    /// <summary>Highest number a computer kart can draw (the lowest is 1).</summary>
    public const int HighestComputerNumber = 998;

    /// <summary>Where the number is shown on the kart.</summary>
    public Text[] raceNumberText = Array.Empty<Text>();

    /// <summary>The copy in the menu, which runs the garage's race-number editor.</summary>
    public bool isMenu;

    public Canvas? frontCanvas;
    public Canvas? rearCanvas;

    /// <summary>Optional: the floating name of a computer kart.</summary>
    public Canvas? nameCanvas;

    protected override void Start()
    {
        if (isMenu) return;
        if (Get<KartController>() != null)
        {
            SetLabels(Runtime.Preferences.GetString(Key));
        }
        else
        {
            SetLabels(Runtime.Random.Range(1, HighestComputerNumber + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    private void SetLabels(string number)
    {
        foreach (Text label in raceNumberText)
        {
            if (label != null) label.Value = number;
        }
    }
}
