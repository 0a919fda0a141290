using System.Numerics;

namespace Pitlane.Engine.UI;

/// <summary>
/// An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is the lower-left corner in a y-up space
/// (canvas units or window pixels, whichever the producer says).
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Edges count as inside, so a press on the shared border of two buttons still lands on one of them.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// The same rectangle measured from the top edge of a window <paramref name="windowHeight"/> high
    /// (y down, <see cref="Y"/> becomes the top edge), for renderers whose origin is the top-left corner.
    /// </summary>
    public Rect ToTopDown(float windowHeight) => new(X, windowHeight - (Y + Height), Width, Height);

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##}x{Height:0.##})");
}

/// <summary>Maps a rectangle's local space to window pixels: pixel = Offset + Scale * local (no rotation in UI).</summary>
internal readonly record struct UIMapping(Vector2 Offset, Vector2 Scale)
{
    public Vector2 Apply(Vector2 local) => Offset + Scale * local;

    public Rect Apply(Rect local)
    {
        Vector2 a = Apply(local.Min), b = Apply(local.Max);
        // A negative scale mirrors; the rect stays well-formed so hit tests still work.
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>This mapping after scaling a child's space by <paramref name="scale"/> around <paramref name="pivot"/>.</summary>
    public UIMapping ScaledAbout(Vector2 pivot, Vector2 scale) =>
        new(Offset + Scale * pivot * (Vector2.One - scale), Scale * scale);
}
