using Pitlane.Engine.UI;
using Pitlane.Game.Frontend.Garage;
using Pitlane.Game.UI;

namespace Pitlane.Game.Content.Karts;

/// <summary>
/// The race number on a kart: a plate on the nose and one on the rear bumper, each a world-space canvas with a white
/// ground and the digits, and, on a computer kart, the driver's name floating above the helmet. The spawner hands the
/// canvases to the race camera.
/// </summary>
public static class KartPlates
{
    public static readonly Color PlateColor = new(0.96f, 0.96f, 0.94f);
    public static readonly Color DigitColor = new(0.06f, 0.06f, 0.08f);

    /// <summary>Where the name label floats above the kart's root.</summary>
    public static readonly Vector3 NameHeight = new(0f, 1.25f, 0f);

    private static readonly Vector2 NameBand = new(400f, 80f);
    private static readonly Color NameBandColor = new(0.05f, 0.06f, 0.08f, 0.6f);

    /// <summary>Adds the plates (and the name label when <paramref name="withName"/>) and the kart's race number.</summary>
    public static RaceNumberManager Build(Runtime rt, SceneObject root, bool withName, out Text? nameText)
    {
        RaceNumberManager number = root.Add<RaceNumberManager>();
        (number.frontCanvas, number.rearCanvas, number.raceNumberText) = AddPlates(rt, root);
        nameText = null;
        if (withName)
        {
            SceneObject label = KartBuilder.Child(rt, root, "Stat Text", NameHeight);
            Canvas canvas = World(label, new Vector2(640f, 100f), new Vector2(2.4f, 0.375f));
            // A dark band under the name keeps it readable against the sky, and a nearer label covers one farther
            // down the track instead of running into it.
            SceneObject band = UiParts.Rect(rt, label, "Band", new Vector2(0.5f, 0.5f), Vector2.Zero, NameBand);
            Image image = band.Add<Image>();
            image.Color = NameBandColor;
            image.RaycastTarget = false;
            nameText = UiParts.Label(rt, label, "Name", "", 64f, Vector2.Zero, new Vector2(640f, 100f));
            number.nameCanvas = canvas;
        }

        return number;
    }

    /// <summary>The front and rear number plates on a kart built by <see cref="KartBuilder"/> (or its body and bumper).</summary>
    public static (Canvas Front, Canvas Rear, Text[] Digits) AddPlates(Runtime rt, SceneObject root)
    {
        // On the front face of the nose, tilted up with it and just proud of it.
        Canvas front = Plate(rt, root, "Front Number", new Vector3(0f, 0.217f, 0.985f), new Vector3(-8f, 0f, 0f), new Vector2(0.3f, 0.11f), out Text frontDigits);
        // On the back of the rear bumper, read from behind.
        Canvas rear = Plate(rt, root, "Rear Number", new Vector3(0f, 0.2f, -0.925f), new Vector3(0f, 180f, 0f), new Vector2(0.3f, 0.11f), out Text rearDigits);
        return (front, rear, new[] { frontDigits, rearDigits });
    }

    private static Canvas Plate(Runtime rt, SceneObject root, string name, Vector3 at, Vector3 euler, Vector2 metres, out Text digits)
    {
        SceneObject o = KartBuilder.Child(rt, root, name, at);
        o.Transform.LocalEulerAngles = euler;
        // A hundred canvas units per 10 cm: the digits are rasterised sharp enough for the cockpit view.
        var units = new Vector2(metres.X * 1000f, metres.Y * 1000f);
        Canvas canvas = World(o, units, metres);
        SceneObject ground = UiParts.Rect(rt, o, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, units);
        Image image = ground.Add<Image>();
        image.Color = PlateColor;
        image.RaycastTarget = false;
        digits = UiParts.Label(rt, o, "Digits", "", units.Y * 0.82f, Vector2.Zero, units);
        digits.Color = DigitColor;
        digits.WordWrap = false;
        return canvas;
    }

    private static Canvas World(SceneObject o, Vector2 units, Vector2 metres)
    {
        Canvas canvas = o.Add<Canvas>();
        canvas.Space = CanvasSpace.World;
        canvas.ReferenceResolution = units;
        canvas.WorldSize = metres;
        return canvas;
    }
}
