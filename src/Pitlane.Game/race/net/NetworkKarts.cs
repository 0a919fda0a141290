using Pitlane.Engine.Assets;
using Pitlane.Game.Config;
using Pitlane.Services.Rooms;

namespace Pitlane.Game.Race.Net;

/// <summary>
/// The other players' karts in a network race: a passive copy for every kart another client of the room created,
/// moved by the poses the room sends and steered by their remote calls, gone when its owner leaves. A lost
/// connection, or leaving the race, switches network play off; the race goes on single-player.
/// </summary>
public sealed class NetworkKarts : Component
{
    /// <summary>Tag of the other players' kart copies, so nothing that looks for the player's kart finds them.</summary>
    public const string RemoteKartTag = "NetworkKart";

    private readonly Dictionary<uint, SceneObject> copies = new();
    private IRoomService? rooms;
    private bool listening;

    public IReadOnlyDictionary<uint, SceneObject> Copies => copies;

    /// <summary>The player's own networked kart.</summary>
    public NetworkView? Own { get; set; }

    protected override void OnCreate()
    {
        rooms = ServiceHub.Rooms;
        if (rooms is null) return;
        Listen(true);
        Runtime.SceneLoaded += OnSceneLoaded;
        if (rooms is RoomClient client)
        {
            foreach (NetObject o in client.Objects.Values.ToArray()) OnObjectCreated(o);
        }
    }

    protected override void OnDestroyed()
    {
        Listen(false);
    }

    private void Listen(bool on)
    {
        if (rooms is null || listening == on) return;
        listening = on;
        if (on)
        {
            rooms.ObjectCreated += OnObjectCreated;
            rooms.ObjectRemoved += OnObjectRemoved;
            rooms.PoseReceived += OnPose;
            rooms.RpcReceived += OnRpc;
            rooms.Disconnected += OnDisconnected;
        }
        else
        {
            rooms.ObjectCreated -= OnObjectCreated;
            rooms.ObjectRemoved -= OnObjectRemoved;
            rooms.PoseReceived -= OnPose;
            rooms.RpcReceived -= OnRpc;
            rooms.Disconnected -= OnDisconnected;
        }
    }

    // Leaving the race for any other scene ends network play; the race's own objects are gone by now.
    private void OnSceneLoaded(string scene)
    {
        Runtime.SceneLoaded -= OnSceneLoaded;
        if (MultiplayerOrNot.MultiplayerOr) NetworkPlay.Leave(rooms);
    }

    private void OnObjectCreated(NetObject o)
    {
        if (rooms is null || o.Owner == rooms.LocalClientId || copies.ContainsKey(o.Id) || IsDestroyed) return;
        if (o.Template != SpawnKarts.PlayerKartTemplate)
        {
            Log.Warning($"A networked object of the unknown template \"{o.Template}\" was not made.");
            return;
        }

        Template? template = Runtime.Assets.LoadTemplate(o.Template);
        if (template is null) return;
        SceneObject copy = Runtime.Assets.Instantiate(template, o.Position, o.Rotation);
        copy.Tag = RemoteKartTag;
        NetworkView view = copy.Get<NetworkView>() ?? copy.Add<NetworkView>();
        view.objectId = o.Id;
        view.isMine = false;
        view.Rooms = rooms;
        // Before its first frame, so the copy's cameras and driving never start and its body never takes a step.
        copy.Get<KartNetworking>()?.MakeRemote();
        if (copy.Get<Pitlane.Engine.Physics.Rigidbody>() is { } body) body.IsKinematic = true;
        copies[o.Id] = copy;
    }

    private void OnObjectRemoved(uint id)
    {
        if (copies.Remove(id, out SceneObject? copy) && !copy.IsDestroyed) Runtime.Destroy(copy);
    }

    private void OnPose(uint id, NetPose pose, double stamp)
    {
        if (copies.TryGetValue(id, out SceneObject? copy) && copy.Get<NetworkView>() is { } view) view.ApplyPose(pose);
    }

    private void OnRpc(uint id, int sender, string method, float[] arguments)
    {
        if (copies.TryGetValue(id, out SceneObject? copy) && copy.Get<NetworkView>() is { } view) view.Deliver(method, arguments);
    }

    private void OnDisconnected(string why)
    {
        MultiplayerOrNot.MultiplayerOr = false;
        foreach (SceneObject copy in copies.Values)
        {
            if (!copy.IsDestroyed) Runtime.Destroy(copy);
        }

        copies.Clear();
    }
}
