/*
 * Assembles the 3D set behind the menu pages out of a few shared meshes that are scaled and
 * coloured part by part. Build sets the render settings, makes the "Garage" object with its lights
 * and camera, then hands over to BuildRoom for the fixed scenery and BuildTurntable for the kart.
 * Parts are placed through MenuPart; Static adds the static flag for scenery that does not turn.
 * Build needs refs.Runtime, and leaves the world, camera, turntable and kart parts in refs for the
 * builders that run later. The disc mesh and the engine sound are kept in static fields, so a
 * rebuilt menu reuses them.
 */
using Pitlane.Engine.Audio;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Content.Tracks;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// The 3D room behind the menu: a lit garage bay with a tiled floor, walls, strip lights, tyre stacks and a tool
/// chest, and the player's kart with its driver turning on a plate in the middle.
/// </summary>
public static class MenuGarage
{
    /// <summary>The menu kart wears the player's race colours until the garage's cosmetics dress it.</summary>
    public static readonly KartLook Look = new("menu-kart", new Color(0.86f, 0.12f, 0.1f), new Color(0.12f, 0.25f, 0.7f), new Color(0.98f, 0.85f, 0.1f));

    /// <summary>
    /// Used for both the sky and the camera's background, so whatever shows past the walls has one
    /// colour.
    /// </summary>
    private static readonly Color backdrop = new(0.07f, 0.08f, 0.11f);

    private static readonly Material floor = new("menu-floor", new Color(0.42f, 0.44f, 0.48f))
    {
        Texture = Texture.Checker("menu-floor-tiles", 64, new Color(0.62f, 0.63f, 0.66f), new Color(0.5f, 0.51f, 0.54f)),
        TextureScale = new Vector2(12f, 12f),
        Specular = 0.15f,
    };

    private static readonly Material wall = new("menu-wall", new Color(0.22f, 0.25f, 0.31f)) { Specular = 0.05f };
    private static readonly Material wallStripe = new("menu-wall-stripe", new Color(0.98f, 0.5f, 0.08f)) { Specular = 0.2f };
    private static readonly Material stripLight = new("menu-strip-light", new Color(1f, 0.98f, 0.9f)) { Emissive = new Color(1f, 0.97f, 0.88f) };
    private static readonly Material plate = new("menu-plate", new Color(0.2f, 0.21f, 0.24f)) { Specular = 0.7f };
    private static readonly Material plateRim = new("menu-plate-rim", new Color(0.95f, 0.55f, 0.12f)) { Emissive = new Color(0.25f, 0.12f, 0.02f), Specular = 0.4f };
    private static readonly Material chest = new("menu-tool-chest", new Color(0.75f, 0.1f, 0.1f)) { Specular = 0.6f };
    private static readonly Material drawer = new("menu-tool-drawer", new Color(0.82f, 0.82f, 0.86f)) { Specular = 0.9f };

    /// <summary>
    /// The "Garage" object has to exist before the lights, camera and room, which are its children,
    /// and refs.Runtime must be set by the caller.
    /// </summary>
    public static void Build(MenuSceneRefs refs, SceneObject root)
    {
        Runtime rt = refs.Runtime;
        RenderSettings look = rt.Render;
        look.SkyColor = backdrop;
        look.AmbientColor = new Color(0.36f, 0.37f, 0.42f);
        look.Fog = false;

        SceneObject world = rt.CreateObject("Garage", root);
        refs.World = world;

        // The two yaw angles, -30 and 140, lie 170 degrees apart, so the bluish fill reaches the
        // side the warm key leaves dark, at about half its strength.
        SceneLights.Directional(rt, world, "Key Light", new Vector3(50f, -30f, 0f), new Color(1f, 0.96f, 0.9f), 0.95f);
        SceneLights.Directional(rt, world, "Fill Light", new Vector3(25f, 140f, 0f), new Color(0.55f, 0.65f, 0.9f), 0.45f);

        SceneObject cameraObject = rt.CreateObject("Main Camera", world);
        cameraObject.Tag = Camera.MainTag;
        cameraObject.Position = new Vector3(1.1f, 1.55f, -4.7f);
        // The aim is worked out from where the camera stands, so the position has to be set first.
        // The target lies slightly above the turntable's centre, at about the height of the kart.
        cameraObject.Transform.LookAt(new Vector3(0.1f, 0.55f, 0f));
        Camera camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 42f;
        camera.BackgroundColor = backdrop;
        // The farthest corner of the floor is about 23 units from the camera, so the whole room
        // fits well inside this distance.
        camera.FarClip = 80f;
        refs.MenuCamera = camera;

        BuildRoom(rt, world);
        BuildTurntable(refs, world);
    }

