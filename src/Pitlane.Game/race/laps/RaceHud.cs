using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Kart;
using Pitlane.Game.Race.Cameras;
using Pitlane.Game.Race.Hud;
using static Pitlane.Game.UI.UiParts;

namespace Pitlane.Game.Race;

/// <summary>
/// The race half of the player kart: the lap, position, lap-time, best-lap and race-time labels, the gap panel,
/// the wrong-way sign and the final-place label on the kart's HUD canvas, and the components that write them (the
/// lap counter, the wrong-way sign, the camera manager with the chase rig and the finish camera).
/// Reference resolution 1920×1080: race state at the top, the gap panel down the left edge.
/// </summary>
public static class RaceHud
{
    public const string HudName = "HUD";

    /// <summary>The panels that only mean something in a race with lap bookkeeping.</summary>
    public const string StatusName = "Race Status", GapPanelName = "Gap Panel";
    public const string WrongWayLabel = "WRONG WAY";

    private static readonly Color Panel = new(0.06f, 0.07f, 0.1f, 0.62f);
    private static readonly Color RowNormal = new(0.06f, 0.07f, 0.1f, 0.62f);
    private static readonly Color RowHighlight = new(0.95f, 0.55f, 0.1f, 0.85f);
    private static readonly Color Warning = new(0.85f, 0.1f, 0.08f, 0.85f);

    /// <summary>Adds the race HUD and components to a player kart whose camera rigs are <paramref name="rigs"/>.</summary>
    public static void Attach(Runtime rt, SceneObject root, IReadOnlyList<SceneObject> rigs)
    {
        SceneObject hud = root.FindChild(HudName) ?? NewCanvas(rt, root);
        CarProperties props = root.Get<CarProperties>() ?? root.Add<CarProperties>();
        LapCounter counter = root.Get<LapCounter>() ?? root.Add<LapCounter>();
        counter.carId = 0;

        // Position and lap, top left.
        SceneObject status = Box(rt, hud, StatusName, new Vector2(0f, 1f), new Vector2(190f, -85f), new Vector2(340f, 150f), Panel);
        props.qualifyText = Label(rt, status, "Position", "POS: -/-", 52f, new Vector2(0f, 30f), new Vector2(320f, 64f));
        SceneObject lapPanel = Rect(rt, status, "Lap Panel", new Vector2(0.5f, 0.5f), new Vector2(0f, -35f), new Vector2(320f, 56f));
        props.lapCountText = Label(rt, lapPanel, "Lap", "LAP: -/-", 40f, Vector2.Zero, new Vector2(320f, 56f));

        // Lap times, top right: shown from the first crossing of the line.
        SceneObject timeStats = Box(rt, hud, "Lap Times", new Vector2(1f, 1f), new Vector2(-230f, -85f), new Vector2(420f, 150f), Panel);
        counter.timeStats = timeStats;
        counter.currentLapTimeText = Label(rt, timeStats, "Lap Time", "0:00:000", 60f, new Vector2(0f, 0f), new Vector2(400f, 80f));
        counter.bestLapTimeText = Label(rt, timeStats, "Best Lap", "BEST:", 36f, new Vector2(0f, -45f), new Vector2(400f, 50f));
        counter.bestLapTimeText.Object.SetActive(false);
        timeStats.SetActive(false);

        // The race clock and the track's record, under the lap times: shown a few seconds after the go.
        SceneObject timeScreen = Box(rt, hud, "Race Time", new Vector2(1f, 1f), new Vector2(-230f, -215f), new Vector2(420f, 96f), Panel);
        RaceClock clock = timeScreen.Add<RaceClock>();
        clock.label = Label(rt, timeScreen, "Clock", "0:00", 36f, new Vector2(0f, 20f), new Vector2(400f, 46f));
        counter.timeText = Label(rt, timeScreen, "Record", "", 30f, new Vector2(0f, -24f), new Vector2(400f, 40f));
        counter.bestTime = counter.timeText.Object.Add<Animator>();
        props.timeScreen = timeScreen;
        timeScreen.SetActive(false);

        BuildGapPanel(rt, hud, props);

        SceneObject wrongWay = Box(rt, hud, "Wrong Way", new Vector2(0.5f, 0.5f), new Vector2(0f, 180f), new Vector2(560f, 120f), Warning);
        Label(rt, wrongWay, "Label", "<b>" + WrongWayLabel + "</b>", 72f, Vector2.Zero, new Vector2(560f, 120f));
        wrongWay.SetActive(false);
        LapWrongWay sign = root.Get<LapWrongWay>() ?? root.Add<LapWrongWay>();
        sign.wrongWayObj = wrongWay;

        counter.lastResultText = Label(rt, hud, "Final Place", "", 96f, new Vector2(0f, 60f), new Vector2(900f, 130f));

        KartController? kart = root.Get<KartController>();
        if (kart is { animator: null }) kart.animator = hud.Add<Animator>();

        AttachCameras(rt, root, hud, rigs, props);
    }

