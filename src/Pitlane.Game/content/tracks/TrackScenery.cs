/*
 * Turns a TrackPlan into the objects seen around the road. Build is the entry point: it sets sky,
 * fog and sun, then has each helper read road frames from the plan's geometry, collect shapes in
 * MeshBuilders and hand them to Static, which attaches the finished mesh to a scene object. Shapes
 * are laid out in the road's own coordinates, except the light board and its lamps, which are
 * built around the board's transform. Variation comes from bits of a hash over position counters
 * and the track number, so changing a counter, a shift or the loop order reshuffles crowds or
 * trees.
 */
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content.Tracks;

/// <summary>
/// What stands around a track: the sky, fog and sun of its place, the start gantry with its light board,
/// grandstands along the start straight, and trees or rocks scattered beyond the walls. Placement is a pure
/// function of the track, so every load of a scene looks the same.
/// </summary>
public static class TrackScenery
{
    /// <summary>
    /// Height of the beam's centre above the road. The posts are boxes centred at half this height
    /// with the same half extent, so they run from the road to the middle of the beam.
    /// </summary>
    public const float GantryHeight = 5.5f;

    // Scenery is merged into one mesh per stretch of road of this length, so what is behind the camera is skipped.
    private const float SceneryChunk = 90f;

    // Each stretch's trees are split into this many layers of detail; lower quality levels draw fewer of them.
    private const int DetailLayers = 4;

    private static readonly Color LampOff = new(0.12f, 0.02f, 0.02f);
    private static readonly Color LampOn = new(1f, 0.08f, 0.05f);

    /// <summary>Builds the scenery; returns the light board and its five lamps (hidden until lit).</summary>
    public static SceneObject Build(Runtime runtime, SceneObject root, TrackPlan plan, TrackSurfaces.Materials m, out SceneObject[] lamps)
    {
        TrackTheme theme = plan.Layout.Theme;
        Atmosphere(runtime, root, theme);
        SceneObject scenery = runtime.CreateObject("Scenery", root);
        SceneObject board = Gantry(runtime, scenery, plan, m, out lamps);
        Stands(runtime, scenery, plan, m);
        Markings(runtime, scenery, plan, m);
        Nature(runtime, scenery, plan, m);
        return board;
    }

    /// <summary>
    /// Sky, ambient and fog values overwrite those in the runtime's RenderSettings, while the sun
    /// is an object under root, outside the Scenery object.
    /// </summary>
    private static void Atmosphere(Runtime runtime, SceneObject root, TrackTheme theme)
    {
        RenderSettings look = runtime.Render;
        look.SkyColor = theme.Sky;
        look.AmbientColor = theme.Ambient;
        look.Fog = true;
        look.FogColor = theme.Fog;
        look.FogStart = theme.FogStart;
        look.FogEnd = theme.FogEnd;

        SceneObject sun = runtime.CreateObject("Sun", root);
        sun.Transform.Rotation = Mathx.FromEuler(theme.SunAngles.X, theme.SunAngles.Y, 0f);
        Light light = sun.Add<Light>();
        light.Color = theme.Sun;
        light.Intensity = theme.SunIntensity;
    }