    private static void BuildRoom(Runtime rt, SceneObject world)
    {
        Mesh box = KartMeshes.Box;
        // Positions are box centres and sizes are full extents: the floor's top is at -0.05 + 0.05
        // = 0, and the walls run from 0 up to 6. The rest of the scenery relies on the floor being
        // at y = 0.
        Static(rt, world, "Floor", box, floor, new Vector3(0f, -0.05f, 2f), new Vector3(24f, 0.1f, 24f));
        Static(rt, world, "Back Wall", box, wall, new Vector3(0f, 3f, 6f), new Vector3(24f, 6f, 0.2f));
        Static(rt, world, "Left Wall", box, wall, new Vector3(-7f, 3f, 2f), new Vector3(0.2f, 6f, 16f));
        Static(rt, world, "Right Wall", box, wall, new Vector3(7f, 3f, 2f), new Vector3(0.2f, 6f, 16f));
        // The back wall's near face is at 6 - 0.1 = 5.9 and this stripe fills 5.86 to 5.90, so it
        // stands in front of the wall instead of flickering inside it. The left stripe does the
        // same at x = -6.9.
        Static(rt, world, "Wall Stripe", box, wallStripe, new Vector3(0f, 1.1f, 5.88f), new Vector3(24f, 0.22f, 0.04f));
        Static(rt, world, "Left Wall Stripe", box, wallStripe, new Vector3(-6.88f, 1.1f, 2f), new Vector3(0.04f, 0.22f, 16f));
        for (int i = 0; i < 3; i++)
        {
            // Centres at -3, 0 and 3 with a width of 2.2 leave 0.8 between neighbouring lights.
            Static(rt, world, "Strip Light " + i, box, stripLight, new Vector3(-3f + i * 3f, 4.2f, 5.86f), new Vector3(2.2f, 0.12f, 0.06f));
        }

        // Tyre stacks and a tool chest along the walls, so the bay reads as a workshop.
        TyreStack(rt, world, "Tyre Stack Left", new Vector3(-3.4f, 0f, 4.6f), 4);
        TyreStack(rt, world, "Tyre Stack Left 2", new Vector3(-2.6f, 0f, 5.0f), 3);
        TyreStack(rt, world, "Tyre Stack Right", new Vector3(3.6f, 0f, 4.4f), 5);
        SceneObject chestObject = Static(rt, world, "Tool Chest", box, chest, new Vector3(2.2f, 0.55f, 5.3f), new Vector3(1.3f, 1.1f, 0.6f));
        for (int i = 0; i < 4; i++)
        {
            // The parent is the scaled chest, so these numbers are fractions of its size. The
            // first drawer sits 0.3 * 1.1 = 0.33 above the chest's centre and the next 0.22 lower;
            // -0.52 puts the strips just proud of the front face at -0.5.
            Static(rt, chestObject, "Drawer " + i, box, drawer, new Vector3(0f, 0.3f - i * 0.2f, -0.52f), new Vector3(0.85f, 0.04f, 0.06f));
        }
    }

