using System.Globalization;
using Pitlane.Game.Config;
using Pitlane.Services.Rooms;

namespace Pitlane.Game.Race.Net;

/// <summary>
/// Connects to the room service when its scene starts, joins the default lobby, and joins or creates the room whose
/// joining loads the room's race. It lives only in the menu's network race panel, so a plain menu never connects.
/// </summary>
public sealed class LobbyNetwork : Component
{
    private IRoomService? rooms;
    private bool listening;

    protected override void Start()
    {
        rooms = ServiceHub.Rooms;
        if (rooms is null)
        {
            Log.Warning("There is no room service in this build; the network race panel does nothing.");
            return;
        }

        Listen(true);
        rooms.AutomaticallySyncScene = false;
        ConnectToNetwork();
    }

    protected override void OnEnable()
    {
        if (rooms != null) Listen(true);
    }

    protected override void OnDisable() => Listen(false);

    private void Listen(bool on)
    {
        if (rooms is null || listening == on) return;
        listening = on;
        if (on)
        {
            rooms.ConnectedToMaster += OnConnectedToMaster;
            rooms.JoinedLobby += OnJoinedLobby;
            rooms.JoinRandomFailed += OnJoinRandomFailed;
            rooms.JoinedRoom += OnJoinedRoom;
        }
        else
        {
            rooms.ConnectedToMaster -= OnConnectedToMaster;
            rooms.JoinedLobby -= OnJoinedLobby;
            rooms.JoinRandomFailed -= OnJoinRandomFailed;
            rooms.JoinedRoom -= OnJoinedRoom;
        }
    }

    /// <summary>The connect button: joins the lobby when connected, else connects.</summary>
    public void ConnectServer()
    {
        if (rooms is null) return;
        if (rooms.IsConnected) rooms.JoinLobby();
        else ConnectToNetwork();
    }

    /// <summary>The join button: a random room, or a new one when none is open.</summary>
    public void JoinRandom() => rooms?.JoinRandomRoom();

    /// <summary>Creates the room "Room", visible, for the track chosen in the menu.</summary>
    public void CreateRoom()
    {
        var properties = new Dictionary<string, string>
        {
            [NetworkPlay.TrackProperty] = GameData.track.ToString(CultureInfo.InvariantCulture),
        };
        rooms?.CreateRoom(NetworkPlay.RoomName, visible: true, RoomProtocol.MaxRoomClients, properties);
    }

    private void ConnectToNetwork() => rooms?.Connect();

    private void OnConnectedToMaster() => rooms?.JoinLobby();

    private void OnJoinedLobby()
    {
        MultiplayerOrNot.MultiplayerOr = false;
        Log.Info("Joined Lobby.");
    }

    private void OnJoinRandomFailed(short code, string message) => CreateRoom();

    private void OnJoinedRoom()
    {
        // "karting" alone names no scene: the room carries its track, and its race scene loads.
        string? text = rooms?.GetRoomProperty(NetworkPlay.TrackProperty);
        int track = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int t) && t is >= 1 and <= GameData.TrackCount ? t : GameData.track;
        if (text != null && track != t) Log.Warning($"The room's track \"{text}\" is not a track of this game; the race runs on track {track.ToString(CultureInfo.InvariantCulture)}.");
        GameData.track = track;
        GameData.isTimeTrial = false;
        GameData.isIntroduction = false;
        if (NetworkPlay.Enabled) MultiplayerOrNot.MultiplayerOr = true;
        Runtime.LoadScene(GameData.SceneName(track));
    }
}
