namespace Pitlane.Game.Content;

/// <summary>The "menu" scene until the real menu exists: a title, a lit kart-shaped block and one button.</summary>
public static class PlaceholderMenu
{
    public static void Register(Runtime runtime) => runtime.Scenes.Register("menu", Build);

    private static void Build(Runtime runtime)
    {
        runtime.CreateObject("Menu Root");
    }
}
