namespace Pitlane.Game.Kart.Route;

/// <summary>
/// The race scene's closed route through its waypoints, addressed by distance along it. Distances run along the
/// straight segments between waypoints; the returned positions lie on a Catmull-Rom curve through them
/// (or on the segments themselves with <see cref="smoothRoute"/> off).
/// </summary>
public sealed class WaypointCircuit : Component
{
    public const string ObjectTag = "WaypointCircuit";

    /// <summary>A route position and the direction the route runs there (zero where it cannot tell).</summary>
    public readonly struct RoutePoint
    {
        public RoutePoint(Vector3 position, Vector3 direction)
        {
            this.position = position;
            this.direction = direction;
        }

        public readonly Vector3 position;
        public readonly Vector3 direction;
    }

    /// <summary>The route's waypoints in driving order, set by the scene.</summary>
    public sealed class WaypointList
    {
        public WaypointCircuit? circuit;
        public Transform[] items = Array.Empty<Transform>();
    }

    public WaypointList waypointList = new();
    public bool smoothRoute = true;
    public int numPoints;

    /// <summary>Waypoint positions; entry N repeats entry 0.</summary>
    public Vector3[] points = Array.Empty<Vector3>();

    /// <summary>Cumulative distance along the segments at each entry of <see cref="points"/>.</summary>
    public float[] distances = Array.Empty<float>();

    public float editorVisualisationSubsteps = 100;

    // Scratch of the last position query.
    public int p0n, p1n, p2n, p3n;
    public float i;
    public Vector3 P0, P1, P2, P3;

    public Transform[] Waypoints => waypointList.items;

    /// <summary>Length of the closed polygon through the waypoints.</summary>
    public float Length { get; private set; }

    /// <summary>The route has the two waypoints it needs to be queried.</summary>
    public bool IsUsable => numPoints >= 2;

    protected override void OnCreate()
    {
        waypointList.circuit = this;
        CachePositionsAndDistances();
    }

    /// <summary>Reads the waypoints' positions again; call after the scene moves them.</summary>
    public void CachePositionsAndDistances()
    {
        Transform[] items = waypointList.items;
        numPoints = 0;
        Length = 0;
        if (items.Length < 2)
        {
            // A route needs two waypoints; without them it answers every query with what it has.
            points = items.Length == 1 ? new[] { items[0].Position, items[0].Position } : Array.Empty<Vector3>();
            distances = items.Length == 1 ? new float[2] : Array.Empty<float>();
            Log.Warning($"Route '{Name}' has {items.Length} waypoint(s); it needs at least 2 and cannot guide anyone.");
            return;
        }

        int n = items.Length;
        points = new Vector3[n + 1];
        distances = new float[n + 1];
        float total = 0;
        for (int k = 0; k <= n; k++)
        {
            points[k] = items[k % n].Position;
            if (k > 0) total += Vector3.Distance(points[k - 1], points[k]);
            distances[k] = total;
        }

        numPoints = n;
        Length = total;
    }

    /// <summary>The route position at <paramref name="dist"/> and the direction toward the position 0.1 further on.</summary>
    public RoutePoint GetRoutePoint(float dist)
    {
        Vector3 p = GetRoutePosition(dist);
        Vector3 q = GetRoutePosition(dist + 0.1f);
        return new RoutePoint(p, Mathx.NormalizeSafe(q - p));
    }

    /// <summary>The route position at distance <paramref name="dist"/>, wrapped around the lap.</summary>
    public Vector3 GetRoutePosition(float dist)
    {
        if (numPoints < 2) return points.Length > 0 ? points[0] : Vector3.Zero;
        if (Length == 0) Length = distances[numPoints];
        // Every waypoint on one spot, or a distance that is not a number: the wrap below would not land in
        // the table, so answer with the start.
        if (!(Length > 0) || !float.IsFinite(dist)) return points[0];

        dist -= MathF.Floor(dist / Length) * Length;
        // The first waypoint at or past the distance; the distances only grow along the route, so a halving search
        // finds the same one a walk from the start would.
        int point = 0, end = numPoints;
        while (point < end)
        {
            int mid = (point + end) >> 1;
            if (distances[mid] < dist) point = mid + 1;
            else end = mid;
        }

        p1n = (point - 1 + numPoints) % numPoints;
        p2n = point;
        i = Mathx.InverseLerp(distances[p1n], distances[point], dist);

        if (smoothRoute)
        {
            p0n = (point - 2 + numPoints) % numPoints;
            p3n = (point + 1) % numPoints;
            p2n = point % numPoints;
            P0 = points[p0n];
            P1 = points[p1n];
            P2 = points[p2n];
            P3 = points[p3n];
            return Mathx.CatmullRom(P0, P1, P2, P3, i);
        }

        return points[p1n] + (points[p2n] - points[p1n]) * i;
    }
}
