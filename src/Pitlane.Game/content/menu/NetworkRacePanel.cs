using Pitlane.Engine.UI;
using Pitlane.Game.Config;
using Pitlane.Game.Race.Net;
using Pitlane.Services.Rooms;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// The development panel for network races, on the main page: built only with the network switch
/// (<c>--multiplayer</c>), so a plain menu never connects. It carries the lobby and its three buttons.
/// </summary>
public static class NetworkRacePanel
{
    public static void Build(MenuSceneRefs refs)
    {
        if (!NetworkPlay.Enabled) return;
        Runtime rt = refs.Runtime;
        SceneObject panel = MenuWidgets.Panel(rt, refs.MainMenu, "Network Race", new Vector2(1f, 0.5f), new Vector2(-250f, -40f), new Vector2(440f, 420f), MenuWidgets.PanelColor);
        MenuWidgets.Label(rt, panel, "Title", "<b>NETWORK RACE</b>", 40f, new Vector2(0f, 165f), new Vector2(420f, 60f));
        Text status = MenuWidgets.Label(rt, panel, "Status", "Connecting...", 30f, new Vector2(0f, 110f), new Vector2(420f, 50f), color: MenuWidgets.DimText);
        LobbyNetwork lobby = panel.Add<LobbyNetwork>();
        panel.Add<NetworkRaceStatus>().label = status;
        MenuWidgets.TextButton(refs, panel, "Connect", "CONNECT", new Vector2(0.5f, 0.5f), new Vector2(0f, 35f), new Vector2(360f, 80f), MenuWidgets.Secondary, lobby.ConnectServer, 36f);
        MenuWidgets.TextButton(refs, panel, "Join", "JOIN A ROOM", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(360f, 80f), MenuWidgets.Accent, lobby.JoinRandom, 36f);
        MenuWidgets.TextButton(refs, panel, "Create", "NEW ROOM", new Vector2(0.5f, 0.5f), new Vector2(0f, -155f), new Vector2(360f, 80f), MenuWidgets.Muted, lobby.CreateRoom, 36f);
    }
}

/// <summary>Shows where the connection stands; the label changes only when the state does.</summary>
public sealed class NetworkRaceStatus : Component
{
    public Text? label;
    private int shown = -1;

    protected override void FrameStep()
    {
        IRoomService? rooms = ServiceHub.Rooms;
        int state = rooms is null ? 0 : rooms.InRoom ? 4 : rooms.InLobby ? 3 : rooms.IsConnected ? 2 : 1;
        if (state == shown || label is null) return;
        shown = state;
        label.Value = state switch
        {
            0 => "No room service",
            1 => "Not connected",
            2 => "Connected",
            3 => "In the lobby",
            _ => "In a room",
        };
    }
}
