using Pitlane.Engine.Audio;
using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.UI;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// The grand prix setup panel of the menu: lap and kart steppers, the difficulty slider with its percentage, the
/// estimated duration and the start button. The <see cref="RaceSettings"/> lives on an object of its own that is
/// active from the menu's first frame, so the stored choices are restored at menu start even while the panel is shut.
/// </summary>
public static class RaceSetupPanel
{
    public const string ComponentName = "Race Settings";
    public const string Title = "GRAND PRIX";
    public const string StartLabel = "START RACE";

    /// <summary>The slider and label before anything is stored.</summary>
    public const float InitialDifficulty = 0.5f;

    internal static readonly Color Card = new(0.07f, 0.08f, 0.12f, 0.94f);
    internal static readonly Color Row = new(1f, 1f, 1f, 0.06f);
    internal static readonly Color Accent = new(0.98f, 0.55f, 0.1f);
    internal static readonly Color Ink = new(0.1f, 0.1f, 0.12f);
    internal static readonly Color Muted = new(0.66f, 0.7f, 0.8f);
    private static readonly Color stepperFace = new(0.28f, 0.31f, 0.4f);
    private static readonly Color sliderTrack = new(0.2f, 0.22f, 0.28f);

    /// <summary>
    /// Fills <paramref name="panel"/> (a full-screen host) and puts the component on a child of
    /// <paramref name="componentParent"/>; <paramref name="startRace"/> is the start button's action.
    /// </summary>
    public static RaceSettings Build(Runtime rt, SceneObject componentParent, SceneObject panel, Action startRace)
    {
        RaceSettings settings = rt.CreateObject(ComponentName, componentParent).Add<RaceSettings>();

        SceneObject card = UiParts.Rect(rt, panel, "Setup Card", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(1000f, 780f));
        card.Add<Image>().Color = Card;
        Heading(rt, card, Title, new Vector2(0f, 320f));

        SceneObject laps = RowBox(rt, card, "Laps Row", 180f);
        RowLabel(rt, laps, "LAPS");
        settings.lapText = Stepper(rt, laps, "Laps", () => settings.decreaseValue(RaceSettings.LapStat), () => settings.increaseValue(RaceSettings.LapStat));

        SceneObject karts = RowBox(rt, card, "Karts Row", 50f);
        RowLabel(rt, karts, "KARTS");
        settings.driverText = Stepper(rt, karts, "Karts", () => settings.decreaseValue(RaceSettings.PlayerStat), () => settings.increaseValue(RaceSettings.PlayerStat));

        SceneObject difficulty = RowBox(rt, card, "Difficulty Row", -80f);
        RowLabel(rt, difficulty, "DIFFICULTY");
        settings.difficultySlider = DifficultySlider(rt, difficulty, settings);
        settings.difficultyText = Value(rt, difficulty, "Difficulty Value", RaceSettings.Percent(InitialDifficulty), new Vector2(350f, 0f));

        SceneObject duration = RowBox(rt, card, "Duration Row", -200f);
        RowLabel(rt, duration, "ESTIMATED TIME");
        settings.timeText = Value(rt, duration, "Duration", "", new Vector2(150f, 0f), width: 520f);

        Button start = ActionButton(rt, card, "Start Button", StartLabel, new Vector2(0f, -320f), new Vector2(520f, 110f), Accent, Ink);
        start.OnClick.AddListener(startRace);
        return settings;
    }

    internal static void Heading(Runtime rt, SceneObject card, string text, Vector2 at)
    {
        Text heading = UiParts.Label(rt, card, "Heading", "<b>" + text + "</b>", 64f, at, new Vector2(900f, 90f));
        heading.Color = Accent;
    }

    private static SceneObject RowBox(Runtime rt, SceneObject card, string name, float y)
    {
        SceneObject row = UiParts.Rect(rt, card, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(900f, 104f));
        Image back = row.Add<Image>();
        back.Color = Row;
        back.RaycastTarget = false;
        return row;
    }

    private static void RowLabel(Runtime rt, SceneObject row, string text)
    {
        Text label = UiParts.Label(rt, row, "Label", text, 40f, new Vector2(-230f, 0f), new Vector2(400f, 80f));
        label.Alignment = TextAlignment.Left;
        label.Color = Muted;
    }

    private static Text Value(Runtime rt, SceneObject row, string name, string text, Vector2 at, float width = 200f)
    {
        Text value = UiParts.Label(rt, row, name, text, 46f, at, new Vector2(width, 80f));
        value.Alignment = TextAlignment.Right;
        return value;
    }

    // [-] value [+] on the right of the row.
    private static Text Stepper(Runtime rt, SceneObject row, string name, Action lower, Action raise)
    {
        ActionButton(rt, row, name + " Down", "-", new Vector2(150f, 0f), new Vector2(90f, 80f), stepperFace, Color.White).OnClick.AddListener(lower);
        Text value = UiParts.Label(rt, row, name + " Value", "", 50f, new Vector2(265f, 0f), new Vector2(130f, 80f));
        ActionButton(rt, row, name + " Up", "+", new Vector2(380f, 0f), new Vector2(90f, 80f), stepperFace, Color.White).OnClick.AddListener(raise);
        return value;
    }

    private static Slider DifficultySlider(Runtime rt, SceneObject row, RaceSettings settings)
    {
        SceneObject track = UiParts.Rect(rt, row, "Difficulty Slider", new Vector2(0.5f, 0.5f), new Vector2(90f, 0f), new Vector2(360f, 34f));
        track.Add<Image>().Color = sliderTrack;
        Slider slider = track.Add<Slider>();

        SceneObject fillObject = rt.CreateObject("Fill", track);
        fillObject.Add<UIRect>().Stretch();
        Image fill = fillObject.Add<Image>();
        fill.Color = Accent;
        fill.Fill = ImageFill.Horizontal;
        fill.RaycastTarget = false;
        slider.FillImage = fill;
        slider.SetValueWithoutNotify(InitialDifficulty);
        slider.OnValueChanged.AddListener(settings.setDifficulty);
        return slider;
    }

    internal static Button ActionButton(Runtime rt, SceneObject parent, string name, string caption, Vector2 at, Vector2 size, Color face, Color ink)
    {
        SceneObject o = UiParts.Rect(rt, parent, name, new Vector2(0.5f, 0.5f), at, size);
        o.Add<Image>().Color = face;
        Button button = o.Add<Button>();
        AudioSource source = o.Add<AudioSource>();
        ButtonClickSound click = o.Add<ButtonClickSound>();
        click.AudioSource = source;
        click.ClickSound = ClipFactory.Click();
        UiParts.Label(rt, o, "Label", "<b>" + caption + "</b>", MathF.Min(52f, size.Y * 0.5f), Vector2.Zero, size).Color = ink;
        return button;
    }
}
