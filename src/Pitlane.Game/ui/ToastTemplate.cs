using Pitlane.Engine.UI;

namespace Pitlane.Game.UI;

/// <summary>
/// The toast template "Message": a root with its own canvas, the panel as its first child, and the label on the
/// first child of the panel's first child. Nothing in it takes the pointer, so a toast never swallows a press.
/// </summary>
public static class ToastTemplate
{
    public const string Path = "Message";

    /// <summary>Above every other canvas, the dialog box included.</summary>
    public const int SortOrder = 100;

    private static readonly Color panelColor = new(0.05f, 0.05f, 0.07f, 0.85f);

    public static void Register(Runtime runtime) => runtime.Assets.RegisterTemplate(Path, Build);

    private static SceneObject Build(Runtime runtime)
    {
        SceneObject root = runtime.CreateObject("Message");
        root.Add<Canvas>().SortOrder = SortOrder;

        SceneObject panel = runtime.CreateObject("Panel", root);
        UIRect panelRect = panel.Add<UIRect>();
        panelRect.SizeDelta = new Vector2(1100f, 110f);
        SSTools.Place(panelRect, SSTools.Position.bottom);
        Image background = panel.Add<Image>();
        background.Color = panelColor;
        background.RaycastTarget = false;

        SceneObject content = runtime.CreateObject("Content", panel);
        content.Add<UIRect>().Stretch();

        SceneObject labelObject = runtime.CreateObject("Label", content);
        UIRect labelRect = labelObject.Add<UIRect>().Stretch();
        labelRect.SizeDelta = new Vector2(-40f, 0f);
        Text label = labelObject.Add<Text>();
        label.FontSize = 38f;
        label.Alignment = TextAlignment.Center;
        label.RaycastTarget = false;
        return root;
    }
}
