using Pitlane.Engine.UI;
using Pitlane.Game.Frontend;
using Pitlane.Game.UI;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// The grand prix setup panel of the menu: lap and kart steppers, the difficulty slider with its percentage, the
/// estimated duration and the start button. The <see cref="RaceSettings"/> lives on the menu's managers, which are
/// active from the menu's first frame, so the stored choices are restored at menu start even while the panel is shut.
/// </summary>
public static class RaceSetupPanel
{
    public const string Title = "GRAND PRIX";
    public const string StartLabel = "START RACE";

    /// <summary>The slider and label before anything is stored.</summary>
    public const float InitialDifficulty = 0.5f;

    private const float SliderWidth = 360f, KnobSize = 54f;

    private static readonly Color rowColor = new(1f, 1f, 1f, 0.06f);
    private static readonly Color sliderTrack = new(0.2f, 0.22f, 0.28f);

    /// <summary>
    /// Fills the race setup host; the component goes on the menu's managers, and the start button starts the race on
    /// the chosen track.
    /// </summary>
    public static RaceSettings Build(MenuSceneRefs refs)
    {
        Runtime rt = refs.Runtime;
        RaceSettings settings = refs.Managers.Add<RaceSettings>();
        TransitionManager transition = refs.TransitionManager;

        SceneObject card = MenuWidgets.Panel(rt, refs.RaceSetupHost, "Setup Card", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1000f, 860f), MenuWidgets.CardColor);
        // Laid out for a 16:9 window; a narrower or flatter one shrinks the card to keep it whole.
        refs.RaceSetupHost.Add<CardRow>().Arrange(new[] { card.Get<UIRect>()! }, new Vector2(1060f, 1080f));
        MenuWidgets.Label(rt, card, "Heading", "<b>" + Title + "</b>", 76f, new Vector2(0f, 340f), new Vector2(900f, 100f));

        SceneObject laps = RowBox(rt, card, "Laps Row", 200f);
        RowLabel(rt, laps, "LAPS");
        settings.lapText = Stepper(refs, laps, "Laps", () => settings.decreaseValue(RaceSettings.LapStat), () => settings.increaseValue(RaceSettings.LapStat));

        SceneObject karts = RowBox(rt, card, "Karts Row", 75f);
        RowLabel(rt, karts, "KARTS");
        settings.driverText = Stepper(refs, karts, "Karts", () => settings.decreaseValue(RaceSettings.PlayerStat), () => settings.increaseValue(RaceSettings.PlayerStat));

        SceneObject difficulty = RowBox(rt, card, "Difficulty Row", -50f);
        RowLabel(rt, difficulty, "DIFFICULTY");
        settings.difficultySlider = DifficultySlider(rt, difficulty, settings);
        settings.difficultyText = Value(rt, difficulty, "Difficulty Value", RaceSettings.Percent(InitialDifficulty), new Vector2(325f, 0f));

        SceneObject duration = RowBox(rt, card, "Duration Row", -175f);
        RowLabel(rt, duration, "ESTIMATED TIME");
        settings.timeText = Value(rt, duration, "Duration", "", new Vector2(150f, 0f), width: 520f);

        MenuWidgets.TextButton(refs, card, "Start Race Button", "<b>" + StartLabel + "</b>", new Vector2(0.5f, 0.5f), new Vector2(0f, -330f), new Vector2(520f, 110f),
            MenuWidgets.Accent, () => transition.StartRace(false), 52f);
        return settings;
    }

    private static SceneObject RowBox(Runtime rt, SceneObject card, string name, float y)
    {
        SceneObject row = UiParts.Rect(rt, card, name, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(900f, 104f));
        Image back = row.Add<Image>();
        back.Color = rowColor;
        back.RaycastTarget = false;
        return row;
    }

    private static void RowLabel(Runtime rt, SceneObject row, string text)
    {
        Text label = UiParts.Label(rt, row, "Label", text, 40f, new Vector2(-230f, 0f), new Vector2(400f, 80f));
        label.Alignment = TextAlignment.Left;
        label.Color = MenuWidgets.DimText;
    }

    private static Text Value(Runtime rt, SceneObject row, string name, string text, Vector2 at, float width = 200f)
    {
        Text value = MenuWidgets.Label(rt, row, name, text, 46f, at, new Vector2(width, 80f));
        value.Alignment = TextAlignment.Right;
        return value;
    }

    // [-] value [+] on the right of the row.
    private static Text Stepper(MenuSceneRefs refs, SceneObject row, string name, Action lower, Action raise)
    {
        MenuWidgets.RoundButton(refs, row, name + " Down", "−", new Vector2(0.5f, 0.5f), new Vector2(150f, 0f), 84f, MenuWidgets.Secondary, lower, 56f);
        Text value = MenuWidgets.Label(refs.Runtime, row, name + " Value", "", 52f, new Vector2(265f, 0f), new Vector2(130f, 80f));
        MenuWidgets.RoundButton(refs, row, name + " Up", "+", new Vector2(0.5f, 0.5f), new Vector2(380f, 0f), 84f, MenuWidgets.Secondary, raise, 56f);
        return value;
    }

    private static Slider DifficultySlider(Runtime rt, SceneObject row, RaceSettings settings)
    {
        SceneObject track = UiParts.Rect(rt, row, "Difficulty Slider", new Vector2(0.5f, 0.5f), new Vector2(90f, 0f), new Vector2(SliderWidth, 34f));
        track.Add<Image>().Color = sliderTrack;
        Slider slider = track.Add<Slider>();

        SceneObject fillObject = rt.CreateObject("Fill", track);
        fillObject.Add<UIRect>().Stretch();
        Image fill = fillObject.Add<Image>();
        fill.Color = MenuWidgets.Accent;
        fill.Fill = ImageFill.Horizontal;
        fill.RaycastTarget = false;
        slider.FillImage = fill;

        Image knobFace = UiParts.Rect(rt, track, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(KnobSize, KnobSize)).Add<Image>();
        knobFace.SpriteId = "circle";
        knobFace.Color = MenuWidgets.TextColor;
        knobFace.RaycastTarget = false;
        SliderKnob knob = track.Add<SliderKnob>();
        knob.slider = slider;
        knob.knob = knobFace.Get<UIRect>();
        knob.travel = SliderWidth;

        slider.SetValueWithoutNotify(InitialDifficulty);
        slider.OnValueChanged.AddListener(settings.setDifficulty);
        return slider;
    }
}
