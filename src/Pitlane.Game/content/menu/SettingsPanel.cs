using Pitlane.Engine.UI;
using Pitlane.Game.Content.Settings;
using Pitlane.Game.Frontend.Settings;
using Pitlane.Game.Kart;
using static Pitlane.Game.UI.UiParts;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// The menu's settings panel behind the top buttons' settings button: the settings card with the control-scheme
/// selector under it and a Close button, and beside it the automatic quality, which picks a graphics level while the
/// player has never chosen one.
/// </summary>
public static class SettingsPanel
{
    public const string HostName = "Settings";
    public const string CanvasName = "Settings Canvas";

    /// <summary>Above the dialog box, below the toasts.</summary>
    public const int CanvasOrder = Game.UI.DialogBox.SortOrder + 10;
    public static readonly string[] SchemeNames = { "BUTTONS", "WHEEL", "TILT" };

    public static SettingsManager Build(MenuSceneRefs refs)
    {
        Runtime rt = refs.Runtime;
        SceneObject host = rt.CreateObject(HostName, refs.Managers);
        SettingsManager settings = host.Add<SettingsManager>();
        settings.isMenu = true;

        // A canvas of its own above the dialog box's, so the tutorial's speech never covers the open panel.
        SceneObject canvasObject = rt.CreateObject(CanvasName, refs.Canvas.Parent);
        Canvas canvas = canvasObject.Add<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.SortOrder = CanvasOrder;

        const float height = 860f;
        // Below the middle, clear of the top buttons.
        SceneObject card = SettingsPanelBuilder.Build(rt, canvasObject, settings, "SETTINGS", height, frosted: false, cardY: -60f);
        // The menu behind is busy with titles, buttons and the tutorial's speech: the card is opaque here.
        card.Get<Image>()!.Color = SettingsPanelBuilder.Card.WithAlpha(1f);
        SchemeSelector(rt, host, card, -height * 0.5f + 245f);
        SettingsPanelBuilder.Action(rt, card, "Close", "CLOSE", new Vector2(0f, -height * 0.5f + 80f), MenuWidgets.Accent, settings.set);
        settings.settingsObj!.SetActive(false);

        AdaptQuality adapt = host.Add<AdaptQuality>();
        adapt.settingsManager = settings;

        MenuWidgets.Enable(refs.SettingsButton, MenuWidgets.Secondary);
        refs.SettingsButton.OnClick.AddListener(settings.set);
        return settings;
    }

    // Three keys named after their scheme numbers; the menu's copy of the scheme only colours them.
    private static void SchemeSelector(Runtime rt, SceneObject host, SceneObject card, float y)
    {
        ControlWay way = host.Add<ControlWay>();
        way.isMenu = true;
        way.clicked = SettingsPanelBuilder.Accent;
        way.noClicked = SettingsPanelBuilder.Well;
        Text caption = Label(rt, card, "Controls Caption", "CONTROLS", 32f, new Vector2(-420f, y), new Vector2(260f, 60f));
        caption.Color = new Color(0.85f, 0.87f, 0.92f, 1f);

        var buttons = new Image?[SchemeNames.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            int scheme = i;
            string name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SceneObject key = SettingsPanelBuilder.Box(rt, card, name, new Vector2(0.5f, 0.5f), new Vector2(-120f + i * 260f, y), new Vector2(240f, 72f), way.noClicked);
            Image face = key.Get<Image>()!;
            face.RaycastTarget = true;
            Text label = Label(rt, key, "Label", "<b>" + SchemeNames[i] + "</b>", 30f, Vector2.Zero, new Vector2(240f, 72f));
            label.Color = Color.White;
            key.Add<Button>().OnClick.AddListener(() => way.setControlWay(scheme));
            buttons[i] = face;
        }

        way.controlWayButtons = buttons;
    }
}
