using Pitlane.Engine.UI;
using Pitlane.Game.UI;

namespace Pitlane.Game.Content.Menu;

/// <summary>The menu's look in one place: panels, labels, text buttons and round icon buttons, all with the click sound.</summary>
public static class MenuWidgets
{
    public static readonly Color PanelColor = new(0.06f, 0.07f, 0.1f, 0.86f);
    public static readonly Color CardColor = new(0.12f, 0.14f, 0.19f, 0.94f);
    public static readonly Color Accent = new(0.98f, 0.55f, 0.1f);
    public static readonly Color Secondary = new(0.2f, 0.46f, 0.86f);
    public static readonly Color Positive = new(0.2f, 0.7f, 0.32f);
    public static readonly Color Muted = new(0.17f, 0.18f, 0.22f);
    public static readonly Color TextColor = new(0.96f, 0.96f, 0.98f);
    public static readonly Color DimText = new(0.7f, 0.72f, 0.78f);

    /// <summary>
    /// Where a page's title sits down from the top edge: below the band of the back button and the money panel, so
    /// that in a narrow window a long title does not run into the money panel's + button.
    /// </summary>
    public const float PageTitleY = -185f;

    /// <summary>A rectangle placed by anchor, position and size; with a colour it is also a backdrop that takes the pointer.</summary>
    public static SceneObject Panel(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        SceneObject o = UiParts.Rect(rt, parent, name, anchor, position, size);
        if (color is { } c) o.Add<Image>().Color = c;
        return o;
    }

    /// <summary>A panel that fills its parent.</summary>
    public static SceneObject Page(Runtime rt, SceneObject parent, string name, Color? color = null)
    {
        SceneObject o = rt.CreateObject(name, parent);
        o.Add<UIRect>().Stretch();
        if (color is { } c) o.Add<Image>().Color = c;
        return o;
    }

    public static Text Label(Runtime rt, SceneObject parent, string name, string value, float size, Vector2 position, Vector2 box, Vector2? anchor = null, Color? color = null)
    {
        Text text = UiParts.Label(rt, parent, name, value, size, position, box, anchor);
        text.Color = color ?? TextColor;
        return text;
    }

    /// <summary>A rectangular button with a caption, the click sound and <paramref name="onClick"/>.</summary>
    public static Button TextButton(MenuSceneRefs refs, SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action? onClick, float fontSize = 48f)
    {
        Runtime rt = refs.Runtime;
        SceneObject o = UiParts.Rect(rt, parent, name, anchor, position, size);
        o.Add<Image>().Color = color;
        Button button = o.Add<Button>();
        AddClick(refs, o);
        Text label = Label(rt, o, "Label", caption, fontSize, Vector2.Zero, size);
        label.WordWrap = false;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A round button: a disc with a glyph, which takes the pointer only inside its circle.
    /// </summary>
    public static Button RoundButton(MenuSceneRefs refs, SceneObject parent, string name, string glyph, Vector2 anchor, Vector2 position, float diameter, Color color, Action? onClick, float? fontSize = null)
    {
        Runtime rt = refs.Runtime;
        SceneObject o = UiParts.Rect(rt, parent, name, anchor, position, new Vector2(diameter, diameter));
        Image disc = o.Add<Image>();
        disc.SpriteId = "circle";
        disc.Color = color;
        Button button = o.Add<Button>();
        o.Add<CircleCollider2D>().Radius = diameter * 0.5f;
        o.Add<Collider2DRaycastFilter>();
        AddClick(refs, o);
        Text label = Label(rt, o, "Glyph", glyph, fontSize ?? diameter * 0.48f, Vector2.Zero, new Vector2(diameter, diameter));
        label.WordWrap = false;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Shown but not pressable yet: greyed, its clicks ignored.</summary>
    public static void Disable(Button button)
    {
        button.Interactable = false;
        if (button.Get<Image>() is { } face) face.Color = Muted.WithAlpha(face.Color.A * 0.9f);
        if (button.Object.GetInChildren<Text>() is { } label) label.Color = DimText;
    }

    /// <summary>Makes a greyed button pressable with its own colour.</summary>
    public static void Enable(Button button, Color color)
    {
        button.Interactable = true;
        if (button.Get<Image>() is { } face) face.Color = color;
        if (button.Object.GetInChildren<Text>() is { } label) label.Color = TextColor;
    }

    private static void AddClick(MenuSceneRefs refs, SceneObject o)
    {
        ButtonClickSound click = o.Add<ButtonClickSound>();
        click.AudioSource = refs.UiSound;
        click.ClickSound = refs.ClickClip;
    }
}
