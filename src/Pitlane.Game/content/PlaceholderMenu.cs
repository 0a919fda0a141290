/*
 * Registers a builder under the menu's scene name and creates the whole scene in code when it
 * runs. Build sets the sky and fog, starts remote configuration by adding a GameParameters
 * component, then adds the dialog box, the ad objects, the 3D world and the canvas. Apart from
 * constants and the sky colour the class holds no state: each builder is handed the runtime and
 * the parent it attaches to. Once the scene stands, what still runs from here is the Turntable's
 * frame step and the button's click handler, which loads the race scene if it is registered.
 */
using System.Globalization;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Config;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.UI;

namespace Pitlane.Game.Content;

/// <summary>
/// The "menu" scene until the real menu exists: a title, a lit kart-shaped block turning on a painted ring, and one
/// button. It also keeps every kind of thing the window draws on screen at once (textured, emissive and see-through
/// materials, fog, a line strip, a second camera in an inset, inline sprites, a radial fill), so a single screenshot
/// shows whether the renderer works.
/// </summary>
public static class PlaceholderMenu
{
    public const string SceneName = "menu";
    public const string Title = "Pitlane";
    public const string Subtitle = "Single-player kart racing — the garage’s still being built";
    public const string ButtonLabel = "Drive";

    /// <summary>The race the button opens (a grand prix with the race settings' defaults).</summary>
    public const string DriveScene = "karting1";

