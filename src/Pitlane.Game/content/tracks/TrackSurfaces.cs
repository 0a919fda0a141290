using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content.Tracks;

/// <summary>
/// The road and what lines it: tarmac, kerbs, run-off, the walls at its edge and the grass beyond. Everything is
/// cut into chunks of road so the renderer can drop what is behind the camera, and merged per material inside a
/// chunk. Walls in corners are tyre barriers (tag "Barrier"), walls along straights concrete borders (tag "Border").
/// </summary>
public static class TrackSurfaces
{
    public const string BarrierTag = "Barrier";
    public const string BorderTag = "Border";

    public const float KerbWidth = 0.9f;
    public const float KerbHeight = 0.03f;
    public const float WallHeight = 0.9f;
    public const float WallThickness = 0.5f;

    /// <summary>Height of the grass field around the track, just under the road.</summary>
    public const float FieldHeight = -0.15f;

    private const int SegmentsPerChunk = 28;
    private const float LongestSegment = 3f;
    private const float WidestTurnPerSegment = 6f * Mathx.Deg2Rad;

    // A corner this tight or tighter gets tyre barriers and red-and-white kerbs.
    private const float CornerCurvature = 1f / 90f;

    public sealed class Materials
    {
        public Materials(TrackTheme theme, string prefix)
        {
            Asphalt = new Material(prefix + "-asphalt", theme.Asphalt) { Specular = 0.08f };
            Kerb = new Material(prefix + "-kerb", Color.White) { Specular = 0.2f };
            Runoff = new Material(prefix + "-runoff", theme.Runoff);
            Grass = new Material(prefix + "-grass", theme.Grass);
            Wall = new Material(prefix + "-wall", Color.White) { Specular = 0.15f };
            Paint = new Material(prefix + "-paint", Color.White) { Specular = 0.1f };
            Scenery = new Material(prefix + "-scenery", Color.White) { Specular = 0.05f };
        }

        public Material Asphalt { get; }
        public Material Kerb { get; }
        public Material Runoff { get; }
        public Material Grass { get; }
        public Material Wall { get; }
        public Material Paint { get; }
        public Material Scenery { get; }
    }

    /// <summary>Distance from the centre line to the middle of the wall.</summary>
    public static float WallOffset(TrackLayout layout, float halfWidth) => halfWidth + KerbWidth + layout.Runoff + WallThickness * 0.5f;

    public static bool IsCorner(TrackGeometry g, float s)
    {
        for (float d = -8f; d <= 8f; d += 2f)
        {
            if (MathF.Abs(g.FrameAt(s + d).Curvature) >= CornerCurvature) return true;
        }

        return false;
    }

    /// <summary>Builds every chunk under <paramref name="parent"/>; returns the number of collision triangles made.</summary>
    public static int Build(Runtime runtime, SceneObject parent, TrackGeometry g, Materials m)
    {
        float[] ring = Ring(g);
        var corner = new bool[ring.Length];
        for (int k = 0; k < ring.Length; k++) corner[k] = IsCorner(g, ring[k]);

        int collisionTriangles = 0;
        var road = new MeshBuilder();
        var kerbs = new MeshBuilder();
        var runoff = new MeshBuilder();
        var ground = new MeshBuilder();
        var barrier = new MeshBuilder();
        var border = new MeshBuilder();
        var bank = new MeshBuilder();
        int chunk = 0;
        for (int start = 0; start < ring.Length; start += SegmentsPerChunk)
        {
            int end = Math.Min(start + SegmentsPerChunk, ring.Length);
            for (int k = start; k < end; k++)
            {
                float s0 = ring[k];
                float s1 = k + 1 < ring.Length ? ring[k + 1] : g.Length;
                RoadFrame a = g.FrameAt(s0), b = g.FrameAt(s1);
                Segment(g.Layout, a, b, s0, corner[k], road, kerbs, runoff, ground, corner[k] ? barrier : border, bank);
            }

            SceneObject piece = runtime.CreateObject("Road " + chunk, parent);
            Render(runtime, piece, "Tarmac", road, m.Asphalt);
            Render(runtime, piece, "Kerbs", kerbs, m.Kerb);
            Render(runtime, piece, "Run-off", runoff, m.Runoff);
            Render(runtime, piece, "Banks", bank, m.Grass);
            collisionTriangles += Collide(runtime, piece, "Ground", ground, "Untagged");
            collisionTriangles += Collide(runtime, piece, "Barriers", barrier, BarrierTag, m.Wall);
            collisionTriangles += Collide(runtime, piece, "Borders", border, BorderTag, m.Wall);
            chunk++;
        }

        Field(runtime, parent, g, m.Grass);
        return collisionTriangles;
    }

    // Centre-line distances of the mesh rows: closer together where the road turns.
    private static float[] Ring(TrackGeometry g)
    {
        var rows = new List<float> { 0f };
        float last = 0f;
        Vector3 lastForward = g.FrameAt(0f).Forward;
        for (float s = 0.5f; s < g.Length - 0.5f; s += 0.5f)
        {
            Vector3 f = g.FrameAt(s).Forward;
            float turn = MathF.Acos(Mathx.Clamp(Vector3.Dot(f, lastForward), -1f, 1f));
            if (s - last >= LongestSegment || turn >= WidestTurnPerSegment)
            {
                rows.Add(s);
                last = s;
                lastForward = f;
            }
        }

        return rows.ToArray();
    }

