namespace Pitlane.Game.Content.Tracks;

/// <summary>A point of the centre line with its road frame: forward along the road, right across it (level).</summary>
public readonly record struct RoadFrame(Vector3 Position, Vector3 Forward, Vector3 Right, float HalfWidth, float Curvature)
{
    public Quaternion Rotation => Mathx.LookRotation(Forward, Vector3.UnitY);

    /// <summary>A point <paramref name="across"/> metres to the right of the centre, <paramref name="up"/> above the road.</summary>
    public Vector3 Offset(float across, float up = 0f) => Position + Right * across + Vector3.UnitY * up;
}

/// <summary>
/// A track's centre line sampled about every metre, starting at the start line and running in driving order.
/// Distances along it (<c>s</c>) are metres from the start line, wrapped into one lap.
/// </summary>
public sealed class TrackGeometry
{
    private const float FineStep = 0.25f;

    private TrackGeometry(TrackLayout layout, int count)
    {
        Layout = layout;
        Count = count;
        Positions = new Vector3[count];
        Forwards = new Vector3[count];
        Rights = new Vector3[count];
        HalfWidths = new float[count];
        Curvatures = new float[count];
    }

    public TrackLayout Layout { get; }
    public int Count { get; }

    /// <summary>Lap length along the centre line, heights included.</summary>
    public float Length { get; private set; }

    public float Spacing => Length / Count;
    public Vector3[] Positions { get; }
    public Vector3[] Forwards { get; }
    public Vector3[] Rights { get; }
    public float[] HalfWidths { get; }

    /// <summary>Signed 1/radius: positive in right turns, 0 on straights.</summary>
    public float[] Curvatures { get; }

    /// <summary>Tightest corner radius after scaling.</summary>
    public float MinimumRadius { get; private set; }

    /// <summary>The lengths the two closing straights were solved to (before scaling).</summary>
    public (float First, float Second) ClosingLengths { get; private set; }

    public float Wrap(float s) => s - MathF.Floor(s / Length) * Length;

    public RoadFrame FrameAt(float s)
    {
        float u = Wrap(s) / Spacing;
        int a = Math.Min((int)u, Count - 1);
        int b = (a + 1) % Count;
        float t = u - a;
        Vector3 forward = Mathx.NormalizeSafe(Vector3.Lerp(Forwards[a], Forwards[b], t));
        Vector3 right = Mathx.NormalizeSafe(new Vector3(forward.Z, 0f, -forward.X));
        return new RoadFrame(
            Vector3.Lerp(Positions[a], Positions[b], t),
            forward,
            right,
            HalfWidths[a] + (HalfWidths[b] - HalfWidths[a]) * t,
            MathF.Abs(Curvatures[a]) > MathF.Abs(Curvatures[b]) ? Curvatures[a] : Curvatures[b]);
    }

    public RoadFrame Sample(int index)
    {
        index = ((index % Count) + Count) % Count;
        return new RoadFrame(Positions[index], Forwards[index], Rights[index], HalfWidths[index], Curvatures[index]);
    }

