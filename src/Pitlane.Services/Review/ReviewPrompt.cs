/*
 * Builds the rating prompt in code and turns its button presses into one answer. Open asks the
 * overlay for a screen, and Build hangs the backdrop, panel, stars and buttons under that screen's
 * root, next to the component itself. From then on FrameStep animates everything from the age
 * field, while the listeners call SelectStars, Rate or NotNow. Rate and NotNow both end in Answer,
 * which raises the event and then closes the screen. LocalReviewService subscribes to Answered and
 * Screen.Closed right after Open returns, and uses the second to complete its launch operation.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;

namespace Pitlane.Services.Review;

/// <summary>
/// The store's rating prompt as the desktop shows it: a dimmed window, "Enjoying Pitlane?", five stars, Rate and
/// Not now. It sits on the overlay layer, so the game behind it hears nothing and may be paused; it moves on
/// unscaled time. Escape answers Not now.
/// </summary>
public sealed class ReviewPrompt : Component
{
    public const string Title = "Enjoying Pitlane?";
    public const string Hint = "Tap a star, then Rate.";
    public const int StarCount = 5;

    private const float FadeSeconds = 0.2f;
    private const float PopSeconds = 0.28f;
    private const float BreathSeconds = 1.6f;

    private static readonly Color backdropColor = new(0.02f, 0.03f, 0.05f, 0.62f);
    private static readonly Color panelColor = new(0.1f, 0.12f, 0.17f);
    private static readonly Color litStar = new(1f, 0.78f, 0.18f);
    private static readonly Color glowStar = new(1f, 0.93f, 0.62f);
    private static readonly Color darkStar = new(0.34f, 0.37f, 0.44f);
    private static readonly Color rateColor = new(0.98f, 0.76f, 0.16f);
    private static readonly Color notNowColor = new(0.24f, 0.27f, 0.33f);
    private static readonly Color darkCaption = new(0.1f, 0.1f, 0.12f);
    private static readonly Color hintColor = new(0.72f, 0.75f, 0.82f);

    /// <summary>
    /// Parallel to starLabels: index i holds the star that stands for i + 1, and Build fills both
    /// arrays before Open returns.
    /// </summary>
    private readonly Button[] starButtons = new Button[StarCount];
    private readonly Text[] starLabels = new Text[StarCount];
    private UIRect backdrop = null!;
    private SceneObject panel = null!;
    /// <summary>
    /// Unscaled seconds since the prompt began stepping; the fade, the pop and the glow are all
    /// computed from it.
    /// </summary>
    private float age;
    private bool answered;

    /// <summary>Stars chosen so far (all five until the player picks).</summary>
    public int Stars { get; private set; } = StarCount;

    public OverlayScreen Screen { get; private set; } = null!;
    public SceneObject Panel => panel;
    public IReadOnlyList<Button> StarButtons => starButtons;
    public Button RateButton { get; private set; } = null!;
    public Button NotNowButton { get; private set; } = null!;

    /// <summary>Raised once with "rate" and the stars, or "not_now" and 0, just before the prompt closes.</summary>
    public event Action<string, int>? Answered;

    /// <summary>Opens the prompt on the overlay layer of <paramref name="runtime"/>.</summary>
    public static ReviewPrompt Open(Runtime runtime)
    {
        ReviewPrompt? prompt = null;
        // The callback captures the variable, not its value, so it reaches the prompt assigned on
        // the next line; until then it is null and the call does nothing.
        OverlayScreen screen = runtime.UI.Overlay.Open(OverlayOrder.Review, "Review Prompt", () => prompt?.NotNow());
        prompt = runtime.Build(() => Build(runtime, screen));
        return prompt;
    }

    public void SelectStars(int stars)
    {
        // Clamping keeps a rating within 1 to 5 (0 becomes 1, 9 becomes 5), so 0 stays free to
        // mean that no rating was given.
        Stars = Math.Clamp(stars, 1, StarCount);
        for (int i = 0; i < StarCount; i++) starLabels[i].Color = i < Stars ? litStar : darkStar;
    }

    public void Rate() => Answer("rate", Stars);

    /// <summary>
    /// LocalReviewService leaves the star count out of its record when it gets 0.
    /// </summary>
    public void NotNow() => Answer("not_now", 0);

    private void Answer(string choice, int stars)
    {
        // The flag is set before the event and the close, so a second press, or a handler that
        // calls back into Rate or NotNow, stops here and cannot report twice.
        if (answered) return;
        answered = true;
        // Raised before the close so that the choice is recorded before the Closed handler clears
        // the service's Prompt.
        Answered?.Invoke(choice, stars);
        Screen.Close();
    }

    protected override void FrameStep()
    {
        // Unscaled: the race behind may stand at time scale 0.
        age += Runtime.Time.UnscaledDeltaTime;
        backdrop.Alpha = MathF.Min(1f, age / FadeSeconds);
        float pop = MathF.Min(1f, age / PopSeconds);
        // Cubic ease-out: fast at first, then settling. Halfway through the pop it is 1 - 0.125 =
        // 0.875, which gives a scale of 0.9875.
        float eased = 1f - (1f - pop) * (1f - pop) * (1f - pop);
        float s = 0.9f + 0.1f * eased;
        panel.Transform.LocalScale = new Vector3(s, s, 1f);
        // The chosen stars glow in a wave. A glow, not a swell: a label that changes size every frame is laid out
        // again every frame by the window.
        for (int i = 0; i < StarCount; i++)
        {
            // The sine is mapped to 0..1 over a 1.6 second cycle. Each star trails its left
            // neighbour by 0.12 of a cycle, about 0.19 seconds: the first peaks at age 0.4, the
            // second near 0.59.
            float glow = 0.5f + 0.5f * MathF.Sin((age / BreathSeconds - i * 0.12f) * MathF.Tau);
            starLabels[i].Color = i < Stars ? Color.Lerp(litStar, glowStar, glow) : darkStar;
        }
    }

    private static ReviewPrompt Build(Runtime rt, OverlayScreen screen)
    {
        SceneObject root = screen.Root;
        ReviewPrompt prompt = root.Add<ReviewPrompt>();
        prompt.Screen = screen;

        SceneObject dim = rt.CreateObject("Backdrop", root);
        prompt.backdrop = dim.Add<UIRect>().Stretch();
        // Matches what FrameStep computes at age 0, so the backdrop does not start out fully
        // dimmed.
        prompt.backdrop.Alpha = 0f;
        // Takes every press that misses the panel, so nothing reaches through to the game.
        dim.Add<Image>().Color = backdropColor;

        SceneObject panel = Rect(rt, root, "Panel", Vector2.Zero, new Vector2(1000f, 600f));
        panel.Add<Image>().Color = panelColor;
        // Same starting scale as in FrameStep; change both together or the panel jumps on its
        // first step.
        panel.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        prompt.panel = panel;
        SceneObject strip = rt.CreateObject("Accent", panel);
        UIRect stripRect = strip.Add<UIRect>();
        stripRect.AnchorMin = new Vector2(0f, 1f);
        stripRect.AnchorMax = Vector2.One;
        stripRect.Pivot = new Vector2(0.5f, 1f);
        stripRect.SizeDelta = new Vector2(0f, 12f);
        strip.Add<Image>().Color = litStar;

        Label(rt, panel, "Title", "<b>" + Title + "</b>", 68f, new Vector2(0f, 200f), new Vector2(920f, 100f), Color.White);
        Label(rt, panel, "Hint", Hint, 34f, new Vector2(0f, 118f), new Vector2(920f, 60f), hintColor);

        for (int i = 0; i < StarCount; i++)
        {
            // Centres the row on the panel: x runs -280, -140, 0, 140, 280, leaving 10 units
            // between the 130-wide boxes.
            float x = (i - (StarCount - 1) / 2f) * 140f;
            Text star = Label(rt, panel, "Star " + (i + 1), "★", 110f, new Vector2(x, 0f), new Vector2(130f, 130f), litStar);
            // Label turns this off, but a star has no image behind it, so the text itself must
            // take the press.
            star.RaycastTarget = true;
            Button button = star.Object.Add<Button>();
            // A copy per pass is needed because a for loop's variable is shared by its lambdas;
            // reading i later would give 5 for every star.
            int stars = i + 1;
            button.OnClick.AddListener(() => prompt.SelectStars(stars));
            prompt.starButtons[i] = button;
            prompt.starLabels[i] = star;
        }

        prompt.NotNowButton = TextButton(rt, panel, "Not Now Button", "Not now", new Vector2(-190f, -200f), notNowColor, Color.White);
        prompt.NotNowButton.OnClick.AddListener(prompt.NotNow);
        prompt.RateButton = TextButton(rt, panel, "Rate Button", "<b>Rate</b>", new Vector2(190f, -200f), rateColor, darkCaption);
        prompt.RateButton.OnClick.AddListener(prompt.Rate);
        return prompt;
    }

    private static SceneObject Rect(Runtime rt, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        SceneObject o = rt.CreateObject(name, parent);
        // Anchored at the parent's centre, so positions are offsets from there: the title sits at
        // y 200, the buttons at y -200.
        o.Add<UIRect>().Place(new Vector2(0.5f, 0.5f), position, size);
        return o;
    }

    private static Text Label(Runtime rt, SceneObject parent, string name, string value, float size, Vector2 position, Vector2 box, Color color)
    {
        Text text = Rect(rt, parent, name, position, box).Add<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAlignment.Center;
        text.WordWrap = false;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    private static Button TextButton(Runtime rt, SceneObject parent, string name, string caption, Vector2 position, Color fill, Color captionColor)
    {
        SceneObject o = Rect(rt, parent, name, position, new Vector2(330f, 104f));
        o.Add<Image>().Color = fill;
        Button button = o.Add<Button>();
        // The caption ignores the pointer, leaving presses to the image on the button's own
        // object.
        Label(rt, o, "Caption", caption, 42f, Vector2.Zero, new Vector2(330f, 104f), captionColor);
        return button;
    }
}
