using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// Draws the track outline as a smoothed closed line through the children of its object, flat at a height
/// of -0.1, for the minimap camera to see.
/// </summary>
public sealed class Minimap : Component
{
    public const float OutlineHeight = -0.1f;
    public const float LineWidth = 4f;

    public LineRenderer? lineRenderer;
    public SceneObject? trackPath;

    /// <summary>Line points per segment between two control points.</summary>
    public int smoothingFactor = 7;

    protected override void Start()
    {
        lineRenderer = Get<LineRenderer>();
        trackPath = Object;
        if (lineRenderer is null)
        {
            Log.Warning($"Minimap '{Name}' has no line renderer; the outline is not drawn.");
            return;
        }

        Transform path = trackPath.Transform;
        var points = new List<Vector3>(path.ChildCount + 1);
        for (int k = 0; k < path.ChildCount; k++)
        {
            Vector3 p = path.GetChild(k).Position;
            points.Add(new Vector3(p.X, OutlineHeight, p.Z));
        }

        if (points.Count > 0) points.Add(points[0]);
        List<Vector3> line = SmoothPath(points, smoothingFactor);
        // The smoothing stops a fraction short of the closing point; drawing it closes the loop.
        if (line.Count != points.Count && points.Count > 0) line.Add(points[0]);

        lineRenderer.PositionCount = line.Count;
        for (int k = 0; k < line.Count; k++) lineRenderer.SetPosition(k, line[k]);
        lineRenderer.StartWidth = LineWidth;
        lineRenderer.EndWidth = LineWidth;
    }

    private static List<Vector3> SmoothPath(List<Vector3> points, int smoothing)
    {
        int n = points.Count;
        if (n < 4) return new List<Vector3>(points);

        // For a closed loop these are the neighbours across the seam.
        var e = new List<Vector3>(n + 2) { points[n - 2] };
        e.AddRange(points);
        e.Add(points[1]);

        var output = new List<Vector3>((n - 1) * Math.Max(1, smoothing) + 1);
        for (int k = 1; k < e.Count - 2; k++)
        {
            output.Add(e[k]);
            for (int j = 1; j < smoothing; j++)
            {
                output.Add(CatmullRomPoint(e[k - 1], e[k], e[k + 1], e[k + 2], j / (float)smoothing));
            }
        }

        return output;
    }

    private static Vector3 CatmullRomPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) => Mathx.CatmullRom(p0, p1, p2, p3, t);
}
