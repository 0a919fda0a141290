using Pitlane.Engine.Input;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend.Garage;

namespace Pitlane.Game.Frontend;

/// <summary>
/// The menu's back button: it closes whatever page <see cref="MenuManager.menuPosition"/> says is open. It takes the
/// top buttons' place while it is shown. On the desktop Esc and the gamepad's B press it; Esc on the main page, where
/// there is nothing to go back to, closes the game.
/// </summary>
public sealed class GoBack : Component
{
    public SceneObject? topButtons;
    public SceneObject? GoBackObj;
    public MenuManager? menuManager;
    public TransitionManager? transitionManager;
    public RaceNumberManager? raceNumberManager;
    public MarketManager? marketManager;

    /// <summary>
    /// Panels that open over the menu without a page code of their own (the settings) take Esc and B first: each
    /// closes itself and answers true when it was open.
    /// </summary>
    public readonly List<Func<bool>> keyTakers = new();

    /// <summary>1 shows the back button and hides the top buttons, 0 the reverse; anything else does nothing.</summary>
    public void UpdateGoBack(int stat)
    {
        if (stat == 1)
        {
            GoBackObj?.SetActive(true);
            topButtons?.SetActive(false);
        }
        else if (stat == 0)
        {
            GoBackObj?.SetActive(false);
            topButtons?.SetActive(true);
        }
    }

    /// <summary>Closes the open page. A code that names no page does nothing.</summary>
    public void GoBackFunc()
    {
        if (menuManager is null) return;
        float at = menuManager.menuPosition;

        // Tested in this order; the first code that matches wins.
        if (at == MenuPosition.TimeTrialTracks || at == MenuPosition.Career || at == MenuPosition.GrandPrixTracks)
            transitionManager?.BackFromModeSelection();
        else if (at == MenuPosition.RaceSetup)
            transitionManager?.ExitTrackSelection();
        else if (at == MenuPosition.HelmetCategory || at == MenuPosition.KartCategory || at == MenuPosition.SuitCategory)
            menuManager.CloseCosmeticCategory();
        else if (at == MenuPosition.RaceNumber)
            menuManager.CloseRaceNumberEditor();
        else if (at == MenuPosition.Market)
            marketManager?.SetActiveMarket(false);
        else if (at == MenuPosition.Start)
            menuManager.GameStartButton(2);
        else if (at == MenuPosition.Garage)
            menuManager.GarageButton(2);
    }

    protected override void FrameStep()
    {
        InputState input = Runtime.Input;
        bool escape = input.GetKeyDown(Key.Escape);
        if (!escape && !input.GetButtonDown(GamepadButton.B)) return;

        // An ad or prompt on top takes the keys itself.
        if (Runtime.UI.Overlay.IsShowing) return;
        for (int i = 0; i < keyTakers.Count; i++)
        {
            if (keyTakers[i]()) return;
        }

        // The keys press the button the player sees, so they go back exactly where a click would (click sound and all).
        if (GoBackObj is { ActiveInHierarchy: true } && GoBackObj.Get<Button>() is { Interactable: true, IsLive: true } back)
        {
            back.OnClick.Invoke();
        }
        else if (escape && menuManager is { menuPosition: MenuPosition.Main })
        {
            Runtime.Quit();
        }
    }
}