    /// <summary>
    /// Shared by the sky, the fog and the main camera's background. They have to match, or the
    /// fogged ground would end in a visible edge against the sky.
    /// </summary>
    private static readonly Color sky = new(0.55f, 0.72f, 0.92f);

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Runtime runtime)
    {
        RenderSettings look = runtime.Render;
        look.SkyColor = sky;
        look.AmbientColor = new Color(0.32f, 0.34f, 0.4f);
        look.Fog = true;
        look.FogColor = sky;
        // The main camera stands about 6.5 units from the kart, so the kart stays clear of a fog
        // that starts at 12. The ground reaches 60 units each way and its nearest edge is 53.8
        // from the camera, past the fog's end at 45, so the edge is hidden in sky colour.
        look.FogStart = 12f;
        look.FogEnd = 45f;

        SceneObject root = runtime.CreateObject("Menu Root");
        // Adding the component starts the analytics and remote-configuration service. The build
        // does not wait for it: readiness arrives later through GameParameters' static state, and
        // until then its getters answer with the built-in defaults.
        runtime.CreateObject("Game Parameters", root).Add<GameParameters>();
        DialogBox.Create(runtime);
        Menu.MenuAdObjects.Build(runtime, root);
        BuildWorld(runtime, root);
        BuildCanvas(runtime, root);
    }

    private static void BuildWorld(Runtime runtime, SceneObject root)
    {
        SceneObject sun = runtime.CreateObject("Sun", root);
        // A pitch of 50 degrees tips the forward axis down toward the ground, and the yaw of 35
        // brings the light in from one side, so the kart's faces are shaded differently as it
        // turns.
        sun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(35f * Mathx.Deg2Rad, 50f * Mathx.Deg2Rad, 0f);
        Light light = sun.Add<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;

        SceneObject main = runtime.CreateObject("Main Camera", root);
        main.Tag = Camera.MainTag;
        main.Position = new Vector3(0f, 2.1f, -6.2f);
        main.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        Camera camera = main.Add<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = sky;

        // A top view in the corner, drawn after the main view.
        SceneObject top = runtime.CreateObject("Top Camera", root);
        // Straight down, the kart's nose toward the top of the inset.
        top.Position = new Vector3(0f, 9f, 0f);
        // A quarter turn about X carries forward (+Z) to straight down and up (+Y) to +Z, which is
        // where the kart's nose points before it starts turning.
        top.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * Mathx.Deg2Rad);
        Camera inset = top.Add<Camera>();
        inset.Depth = 1f;
        // From 9 units up, 40 degrees covers about 3.3 units to either side of the centre (9 × tan
        // 20°), enough for the ring's outer edge at 2.68.
        inset.FieldOfView = 40f;
        inset.Viewport = new Vector4(0.775f, 0.62f, 0.2f, 0.28f);
        inset.BackgroundColor = new Color(0.12f, 0.14f, 0.18f);

        SceneObject ground = runtime.CreateObject("Ground", root);
        MeshRenderer groundRenderer = ground.Add<MeshRenderer>();
        groundRenderer.Mesh = GroundMesh(60f);
        groundRenderer.Material = new Material("menu-ground", new Color(0.75f, 0.8f, 0.72f))
        {
            Texture = Checker(),
            TextureScale = new Vector2(30f, 30f),
        };
        // Only the ground is marked static. The kart's parts move every frame with their turning
        // parent, so they must not be.
        groundRenderer.Static = true;

        SceneObject ring = runtime.CreateObject("Turntable Ring", root);
        LineRenderer line = ring.Add<LineRenderer>();
        line.Color = new Color(1f, 1f, 1f, 0.9f);
        line.StartWidth = line.EndWidth = 0.16f;
        line.Loop = true;
        const int points = 48;
        // The count is set before the loop so that indices 0 to 47 exist when SetPosition writes
        // them.
        line.PositionCount = points;
        for (int i = 0; i < points; i++)
        {
            // Points lie 7.5 degrees apart, from 0 to 352.5. The start is not repeated at the end,
            // because Loop draws the closing segment.
            float a = i * MathF.Tau / points;
            // Lifted 0.01 above the ground plane at height 0, so the two surfaces do not flicker
            // through each other.
            line.SetPosition(i, new Vector3(MathF.Cos(a) * 2.6f, 0.01f, MathF.Sin(a) * 2.6f));
        }

        SceneObject kart = runtime.CreateObject("Kart", root);
        kart.Add<Turntable>().DegreesPerSecond = 24f;
        BuildKart(runtime, kart);

        AudioSource hum = kart.Add<AudioSource>();
        hum.Clip = ClipFactory.EngineHum();
        hum.Loop = true;
        hum.Volume = 0.15f;
        hum.PlayOnAwake = true;
    }

    /// <summary>
    /// Places the parts in the kart's own space, with the nose toward +Z and the ground at height
    /// 0. They are children of the kart object, so the Turntable moves them all by rotating that
    /// one parent.
    /// </summary>
    private static void BuildKart(Runtime runtime, SceneObject kart)
    {
        var paint = new Material("menu-kart-paint", new Color(0.85f, 0.16f, 0.12f)) { Specular = 0.5f };
        var dark = new Material("menu-kart-dark", new Color(0.12f, 0.12f, 0.13f)) { Specular = 0.1f };
        var lamp = new Material("menu-kart-lamp", new Color(1f, 0.9f, 0.5f)) { Emissive = new Color(1f, 0.85f, 0.35f) };
        // The alpha of 0.45 goes with Transparent, and DoubleSided keeps the pane visible from
        // behind as the kart turns.
        var glass = new Material("menu-kart-screen", new Color(0.6f, 0.8f, 1f, 0.45f)) { Transparent = true, DoubleSided = true, Specular = 0.8f };
        var helmet = new Material("menu-kart-helmet", new Color(0.95f, 0.95f, 0.2f)) { Specular = 0.6f };

        Part(runtime, kart, "Chassis", KartMeshes.Box, dark, new Vector3(0f, 0.22f, 0f), new Vector3(1.3f, 0.1f, 2.1f));
        Part(runtime, kart, "Body", KartMeshes.Box, paint, new Vector3(0f, 0.42f, -0.1f), new Vector3(0.9f, 0.3f, 1.5f));
        Part(runtime, kart, "Nose", KartMeshes.Box, paint, new Vector3(0f, 0.34f, 0.9f), new Vector3(1.1f, 0.16f, 0.35f));
        Part(runtime, kart, "Helmet", KartMeshes.Sphere, helmet, new Vector3(0f, 0.9f, -0.35f), new Vector3(0.38f, 0.38f, 0.38f));
        Part(runtime, kart, "Left Lamp", KartMeshes.Box, lamp, new Vector3(-0.35f, 0.38f, 1.08f), new Vector3(0.2f, 0.08f, 0.04f));
        Part(runtime, kart, "Right Lamp", KartMeshes.Box, lamp, new Vector3(0.35f, 0.38f, 1.08f), new Vector3(0.2f, 0.08f, 0.04f));
        SceneObject screen = Part(runtime, kart, "Screen", KartMeshes.Box, glass, new Vector3(0f, 0.7f, 0.32f), new Vector3(0.7f, 0.3f, 0.02f));
        // Tilts the pane's top edge back toward the helmet. Part sets only position and scale, so
        // the rotation is applied afterwards.
        screen.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -25f * Mathx.Deg2Rad);

        for (int i = 0; i < 4; i++)
        {
            // The index's parity picks the side and its half picks the axle: 0 is front left, 1
            // front right, 2 rear left, 3 rear right.
            float x = i % 2 == 0 ? -0.72f : 0.72f;
            float z = i < 2 ? 0.72f : -0.72f;
            Part(runtime, kart, "Wheel " + i, KartMeshes.Wheel, dark, new Vector3(x, 0.25f, z), new Vector3(0.3f, 0.5f, 0.5f));
        }
    }

    private static SceneObject Part(Runtime runtime, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        SceneObject o = runtime.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        MeshRenderer r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static void BuildCanvas(Runtime runtime, SceneObject root)
    {
        SceneObject canvasObject = runtime.CreateObject("Menu Canvas", root);
        Canvas canvas = canvasObject.Add<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);

        Label(runtime, canvasObject, "Title", "<b>" + Title + "</b>", 150f, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1400f, 190f));
        Label(runtime, canvasObject, "Subtitle", Subtitle, 44f, new Vector2(0.5f, 1f), new Vector2(0f, -265f), new Vector2(1600f, 70f));

        // Wallet placeholder: an inline coin sprite in text, and a radial fill ring beside it.
        SceneObject ringObject = runtime.CreateObject("Wallet Ring", canvasObject);
        ringObject.Add<UIRect>().Place(new Vector2(0f, 1f), new Vector2(110f, -100f), new Vector2(96f, 96f));
        Image ringImage = ringObject.Add<Image>();
        ringImage.SpriteId = "circle";
        ringImage.Color = new Color(1f, 0.78f, 0.2f);
        ringImage.Fill = ImageFill.Radial;
        // A fixed sample value; the ring does not follow the wallet's balance.
        ringImage.FillAmount = 0.7f;
        // The balance is read once, during the build, so a later change to the preference does not
        // alter this text. The invariant culture keeps the number's format the same on every
        // system.
        Text wallet = Label(runtime, canvasObject, "Wallet", runtime.Preferences.GetInt("Money").ToString(CultureInfo.InvariantCulture) + " <sprite=0>", 44f, new Vector2(0f, 1f), new Vector2(360f, -100f), new Vector2(380f, 70f));
        wallet.Alignment = TextAlignment.Left;

        SceneObject buttonObject = runtime.CreateObject("Drive Button", canvasObject);
        buttonObject.Add<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(460f, 120f));
        Image face = buttonObject.Add<Image>();
        face.Color = new Color(0.98f, 0.55f, 0.1f);
        Button button = buttonObject.Add<Button>();
        AudioSource click = buttonObject.Add<AudioSource>();
        click.Clip = ClipFactory.Click();
        Text label = Label(runtime, buttonObject, "Label", "<b>" + ButtonLabel + "</b>", 64f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 120f));
        label.Color = Color.White;
        // The label covers the whole button, so it is taken out of pointer hits to let clicks land
        // on the button's own image.
        label.RaycastTarget = false;

        // A bar along the button's foot, half full: the fill-amount path of horizontal images.
        SceneObject bar = runtime.CreateObject("Button Bar", buttonObject);
        UIRect barRect = bar.Add<UIRect>();
        // Anchors at 0 and 1 stretch the bar across its parent, so the zero width in SizeDelta
        // means exactly the button's width. The pivot at the bottom makes the 12 units of height
        // grow upward from the button's foot.
        barRect.AnchorMin = new Vector2(0f, 0f);
        barRect.AnchorMax = new Vector2(1f, 0f);
        barRect.Pivot = new Vector2(0.5f, 0f);
        barRect.SizeDelta = new Vector2(0f, 12f);
        Image barImage = bar.Add<Image>();
        barImage.Color = new Color(1f, 0.9f, 0.6f);
        barImage.Fill = ImageFill.Horizontal;
        barImage.FillAmount = 0.5f;
        barImage.RaycastTarget = false;

        button.OnClick.AddListener(() =>
        {
            click.PlayOneShot(click.Clip);
            // The race scene is registered elsewhere, so its presence is tested at click time;
            // without it the click only sounds and logs.
            if (runtime.Scenes.Contains(DriveScene)) runtime.LoadScene(DriveScene);
            else Log.Info($"menu: '{DriveScene}' is not built yet; the button only clicks.");
        });
    }

    // The menu's labels are dark on the light sky.
    private static Text Label(Runtime runtime, SceneObject parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        // UiParts.Label takes the anchor last, unlike this helper. The dark colour set next is
        // only a default, which the Drive button's label replaces with white.
        Text text = UiParts.Label(runtime, parent, name, value, size, position, box, anchor);
        text.Color = new Color(0.08f, 0.1f, 0.16f);
        return text;
    }

    private static Mesh GroundMesh(float half)
    {
        var positions = new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half) };
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        // The coordinates run from 0 to 1 once over the whole quad, so the checker's repetition
        // comes from the material's TextureScale and not from the mesh.
        var uvs = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        // Clockwise seen from above, the renderer's front face.
        return new Mesh("menu-ground", positions, normals, uvs, new[] { 0, 1, 2, 0, 2, 3 });
    }

    private static Texture Checker() =>
        Texture.Checker("menu-checker", 64, new Color(0.95f, 0.95f, 0.95f), new Color(0.72f, 0.74f, 0.7f));

    /// <summary>Turns its object slowly about the vertical axis, like a car on a show-room plate.</summary>
    public sealed class Turntable : Component
    {
        public float DegreesPerSecond { get; set; } = 20f;

        protected override void FrameStep()
        {
            // Scaling by the frame's duration keeps the speed independent of frame rate: at 24
            // degrees per second a frame of 1/60 s turns 0.4 degrees, and a full turn takes 15
            // seconds.
            float angle = DegreesPerSecond * Runtime.Time.DeltaTime * Mathx.Deg2Rad;
            // The new step multiplies from the left, so it turns about the parent's vertical axis
            // even if the object itself is tilted. Normalizing stops rounding errors from building
            // up over many frames and distorting the rotation.
            Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * Transform.LocalRotation);
        }
    }
}
