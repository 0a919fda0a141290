using Pitlane.Engine.Physics;
using Pitlane.Game.Config;
using Pitlane.Game.Kart;
using Pitlane.Game.Race.Hud;
using Pitlane.Services.Rooms;

namespace Pitlane.Game.Race.Net;

/// <summary>
/// Shows other players' steering: the owner of a kart sends its steering every <see cref="SyncTime"/> when it changed
/// since the last value sent (a return to exactly straight ahead goes out too), and the other clients' copies ease
/// their front wheels, wheel meshes and cockpit steering wheel toward the latest value.
/// </summary>
public sealed class ChildSync : Component, INetworkRpcTarget
{
    public const string SendTireRotMethod = "SendTireRot";

    /// <summary>Degrees the cockpit steering wheel turns per unit of shown steering.</summary>
    public const float SteeringWheelDegrees = 2.5f;

    public CarProperties? carProperties;
    public KartController? kartController;
    public CarController? carController;
    public Transform? steeringWheel;

    /// <summary>Seconds between two steering messages.</summary>
    public float SyncTime = 0.2f;

    public float myTireRot;
    public float targetTireRot;
    public bool isMine;
    public NetworkView? networkView;

    private float lastSent;

    // Stands in for the driving input's steering where a test has no driver.
    internal float? steeringForTests;
    private readonly float[] message = new float[1];

    protected override void Start()
    {
        if (!MultiplayerOrNot.MultiplayerOr) return;
        kartController = Get<KartController>();
        carController = Get<CarController>();
        carProperties = Get<CarProperties>();
        networkView = Get<NetworkView>();
        steeringWheel = carController?.steeringWheel?.Transform;
        isMine = networkView is null || networkView.isMine;
        if (isMine) StartTask(SendTireRotTask());
    }

    private IEnumerator<Wait> SendTireRotTask()
    {
        var wait = Wait.Seconds(SyncTime);
        while (true)
        {
            yield return wait;
            float steering = steeringForTests ?? kartController?.steeringValue ?? 0f;
            if (steering == lastSent) continue;
            if (ServiceHub.Rooms is not { InRoom: true } rooms || networkView is null) continue;
            lastSent = steering;
            message[0] = steering;
            rooms.Rpc(networkView.objectId, SendTireRotMethod, message);
        }
    }

    /// <summary>The remote call: the sender's steering value, as the only element.</summary>
    public void SendTireRot(float[] tireRot)
    {
        if (tireRot is { Length: > 0 } && float.IsFinite(tireRot[0])) targetTireRot = tireRot[0];
    }

    bool INetworkRpcTarget.OnRemoteCall(string method, float[] arguments)
    {
        if (method != SendTireRotMethod) return false;
        SendTireRot(arguments);
        return true;
    }

    protected override void LateStep()
    {
        if (isMine || !MultiplayerOrNot.MultiplayerOr) return;
        myTireRot += (targetTireRot - myTireRot) * Mathx.Clamp(Runtime.Time.DeltaTime * 6f, 0f, 1f);
        if (carProperties is { } props)
        {
            WheelCollider?[] wheels = props.wheelColliders;
            if (wheels.Length > 1)
            {
                if (wheels[0] is { } w0) w0.SteerAngle = myTireRot;
                if (wheels[1] is { } w1) w1.SteerAngle = myTireRot;
            }

            for (int i = 0; i < wheels.Length && i < props.wheelMeshes.Length; i++)
            {
                if (wheels[i] is not { } wheel || props.wheelMeshes[i] is not { } mesh) continue;
                wheel.GetWorldPose(out Vector3 position, out Quaternion rotation);
                mesh.Transform.Rotation = rotation;
                mesh.Transform.Position = position;
            }
        }

        if (steeringWheel is { } t)
        {
            Vector3 e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, myTireRot * SteeringWheelDegrees, e.Z);
        }
    }
}
