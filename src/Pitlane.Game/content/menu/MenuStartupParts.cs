using Pitlane.Game.Frontend.Services;

namespace Pitlane.Game.Content.Menu;

/// <summary>What the menu's start-up and first-run tutorial need of the scene: the review component and the two pages the welcome swaps.</summary>
public static class MenuStartupParts
{
    public static void Build(MenuSceneRefs refs)
    {
        refs.Managers.Add<InAppReview>();
        refs.MenuManager.mainObject = refs.MainMenu;
        refs.MenuManager.entranceObject = refs.Entrance;
    }
}
