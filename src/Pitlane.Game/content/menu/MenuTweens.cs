using Pitlane.Engine.UI;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// The page slides the menu's animator plays on its triggers: the main page leaves to the left for the mode choice
/// and downward for the garage, and the page asked for comes in from the other side.
/// </summary>
public static class MenuTweens
{
    public const float Duration = 0.35f;

    private const string Main = "Main Menu";
    private const string Start = "Start Panel";
    private const string Garage = "Garage Panel";
    private const string Show = "Show Panel";

    public static void Register(MenuSceneRefs refs)
    {
        Animator anim = refs.MenuManager.anim!;
        var left = new Vector2(-MenuScene.OffscreenX, 0f);
        var right = new Vector2(MenuScene.OffscreenX, 0f);
        var below = new Vector2(0f, -MenuScene.OffscreenY);

        anim.AddTween(new UITween("StartButton")
            .Move(left, Duration, target: Main)
            .Move(Vector2.Zero, Duration, target: Start));
        anim.AddTween(new UITween("CloseButton")
            .Move(Vector2.Zero, Duration, target: Main)
            .Move(right, Duration, target: Start));
        anim.AddTween(new UITween("GarageButton")
            .Move(below, Duration, target: Main)
            .Move(Vector2.Zero, Duration, target: Garage));
        anim.AddTween(new UITween("CloseGarageButton")
            .Move(Vector2.Zero, Duration, target: Main)
            .Move(below, Duration, target: Garage));
        // A category page takes the whole bottom row away, so neither the race number nor the market opens over a
        // preview.
        anim.AddTween(new UITween("ShowButton")
            .Move(Vector2.Zero, Duration, target: Show)
            .Move(MenuScene.CategoryRowPosition + below, Duration, target: Garage + "/Category Row")
            .Move(MenuScene.RaceNumberButtonPosition + below, Duration, target: Garage + "/Race Number Button")
            .Move(MenuScene.MarketButtonPosition + below, Duration, target: Garage + "/Market Button"));
        anim.AddTween(new UITween("CloseShowButton")
            .Move(right, Duration, target: Show)
            .Move(MenuScene.CategoryRowPosition, Duration, target: Garage + "/Category Row")
            .Move(MenuScene.RaceNumberButtonPosition, Duration, target: Garage + "/Race Number Button")
            .Move(MenuScene.MarketButtonPosition, Duration, target: Garage + "/Market Button"));
    }
}