    private static void BuildGapPanel(Runtime rt, SceneObject hud, CarProperties props)
    {
        SceneObject panel = Rect(rt, hud, GapPanelName, new Vector2(0f, 0.5f), new Vector2(230f, 60f), new Vector2(420f, 210f));
        for (int r = 0; r < 3; r++)
        {
            SceneObject row = Box(rt, panel, "Row " + (char)('0' + r), new Vector2(0.5f, 1f), new Vector2(0f, -35f - 70f * r), new Vector2(420f, 64f), RowNormal);
            props.statObject[r] = row;
            props.statImages[r] = row.Get<Image>();
            props.placeTexts[r] = Label(rt, row, "Place", "", 40f, new Vector2(-170f, 0f), new Vector2(60f, 60f));
            props.nameTexts[r] = Label(rt, row, "Name", "", 32f, new Vector2(-20f, 0f), new Vector2(220f, 60f));
            props.nameTexts[r]!.Alignment = TextAlignment.Left;
            props.timeTexts[r] = Label(rt, row, "Gap", "", 30f, new Vector2(150f, 0f), new Vector2(120f, 60f));
        }

        props.normalColor = RowNormal;
        props.highlightColor = RowHighlight;
        panel.Add<TranslucentPanel>();
    }

    private static void AttachCameras(Runtime rt, SceneObject root, SceneObject hud, IReadOnlyList<SceneObject> rigs, CarProperties props)
    {
        var all = new SceneObject?[rigs.Count];
        for (int i = 0; i < rigs.Count; i++)
        {
            all[i] = rigs[i];
            if (rigs[i].Transform.ChildCount == 0) continue;
            SceneObject lens = rigs[i].Transform.GetChild(0).Object;
            if (lens.Get<BlurSource>() is null) lens.Add<BlurSource>();
            // Whichever rig is shown holds the main camera, so the canvases follow a rig change.
            if (lens.Get<Camera>() != null) lens.Tag = Camera.MainTag;
        }

        // Rig 1 is the chase rig that trails the kart in world space.
        if (rigs.Count > 1 && rigs[1].Get<CarCam>() is null) rigs[1].Add<CarCam>();

        // The finish camera stands ahead of the kart and looks back at it; it is the main camera once shown.
        SceneObject finish = rt.CreateObject("Finish Camera", root);
        finish.Transform.LocalPosition = new Vector3(2.2f, 1.4f, 5.5f);
        finish.Transform.LocalRotation = Mathx.LookRotation(new Vector3(-2.2f, -0.9f, -5.5f));
        finish.Tag = Camera.MainTag;
        Camera camera = finish.Add<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 600f;
        finish.SetActive(false);

        CameraManager manager = root.Get<CameraManager>() ?? root.Add<CameraManager>();
        manager.cameras = all;
        manager.cameraComponents = new Camera?[all.Length];
        manager.showCam = finish;
        manager.canvas = hud;
        var panels = new List<TranslucentPanel>();
        hud.GetAllInChildren(panels, includeInactive: true);
        manager.blurBackgrounds = panels.ToArray();

        SceneObject button = Box(rt, hud, "Camera Button", new Vector2(1f, 1f), new Vector2(-500f, -70f), new Vector2(110f, 110f), Panel);
        button.Get<Image>()!.SpriteId = "circle";
        Label(rt, button, "Label", "CAM", 30f, Vector2.Zero, new Vector2(110f, 110f));
        button.Add<Button>().OnClick.AddListener(manager.changeCam);
        _ = props;
    }

    private static SceneObject NewCanvas(Runtime rt, SceneObject root)
    {
        SceneObject o = rt.CreateObject(HudName, root);
        Canvas canvas = o.Add<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.SortOrder = 1;
        return o;
    }

    private static SceneObject Box(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        SceneObject o = Rect(rt, parent, name, anchor, position, size);
        Image image = o.Add<Image>();
        image.Color = color;
        image.RaycastTarget = name == "Camera Button";
        return o;
    }
}
