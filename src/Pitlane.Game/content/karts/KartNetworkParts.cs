using Pitlane.Engine.Rendering;
using Pitlane.Game.Kart;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Cameras;
using Pitlane.Game.Race.Net;

namespace Pitlane.Game.Content.Karts;

/// <summary>
/// The network pieces of the player's kart: what a copy of another player's kart turns off (driving, the drive step,
/// lap counting, the race cameras) and hides (the HUD), the gap panel a time trial hides, and the steering display.
/// </summary>
public static class KartNetworkParts
{
    public static void AddTo(SceneObject root, IReadOnlyList<SceneObject> cameraRigs)
    {
        var close = new List<Component>();
        foreach (Component c in root.Components)
        {
            if (c is DesktopDriveInput or KartController or CarController or ControlWay or LapCounter or LapWrongWay or CameraManager) close.Add(c);
        }

        var cameras = new List<Camera>();
        foreach (SceneObject rig in cameraRigs) rig.GetAllInChildren(cameras, includeInactive: true);
        close.AddRange(cameras);

        KartNetworking net = root.Add<KartNetworking>();
        net.multiplayerClose = close.ToArray();
        SceneObject? hud = root.FindChild(RaceHud.HudName);
        net.remoteClose = hud;
        net.statObject = hud?.FindChild(RaceHud.GapPanelName);
        root.Add<ChildSync>();
    }
}
