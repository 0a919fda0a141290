/*
 * Builds the driving HUD as a canvas under the kart's root and connects it in both directions.
 * Input goes out through pointer events: the pedals call the kart's ClickGas and ClickBrake, and
 * the arrows are bound to a SteeringButtons component. References go the other way: ControlWay
 * receives the four scheme groups so that they can be switched as wholes, and the KartController
 * receives the gauge parts. The helpers only create objects below the parent they are given, so
 * the canvas has to exist before any group, and a group before its contents.
 */
using Pitlane.Engine.UI;
using Pitlane.Game.Kart;
using static Pitlane.Game.UI.UiParts;

namespace Pitlane.Game.Content.Karts;

/// <summary>
/// The player kart's driving HUD: the gas and brake pedals (one pair for the steering-wheel and button schemes, a
/// wide pair for tilt), the steering widget, the two steering buttons, and the rpm gauge with the speed figure.
/// Reference resolution 1920×1080; pedals on the right, steering on the left, under the thumbs of a phone in landscape.
/// </summary>
public static class KartHud
{
    public const string GasLabel = "GAS";
    public const string BrakeLabel = "BRAKE";

    /// <summary>
    /// The fourth component is alpha: controls stay partly see-through because they lie over the
    /// driving view.
    /// </summary>
    private static readonly Color PedalGas = new(0.2f, 0.78f, 0.32f, 0.78f);
    private static readonly Color PedalBrake = new(0.9f, 0.22f, 0.18f, 0.78f);
    private static readonly Color Panel = new(0.06f, 0.07f, 0.1f, 0.55f);
    private static readonly Color Knob = new(1f, 1f, 1f, 0.85f);

    /// <summary>
    /// Writes into both kart and controls, so the two components must exist before the HUD is
    /// built. Neither is returned or stored here; the canvas is the only result.
    /// </summary>
    public static Canvas Build(Runtime rt, SceneObject root, KartController kart, ControlWay controls)
    {
        SceneObject canvasObject = KartBuilder.Child(rt, root, "HUD", Vector3.Zero);
        Canvas canvas = canvasObject.Add<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.SortOrder = 1;

        // Steering wheel and button schemes: both pedals under the right thumb.
        SceneObject gasA = Group(rt, canvasObject, "Pedals");
        // Anchor (1, 0) is the bottom right corner, so negative x moves inward. Taking positions
        // as centres, gas covers x from -285 to -55 and brake from -545 to -315, which leaves 30
        // units between them, and both start 40 units above the bottom edge.
        Pedal(rt, gasA, "Gas", GasLabel, PedalGas, new Vector2(1f, 0f), new Vector2(-170f, 190f), new Vector2(230f, 300f), kart.ClickGas);
        Pedal(rt, gasA, "Brake", BrakeLabel, PedalBrake, new Vector2(1f, 0f), new Vector2(-430f, 150f), new Vector2(230f, 220f), kart.ClickBrake);

        // Tilt: the hands hold the phone, so each thumb gets one wide pedal.
        SceneObject gasB = Group(rt, canvasObject, "Tilt Pedals");
        // Same handlers as the first pair, so the kart cannot tell which pair was pressed. The two
        // pedals mirror each other: gas in the bottom right corner, brake in the bottom left.
        Pedal(rt, gasB, "Gas", GasLabel, PedalGas, new Vector2(1f, 0f), new Vector2(-260f, 190f), new Vector2(420f, 300f), kart.ClickGas);
        Pedal(rt, gasB, "Brake", BrakeLabel, PedalBrake, new Vector2(0f, 0f), new Vector2(260f, 190f), new Vector2(420f, 300f), kart.ClickBrake);

        SceneObject wheelGroup = Group(rt, canvasObject, "Steering Wheel");
        SteeringWidget(rt, wheelGroup);

        SceneObject buttonGroup = Group(rt, canvasObject, "Steering Buttons");
        SteeringButtons buttons = buttonGroup.Add<SteeringButtons>();
        // The number is the steering direction handed over with the arrow: -1 for left, 1 for
        // right.
        buttons.Bind(Arrow(rt, buttonGroup, "Left", "<", new Vector2(170f, 190f)), -1);
        buttons.Bind(Arrow(rt, buttonGroup, "Right", ">", new Vector2(430f, 190f)), 1);

        controls.GasA = gasA;
        controls.GasB = gasB;
        controls.SteeringWheel = wheelGroup;
        controls.Buttons = buttonGroup;
        // Until the scheme is read, show the fresh-install one.
        gasB.SetActive(false);
        // With this group and the tilt pedals off, the first pedal pair and the steering wheel
        // group are what remains active.
        buttonGroup.SetActive(false);

        BuildGauge(rt, canvasObject, kart);
        return canvas;
    }

