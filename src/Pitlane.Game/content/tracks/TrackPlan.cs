namespace Pitlane.Game.Content.Tracks;

/// <summary>
/// Where a track's race furniture goes along its centre line: the lap waypoints (which are also the route's
/// points), the start/finish line, the grid and the air zones. Distances are metres from the start line in
/// driving order. The order along the road at the line is: grid, waypoint N - 1, start/finish, waypoint 0.
/// </summary>
public sealed class TrackPlan
{
    public const int GridSlots = 8;

    /// <summary>Closest any two lap triggers (waypoints and the start/finish line) may be along the road.</summary>
    public const float MinimumTriggerGap = 2f;

    /// <summary>Waypoint N - 1 lies this far before the line, waypoint 0 this far after it.</summary>
    public const float LastWaypointBeforeLine = 4f;
    public const float FirstWaypointAfterLine = 5f;

    /// <summary>The pole slot's distance behind the line, and the gap between one slot and the next.</summary>
    public const float PoleBehindLine = 7f;
    public const float SlotGap = 3f;

    private const float ShortestWaypointGap = 5f;

    // Chords through a corner are shorter than the arc by about (c / R)^2 / 24: at 0.45 R that is under 1 %.
    private const float CornerSpacingPerRadius = 0.45f;

    private TrackPlan(TrackGeometry geometry, float[] waypoints, float[] grid, float[] gridAcross, (float From, float To)[] airZones)
    {
        Geometry = geometry;
        WaypointS = waypoints;
        GridS = grid;
        GridAcross = gridAcross;
        AirZones = airZones;
    }

    public TrackGeometry Geometry { get; }
    public TrackLayout Layout => Geometry.Layout;

    /// <summary>The lap waypoints in driving order; entry 0 just after the line, the last just before it.</summary>
    public float[] WaypointS { get; }

    public int WaypointCount => WaypointS.Length;

    /// <summary>The start/finish line, where the centre line starts.</summary>
    public float StartFinishS => 0f;

    /// <summary>Grid slots in grid order (slot 0 is the pole), and their sideways offsets from the centre line.</summary>
    public float[] GridS { get; }
    public float[] GridAcross { get; }

    /// <summary>Straight stretches that are air zones.</summary>
    public (float From, float To)[] AirZones { get; }

    /// <summary>Length of the closed polygon through the waypoints: the lap as the route measures it.</summary>
    public float RouteLength
    {
        get
        {
            float total = 0;
            for (int k = 0; k < WaypointS.Length; k++)
            {
                Vector3 a = Geometry.FrameAt(WaypointS[k]).Position;
                Vector3 b = Geometry.FrameAt(WaypointS[(k + 1) % WaypointS.Length]).Position;
                total += Vector3.Distance(a, b);
            }

            return total;
        }
    }

    /// <summary>
    /// Builds the centre line and the plan. The route cuts corners a little, so the centre line is lengthened
    /// once until the route measures the lap length the layout asks for.
    /// </summary>
    public static TrackPlan Create(TrackLayout layout)
    {
        TrackPlan plan = From(TrackGeometry.Build(layout));
        float route = plan.RouteLength;
        if (route > 0 && MathF.Abs(route - layout.Length) > 0.001f * layout.Length)
        {
            TrackGeometry stretched = TrackGeometry.Build(layout with { Length = layout.Length * layout.Length / route });
            plan = From(stretched, layout);
        }

        return plan;
    }

    private static TrackPlan From(TrackGeometry g, TrackLayout? asked = null)
    {
        float lap = g.Length;
        float first = FirstWaypointAfterLine;
        float last = lap - LastWaypointBeforeLine;

        // Waypoints closer together where the road bends: the gap wanted at each metre, turned into a density
        // whose running total places the waypoints evenly in "wanted gaps".
        int samples = g.Count;
        var density = new float[samples + 1];
        for (int k = 0; k < samples; k++)
        {
            float curvature = 0;
            for (int j = -6; j <= 6; j++) curvature = MathF.Max(curvature, MathF.Abs(g.Sample(k + j).Curvature));
            float gap = curvature > 0 ? CornerSpacingPerRadius / curvature : g.Layout.WaypointSpacing;
            density[k + 1] = density[k] + g.Spacing / Mathx.Clamp(gap, ShortestWaypointGap, g.Layout.WaypointSpacing);
        }

        float from = Cumulative(density, g.Spacing, first);
        float to = Cumulative(density, g.Spacing, last);
        int gaps = Math.Max(2, (int)MathF.Ceiling(to - from));
        var waypoints = new float[gaps + 1];
        int cursor = 0;
        for (int w = 0; w <= gaps; w++)
        {
            float target = from + (to - from) * w / gaps;
            while (cursor < samples - 1 && density[cursor + 1] < target) cursor++;
            float span = density[cursor + 1] - density[cursor];
            float t = span > 0 ? (target - density[cursor]) / span : 0f;
            waypoints[w] = Math.Clamp((cursor + t) * g.Spacing, first, last);
        }

        waypoints[0] = first;
        waypoints[gaps] = last;

        var grid = new float[GridSlots];
        var across = new float[GridSlots];
        for (int slot = 0; slot < GridSlots; slot++)
        {
            grid[slot] = lap - PoleBehindLine - slot * SlotGap;
            float half = g.FrameAt(grid[slot]).HalfWidth;
            across[slot] = (slot % 2 == 0 ? -1f : 1f) * half * 0.45f;
        }

        TrackLayout layout = asked ?? g.Layout;
        var zones = new List<(float, float)>();
        foreach (AirStretch z in layout.AirZones)
        {
            (float a, float b) = LongestStraight(g, z.From * lap, z.To * lap);
            if (b - a >= 20f) zones.Add((a, b));
        }

        return new TrackPlan(g, waypoints, grid, across, zones.ToArray());
    }

    private static float Cumulative(float[] density, float spacing, float s)
    {
        float u = s / spacing;
        int k = Math.Clamp((int)u, 0, density.Length - 2);
        return density[k] + (density[k + 1] - density[k]) * (u - k);
    }

    // The longest run of straight road within [from, to], trimmed 5 m each end so the zone box stays on the road.
    private static (float, float) LongestStraight(TrackGeometry g, float from, float to)
    {
        float bestA = 0, bestB = 0, runStart = float.NaN;
        for (float s = from; s <= to; s += 1f)
        {
            bool straight = g.FrameAt(s).Curvature == 0f;
            if (straight && float.IsNaN(runStart)) runStart = s;
            if ((!straight || s + 1f > to) && !float.IsNaN(runStart))
            {
                float end = straight ? s : s - 1f;
                if (end - runStart > bestB - bestA) (bestA, bestB) = (runStart, end);
                runStart = float.NaN;
            }
        }

        return (bestA + 5f, bestB - 5f);
    }
}
