using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Settings;
using Pitlane.Game.Frontend.Settings;
using Pitlane.Game.Kart;
using Pitlane.Game.Race.Cameras;
using static Pitlane.Game.UI.UiParts;

namespace Pitlane.Game.Content.Karts;

/// <summary>
/// The player kart's pause menu: the race copy of the settings panel on its own canvas above the HUD, over a frosted
/// view of the race, with Resume, Retry and Menu; the HUD's pause button; the speed unit under the speed figure; and
/// the rear-view mirror with its frame, which the lowest graphics level leaves out.
/// </summary>
public static class PausePanel
{
    public const string CanvasName = "Pause Menu";
    public const string PauseButtonName = "Pause Button";
    public const string MirrorName = "Rear Mirror";
    public const string MirrorFrameName = "Mirror Frame";

    // The mirror's rectangle of the screen (x, y from the bottom-left, width, height), top centre.
    private static readonly Vector4 MirrorViewport = new(0.38f, 0.845f, 0.24f, 0.125f);
    private static readonly Color Frame = new(0.06f, 0.07f, 0.1f, 0.9f);

    public static SettingsManager Attach(Runtime rt, SceneObject root, KartController kart, IReadOnlyList<SceneObject> rigs)
    {
        SettingsManager settings = root.Add<SettingsManager>();
        settings.isMenu = false;
        settings.kartController = kart;

        SceneObject canvasObject = rt.CreateObject(CanvasName, root);
        Canvas canvas = canvasObject.Add<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        // Above the race's dialog box, so a prompt never covers the paused race's controls.
        canvas.SortOrder = Content.Menu.SettingsPanel.CanvasOrder;

        const float height = 740f;
        SceneObject card = SettingsPanelBuilder.Build(rt, canvasObject, settings, "PAUSED", height, frosted: true);
        float y = -height * 0.5f + 80f;
        SettingsPanelBuilder.Action(rt, card, "Resume", "RESUME", new Vector2(-340f, y), new Color(0.2f, 0.62f, 0.3f, 1f), settings.set);
        SettingsPanelBuilder.Action(rt, card, "Retry", "RETRY", new Vector2(0f, y), SettingsPanelBuilder.Well, settings.Retry);
        SettingsPanelBuilder.Action(rt, card, "Menu", "MENU", new Vector2(340f, y), SettingsPanelBuilder.Well, settings.BackToMenu);
        settings.settingsObj!.SetActive(false);

        // The frosted backdrop follows whichever rig is shown, as the HUD's own panels do.
        var sources = new List<BlurSource?>();
        foreach (SceneObject rig in rigs)
        {
            if (rig.Transform.ChildCount > 0) sources.Add(rig.Transform.GetChild(0).Object.Get<BlurSource>());
        }

        settings.blurSources = sources.ToArray();
        CameraManager? cameras = root.Get<CameraManager>();
        if (cameras != null) cameras.blurBackgrounds = [.. cameras.blurBackgrounds, settings.settingsObj.Get<TranslucentPanel>()];

        SceneObject? hud = root.FindChild(Race.RaceHud.HudName);
        if (hud != null) HudPieces(rt, root, hud, settings);
        return settings;
    }

    private static void HudPieces(Runtime rt, SceneObject root, SceneObject hud, SettingsManager settings)
    {
        SceneObject button = SettingsPanelBuilder.Box(rt, hud, PauseButtonName, new Vector2(1f, 1f), new Vector2(-640f, -70f), new Vector2(110f, 110f), new Color(0.06f, 0.07f, 0.1f, 0.62f));
        Image face = button.Get<Image>()!;
        face.SpriteId = "circle";
        face.RaycastTarget = true;
        Label(rt, button, "Label", "<b>II</b>", 40f, Vector2.Zero, new Vector2(110f, 110f));
        button.Add<Button>().OnClick.AddListener(settings.set);

        SceneObject? meter = hud.FindChild("Rpm Meter");
        if (meter != null)
        {
            Text unit = Label(rt, meter, "Unit", "KPH", 26f, new Vector2(0f, -48f), new Vector2(140f, 36f));
            unit.Color = new Color(1f, 1f, 1f, 0.75f);
            settings.unitText = unit;
        }

        // Looks back over the kart's tail from above the driver's head.
        SceneObject mirror = rt.CreateObject(MirrorName, root);
        mirror.Transform.LocalPosition = new Vector3(0f, 1.35f, -0.3f);
        mirror.Transform.LocalEulerAngles = new Vector3(6f, 180f, 0f);
        Camera lens = mirror.Add<Camera>();
        lens.FieldOfView = 28f;
        lens.NearClip = 0.3f;
        // A kart further back than this is a speck in so small a mirror; the quality level may shorten it further.
        lens.FarClip = 150f;
        lens.Depth = 5f;
        lens.Viewport = MirrorViewport;
        lens.RearViewMirror = true;
        settings.mipmapCamera = mirror;

        // Four bars round the mirror's rectangle; the cameras draw before every canvas, so a filled frame would hide it.
        float w = MirrorViewport.Z * 1920f, h = MirrorViewport.W * 1080f, edge = 10f;
        float centreY = -(1f - MirrorViewport.Y - MirrorViewport.W * 0.5f) * 1080f;
        SceneObject frame = Rect(rt, hud, MirrorFrameName, new Vector2(0.5f, 1f), new Vector2(0f, centreY), new Vector2(w + 2f * edge, h + 2f * edge));
        SettingsPanelBuilder.Box(rt, frame, "Top", new Vector2(0.5f, 1f), new Vector2(0f, -edge * 0.5f), new Vector2(w + 2f * edge, edge), Frame);
        SettingsPanelBuilder.Box(rt, frame, "Bottom", new Vector2(0.5f, 0f), new Vector2(0f, edge * 0.5f), new Vector2(w + 2f * edge, edge), Frame);
        SettingsPanelBuilder.Box(rt, frame, "Left", new Vector2(0f, 0.5f), new Vector2(edge * 0.5f, 0f), new Vector2(edge, h + 2f * edge), Frame);
        SettingsPanelBuilder.Box(rt, frame, "Right", new Vector2(1f, 0.5f), new Vector2(-edge * 0.5f, 0f), new Vector2(edge, h + 2f * edge), Frame);
        settings.mipmapUI = frame;
        // In a window of another shape than 16:9 the frame keeps its canvas size, so the mirror follows the frame.
        MirrorFit fit = mirror.Add<MirrorFit>();
        fit.frame = frame;
        fit.edge = edge;
    }
}