    private static void Segment(TrackLayout layout, RoadFrame a, RoadFrame b, float s, bool corner,
        MeshBuilder road, MeshBuilder kerbs, MeshBuilder runoff, MeshBuilder ground, MeshBuilder wall, MeshBuilder bank)
    {
        float ha = a.HalfWidth, hb = b.HalfWidth;
        road.Quad(a.Offset(-ha), b.Offset(-hb), b.Offset(hb), a.Offset(ha));

        // Red and white blocks in corners, plain white edge lines along the straights.
        kerbs.Paint = corner ? ((int)(s / 2f) % 2 == 0 ? new Color(0.85f, 0.12f, 0.1f) : Color.White) : new Color(0.9f, 0.9f, 0.88f);
        float kerbWidth = corner ? KerbWidth : 0.25f;
        float lift = corner ? KerbHeight : 0.01f;
        kerbs.Quad(a.Offset(-ha - kerbWidth, lift), b.Offset(-hb - kerbWidth, lift), b.Offset(-hb, lift), a.Offset(-ha, lift));
        kerbs.Quad(a.Offset(ha, lift), b.Offset(hb, lift), b.Offset(hb + kerbWidth, lift), a.Offset(ha + kerbWidth, lift));

        float ra = ha + kerbWidth, rb = hb + kerbWidth;
        float oa = WallOffset(layout, ha), ob = WallOffset(layout, hb);
        runoff.Quad(a.Offset(-oa), b.Offset(-ob), b.Offset(-rb), a.Offset(-ra));
        runoff.Quad(a.Offset(ra), b.Offset(rb), b.Offset(ob), a.Offset(oa));

        // The surface karts drive on: one flat strip from wall to wall, a little beyond each wall.
        float ga = oa + WallThickness, gb = ob + WallThickness;
        ground.Quad(a.Offset(-ga), b.Offset(-gb), b.Offset(gb), a.Offset(ga));

        wall.Paint = corner
            ? ((int)(s / 3f) % 2 == 0 ? new Color(0.12f, 0.12f, 0.13f) : new Color(0.8f, 0.1f, 0.1f))
            : new Color(0.78f, 0.78f, 0.76f);
        Wall(wall, a, b, -oa, -ob);
        Wall(wall, a, b, oa, ob);

        // Where the road runs high, an embankment falls away to the field.
        float heightA = a.Position.Y - FieldHeight, heightB = b.Position.Y - FieldHeight;
        if (heightA > 0.5f || heightB > 0.5f)
        {
            float wa = ga + 3f + 2.5f * heightA, wb = gb + 3f + 2.5f * heightB;
            Vector3 downA = Vector3.UnitY * -heightA, downB = Vector3.UnitY * -heightB;
            bank.Quad(a.Offset(-wa) + downA, b.Offset(-wb) + downB, b.Offset(-gb), a.Offset(-ga));
            bank.Quad(a.Offset(ga), b.Offset(gb), b.Offset(wb) + downB, a.Offset(wa) + downA);
        }
    }

    // A wall between two rows at the given offsets (negative on the left): inner face, top, outer face.
    private static void Wall(MeshBuilder mb, RoadFrame a, RoadFrame b, float oa, float ob)
    {
        float t = WallThickness * 0.5f * MathF.Sign(oa);
        Vector3 ai = a.Offset(oa - t), bi = b.Offset(ob - t), ao = a.Offset(oa + t), bo = b.Offset(ob + t);
        Vector3 up = Vector3.UnitY * WallHeight;
        if (oa > 0)
        {
            mb.Quad(bi, bi + up, ai + up, ai);
            mb.Quad(ai + up, bi + up, bo + up, ao + up);
            mb.Quad(ao, ao + up, bo + up, bo);
        }
        else
        {
            mb.Quad(ai, ai + up, bi + up, bi);
            mb.Quad(ao + up, bo + up, bi + up, ai + up);
            mb.Quad(bo, bo + up, ao + up, ao);
        }
    }

    private static void Render(Runtime runtime, SceneObject parent, string name, MeshBuilder mb, Material material)
    {
        if (mb.IsEmpty) return;
        SceneObject o = runtime.CreateObject(name, parent);
        MeshRenderer r = o.Add<MeshRenderer>();
        r.Mesh = mb.Build(parent.Name + " " + name);
        r.Material = material;
        r.Static = true;
        mb.Clear();
    }

    private static int Collide(Runtime runtime, SceneObject parent, string name, MeshBuilder mb, string tag, Material? visible = null)
    {
        if (mb.IsEmpty) return 0;
        int triangles = mb.TriangleCount;
        SceneObject o = runtime.CreateObject(name, parent);
        o.Tag = tag;
        Mesh mesh = mb.Build(parent.Name + " " + name);
        o.Add<MeshCollider>().Mesh = mesh;
        if (visible != null)
        {
            MeshRenderer r = o.Add<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = visible;
            r.Static = true;
        }

        mb.Clear();
        return triangles;
    }

    // The grass all around, a little under the road so the road's edges never flicker against it.
    private static void Field(Runtime runtime, SceneObject parent, TrackGeometry g, Material grass)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in g.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        const float margin = 400f;
        var mb = new MeshBuilder();
        float y = FieldHeight;
        mb.Quad(new Vector3(min.X - margin, y, min.Z - margin), new Vector3(min.X - margin, y, max.Z + margin),
            new Vector3(max.X + margin, y, max.Z + margin), new Vector3(max.X + margin, y, min.Z - margin));
        SceneObject o = runtime.CreateObject("Field", parent);
        MeshRenderer r = o.Add<MeshRenderer>();
        r.Mesh = mb.Build("field");
        r.Material = grass;
        r.Static = true;
    }
}