    // Two posts and a beam over the line, with the light board hanging from the beam facing the grid.
    private static SceneObject Gantry(Runtime runtime, SceneObject parent, TrackPlan plan, TrackSurfaces.Materials m, out SceneObject[] lamps)
    {
        // StartFinishS is 0, so the gantry stands 1.5 m past the line. Forward points in driving
        // order, which is why everything facing the grid is shifted by minus Forward.
        RoadFrame f = plan.Geometry.FrameAt(plan.StartFinishS + 1.5f);
        // This is half the gantry's width: the posts stand at -span and +span, 0.6 m outside the
        // wall offset. The beam's half length adds 0.3, the posts' half thickness, so its ends are
        // flush with their outer faces.
        float span = TrackSurfaces.WallOffset(plan.Layout, f.HalfWidth) + 0.6f;
        var mb = new MeshBuilder { Paint = new Color(0.85f, 0.86f, 0.88f) };
        Quaternion r = f.Rotation;
        mb.Box(f.Offset(-span, GantryHeight * 0.5f), r, new Vector3(0.3f, GantryHeight * 0.5f, 0.3f));
        mb.Box(f.Offset(span, GantryHeight * 0.5f), r, new Vector3(0.3f, GantryHeight * 0.5f, 0.3f));
        mb.Paint = new Color(0.15f, 0.15f, 0.17f);
        mb.Box(f.Offset(0f, GantryHeight), r, new Vector3(span + 0.3f, 0.35f, 0.35f), bottom: true);
        // A checkered banner across the beam's face.
        for (int k = -6; k <= 5; k++)
        {
            // In C# a negative odd k gives -1 here, not 1, so the test compares with 0 to keep the
            // colours alternating across the centre.
            mb.Paint = k % 2 == 0 ? Color.White : new Color(0.05f, 0.05f, 0.05f);
            // Twelve squares fill the beam from post to post. With a span of 12 the centres run
            // from -11 to 11 in steps of 2, and each has a half width of 1, so they touch without
            // overlapping.
            float x = (k + 0.5f) * span / 6f;
            // 0.37 is the beam's half depth of 0.35 plus the banner's half thickness of 0.02, so
            // the banner's back lies against the beam's front face.
            mb.Box(f.Offset(x, GantryHeight) - f.Forward * 0.37f, r, new Vector3(span / 12f, 0.25f, 0.02f));
        }

        SceneObject gantry = runtime.CreateObject("Start Gantry", parent);
        Static(gantry, mb, "start-gantry", m.Scenery);

        SceneObject board = runtime.CreateObject("Light Board", parent);
        // The board's mesh is built around its own origin, so this transform places it. Its local
        // +z follows the road, which makes local -z the side the grid sees.
        board.Transform.SetPositionAndRotation(f.Offset(0f, GantryHeight - 0.9f) - f.Forward * 0.2f, r);
        var boardMesh = new MeshBuilder { Paint = new Color(0.08f, 0.08f, 0.09f) };
        boardMesh.Box(Vector3.Zero, Quaternion.Identity, new Vector3(2.4f, 0.45f, 0.12f), bottom: true);
        boardMesh.Paint = LampOff;
        for (int k = 0; k < Race.GameManager.LightCount; k++)
        {
            // The 2 is the middle index of five lamps, giving centres from -1.8 to 1.8 inside the
            // board's half width of 2.4. A different LightCount needs another middle index here
            // and in the lamp loop below.
            boardMesh.Ball(new Vector3((k - 2) * 0.9f, 0f, -0.12f), new Vector3(0.3f, 0.3f, 0.06f), 8, 4);
        }

        Static(board, boardMesh, "light-board", m.Scenery);

        // One material and one mesh serve all the lamps, so changing either affects the whole row.
        // A single lamp is lit by activating its object.
        var lampMaterial = new Material("start-lamp", LampOn) { Emissive = LampOn, Unlit = true };
        var lampMesh = new MeshBuilder();
        lampMesh.Ball(Vector3.Zero, new Vector3(0.32f, 0.32f, 0.07f), 10, 5);
        Mesh lamp = lampMesh.Build("start-lamp");
        lamps = new SceneObject[Race.GameManager.LightCount];
        for (int k = 0; k < lamps.Length; k++)
        {
            SceneObject o = runtime.CreateObject("Light " + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), board);
            // Each lit lamp sits 0.04 m nearer the grid than the dark ball painted on the board
            // and is slightly larger, so it covers that ball when active. Lamp 0 is the leftmost
            // as seen by a driver on the grid.
            o.Transform.LocalPosition = new Vector3((k - 2) * 0.9f, 0f, -0.16f);
            MeshRenderer renderer = o.Add<MeshRenderer>();
            renderer.Mesh = lamp;
            renderer.Material = lampMaterial;
            o.SetActive(false);
            lamps[k] = o;
        }