    /// <summary>
    /// The given point is where the stack meets the floor. The first tyre's centre is at 0.13, half
    /// its 0.26 thickness, and the step of 0.25 lets neighbours overlap by 0.01, so no gap shows.
    /// </summary>
    private static void TyreStack(Runtime rt, SceneObject world, string name, Vector3 at, int count)
    {
        SceneObject stack = rt.CreateObject(name, world);
        stack.Transform.LocalPosition = at;
        for (int i = 0; i < count; i++)
        {
            // A tyre lying flat: the wheel mesh's axle turned upright.
            SceneObject tyre = Static(rt, stack, "Tyre " + i, KartMeshes.Wheel, KartLook.Tyre, new Vector3(0f, 0.13f + i * 0.25f, 0f), new Vector3(0.26f, 0.62f, 0.62f));
            // Scale acts along the tyre's own axes, so the 0.26 given for x becomes its height
            // once it lies down. The 17-degree step gives the tyres of a stack different turns: 0,
            // 17, 34 and so on.
            tyre.Transform.LocalEulerAngles = new Vector3(0f, i * 17f, 90f);
        }
    }

    private static void BuildTurntable(MenuSceneRefs refs, SceneObject world)
    {
        Runtime rt = refs.Runtime;
        Mesh disc = Disc;
        // The base fills y 0 to 0.08 and the plate above it 0.08 to 0.10, so their visible faces
        // do not coincide. At 3.3 across against the plate's 3.1, the base shows as a ring 0.1
        // wide.
        Static(rt, world, "Turntable Base", disc, plateRim, new Vector3(0f, 0f, 0f), new Vector3(3.3f, 0.08f, 3.3f));

        SceneObject table = rt.CreateObject("Turntable", world);
        table.Transform.LocalPosition = new Vector3(0f, 0.09f, 0f);
        // Three-quarter view to start with: the kart's nose toward the camera's left.
        table.Transform.LocalEulerAngles = new Vector3(0f, 215f, 0f);
        table.Add<Turntable>().DegreesPerSecond = 14f;
        // Made with MenuPart, like the wheels, because whatever hangs below the table turns with
        // it and must not be marked static.
        MenuPart(rt, table, "Plate", disc, plate, new Vector3(0f, -0.01f, 0f), new Vector3(3.1f, 0.02f, 3.1f));
        refs.Turntable = table;

        SceneObject kart = rt.CreateObject("Menu Kart", table);
        kart.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        KartBody.Build(rt, kart, Look);
        KartDriver.Build(rt, kart, Look);
        BuildWheels(rt, kart);
        refs.Kart = kart;
        // These lookups go by object name and have to follow the two Build calls that create the
        // parts. The names are a contract with those builders: a renamed plate or helmet would
        // leave null in refs, to fail later in whatever uses it.
        refs.KartBody = kart.FindChild("Body")!;
        refs.NumberPlate = refs.KartBody.FindChild("Number Plate")!;
        refs.Driver = kart.FindChild("Driver")!;
        refs.Helmet = FindBelow(refs.Driver, "Helmet")!;

        // The engine idling: the one sound of the garage.
        AudioSource hum = kart.Add<AudioSource>();
        hum.Clip = idle ??= ClipFactory.EngineHum();
        hum.Loop = true;
        hum.Volume = 0.12f;
        hum.PlayOnAwake = true;
    }

