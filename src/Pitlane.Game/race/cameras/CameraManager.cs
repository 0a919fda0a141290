using Pitlane.Engine.Rendering;
using Pitlane.Engine.Scenes;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Race.Cameras;

/// <summary>
/// The player kart's camera rigs, cycled with the HUD's camera button, and the finish transition: 0.27 s after the
/// race end the HUD goes and the finish camera comes on; 1.59 s after it the results scene "podium" is loaded.
/// Each rig's first child holds its camera and the blur source of the translucent panels.
/// </summary>
public sealed class CameraManager : Component
{
    public const string ResultsScene = "podium";
    public const float HudCloseDelay = 0.27f;
    public const float SceneChangeDelay = 1.32f;

    public SceneObject?[] cameras = Array.Empty<SceneObject?>();
    public Camera?[] cameraComponents = Array.Empty<Camera?>();

    /// <summary>The finish camera.</summary>
    public SceneObject? showCam;

    public TranslucentPanel?[] blurBackgrounds = Array.Empty<TranslucentPanel?>();
    public int whichCamera;

    /// <summary>The HUD canvas, hidden by the finish transition.</summary>
    public SceneObject? canvas;

    /// <summary>The race-number and name canvases of every kart, handed over by the spawner.</summary>
    public List<Canvas> allCanvases = new();

    /// <summary>Lets the background load of the results scene complete; nothing sets it, the plain load changes the scene.</summary>
    public bool loadScene;

    public Camera? mainCamera;

    private bool finishStarted;
    private Action? transScene;

    /// <summary>The held background load of the results scene, once the finish transition has started it.</summary>
    public SceneLoadOperation? ResultsLoad { get; private set; }

    /// <summary>Whether the finish transition has started.</summary>
    public bool FinishStarted => finishStarted;

    protected override void OnCreate()
    {
        if (cameraComponents.Length != cameras.Length) cameraComponents = new Camera?[cameras.Length];
        for (int j = 0; j < cameras.Length; j++) cameraComponents[j] = FirstChild(cameras[j])?.Get<Camera>();
        cameras.ElementAtOrDefault(0)?.SetActive(true);
        BindBlur(0);
        mainCamera = Camera.Main(Runtime);
    }

    /// <summary>Binds every race-number and name canvas to the camera in use.</summary>
    public void setCanvasCamera()
    {
        foreach (Canvas c in allCanvases)
        {
            if (c != null) c.WorldCamera = mainCamera;
        }
    }

    /// <summary>Switches to the next rig; rig 1, the chase rig, starts on the kart instead of catching up.</summary>
    public void changeCam()
    {
        if (cameras.Length == 0) return;
        cameras[whichCamera]?.SetActive(false);
        whichCamera++;
        if (whichCamera == cameras.Length) whichCamera = 0;
        SceneObject? rig = cameras[whichCamera];
        rig?.SetActive(true);
        if (whichCamera == 1) rig?.Get<CarCam>()?.SetCamTransform();
        BindBlur(whichCamera);
        mainCamera = Camera.Main(Runtime);
        setCanvasCamera();
    }

    /// <summary>Starts the finish transition; it runs once.</summary>
    public void ShowCam()
    {
        if (finishStarted) return;
        finishStarted = true;
        StartTask(LoadScene());
        StartTask(Show());
    }

    // The results scene is prepared in the background but held; the plain load at the end of the transition is the
    // one that changes the scene, and it drops this one.
    private IEnumerator<Wait> LoadScene()
    {
        yield return Wait.NextFrame;
        SceneLoadOperation op = Runtime.LoadSceneInBackground(ResultsScene, allowActivation: false);
        ResultsLoad = op;
        while (!op.IsDone)
        {
            if (op.Progress >= 0.9f && loadScene)
            {
                op.AllowSceneActivation = true;
                loadScene = false;
            }

            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> Show()
    {
        yield return Wait.Seconds(HudCloseDelay);
        CloseCanvas();
        foreach (SceneObject? rig in cameras) rig?.SetActive(false);
        showCam?.SetActive(true);
    }

    private void CloseCanvas()
    {
        canvas?.SetActive(false);
        transScene ??= TransScene;
        Invoke(transScene, SceneChangeDelay);
    }

    private void TransScene() => Runtime.LoadScene(ResultsScene);

    private void BindBlur(int rig)
    {
        BlurSource? source = FirstChild(cameras.ElementAtOrDefault(rig))?.Get<BlurSource>();
        foreach (TranslucentPanel? panel in blurBackgrounds)
        {
            if (panel != null) panel.blurSource = source;
        }
    }

    private static SceneObject? FirstChild(SceneObject? o) => o is { Transform.ChildCount: > 0 } ? o.Transform.GetChild(0).Object : null;
}
