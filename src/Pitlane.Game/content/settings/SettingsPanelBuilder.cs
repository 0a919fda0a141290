/*
 * Builds the settings card out of UI objects and stores the controls it creates in a
 * SettingsManager. Build makes the backdrop, then the card, then the rows from top to bottom, and
 * returns the card so that a caller can hang more on it. Check, Choice and SliderRow each make one
 * control and forward its value changes to the callback they are given, here the manager's own
 * setters. They all draw their plates through Box, which ignores presses until the caller turns
 * them on. No starting values are set here; the controls are only wired and handed over.
 */
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend.Settings;
using static Pitlane.Game.UI.UiParts;

namespace Pitlane.Game.Content.Settings;

/// <summary>
/// The settings card both copies of the settings panel show, on a 1920×1080 canvas: sound and music, traction
/// control and the speed unit, the steering sensitivity and one toggle per graphics quality level, every control
/// bound to its <see cref="SettingsManager"/> operation. The copies add their own rows and buttons below.
/// </summary>
public static class SettingsPanelBuilder
{
    public static readonly Color Backdrop = new(0.03f, 0.04f, 0.07f, 0.45f);
    public static readonly Color Card = new(0.07f, 0.08f, 0.12f, 0.82f);
    /// <summary>
    /// Well is the resting face of toggles and the slider track, and Accent is laid over it to show
    /// the state, so the two must stay easy to tell apart.
    /// </summary>
    public static readonly Color Well = new(0.2f, 0.22f, 0.28f, 0.95f);
    public static readonly Color Accent = new(0.95f, 0.55f, 0.1f, 1f);
    private static readonly Color Caption = new(0.85f, 0.87f, 0.92f, 1f);

    /// <summary>
    /// Row positions are measured from the card's centre, so anything placed on it has to stay
    /// within 580 units to either side.
    /// </summary>
    public const float CardWidth = 1160f;

    /// <summary>
    /// Builds the hidden panel under <paramref name="canvas"/>: a full-screen backdrop that takes every press (a
    /// frosted pane where <paramref name="frosted"/>), the card with its title and the settings rows. Returns the card.
    /// </summary>
    public static SceneObject Build(Runtime rt, SceneObject canvas, SettingsManager settings, string title, float cardHeight, bool frosted, float cardY = 0f)
    {
        SceneObject panel = Rect(rt, canvas, "Settings Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.Get<UIRect>()!.Stretch();
        Image backdrop = panel.Add<Image>();
        backdrop.Color = Backdrop;
        if (frosted) panel.Add<TranslucentPanel>();
        // The manager gets the whole panel, backdrop included, while the caller gets only the
        // card.
        settings.settingsObj = panel;

        SceneObject card = Box(rt, panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, cardY), new Vector2(CardWidth, cardHeight), Card);
        float top = cardHeight * 0.5f;
        Text heading = Label(rt, card, "Title", "<b>" + title + "</b>", 64f, new Vector2(0f, top - 70f), new Vector2(CardWidth, 90f));
        heading.Color = Color.White;

        // y is the centre of the current row and steps down from the card's top edge: the rows lie
        // 175, 275, 375 and 485 below it whatever the card's height. The last row reaches 520
        // below the top, so a caller's own rows must start under that and cardHeight must leave
        // room for them.
        float y = top - 175f;
        settings.soundToggle = Check(rt, card, "Sound", "SOUND", new Vector2(-300f, y), settings.SetSound);
        settings.musicToggle = Check(rt, card, "Music", "MUSIC", new Vector2(260f, y), settings.SetMusic);

        y -= 100f;
        settings.tcToggle = Check(rt, card, "Traction Control", "TRACTION CONTROL", new Vector2(-300f, y), settings.setTCToggle);
        Caption_(rt, card, "Unit Caption", "SPEED", new Vector2(150f, y));
        ToggleGroup units = Rect(rt, card, "Units", new Vector2(0.5f, 0.5f), new Vector2(380f, y), new Vector2(300f, 70f)).Add<ToggleGroup>();
        // The order matters: each toggle's index equals the number its callback passes to
        // setUnitToggle, 0 for KPH and 1 for MPH.
        settings.unitToggles = new Toggle?[]
        {
            Choice(rt, units, "KPH", new Vector2(-75f, 0f), new Vector2(140f, 64f), 30f, () => settings.setUnitToggle(0)),
            Choice(rt, units, "MPH", new Vector2(75f, 0f), new Vector2(140f, 64f), 30f, () => settings.setUnitToggle(1)),
        };

        y -= 100f;
        Caption_(rt, card, "Steering Caption", "STEERING", new Vector2(-420f, y));
        settings.sensivitySlider = SliderRow(rt, card, new Vector2(120f, y), settings.setSensivity);

        y -= 110f;
        Caption_(rt, card, "Quality Caption", "GRAPHICS", new Vector2(-420f, y));
        ToggleGroup levels = Rect(rt, card, "Quality", new Vector2(0.5f, 0.5f), new Vector2(110f, y), new Vector2(900f, 70f)).Add<ToggleGroup>();
        var toggles = new Toggle?[QualitySettings.Levels.Count];
        for (int i = 0; i < toggles.Length; i++)
        {
            // A copy for the callback to capture. The loop variable is shared by all passes, so
            // capturing it would make every key pass the final count instead of its own level.
            int level = i;
            // Centres the row whatever the number of levels, with 8 units between the 140-wide
            // keys. Six levels would run from -370 to 370 and span 880 of the group's 900; a
            // seventh would need 1028 and overrun it.
            float x = (i - (toggles.Length - 1) * 0.5f) * 148f;
            toggles[i] = Choice(rt, levels, QualitySettings.Names[i].ToUpperInvariant(), new Vector2(x, 0f), new Vector2(140f, 64f), 21f, () => settings.setQuality(level));
        }

        settings.qualityToggles = toggles;
        return card;
    }

