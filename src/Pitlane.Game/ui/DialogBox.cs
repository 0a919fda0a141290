using Pitlane.Engine.Audio;
using Pitlane.Engine.UI;

namespace Pitlane.Game.UI;

/// <summary>
/// Builds the dialog box the menu scene carries: a root with its own canvas above the menu's, the
/// <see cref="DialogManager"/>, the panel with the message label, the button with its caption, and the button's click sound.
/// The root is kept across scene loads by the manager itself.
/// </summary>
public static class DialogBox
{
    public const string ObjectName = "Dialog Box";

    /// <summary>Above the menu and race canvases, below the toasts.</summary>
    public const int SortOrder = 50;

    private static readonly Color panelColor = new(0.08f, 0.1f, 0.14f, 0.92f);
    private static readonly Color buttonColor = new(0.98f, 0.76f, 0.16f);
    private static readonly Color captionColor = new(0.1f, 0.1f, 0.12f);

    /// <summary>Builds the box in one batch, so the manager's creation step already sees every part of it.</summary>
    public static DialogManager Create(Runtime runtime) => runtime.Build(() => BuildTree(runtime));

    private static DialogManager BuildTree(Runtime runtime)
    {
        SceneObject root = runtime.CreateObject(ObjectName);
        Canvas canvas = root.Add<Canvas>();
        canvas.SortOrder = SortOrder;
        DialogManager manager = root.Add<DialogManager>();

        SceneObject panel = runtime.CreateObject("Dialog Panel", root);
        // Narrower than a square window's 1440 units across, so the panel and its button stay whole there too.
        panel.Add<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(1360f, 380f));
        panel.Add<Image>().Color = panelColor;

        SceneObject message = runtime.CreateObject("Dialog Text", panel);
        UIRect messageRect = message.Add<UIRect>().Stretch();
        // Inset from the panel's edges, with room for the button along the bottom.
        messageRect.AnchoredPosition = new Vector2(0f, 40f);
        messageRect.SizeDelta = new Vector2(-80f, -140f);
        Text text = message.Add<Text>();
        text.FontSize = 40f;
        text.RaycastTarget = false;

        SceneObject buttonObject = runtime.CreateObject("Next Button", panel);
        UIRect buttonRect = buttonObject.Add<UIRect>();
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(1f, 0f);
        buttonRect.Pivot = new Vector2(1f, 0f);
        buttonRect.AnchoredPosition = new Vector2(-30f, 24f);
        buttonRect.SizeDelta = new Vector2(320f, 96f);
        buttonObject.Add<Image>().Color = buttonColor;
        Button button = buttonObject.Add<Button>();
        // The click plays from the root: the press hides the panel and the button with it, and a sound source that
        // goes inactive ends its sounds at once.
        AudioSource source = root.Add<AudioSource>();
        ButtonClickSound click = buttonObject.Add<ButtonClickSound>();
        click.AudioSource = source;
        click.ClickSound = ClipFactory.Click();

        SceneObject captionObject = runtime.CreateObject("Caption", buttonObject);
        captionObject.Add<UIRect>().Stretch();
        Text caption = captionObject.Add<Text>();
        caption.FontSize = 42f;
        caption.Alignment = TextAlignment.Center;
        caption.WordWrap = false;
        caption.Color = captionColor;
        caption.RaycastTarget = false;

        manager.dialogPanel = panel;
        manager.dialogText = text;
        manager.nextButton = button;
        manager.nextButtonText = caption;
        // Three lines of text with the margins: the upgrade prompt stays below the market's buy buttons.
        manager.heightWithoutButton = 200f;
        // Lines of the 40-unit font are 48 apart and hold some 70 characters across the text's width; a short message
        // keeps at least one line's room above the button's top.
        manager.charactersPerLine = 60;
        manager.lineHeight = 48f;
        manager.minimumHeightWithButton = 218f;
        return manager;
    }
}