    /// <summary>Distance along the lap of the sample nearest to <paramref name="p"/> (horizontally), and how far off it is.</summary>
    public (float S, float Distance) Project(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int k = 0; k < Count; k++)
        {
            float dx = Positions[k].X - p.X, dz = Positions[k].Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = k; }
        }

        // Refine within the neighbouring segments so the answer is not quantised to the sample spacing.
        float s = best * Spacing;
        Vector3 f = Forwards[best];
        Vector3 delta = p - Positions[best];
        float along = Mathx.Clamp(delta.X * f.X + delta.Z * f.Z, -Spacing, Spacing);
        return (Wrap(s + along), MathF.Sqrt(bestD));
    }

    public static TrackGeometry Build(TrackLayout layout)
    {
        TrackPiece[] pieces = SolveClosure(layout, out (float, float) closing);
        var fine = new FineLine();
        Walk(pieces, fine);

        int n = fine.Count;
        // Heights are authored by fraction of the lap from the start line, so they do not move when the plan is scaled.
        float planLength = fine.S[n - 1];
        float startS = Math.Clamp(layout.StartLine, 0f, planLength);
        var heights = new float[n];
        for (int k = 0; k < n; k++)
        {
            float f = (fine.S[k] - startS) / planLength;
            heights[k] = HeightAt(layout.Heights, f - MathF.Floor(f));
        }

        // Scale the plan (not the heights) until the 3D lap has the length the track tables promise.
        float scale = 1f;
        var cumulative = new float[n];
        for (int iteration = 0; iteration < 4; iteration++)
        {
            Accumulate(fine, heights, scale, cumulative);
            scale *= layout.Length / cumulative[n - 1];
        }

        Accumulate(fine, heights, scale, cumulative);
        float lap = cumulative[n - 1];
        int count = Math.Max(16, (int)MathF.Round(lap));
        var g = new TrackGeometry(layout, count) { Length = lap, ClosingLengths = closing };

        int startIndex = 0;
        while (startIndex < n - 1 && fine.S[startIndex] < startS) startIndex++;
        float start3D = cumulative[startIndex];
        int cursor = 0;
        for (int j = 0; j < count; j++)
        {
            float u = start3D + j * lap / count;
            if (u >= lap) u -= lap;
            if (u < cumulative[cursor]) cursor = 0;
            while (cursor < n - 2 && cumulative[cursor + 1] < u) cursor++;
            float span = cumulative[cursor + 1] - cumulative[cursor];
            float t = span > 0 ? (u - cumulative[cursor]) / span : 0f;
            Vector3 a = new(fine.X[cursor] * scale, heights[cursor], fine.Z[cursor] * scale);
            Vector3 b = new(fine.X[cursor + 1] * scale, heights[cursor + 1], fine.Z[cursor + 1] * scale);
            g.Positions[j] = Vector3.Lerp(a, b, t);
            g.HalfWidths[j] = 0.5f * (fine.Width[cursor] + (fine.Width[cursor + 1] - fine.Width[cursor]) * t);
            g.Curvatures[j] = fine.Curvature[cursor] / scale;
        }

        g.SmoothWidths();
        g.ComputeFrames();
        float minRadius = float.MaxValue;
        foreach (TrackPiece p in pieces)
        {
            if (!p.IsStraight) minRadius = MathF.Min(minRadius, p.Radius * scale);
        }

        g.MinimumRadius = minRadius;
        if (minRadius < layout.MinimumRadius)
        {
            throw new InvalidOperationException($"Track {layout.Number}: its tightest corner has a radius of {minRadius:0.0} m after scaling, below the {layout.MinimumRadius:0.0} m it allows.");
        }

        return g;
    }

    private void ComputeFrames()
    {
        for (int k = 0; k < Count; k++)
        {
            Vector3 d = Positions[(k + 1) % Count] - Positions[(k - 1 + Count) % Count];
            Vector3 f = Mathx.NormalizeSafe(d);
            Forwards[k] = f;
            Rights[k] = Mathx.NormalizeSafe(new Vector3(f.Z, 0f, -f.X));
        }
    }

    // Width changes between pieces blend over about 16 m instead of stepping.
    private void SmoothWidths()
    {
        const int radius = 8;
        var copy = (float[])HalfWidths.Clone();
        for (int k = 0; k < Count; k++)
        {
            float sum = 0;
            for (int j = -radius; j <= radius; j++) sum += copy[((k + j) % Count + Count) % Count];
            HalfWidths[k] = sum / (2 * radius + 1);
        }
    }

    private static float HeightAt(HeightKey[] keys, float fraction)
    {
        if (keys.Length == 0) return 0f;
        // Smoothstep between neighbouring keys: level at every key, so keys are the crests, dips and flats.
        for (int k = 0; k < keys.Length; k++)
        {
            HeightKey a = keys[k], b = keys[(k + 1) % keys.Length];
            float from = a.Fraction, to = k + 1 < keys.Length ? b.Fraction : b.Fraction + 1f;
            float f = fraction < from ? fraction + 1f : fraction;
            if (f < from || f >= to) continue;
            float t = (f - from) / (to - from);
            return a.Height + (b.Height - a.Height) * t * t * (3f - 2f * t);
        }

        return keys[0].Height;
    }

    private static void Accumulate(FineLine fine, float[] heights, float scale, float[] cumulative)
    {
        cumulative[0] = 0;
        for (int k = 1; k < fine.Count; k++)
        {
            float dx = (fine.X[k] - fine.X[k - 1]) * scale;
            float dz = (fine.Z[k] - fine.Z[k - 1]) * scale;
            float dy = heights[k] - heights[k - 1];
            cumulative[k] = cumulative[k - 1] + MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        }
    }

    // Straight directions depend only on the turns before them, so the end point is linear in the two
    // closing lengths: one 2x2 solve closes the loop exactly.
    private static TrackPiece[] SolveClosure(TrackLayout layout, out (float, float) closing)
    {
        TrackPiece[] pieces = (TrackPiece[])layout.Pieces.Clone();
        float turn = 0;
        foreach (TrackPiece p in pieces) turn += p.IsStraight ? 0 : p.Angle;
        if (MathF.Abs(MathF.Abs(turn) - 360f) > 0.01f)
        {
            throw new InvalidOperationException($"Track {layout.Number}: its turns add up to {turn:0.##} degrees; a closed lap turns 360.");
        }

        (int i1, int i2) = layout.ClosingStraights;
        if (!pieces[i1].IsStraight || !pieces[i2].IsStraight)
        {
            throw new InvalidOperationException($"Track {layout.Number}: closing pieces {i1} and {i2} must both be straights.");
        }

        var probe = new FineLine();
        Walk(pieces, probe);
        Vector2 error = new(probe.X[^1], probe.Z[^1]);
        Vector2 d1 = HeadingBefore(pieces, i1), d2 = HeadingBefore(pieces, i2);
        float det = d1.X * d2.Y - d1.Y * d2.X;
        if (MathF.Abs(det) < 0.2f)
        {
            throw new InvalidOperationException($"Track {layout.Number}: closing straights {i1} and {i2} run nearly parallel and cannot close the lap.");
        }

        float a = (-error.X * d2.Y + error.Y * d2.X) / det;
        float b = (-d1.X * error.Y + d1.Y * error.X) / det;
        float l1 = pieces[i1].Length + a, l2 = pieces[i2].Length + b;
        if (l1 < 4f || l2 < 4f)
        {
            throw new InvalidOperationException($"Track {layout.Number}: closing the lap needs straights {i1} and {i2} of {l1:0.0} m and {l2:0.0} m; adjust the pieces.");
        }

        pieces[i1] = pieces[i1] with { Length = l1 };
        pieces[i2] = pieces[i2] with { Length = l2 };
        closing = (l1, l2);
        return pieces;
    }

    private static Vector2 HeadingBefore(TrackPiece[] pieces, int index)
    {
        float heading = 0;
        for (int k = 0; k < index; k++) heading += pieces[k].IsStraight ? 0 : pieces[k].Angle * Mathx.Deg2Rad;
        return new Vector2(MathF.Sin(heading), MathF.Cos(heading));
    }

    // Heading 0 runs along +z; turning right (positive angles) swings it toward +x.
    private static void Walk(TrackPiece[] pieces, FineLine line)
    {
        float x = 0, z = 0, heading = 0, s = 0;
        line.Add(x, z, s, pieces[0].Width, 0f);
        foreach (TrackPiece p in pieces)
        {
            float arc = p.ArcLength;
            int steps = Math.Max(1, (int)MathF.Ceiling(arc / FineStep));
            float ds = arc / steps;
            float kappa = p.IsStraight ? 0f : MathF.Sign(p.Angle) / p.Radius;
            float dTheta = ds * kappa;
            float chord = p.IsStraight ? ds : 2f * p.Radius * MathF.Sin(MathF.Abs(dTheta) * 0.5f);
            for (int k = 0; k < steps; k++)
            {
                float mid = heading + dTheta * 0.5f;
                x += chord * MathF.Sin(mid);
                z += chord * MathF.Cos(mid);
                heading += dTheta;
                s += ds;
                line.Add(x, z, s, p.Width, kappa);
            }
        }
    }

    private sealed class FineLine
    {
        public readonly List<float> X = new(), Z = new(), S = new(), Width = new(), Curvature = new();
        public int Count => X.Count;

        public void Add(float x, float z, float s, float width, float curvature)
        {
            X.Add(x);
            Z.Add(z);
            S.Add(s);
            Width.Add(width);
            Curvature.Add(curvature);
        }
    }
}
