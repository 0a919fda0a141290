using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Kart;
using Pitlane.Game.Race;

namespace Pitlane.Game.Content;

/// <summary>
/// "testtrack": a development ground for the kart, opened only with <c>--scene testtrack</c>. Flat grass, a closed
/// oval of tarmac (two straights joined by two half circles) with kerbs, tyre-wall barriers along both edges, and the
/// player's kart on the start line of the right-hand straight, heading +z. The race is "started" at once.
/// </summary>
public static class TestTrack
{
    public const string SceneName = "testtrack";

    /// <summary>Length of each straight, metres.</summary>
    public const float StraightLength = 120f;

    /// <summary>Radius of the two bends, on the centre line.</summary>
    public const float BendRadius = 34f;

    public const float RoadHalfWidth = 6f;

    /// <summary>Barriers stand this far from the centre line on both sides.</summary>
    public const float BarrierOffset = 9.5f;

    public const string BarrierTag = "Barrier";

    /// <summary>Where the kart starts: the right-hand straight, a little after its start, heading +z.</summary>
    public static readonly Vector3 StartPosition = new(BendRadius, 0.02f, -StraightLength * 0.5f + 10f);

    public static float LapLength => 2f * StraightLength + MathF.Tau * BendRadius;

    private static readonly Color sky = new(0.58f, 0.74f, 0.93f);
    private static readonly float[] Sides = { -1f, 1f };

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Runtime rt)
    {
        RenderSettings look = rt.Render;
        look.SkyColor = sky;
        look.AmbientColor = new Color(0.36f, 0.38f, 0.42f);
        look.Fog = true;
        look.FogColor = sky;
        look.FogStart = 90f;
        look.FogEnd = 320f;

        SceneObject root = rt.CreateObject("Test Track");
        SceneLights.Directional(rt, root, "Sun", new Vector3(50f, 30f, 0f), new Color(1f, 0.97f, 0.9f), 1.05f);

        BuildGround(rt, root);
        BuildRoad(rt, root);
        BuildBarriers(rt, root);

        SceneObject manager = rt.CreateObject("Game Manager", root);
        manager.Tag = GameManager.ObjectTag;
        manager.Add<GameManager>();
        manager.Add<TestTrackStart>();

        if (rt.Assets.LoadTemplate(PlayerKartTemplate.Path) is { } kart) rt.Assets.Instantiate(kart, StartPosition, Quaternion.Identity);
    }

    /// <summary>The centre line at distance <paramref name="s"/> from the start of the right-hand straight: position and heading.</summary>
    public static (Vector3 Position, Vector3 Forward) CentreLine(float s)
    {
        float half = StraightLength * 0.5f;
        float arc = MathF.PI * BendRadius;
        s -= MathF.Floor(s / LapLength) * LapLength;
        if (s < StraightLength) return (new Vector3(BendRadius, 0f, -half + s), Vector3.UnitZ);
        s -= StraightLength;
        if (s < arc)
        {
            // Far bend, turning left round (0, half).
            float a = s / BendRadius;
            return (new Vector3(BendRadius * MathF.Cos(a), 0f, half + BendRadius * MathF.Sin(a)), new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)));
        }

        s -= arc;
        if (s < StraightLength) return (new Vector3(-BendRadius, 0f, half - s), -Vector3.UnitZ);
        s -= StraightLength;
        float b = s / BendRadius;
        return (new Vector3(-BendRadius * MathF.Cos(b), 0f, -half - BendRadius * MathF.Sin(b)), new Vector3(MathF.Sin(b), 0f, -MathF.Cos(b)));
    }

    private static Vector3 RightOf(Vector3 forward) => new(forward.Z, 0f, -forward.X);

    private static void BuildGround(Runtime rt, SceneObject root)
    {
        const float half = 200f;
        SceneObject ground = rt.CreateObject("Ground", root);
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(2f * half, 1f, 2f * half);

        // The look sits on a child so the collider box keeps its own frame.
        var grass = new SurfaceMesh();
        grass.Quad(new Vector3(-half, 0f, -half), new Vector3(-half, 0f, half), new Vector3(half, 0f, half), new Vector3(half, 0f, -half), Color.White, 40f);
        SceneObject surface = rt.CreateObject("Grass", ground);
        surface.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        Show(surface, grass.Build("testtrack-grass"), new Material("testtrack-grass", new Color(0.42f, 0.62f, 0.3f)) { Texture = Checker() });
    }

    private static void BuildRoad(Runtime rt, SceneObject root)
    {
        const int samples = 240;
        var road = new SurfaceMesh();
        var kerbs = new SurfaceMesh();
        float step = LapLength / samples;
        Color red = new(0.85f, 0.15f, 0.12f), white = new(0.95f, 0.95f, 0.95f);
        for (int i = 0; i < samples; i++)
        {
            (Vector3 p0, Vector3 f0) = CentreLine(i * step);
            (Vector3 p1, Vector3 f1) = CentreLine((i + 1) * step);
            Vector3 r0 = RightOf(f0), r1 = RightOf(f1);
            Vector3 lift = new(0f, 0.01f, 0f);
            road.Quad(p0 - r0 * RoadHalfWidth + lift, p1 - r1 * RoadHalfWidth + lift, p1 + r1 * RoadHalfWidth + lift, p0 + r0 * RoadHalfWidth + lift, Color.White, 0f);

            Color kerb = (i & 1) == 0 ? red : white;
            Vector3 up = new(0f, 0.02f, 0f);
            foreach (float side in Sides)
            {
                Vector3 a0 = p0 + r0 * (side * RoadHalfWidth) + up, a1 = p1 + r1 * (side * RoadHalfWidth) + up;
                Vector3 b0 = p0 + r0 * (side * (RoadHalfWidth + 0.9f)) + up, b1 = p1 + r1 * (side * (RoadHalfWidth + 0.9f)) + up;
                if (side < 0) kerbs.Quad(b0, b1, a1, a0, kerb, 0f);
                else kerbs.Quad(a0, a1, b1, b0, kerb, 0f);
            }
        }

        // Start line across the right-hand straight, where the kart waits.
        Vector3 line = StartPosition with { Y = 0.025f, Z = StartPosition.Z + 2.5f };
        var startLine = new SurfaceMesh();
        startLine.Quad(line + new Vector3(-RoadHalfWidth, 0f, -0.4f), line + new Vector3(-RoadHalfWidth, 0f, 0.4f),
            line + new Vector3(RoadHalfWidth, 0f, 0.4f), line + new Vector3(RoadHalfWidth, 0f, -0.4f), Color.White, 0f);

        Show(rt.CreateObject("Road", root), road.Build("testtrack-road"), new Material("testtrack-asphalt", new Color(0.3f, 0.31f, 0.33f)));
        Show(rt.CreateObject("Kerbs", root), kerbs.Build("testtrack-kerbs"), new Material("testtrack-kerb", Color.White));
        Show(rt.CreateObject("Start Line", root), startLine.Build("testtrack-start"), new Material("testtrack-line", Color.White));
    }

    private static void BuildBarriers(Runtime rt, SceneObject root)
    {
        SceneObject barriers = rt.CreateObject("Barriers", root);
        var look = new SurfaceMesh();
        const float segment = 6f;
        var half = new Vector3(0.35f, 0.45f, segment * 0.5f);
        foreach (float side in Sides)
        {
            // Each wall's own length around the lap, so segments stay about the same size inside and out.
            float offset = side * BarrierOffset;
            float perimeter = 2f * StraightLength + MathF.Tau * (BendRadius + offset);
            int count = (int)MathF.Ceiling(perimeter / segment);
            for (int i = 0; i < count; i++)
            {
                float s = (i + 0.5f) / count * LapLength;
                (Vector3 p, Vector3 f) = CentreLine(s);
                Vector3 centre = p + RightOf(f) * offset + new Vector3(0f, half.Y, 0f);
                Quaternion rotation = Mathx.LookRotation(f, Vector3.UnitY);
                float length = perimeter / count + 0.3f;

                SceneObject wall = rt.CreateObject("Barrier", barriers);
                wall.Tag = BarrierTag;
                wall.Transform.SetPositionAndRotation(centre, rotation);
                wall.Add<BoxCollider>().Size = new Vector3(2f * half.X, 2f * half.Y, length);

                Color colour = (i & 1) == 0 ? new Color(0.92f, 0.92f, 0.92f) : new Color(0.15f, 0.35f, 0.85f);
                look.Box(centre, rotation, half with { Z = length * 0.5f }, colour);
            }
        }

        Show(barriers, look.Build("testtrack-barriers"), new Material("testtrack-barrier", Color.White) { Specular = 0.2f });
    }

    private static void Show(SceneObject o, Mesh mesh, Material material)
    {
        MeshRenderer r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = true;
    }

    private static Texture Checker() =>
        Texture.Checker("testtrack-checker", 32, new Color(1f, 1f, 1f), new Color(0.9f, 0.94f, 0.88f));

    /// <summary>
    /// Starts the "race" as soon as the scene runs: the kart may drive and the rpm gauge shows, as the start lights'
    /// go would do on a race track.
    /// </summary>
    public sealed class TestTrackStart : Component
    {
        protected override void Start()
        {
            if (Get<GameManager>() is { } manager) manager.gameStarted = true;
            SceneObject? kart = Runtime.FindWithTag(KartController.KartTag);
            if (kart?.Get<KartController>()?.rpmMeter is { } meter) meter.SetActive(true);
            // No laps are counted here, so the position, lap and gap panels would only show placeholders.
            SceneObject? hud = kart?.FindChild(RaceHud.HudName);
            hud?.FindChild(RaceHud.StatusName)?.SetActive(false);
            hud?.FindChild(RaceHud.GapPanelName)?.SetActive(false);
        }
    }

    /// <summary>Flat-shaded geometry in world metres, with a colour per vertex; faces point up or out.</summary>
    private sealed class SurfaceMesh
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color> colors = new();
        private readonly List<int> indices = new();

        /// <summary>A quad a-b-c-d, wound so it faces up (or toward the side its corners turn about clockwise from).</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, float uvScale)
        {
            Vector3 n = Mathx.NormalizeSafe(Vector3.Cross(b - a, c - a));
            int i = positions.Count;
            Add(a, n, color, uvScale);
            Add(b, n, color, uvScale);
            Add(c, n, color, uvScale);
            Add(d, n, color, uvScale);
            indices.Add(i);
            indices.Add(i + 1);
            indices.Add(i + 2);
            indices.Add(i);
            indices.Add(i + 2);
            indices.Add(i + 3);
        }

        /// <summary>An oriented box, every face outward.</summary>
        public void Box(Vector3 centre, Quaternion rotation, Vector3 half, Color color)
        {
            Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
            for (int k = 0; k < 3; k++)
            {
                Vector3 n = axes[k], u = axes[(k + 1) % 3], v = axes[(k + 2) % 3];
                float hn = Component(half, k), hu = Component(half, (k + 1) % 3), hv = Component(half, (k + 2) % 3);
                for (int sign = -1; sign <= 1; sign += 2)
                {
                    Vector3 c = n * (sign * hn);
                    Vector3 p0 = c - u * hu - v * hv, p1 = c + u * hu - v * hv, p2 = c + u * hu + v * hv, p3 = c - u * hu + v * hv;
                    // u × v = n: counter-clockwise seen from outside for the + face; flip for the − face.
                    if (sign > 0) QuadOut(centre, rotation, p0, p3, p2, p1, n, color);
                    else QuadOut(centre, rotation, p0, p1, p2, p3, -n, color);
                }
            }
        }

        public Mesh Build(string name) =>
            new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), colors.ToArray());

        private void QuadOut(Vector3 centre, Quaternion rotation, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
        {
            Vector3 wa = centre + Vector3.Transform(a, rotation), wb = centre + Vector3.Transform(b, rotation);
            Vector3 wc = centre + Vector3.Transform(c, rotation), wd = centre + Vector3.Transform(d, rotation);
            Vector3 wn = Vector3.Transform(outward, rotation);
            if (Vector3.Dot(Vector3.Cross(wb - wa, wc - wa), wn) < 0f) (wb, wd) = (wd, wb);
            Quad(wa, wb, wc, wd, color, 0f);
        }

        private void Add(Vector3 p, Vector3 n, Color color, float uvScale)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uvScale > 0f ? new Vector2(p.X, p.Z) / uvScale : Vector2.Zero);
            colors.Add(color);
        }

        private static float Component(Vector3 v, int k) => k == 0 ? v.X : k == 1 ? v.Y : v.Z;
    }
}
