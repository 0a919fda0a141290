using System.Globalization;
using Pitlane.Engine.UI;
using Pitlane.Game.Config;
using Pitlane.Game.Race;
using Pitlane.Game.UI;

namespace Pitlane.Game.Frontend.Podium;

/// <summary>
/// The podium's motion: each figure plays a victory animation other than the one numbered after its own place,
/// then the result panel comes up, or, in the first-run tutorial, the result dialog and later the garage dialog.
/// </summary>
public sealed class RandomAnimation : Component
{
    public const string VictoryTrigger = "Victory";
    public const string ShowStatTrigger = "ShowStat";
    public const float ShowStatDelay = 2.5f;

    public const string NextCaption = "Next";
    public const string GarageCaption = "Garage";
    public const string PowerUpText = "Let's power up your kart—head to the garage for your first upgrade!";
    public const string DialogEvent = "dialog";

    /// <summary>The result dialogs of the tutorial race, by place (index place minus one).</summary>
    public static readonly string[] ResultTexts =
    {
        "Incredible! You finished 1st!",
        "Great! You finished 2nd!",
        "Nice! You finished 3rd!",
        "Good start! You finished 4th!",
    };

    /// <summary>One per podium figure; shuffled in place when the scene starts.</summary>
    public Animator[] podiumAnimator = Array.Empty<Animator>();

    public Animator? showStatAnimator;

    /// <summary>The result panel.</summary>
    public SceneObject? statObject;

    private bool powerUpShown;

    protected override void Start()
    {
        Shuffle(podiumAnimator, Runtime.Random);
        for (int i = 0; i < podiumAnimator.Length; i++)
        {
            podiumAnimator[i]?.SetTrigger(VictoryTrigger + (i + 1).ToString(CultureInfo.InvariantCulture));
        }

        if (DialogData.hasSentToGameFromDialog && DialogData.dialogNumber == 3)
        {
            DialogData.dialogNumber = 4;
            if (FinishData.result is >= 1 and <= 4)
            {
                DialogManager.ShowDialog(ResultTexts[FinishData.result - 1], 0f, NextCaption, ShowStat);
            }

            GameParameters.LogAnalyticsEvent(DialogEvent, ("state", "4"));
            return;
        }

        Invoke(ShowStat, ShowStatDelay);
    }

    /// <summary>
    /// Sattolo's shuffle: for i from n-1 down to 1, swap entry i with one drawn from 0 to i-1. The result is a single
    /// cycle, so with two or more entries none stays where it was.
    /// </summary>
    public static void Shuffle<T>(T[] items, GameRandom random)
    {
        for (int i = items.Length - 1; i >= 1; i--)
        {
            int j = random.Range(0, i);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>Brings up the result panel.</summary>
    public void ShowStat() => showStatAnimator?.SetTrigger(ShowStatTrigger);

    /// <summary>The tutorial's next step: the result panel goes, and a dialog sends the player to the garage.</summary>
    public void ShowPowerUpDialog()
    {
        if (powerUpShown) return;
        powerUpShown = true;
        statObject?.SetActive(false);
        DialogData.dialogNumber = 5;
        Runtime runtime = Runtime;
        DialogManager.ShowDialog(PowerUpText, 0f, GarageCaption, () => runtime.LoadScene(PodiumMenuManager.MenuScene));
        GameParameters.LogAnalyticsEvent(DialogEvent, ("state", "5"));
    }
}
