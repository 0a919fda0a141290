using Pitlane.Engine.Audio;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Frontend.Podium;
using Pitlane.Game.UI;

namespace Pitlane.Game.Content.Podium;

/// <summary>
/// The results scene "podium": three steps in front of a backdrop with the race's top three standing on them, and
/// on the right the result panel with the place, the reward, the double-money offer and the way out.
/// </summary>
public static class PodiumScene
{
    public const string SceneName = "podium";

    public const string ResultPanelName = "Result Panel", OfferPanelName = "Double Money Panel", LeavePanelName = "Leave Panel";
    public const string WatchAdLabel = "Watch ad ×2", NoThanksLabel = "No thanks", MenuLabel = "Menu", RetryLabel = "Retry";
    public const string ContinueLabel = "Tap to continue";

    /// <summary>Where the result panel stands from the right edge once it has come up, and before: out of sight.</summary>
    public static readonly Vector2 ResultPanelShown = new(-370f, 0f), ResultPanelHidden = new(340f, 0f);

    public static readonly Vector2 ResultPanelSize = new(620f, 760f);

    /// <summary>Step heights, first to third place, and their width across.</summary>
    public static readonly float[] StepHeights = { 1.0f, 0.7f, 0.45f };
    public const float StepWidth = 1.5f;

    /// <summary>Step centres across the podium, first in the middle, second on its left, third on its right (seen from the camera).</summary>
    public static readonly float[] StepX = { 0f, -1.55f, 1.55f };

    private static readonly Color sky = new(0.1f, 0.12f, 0.2f);
    private static readonly Color panelColor = new(0.06f, 0.07f, 0.11f);
    private static readonly Color offerColor = new(0.98f, 0.76f, 0.16f);
    internal static readonly Color plainColor = new(0.28f, 0.31f, 0.4f);
    private static readonly Color dark = new(0.1f, 0.1f, 0.12f);

    private static readonly KartLook[] looks =
    {
        new("podium1", new Color(0.86f, 0.12f, 0.1f), new Color(0.12f, 0.25f, 0.7f), new Color(0.98f, 0.85f, 0.1f)),
        new("podium2", new Color(0.1f, 0.45f, 0.85f), new Color(0.92f, 0.92f, 0.94f), new Color(0.15f, 0.15f, 0.18f)),
        new("podium3", new Color(0.1f, 0.6f, 0.25f), new Color(0.2f, 0.2f, 0.22f), new Color(0.95f, 0.45f, 0.1f)),
    };