    // The race kart's tyres without their wheel colliders: the menu kart never drives.
    private static void BuildWheels(Runtime rt, SceneObject kart)
    {
        for (int i = 0; i < 4; i++)
        {
            // The index runs front left, front right, rear left, rear right, and KartWheels.Names
            // has to keep that order. For i = 2, front is false and left is true: the rear left
            // wheel.
            bool front = i < 2;
            bool left = i % 2 == 0;
            float radius = front ? KartBuilder.FrontWheelRadius : KartBuilder.RearWheelRadius;
            float width = front ? 0.13f : 0.19f;
            // The centre is one radius up, so the tyre's lowest point is at the kart's own y = 0.
            var at = new Vector3((left ? -1f : 1f) * KartBuilder.TrackHalfWidth, radius, front ? KartBuilder.FrontAxleZ : KartBuilder.RearAxleZ);
            SceneObject tyre = MenuPart(rt, kart, "Wheel " + KartWheels.Names[i], KartMeshes.Wheel, KartLook.Tyre, at, new Vector3(width, 2f * radius, 2f * radius));
            float outward = left ? -1f : 1f;
            // Measured in the tyre's scaled space: the hub spans 0.42 to 0.52 of the width,
            // reaching just past the tyre's outer face at 0.5. The sign puts it on the side facing
            // away from the kart.
            MenuPart(rt, tyre, "Hub", KartMeshes.Rim, KartLook.Hub, new Vector3(outward * 0.47f, 0f, 0f), new Vector3(0.1f, 0.62f, 0.62f));
        }
    }

    /// <summary>
    /// Filled on first use and kept for the process, like the idle clip below, so later menu builds
    /// skip the work.
    /// </summary>
    private static Mesh? disc;
    private static AudioClip? idle;

    /// <summary>A flat round plate of diameter 1 and height 1, standing on y = 0.</summary>
    private static Mesh Disc => disc ??= BuildDisc(64);

    /// <summary>
    /// Makes a fan for the top and a quad per segment for the side, with no underside, so the disc
    /// must rest on something. With 64 segments that is 1 + 64 * 6 = 385 vertices and 192
    /// triangles.
    /// </summary>
    private static Mesh BuildDisc(int segments)
    {
        var b = new MeshBuilder();
        int centre = b.Vertex(new Vector3(0f, 1f, 0f), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vector3 p0 = d0 * 0.5f, p1 = d1 * 0.5f;
            // The texture coordinates map the circle into the 0 to 1 square: angle 0 gives (1,
            // 0.5).
            int t0 = b.Vertex(p0 + Vector3.UnitY, Vector3.UnitY, new Vector2(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            int t1 = b.Vertex(p1 + Vector3.UnitY, Vector3.UnitY, new Vector2(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            // Counter-clockwise seen from above, so the top faces up.
            b.Triangle(centre, t1, t0);

            // The side has its own vertices because its normals point outward while the top's
            // point up; sharing them would smear the light over the edge. The order is
            // counter-clockwise seen from outside.
            int s0 = b.Vertex(p0 + Vector3.UnitY, d0, Vector2.Zero);
            int s1 = b.Vertex(p1 + Vector3.UnitY, d1, Vector2.Zero);
            int s2 = b.Vertex(p1, d1, Vector2.Zero);
            int s3 = b.Vertex(p0, d0, Vector2.Zero);
            b.Triangle(s0, s1, s2);
            b.Triangle(s0, s2, s3);
        }

        return b.Build("menu-disc");
    }

    /// <summary>
    /// Checks the direct children first, then searches each child's branch in turn, and returns
    /// null when nothing matches. With duplicates, a deep match in an earlier branch wins over a
    /// shallower one in a later branch.
    /// </summary>
    private static SceneObject? FindBelow(SceneObject parent, string name)
    {
        if (parent.FindChild(name) is { } direct) return direct;
        Transform t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FindBelow(t.GetChild(i).Object, name) is { } found) return found;
        }

        return null;
    }

    /// <summary>
    /// For scenery that stays put. The renderer lookup cannot come back empty, because MenuPart has
    /// just added one.
    /// </summary>
    private static SceneObject Static(Runtime rt, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size)
    {
        SceneObject o = MenuPart(rt, parent, name, mesh, material, position, size);
        o.Get<MeshRenderer>()!.Static = true;
        return o;
    }

    /// <summary>
    /// Position and size are local to the parent, so below a scaled parent they count as fractions
    /// of its size.
    /// </summary>
    private static SceneObject MenuPart(Runtime rt, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size)
    {
        SceneObject o = rt.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        MeshRenderer r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }
}