    /// <summary>A wide button with a caption.</summary>
    public static Button Action(Runtime rt, SceneObject parent, string name, string caption, Vector2 position, Color color, Action onClick)
    {
        SceneObject o = Box(rt, parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(300f, 96f), color);
        // Box leaves its plate deaf to presses, so the button's face has to be turned on here.
        o.Get<Image>()!.RaycastTarget = true;
        Text text = Label(rt, o, "Label", "<b>" + caption + "</b>", 40f, Vector2.Zero, new Vector2(300f, 96f));
        text.Color = Color.White;
        Button button = o.Add<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A plain coloured plate that lets presses through to what lies behind. Callers that make a
    /// control of it set RaycastTarget themselves; marks and fills stay as they are, so a press on
    /// them reaches the control beneath.
    /// </summary>
    public static SceneObject Box(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        SceneObject o = Rect(rt, parent, name, anchor, position, size);
        Image image = o.Add<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return o;
    }

    private static void Caption_(Runtime rt, SceneObject parent, string name, string text, Vector2 position)
    {
        Text label = Label(rt, parent, name, text, 32f, position, new Vector2(260f, 60f));
        label.Color = Caption;
    }

    // A labelled check box: the caption on the left, the box on the right with an orange mark while on.
    private static Toggle Check(Runtime rt, SceneObject parent, string name, string caption, Vector2 position, Action<bool> changed)
    {
        SceneObject row = Rect(rt, parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(500f, 80f));
        // The caption ends at 130 and the box begins at 154, so right alignment keeps the text
        // next to its box however short it is.
        Text label = Label(rt, row, "Caption", caption, 32f, new Vector2(-60f, 0f), new Vector2(380f, 60f));
        label.Alignment = TextAlignment.Right;
        label.Color = Caption;

        SceneObject box = Box(rt, row, "Box", new Vector2(0.5f, 0.5f), new Vector2(190f, 0f), new Vector2(72f, 72f), Well);
        box.Get<Image>()!.RaycastTarget = true;
        SceneObject mark = Box(rt, box, "Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f), Accent);
        Toggle toggle = box.Add<Toggle>();
        toggle.Checkmark = mark.Get<Image>();
        toggle.OnValueChanged.AddListener(v => changed(v));
        return toggle;
    }

    // One choice of a row where exactly one is on: a dark key that turns orange behind its caption while chosen.
    private static Toggle Choice(Runtime rt, ToggleGroup group, string caption, Vector2 position, Vector2 size, float fontSize, Action chosen)
    {
        SceneObject key = Box(rt, group.Object, caption, new Vector2(0.5f, 0.5f), position, size, Well);
        key.Get<Image>()!.RaycastTarget = true;
        // The mark is as large as the key and covers it whole, so the label is added after it to
        // stay readable on top.
        SceneObject mark = Box(rt, key, "Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, size, Accent);
        Text label = Label(rt, key, "Label", "<b>" + caption + "</b>", fontSize, Vector2.Zero, size);
        label.Color = Color.White;
        Toggle toggle = key.Add<Toggle>();
        toggle.Checkmark = mark.Get<Image>();
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(on =>
        {
            // The event also reports switching off. Only the key that comes on calls back, so the
            // one losing its place in the group cannot apply its own choice again.
            if (on) chosen();
        });
        return toggle;
    }

    private static Slider SliderRow(Runtime rt, SceneObject parent, Vector2 position, Action<float> changed)
    {
        SceneObject track = Box(rt, parent, "Sensitivity", new Vector2(0.5f, 0.5f), position, new Vector2(760f, 44f), Well);
        track.Get<Image>()!.RaycastTarget = true;
        SceneObject fillObject = Box(rt, track, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 44f), Accent);
        Image fill = fillObject.Get<Image>()!;
        fill.Fill = ImageFill.Horizontal;
        Slider slider = track.Add<Slider>();
        // The lower end stays above zero, so the callback gets values from 0.2 to 1. The listener
        // is added after the range is set, so nothing the setup does to the value reaches the
        // callback.
        slider.Min = 0.2f;
        slider.Max = 1f;
        slider.FillImage = fill;
        slider.OnValueChanged.AddListener(v => changed(v));
        return slider;
    }
}
