using Pitlane.Engine.Physics;
using Pitlane.Game.Config;
using Pitlane.Services.Rooms;

namespace Pitlane.Game.Race.Net;

/// <summary>A component that answers remote calls made to its object's network copies.</summary>
public interface INetworkRpcTarget
{
    /// <summary>Runs <paramref name="method"/> when it is one of this component's; false when it is not.</summary>
    bool OnRemoteCall(string method, float[] arguments);
}

/// <summary>
/// A kart's identity in the room: which networked object it is and whether this client owns it. The owner's copy
/// sends its pose at a fixed rate; the other clients' copies follow the poses the room sends, with their bodies
/// kinematic so their own physics never fights the owner's.
/// </summary>
public sealed class NetworkView : Component
{
    /// <summary>Seconds between two poses the owner sends.</summary>
    public const float SendInterval = 1f / RoomProtocol.PoseRate;

    // How fast a copy closes on the latest pose: most of the way within a pose interval.
    private const float FollowRate = 20f;

    public uint objectId;
    public bool isMine = true;

    private Rigidbody? body;
    private float sinceSent;
    private NetPose target;
    private bool hasTarget;

    public IRoomService? Rooms { get; set; }

    /// <summary>The latest pose the room sent for this copy.</summary>
    public NetPose LatestPose => target;

    protected override void Start()
    {
        Rooms ??= ServiceHub.Rooms;
        body = Get<Rigidbody>();
        if (!isMine && body != null) body.IsKinematic = true;
    }

    protected override void FixedStep()
    {
        if (!isMine || !MultiplayerOrNot.MultiplayerOr || Rooms is not { InRoom: true } rooms || objectId == 0) return;
        sinceSent += Engine.Time.GameTime.FixedDeltaTime;
        if (sinceSent < SendInterval) return;
        sinceSent = 0;
        Vector3 velocity = body?.Velocity ?? Vector3.Zero;
        rooms.SendPose(objectId, new NetPose(Transform.Position, Transform.Rotation, velocity));
    }

    protected override void FrameStep()
    {
        if (isMine || !hasTarget) return;
        float k = Mathx.Clamp01(Runtime.Time.DeltaTime * FollowRate);
        Vector3 ahead = target.Position + target.Velocity * Runtime.Time.DeltaTime;
        target = target with { Position = ahead };
        Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, ahead, k), Quaternion.Slerp(Transform.Rotation, target.Rotation, k));
    }

    /// <summary>A pose the room sent for this copy; the first one places it at once.</summary>
    public void ApplyPose(in NetPose pose)
    {
        if (isMine) return;
        if (!hasTarget) Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        target = pose;
        hasTarget = true;
    }

    /// <summary>Hands a remote call to the first component of this object that knows the method.</summary>
    public void Deliver(string method, float[] arguments)
    {
        foreach (Component c in Object.Components)
        {
            if (c is INetworkRpcTarget t && t.OnRemoteCall(method, arguments)) return;
        }
    }
}