        return board;
    }

    // The chequered line and a white bracket in front of every grid slot, painted just above the tarmac.
    private static void Markings(Runtime runtime, SceneObject parent, TrackPlan plan, TrackSurfaces.Materials m)
    {
        TrackGeometry g = plan.Geometry;
        var mb = new MeshBuilder();
        const float lift = 0.012f;
        RoadFrame line = g.FrameAt(plan.StartFinishS);
        const int squares = 14;
        for (int row = 0; row < 2; row++)
        {
            for (int k = 0; k < squares; k++)
            {
                mb.Paint = (k + row) % 2 == 0 ? Color.White : new Color(0.06f, 0.06f, 0.06f);
                float w = 2f * line.HalfWidth / squares;
                float x0 = -line.HalfWidth + k * w;
                // Row 0 covers the half metre before the line and row 1 the half metre after it,
                // so the two rows meet exactly on the line.
                Vector3 back = line.Position - line.Forward * (0.5f - row * 0.5f) + Vector3.UnitY * lift;
                Vector3 front = back + line.Forward * 0.5f;
                // Corners go back left, front left, front right, back right, as in the grid
                // brackets below. Reversing the order would turn the quad's winding over.
                mb.Quad(back + line.Right * x0, front + line.Right * x0, front + line.Right * (x0 + w), back + line.Right * (x0 + w));
            }
        }

        mb.Paint = new Color(0.92f, 0.92f, 0.9f);
        for (int slot = 0; slot < plan.GridS.Length; slot++)
        {
            // The frame is taken 1.4 m ahead of the slot, so the bracket turns with the road
            // there. It is a bar 1.8 m wide with an arm reaching 1.2 m back at each end.
            RoadFrame f = g.FrameAt(plan.GridS[slot] + 1.4f);
            float x = plan.GridAcross[slot];
            Vector3 c = f.Offset(x, lift);
            Vector3 r = f.Right, fw = f.Forward;
            mb.Quad(c - r * 0.9f, c - r * 0.9f + fw * 0.15f, c + r * 0.9f + fw * 0.15f, c + r * 0.9f);
            mb.Quad(c - r * 0.9f - fw * 1.2f, c - r * 0.9f, c - r * 0.78f, c - r * 0.78f - fw * 1.2f);
            mb.Quad(c + r * 0.78f - fw * 1.2f, c + r * 0.78f, c + r * 0.9f, c + r * 0.9f - fw * 1.2f);
        }

        Static(runtime.CreateObject("Markings", parent), mb, "markings", m.Paint);
    }

    // Stepped stands behind the wall on the outside of the start straight, with spectators dotted along the rows.
    private static void Stands(Runtime runtime, SceneObject parent, TrackPlan plan, TrackSurfaces.Materials m)
    {
        TrackGeometry g = plan.Geometry;
        TrackTheme theme = plan.Layout.Theme;
        var mb = new MeshBuilder();
        // plan.Layout is the geometry's layout, whose Length TrackPlan.Create may have raised. A
        // layout asking for 500 m whose route measures 498 is rebuilt at about 502 and gets three
        // stands.
        int stands = plan.Layout.Length > 500 ? 3 : 2;
        for (int k = 0; k < stands; k++)
        {
            // Centres lie 6, 22 and 38 m before the line, wrapped to the end of the lap. Roofs are
            // 13.6 m long, so on a straight the 16 m step leaves 2.4 m between them.
            float s = g.Wrap(-6f - k * 16f);
            RoadFrame f = g.FrameAt(s);
            if (TrackSurfaces.IsCorner(g, s)) continue;
            float side = -1f;
            float offset = TrackSurfaces.WallOffset(plan.Layout, f.HalfWidth) + 2.5f;
            Quaternion r = f.Rotation;
            for (int row = 0; row < 5; row++)
            {
                float across = side * (offset + row * 1.1f);
                // Each row is a solid block from road level, 0.5 m high at the front and 2.7 m at
                // the back. The 1.1 m row step equals a block's depth, so the rows touch.
                float height = 0.5f + row * 0.55f;
                mb.Paint = row % 2 == 0 ? theme.StandSeats : theme.StandSeats * 0.8f;
                mb.Box(f.Offset(across, height * 0.5f), r, new Vector3(0.55f, height * 0.5f, 6.5f));
                for (int seat = -5; seat <= 5; seat++)
                {
                    // The factors keep every seat's key distinct within a track: row 4, seat 5 of
                    // stand 0 gives 57, while the lowest key of stand 1 is 92, before the track's
                    // own shift.
                    uint h = Hash(k * 97 + row * 13 + seat + 7 * plan.Layout.Number);
                    // One of the four values of the low two bits leaves the seat empty. Higher
                    // bits pick the sideways jitter and the colour.
                    if ((h & 3) == 0) continue;
                    mb.Paint = Crowd(h);
                    Vector3 at = f.Offset(across, height + 0.3f) + f.Forward * (seat * 1.15f + ((h >> 4) & 7) * 0.05f);
                    mb.Box(at, r, new Vector3(0.22f, 0.3f, 0.2f));
                }
            }

            // A roof on two back posts.
            mb.Paint = new Color(0.9f, 0.9f, 0.92f);
            // The posts stand behind the last row, whose back edge is at offset + 4.95. The roof
            // reaches from offset - 0.8 to offset + 6, so it covers both the rows and the posts.
            float back = side * (offset + 5 * 1.1f);
            mb.Box(f.Offset(back, 2.3f) - f.Forward * 6f, r, new Vector3(0.15f, 2.3f, 0.15f));
            mb.Box(f.Offset(back, 2.3f) + f.Forward * 6f, r, new Vector3(0.15f, 2.3f, 0.15f));
            mb.Box(f.Offset(side * (offset + 2.6f), 4.7f), r, new Vector3(3.4f, 0.08f, 6.8f), bottom: true);
        }

        // Stands on corners are skipped rather than moved, so there may be nothing to build.
        if (mb.IsEmpty) return;
        Static(runtime.CreateObject("Grandstands", parent), mb, "grandstands", m.Scenery);
    }

    private static Color Crowd(uint h) => ((h >> 8) % 6) switch
    {
        0 => new Color(0.9f, 0.2f, 0.15f),
        1 => new Color(0.95f, 0.85f, 0.2f),
        2 => new Color(0.2f, 0.4f, 0.85f),
        3 => new Color(0.95f, 0.95f, 0.95f),
        4 => new Color(0.2f, 0.6f, 0.3f),
        _ => new Color(0.25f, 0.2f, 0.2f),
    };

    // Trees, pines or rocks on spots along both sides, kept clear of every part of the road.
    private static void Nature(Runtime runtime, SceneObject parent, TrackPlan plan, TrackSurfaces.Materials m)
    {
        TrackGeometry g = plan.Geometry;
        TrackTheme theme = plan.Layout.Theme;
        int chunks = Math.Max(1, (int)MathF.Ceiling(g.Length / SceneryChunk));
        // One builder per chunk and layer, indexed chunk * DetailLayers + layer: builder 6 is
        // chunk 1, layer 2. The loop at the end recovers the layer with k % DetailLayers.
        var builders = new MeshBuilder[chunks * DetailLayers];
        for (int k = 0; k < builders.Length; k++) builders[k] = new MeshBuilder();

        int spot = 0;
        for (float s = 0f; s < g.Length; s += 7f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                for (int rank = 0; rank < 3; rank++)
                {
                    // The counter advances for rejected spots too, so changing the density or a
                    // clearance rule leaves the hashes of the other spots as they were.
                    uint h = Hash(spot++ * 7919 + plan.Layout.Number * 104729);
                    if (Unit(h) > theme.Density) continue;
                    RoadFrame f = g.FrameAt(s + Unit(h >> 3) * 7f);
                    float wall = TrackSurfaces.WallOffset(plan.Layout, f.HalfWidth);
                    // The ranks form bands 4 to 11, 13 to 20 and 22 to 29 m beyond the wall
                    // offset.
                    float across = side * (wall + 4f + rank * 9f + Unit(h >> 9) * 7f);
                    Vector3 at = f.Offset(across);
                    // Keep clear of other stretches of road that pass near this spot, and of the stands.
                    (float nearS, float distance) = g.Project(at);
                    // Project scans every sample of the lap, so its cost grows with spots times
                    // track length; the density test above comes first and spares rejected spots
                    // that scan.
                    if (distance < wall + 3f) continue;
                    // Drops left-hand spots from 60 m before the line to 2 m after it, the side
                    // and stretch the stands use. A spot 30 m before the line gives 30 and is
                    // dropped; one 5 m after it gives 65 and stays.
                    if (g.Wrap(nearS + 60f) < 62f && side < 0) continue;
                    at.Y = GroundHeight(f, wall, MathF.Abs(across));
                    int layer = (int)((h >> 27) % DetailLayers);
                    // The chunk comes from the unjittered s, so an item can stand up to 7 m past
                    // its chunk's end. The Min keeps the index within the last chunk.
                    Place(builders[Math.Min(chunks - 1, (int)(s / SceneryChunk)) * DetailLayers + layer], theme, at, h);
                }
            }
        }

        for (int k = 0; k < builders.Length; k++)
        {
            if (builders[k].IsEmpty) continue;
            SceneObject o = runtime.CreateObject("Nature " + k.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
            Static(o, builders[k], "nature", m.Scenery);
            // Layer 0 always stands; the others go as the quality's scenery density drops.
            o.Get<MeshRenderer>()!.DetailRank = (k % DetailLayers) / (float)DetailLayers;
        }
    }

    // On the embankment of a raised stretch, or on the field beyond it (the banks' shape is TrackSurfaces').
    private static float GroundHeight(RoadFrame f, float wall, float across)
    {
        float rise = f.Position.Y - TrackSurfaces.FieldHeight;
        if (rise <= 0.5f) return TrackSurfaces.FieldHeight;
        float top = wall + TrackSurfaces.WallThickness;
        float width = 3f + 2.5f * rise;
        // Falls in a straight slope from road height at the wall's outer edge to field height.
        // With a rise of 2 the bank is 8 m wide, so 4 m out the ground is 1 m below the road. The
        // clamp keeps spots past the bank on the field.
        return f.Position.Y - rise * Mathx.Clamp01((across - top) / width);
    }

    /// <summary>
    /// Adds one plant or rock standing on the ground point. Paint colours the shapes added after
    /// it, so it has to be set before each part.
    /// </summary>
    private static void Place(MeshBuilder mb, TrackTheme theme, Vector3 at, uint h)
    {
        float size = 0.8f + Unit(h >> 13) * 0.6f;
        Color leaf = Color.Lerp(theme.Foliage, theme.FoliageAlt, Unit(h >> 17));
        var trunk = new Color(0.36f, 0.25f, 0.16f);
        switch (theme.Scenery)
        {
            case SceneryStyle.Park:
                mb.Paint = trunk;
                mb.Frustum(at, 0.25f * size, 0.18f * size, 2.4f * size, 4, false);
                mb.Paint = leaf;
                // The crown's underside is at 1.8 and the trunk's top at 2.4, both times size, so
                // they overlap and no gap shows.
                mb.Ball(at + Vector3.UnitY * 3.6f * size, new Vector3(2f, 1.8f, 2f) * size, 6, 3);
                break;
            case SceneryStyle.Pines:
                Pine(mb, at, size * 1.3f, leaf, trunk);
                break;
            case SceneryStyle.Desert:
                if ((h >> 21) % 3 == 0)
                {
                    mb.Paint = theme.FoliageAlt;
                    mb.Frustum(at, 0.3f * size, 0.25f * size, 3f * size, 6, true);
                    mb.Frustum(at + new Vector3(0.3f, 1.4f, 0f) * size, 0.18f * size, 0.15f * size, 1.1f * size, 5, true);
                }
                else
                {
                    mb.Paint = Color.Lerp(theme.Foliage, theme.Runoff, Unit(h >> 23) * 0.5f);
                    // The centre is lower than the smallest half height of 1.3, so each rock is
                    // partly sunk into the ground.
                    mb.Ball(at + Vector3.UnitY * 0.6f * size, new Vector3(2.2f, 1.3f + Unit(h >> 11) * 1.8f, 1.8f) * size, 6, 3);
                }

                break;
            // Autumn lands here, as would any style without its own case. One value in four gives
            // a pine in a fixed green instead of the theme's leaf colour.
            default:
                if ((h >> 21) % 4 == 0)
                {
                    Pine(mb, at, size, new Color(0.2f, 0.36f, 0.2f), trunk);
                }
                else
                {
                    mb.Paint = trunk;
                    mb.Frustum(at, 0.25f * size, 0.18f * size, 2.8f * size, 4, false);
                    mb.Paint = leaf;
                    mb.Ball(at + Vector3.UnitY * 3.9f * size, new Vector3(2.2f, 2.1f, 2.2f) * size, 6, 3);
                }

                break;
        }
    }

    /// <summary>
    /// Two cones on a trunk, 5.8 times size tall. The lower cone spans 1.2 to 4.4 and the upper 3
    /// to 5.8, so each part overlaps the one below.
    /// </summary>
    private static void Pine(MeshBuilder mb, Vector3 at, float size, Color leaf, Color trunk)
    {
        mb.Paint = trunk;
        mb.Frustum(at, 0.22f * size, 0.15f * size, 1.4f * size, 4, false);
        mb.Paint = leaf;
        mb.Frustum(at + Vector3.UnitY * 1.2f * size, 1.9f * size, 0f, 3.2f * size, 6, false);
        mb.Frustum(at + Vector3.UnitY * 3f * size, 1.4f * size, 0f, 2.8f * size, 6, false);
    }

    /// <summary>
    /// Adds the MeshRenderer that Nature fetches again to set its DetailRank. The lamps, which are
    /// switched on and off, get their renderers without this method.
    /// </summary>
    private static void Static(SceneObject o, MeshBuilder mb, string name, Material material)
    {
        MeshRenderer r = o.Add<MeshRenderer>();
        r.Mesh = mb.Build(name);
        r.Material = material;
        r.Static = true;
    }

    // Placement only: nothing here draws from the game's random generator.
    private static uint Hash(int x) => Noise.Hash(x);

    /// <summary>
    /// Maps the low 16 bits to 0 to 1, both ends included; callers shift the hash to choose which
    /// bits they read.
    /// </summary>
    private static float Unit(uint h) => (h & 0xFFFF) / 65535f;
}