    private static readonly Color[] stepColors = { new(0.95f, 0.75f, 0.2f), new(0.78f, 0.8f, 0.85f), new(0.78f, 0.48f, 0.24f) };

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Runtime runtime)
    {
        RenderSettings look = runtime.Render;
        look.SkyColor = sky;
        look.AmbientColor = new Color(0.36f, 0.37f, 0.45f);
        look.Fog = false;

        DialogBox.Create(runtime);
        SceneObject root = runtime.CreateObject("Podium Root");
        PodiumMenuManager manager = runtime.CreateObject("Podium Menu Manager", root).Add<PodiumMenuManager>();
        RandomAnimation animation = runtime.CreateObject("Random Animation", root).Add<RandomAnimation>();

        SceneObject[] figures = BuildStage(runtime, root, out Animator[] animators);
        manager.loadTextures = figures;
        manager.thirdCharacter = figures[2];
        manager.randomAnimation = animation;
        animation.podiumAnimator = animators;
        BuildCanvas(runtime, root, manager, animation);
    }

    private static SceneObject[] BuildStage(Runtime rt, SceneObject root, out Animator[] animators)
    {
        SceneLights.Directional(rt, root, "Sun", new Vector3(40f, 25f, 0f), new Color(1f, 0.95f, 0.86f), 1.1f);
        SceneLights.Directional(rt, root, "Fill Light", new Vector3(20f, -140f, 0f), new Color(0.55f, 0.65f, 1f), 0.45f);

        SceneObject cam = rt.CreateObject("Main Camera", root);
        cam.Tag = Camera.MainTag;
        // Off to the right of the podium, so the podium sits left of centre and the result panel has the right third.
        cam.Position = new Vector3(1.5f, 2.25f, -6.2f);
        cam.Transform.LookAt(new Vector3(1.5f, 1.3f, 0f));
        Camera camera = cam.Add<Camera>();
        camera.FieldOfView = 45f;
        PodiumFraming framing = cam.Add<PodiumFraming>();
        framing.framedFieldOfView = camera.FieldOfView;
        // The outer edges of the second and third steps, and the result panel's left edge from the right.
        framing.podiumLeft = StepX[1] - StepWidth * 0.5f;
        framing.podiumRight = StepX[2] + StepWidth * 0.5f;
        framing.panelFromRight = -ResultPanelShown.X + ResultPanelSize.X * 0.5f;
        camera.BackgroundColor = sky;

        SceneObject stage = rt.CreateObject("Stage", root);
        var floor = new Material("podium-floor", new Color(0.3f, 0.32f, 0.36f))
        {
            Texture = Texture.Checker("podium-floor-checker", 32, new Color(0.95f, 0.95f, 0.95f), new Color(0.75f, 0.76f, 0.8f)),
            TextureScale = new Vector2(12f, 12f),
        };
        Block(rt, stage, "Floor", floor, new Vector3(0f, -0.05f, 2f), new Vector3(30f, 0.1f, 20f));

        var backdrop = new Material("podium-backdrop", new Color(0.12f, 0.18f, 0.38f)) { Specular = 0.2f };
        var band = new Material("podium-banner", Color.White) { Texture = BannerTexture(), TextureScale = new Vector2(1f, BannerRepeats) };
        var glow = new Material("podium-glow", new Color(1f, 0.8f, 0.3f)) { Emissive = new Color(0.9f, 0.65f, 0.2f) };
        Block(rt, stage, "Backdrop", backdrop, new Vector3(0f, 3f, 2.2f), new Vector3(30f, 6f, 0.2f));
        // A chequered band across the backdrop, two rows of squares, painted on one block.
        Block(rt, stage, "Band", band, new Vector3(0f, 3.6f, 2.08f), new Vector3(30f, 0.6f, 0.04f));

        Block(rt, stage, "Light Strip", glow, new Vector3(0f, 0.12f, 2.08f), new Vector3(30f, 0.08f, 0.04f));

        var figures = new SceneObject[3];
        animators = new Animator[3];
        var plate = new Material("podium-plate", new Color(0.16f, 0.17f, 0.2f)) { Specular = 0.4f };
        for (int place = 0; place < 3; place++)
        {
            float h = StepHeights[place];
            var stepMaterial = new Material("podium-step" + (place + 1), stepColors[place]) { Specular = 0.6f };
            Block(rt, stage, "Step " + (place + 1), stepMaterial, new Vector3(StepX[place], h * 0.5f, 0f), new Vector3(StepWidth, h, 1.4f));
            Block(rt, stage, "Step Plate " + (place + 1), plate, new Vector3(StepX[place], h * 0.5f, -0.71f), new Vector3(0.6f, 0.34f, 0.02f));
            Numeral(rt, stage, place + 1, new Vector3(StepX[place], h * 0.5f, -0.725f), glow);

            SceneObject spot = rt.CreateObject("Figure " + (place + 1), root);
            spot.Position = new Vector3(StepX[place], h, 0f);
            // Turned a little toward the camera and each other.
            spot.Transform.LocalEulerAngles = new Vector3(0f, StepX[place] * -6f, 0f);
            animators[place] = PodiumFigure.Build(rt, spot, looks[place]);
            Cosmetics.KartCosmetics.DressFigure(spot, looks[place], place);
            figures[place] = spot;
        }

        return figures;
    }

    // Squares of 0.3 across the 30-long band: one texture width spans 1.2, four squares.
    private const float BannerRepeats = 25f;

    // Across the block's front face the texture's first axis runs up and its second along the band: two squares up
    // and four along, a black one in the lower row and, two squares further on, one in the upper row.
    private static Texture BannerTexture()
    {
        const int cell = 16, across = 2 * cell, along = 4 * cell;
        uint white = Texture.Pack(new Color(0.95f, 0.95f, 0.95f)), black = Texture.Pack(new Color(0.08f, 0.08f, 0.1f));
        var pixels = new uint[across * along];
        for (int y = 0; y < along; y++)
        {
            for (int x = 0; x < across; x++) pixels[y * across + x] = y / cell == (x / cell) * 2 ? black : white;
        }

        return new Texture("podium-banner-squares", across, along, pixels);
    }

    // The place's number on the step's plate, drawn with bars: one, two or three upright strokes.
    private static void Numeral(Runtime rt, SceneObject parent, int place, Vector3 at, Material material)
    {
        for (int i = 0; i < place; i++)
        {
            float x = (i - (place - 1) * 0.5f) * 0.13f;
            Block(rt, parent, "Numeral " + place + "." + i, material, at + new Vector3(x, 0f, 0f), new Vector3(0.06f, 0.24f, 0.01f));
        }
    }

    private static void Block(Runtime rt, SceneObject parent, string name, Material material, Vector3 position, Vector3 size) =>
        KartBuilder.Part(rt, parent, name, KartMeshes.Box, material, position, size).Get<MeshRenderer>()!.Static = true;

    private static void BuildCanvas(Runtime rt, SceneObject root, PodiumMenuManager manager, RandomAnimation animation)
    {
        SceneObject canvasObject = rt.CreateObject("Podium Canvas", root);
        canvasObject.Add<Canvas>().ReferenceResolution = new Vector2(1920f, 1080f);

        // Comes up with "ShowStat", sliding in from beyond the right edge, so until then its buttons cannot be hit
        // either. It slides rather than grows: text that changes size is drawn anew at every size it passes.
        SceneObject panel = UiParts.Rect(rt, canvasObject, ResultPanelName, new Vector2(1f, 0.5f), ResultPanelHidden, ResultPanelSize);
        panel.Add<Image>().Color = panelColor;
        panel.Get<UIRect>()!.Alpha = 0f;
        Animator showStat = panel.Add<Animator>();
        showStat.AddTween(new UITween(RandomAnimation.ShowStatTrigger).Move(ResultPanelShown, 0.45f, from: ResultPanelHidden, ease: Ease.OutBack).Fade(1f, 0.3f, from: 0f));
        animation.showStatAnimator = showStat;
        animation.statObject = panel;

        UiParts.Label(rt, panel, "Heading", "RACE RESULT", 40f, new Vector2(0f, 320f), new Vector2(560f, 60f)).Color = new Color(0.7f, 0.74f, 0.85f);
        Text place = UiParts.Label(rt, panel, "Place", "-", 170f, new Vector2(0f, 170f), new Vector2(580f, 240f));
        place.Color = offerColor;
        manager.stat = place;
        manager.getMoney = UiParts.Label(rt, panel, "Reward", PodiumMenuManager.RewardText(0), 54f, new Vector2(0f, 20f), new Vector2(580f, 80f));

        SceneObject offer = UiParts.Rect(rt, panel, OfferPanelName, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(560f, 280f));
        Button watch = PanelButton(rt, offer, "Watch Ad Button", "<b>" + WatchAdLabel + "</b>", new Vector2(0f, 60f), new Vector2(520f, 120f), offerColor, dark);
        watch.OnClick.AddListener(() => manager.DoubleMoney(true));
        Button noThanks = PanelButton(rt, offer, "No Thanks Button", NoThanksLabel, new Vector2(0f, -80f), new Vector2(520f, 90f), plainColor, Color.White);
        noThanks.OnClick.AddListener(() => manager.DoubleMoney(false));
        manager.firstPanel = offer;

        // Higher than the offer it replaces: the leaderboard buttons go under Menu and Retry.
        SceneObject leave = UiParts.Rect(rt, panel, LeavePanelName, new Vector2(0.5f, 0f), new Vector2(0f, 225f), new Vector2(560f, 280f));
        Button menu = PanelButton(rt, leave, "Menu Button", "<b>" + MenuLabel + "</b>", new Vector2(-135f, 0f), new Vector2(250f, 120f), plainColor, Color.White);
        menu.OnClick.AddListener(manager.GoMenu);
        Button retry = PanelButton(rt, leave, "Retry Button", "<b>" + RetryLabel + "</b>", new Vector2(135f, 0f), new Vector2(250f, 120f), offerColor, dark);
        retry.OnClick.AddListener(manager.Retry);
        manager.secondPanel = leave;
        PodiumLeaderboards.Build(rt, leave);

        // The tutorial's way on while the rewarded ad is out: the whole screen, under the ad's own overlay.
        SceneObject cont = rt.CreateObject("Continue", canvasObject);
        cont.Add<UIRect>().Stretch();
        cont.Add<Image>().Color = new Color(0f, 0f, 0f, 0.35f);
        manager.continueButton = cont.Add<Button>();
        UiParts.Label(rt, cont, "Label", ContinueLabel, 56f, new Vector2(0f, -380f), new Vector2(1200f, 80f));
    }

    internal static Button PanelButton(Runtime rt, SceneObject parent, string name, string caption, Vector2 position, Vector2 size, Color face, Color ink)
    {
        SceneObject o = UiParts.Rect(rt, parent, name, new Vector2(0.5f, 0.5f), position, size);
        o.Add<Image>().Color = face;
        Button button = o.Add<Button>();
        AudioSource source = o.Add<AudioSource>();
        ButtonClickSound click = o.Add<ButtonClickSound>();
        click.AudioSource = source;
        click.ClickSound = ClipFactory.Click();
        UiParts.Label(rt, o, "Label", caption, size.Y >= 110f ? 52f : 40f, Vector2.Zero, size).Color = ink;
        return button;
    }
}