    /// <summary>
    /// Stacks three discs: a 220 unit panel, a radial fill stretched over it, and a 170 unit face
    /// on top. The face hides the middle of the fill, so the rpm shows as a ring (220 - 170) / 2 =
    /// 25 units wide. The face must therefore come after the fill.
    /// </summary>
    private static void BuildGauge(Runtime rt, SceneObject canvasObject, KartController kart)
    {
        SceneObject meter = KartBuilder.Child(rt, canvasObject, "Rpm Meter", Vector3.Zero);
        meter.Add<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(220f, 220f));
        Image face = meter.Add<Image>();
        face.SpriteId = "circle";
        face.Color = Panel;
        face.RaycastTarget = false;

        SceneObject fillObject = KartBuilder.Child(rt, meter, "Rpm Fill", Vector3.Zero);
        fillObject.Add<UIRect>().Stretch();
        Image fill = fillObject.Add<Image>();
        fill.SpriteId = "circle";
        fill.Color = new Color(1f, 0.62f, 0.12f, 0.9f);
        fill.Fill = ImageFill.Radial;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        SceneObject hole = KartBuilder.Child(rt, meter, "Rpm Face", Vector3.Zero);
        hole.Add<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 170f));
        Image inner = hole.Add<Image>();
        inner.SpriteId = "circle";
        inner.Color = new Color(0.06f, 0.07f, 0.1f, 0.92f);
        inner.RaycastTarget = false;

        Text speed = Label(rt, meter, "Speed", "000", 72f, Vector2.Zero, new Vector2(200f, 80f));
        speed.Color = Color.White;

        kart.rpmMeter = meter;
        kart.rpmImage = fill;
        kart.speedText = speed;
        // The race start shows the gauge at the go.
        meter.SetActive(false);
    }

    /// <summary>
    /// Stretching the group over the canvas lets its children anchor to the screen corners, and one
    /// SetActive call shows or hides a whole scheme.
    /// </summary>
    private static SceneObject Group(Runtime rt, SceneObject canvasObject, string name)
    {
        SceneObject g = KartBuilder.Child(rt, canvasObject, name, Vector3.Zero);
        g.Add<UIRect>().Stretch();
        return g;
    }

    /// <summary>
    /// Reports a hold, not a click: press gets true on pointer down and false on pointer up. The
    /// image under the pointer is left as a raycast target, unlike the gauge's images.
    /// </summary>
    private static void Pedal(Runtime rt, SceneObject group, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, Action<bool> press)
    {
        SceneObject o = KartBuilder.Child(rt, group, name, Vector3.Zero);
        o.Add<UIRect>().Place(anchor, position, size);
        Image image = o.Add<Image>();
        image.Color = color;
        PointerEvents pointer = o.Add<PointerEvents>();
        pointer.PointerDown.AddListener(_ => press(true));
        pointer.PointerUp.AddListener(_ => press(false));
        Text label = Label(rt, o, "Label", "<b>" + caption + "</b>", 44f, Vector2.Zero, size);
        label.Color = Color.White;
    }

    /// <summary>
    /// The track, 560 by 200, carries both the image that takes the touch and the widget component.
    /// The knob starts at the track's centre.
    /// </summary>
    private static void SteeringWidget(Runtime rt, SceneObject group)
    {
        SceneObject o = KartBuilder.Child(rt, group, "Steering", Vector3.Zero);
        o.Add<UIRect>().Place(new Vector2(0f, 0f), new Vector2(340f, 170f), new Vector2(560f, 200f));
        Image track = o.Add<Image>();
        track.Color = Panel;
        Kart.SteeringWidget widget = o.Add<Kart.SteeringWidget>();

        SceneObject knob = KartBuilder.Child(rt, o, "Knob", Vector3.Zero);
        UIRect knobRect = knob.Add<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        Image knobImage = knob.Add<Image>();
        knobImage.SpriteId = "circle";
        knobImage.Color = Knob;
        // Touches on the knob must reach the track beneath it, where the widget sits.
        knobImage.RaycastTarget = false;
        widget.Knob = knobRect;

        Text hint = Label(rt, o, "Hint", "STEER", 30f, new Vector2(0f, -125f), new Vector2(560f, 40f));
        hint.Color = new Color(1f, 1f, 1f, 0.7f);
    }

    /// <summary>
    /// Adds no listeners itself; the returned events are for Build to bind to a direction.
    /// </summary>
    private static PointerEvents Arrow(Runtime rt, SceneObject group, string name, string caption, Vector2 position)
    {
        SceneObject o = KartBuilder.Child(rt, group, name, Vector3.Zero);
        o.Add<UIRect>().Place(new Vector2(0f, 0f), position, new Vector2(220f, 220f));
        Image image = o.Add<Image>();
        image.SpriteId = "circle";
        image.Color = Panel;
        Text label = Label(rt, o, "Label", caption, 90f, Vector2.Zero, new Vector2(220f, 220f));
        // The arrows are plain characters, not the start of a tag.
        label.RichText = false;
        label.Color = Color.White;
        return o.Add<PointerEvents>();
    }
}
