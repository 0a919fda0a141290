using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.UI;

/// <summary>
/// Lets an element refuse a press that lands inside its rectangle: the hit test asks every live filter on the
/// element's object, and the element is hit only when all of them agree.
/// </summary>
public interface IRaycastFilter
{
    /// <summary><paramref name="screenPoint"/> is in window pixels, y up; the camera is null for overlay canvases.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}

/// <summary>
/// A flat shape in the plane of a UI element, in the element's own units with the origin at its pivot (so it scales
/// and moves with the element). It draws nothing; hit filters test points against it.
/// </summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    /// <summary>Whether <paramref name="point"/> (element units, pivot at the origin) lies inside or on the shape.</summary>
    public bool OverlapPoint(Vector2 point) => Contains(point - Offset);

    protected abstract bool Contains(Vector2 point);
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    protected override bool Contains(Vector2 point) => point.LengthSquared() <= Radius * Radius;
}

/// <summary>A simple polygon, its corners in order either way round; a point on an edge is inside.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = Array.Empty<Vector2>();

    public Vector2[] Points
    {
        get => points;
        set => points = value ?? Array.Empty<Vector2>();
    }

    protected override bool Contains(Vector2 p)
    {
        int n = points.Length;
        if (n < 3) return false;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vector2 a = points[i], b = points[j];
            if (OnSegment(p, a, b)) return true;

            // Even-odd rule: count the edges a ray to the right of p crosses.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }

        return inside;
    }

    private static bool OnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a, ap = p - a;
        float cross = ab.X * ap.Y - ab.Y * ap.X;
        float lengthSquared = ab.LengthSquared();
        if (MathF.Abs(cross) > 1e-4f * MathF.Max(1f, lengthSquared)) return false;
        float along = Vector2.Dot(ap, ab);
        return along >= 0 && along <= lengthSquared;
    }
}
