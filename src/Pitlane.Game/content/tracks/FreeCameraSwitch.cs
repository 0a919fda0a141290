using Pitlane.Engine.Input;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Race.Hud;

namespace Pitlane.Game.Content.Tracks;

/// <summary>
/// The race scene's free-flying camera until a kart brings its own view; then the kart's view is shown and
/// <see cref="SwitchKey"/> trades it for the free camera and back. Only one of the two draws at a time, since a
/// second full view would double the frame's drawing. The kart's cameras are given the place's sky colour.
/// </summary>
public sealed class FreeCameraSwitch : Component
{
    public const Key SwitchKey = Key.F2;

    // The spawner creates the player's kart within the scene's first frames; look for it that long.
    private const int FramesToWaitForKart = 30;

    private readonly List<Camera> kartCameras = new();
    private Camera? free;
    private FreeflightCamera? flight;
    private bool flying = true;
    private int framesWaited;

    protected override void Start()
    {
        free = Get<Camera>();
        flight = Get<FreeflightCamera>();
        if (free != null) free.BackgroundColor = Runtime.Render.SkyColor;
        TryFindKart();
    }

    protected override void FrameStep()
    {
        if (kartCameras.Count == 0)
        {
            if (framesWaited++ < FramesToWaitForKart) TryFindKart();
            return;
        }

        if (Runtime.Input.GetKeyDown(SwitchKey)) Fly(!flying);
    }

    private void TryFindKart()
    {
        SceneObject? kart = Runtime.FindWithTag(Kart.KartController.KartTag);
        if (kart is null) return;
        kart.GetAllInChildren(kartCameras, includeInactive: true);
        foreach (Camera c in kartCameras) c.BackgroundColor = Runtime.Render.SkyColor;
        if (kartCameras.Count > 0) Fly(false);
    }

    private void Fly(bool on)
    {
        flying = on;
        if (free != null) free.Enabled = on;
        if (flight != null) flight.Enabled = on;
        // The kart's rigs decide which of its cameras is shown; only its own view is held back while flying.
        foreach (Camera c in kartCameras) c.Enabled = !on;
    }
}
