using System.Globalization;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Race;
using Pitlane.Game.UI;

namespace Pitlane.Game.Content;

/// <summary>
/// The "podium" scene until the results scene is built: the player's place and the race's reward, read from the
/// latest result, and a click anywhere to go back to the menu.
/// </summary>
public static class Podium
{
    public const string SceneName = "podium";
    public const string BackScene = "menu";
    public const string Hint = "Click to return to the menu";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Runtime runtime)
    {
        SceneObject root = runtime.CreateObject("Podium Root");
        SceneObject cameraObject = runtime.CreateObject("Main Camera", root);
        cameraObject.Tag = Camera.MainTag;
        cameraObject.Add<Camera>().BackgroundColor = new Color(0.1f, 0.12f, 0.18f);

        SceneObject canvasObject = runtime.CreateObject("Podium Canvas", root);
        Canvas canvas = canvasObject.Add<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);

        Label(runtime, canvasObject, "Place", PlaceText(FinishData.result), 140f, new Vector2(0f, 140f));
        Label(runtime, canvasObject, "Reward", RewardText(FinishData.gameBonus), 90f, new Vector2(0f, -20f));
        Label(runtime, canvasObject, "Hint", Hint, 40f, new Vector2(0f, -200f));

        SceneObject back = runtime.CreateObject("Back", canvasObject);
        back.Add<UIRect>().Stretch();
        back.Add<Image>().Color = new Color(0f, 0f, 0f, 0f);
        Button button = back.Add<Button>();
        button.OnClick.AddListener(() => runtime.LoadScene(BackScene));
    }

    /// <summary>"1ST PLACE" for a place, a dash for none.</summary>
    public static string PlaceText(int place) => place >= 1 ? LapManager.PlaceSuffixed(place) + " PLACE" : "-";

    public static string RewardText(int reward) => "+" + reward.ToString(CultureInfo.InvariantCulture) + " <sprite=1>";

    private static void Label(Runtime runtime, SceneObject parent, string name, string value, float size, Vector2 position) =>
        UiParts.Label(runtime, parent, name, value, size, position, new Vector2(1600f, size * 1.4f));
}
