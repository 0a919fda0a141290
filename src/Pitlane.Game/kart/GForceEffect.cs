using Pitlane.Engine.Physics;

namespace Pitlane.Game.Kart;

/// <summary>
/// Leans the driver (shoulders, knees, head) and the cockpit camera with the kart's acceleration, and turns the
/// driver's head toward <see cref="helmetX"/>. The signal is the change of body-frame speed per step, clamped and
/// smoothed, so a hard brake or a kerb gives a short, soft lurch rather than a jolt.
/// </summary>
public sealed class GForceEffect : Component
{
    private const float SignalLimit = 0.15f;

    private Vector3 startCameraPosition;
    private Quaternion startCameraRotation = Quaternion.Identity;
    private Vector3 velocity;
    private float oldSpeedX, oldSpeedZ;
    private Vector3 lastAcceleration;

    public Rigidbody? CarRigidbody { get; set; }
    public Transform? Camera { get; set; }
    public Transform? Shoulder { get; set; }
    public Transform? Knee { get; set; }
    public Transform? Helmet { get; set; }
    public float SmoothTime { get; set; } = 0.15f;
    public bool AIKart { get; set; }
    public CarController? CarController { get; set; }

    /// <summary>The head angle to turn to, in degrees about the helmet's x axis.</summary>
    public float helmetX { get; set; }

    /// <summary>The head angle shown, easing after <see cref="helmetX"/>.</summary>
    public float TargetHelmetX { get; private set; }

    public Vector3 LastAcceleration => lastAcceleration;

    protected override void Start()
    {
        if (Camera is null) return;
        startCameraPosition = Camera.LocalPosition;
        startCameraRotation = Camera.LocalRotation;
    }

    protected override void FixedStep()
    {
        if (CarRigidbody is null) return;
        float dt = Runtime.Time.DeltaTime;
        Transform body = CarRigidbody.Transform;
        Vector3 v = CarRigidbody.Velocity;
        float speedX = Vector3.Dot(v, body.Right);
        float speedZ = Vector3.Dot(v, body.Forward);
        var acceleration = new Vector3(
            Mathx.Clamp((speedX - oldSpeedX) * 0.15f, -SignalLimit, SignalLimit),
            0f,
            Mathx.Clamp((speedZ - oldSpeedZ) * 0.18f, -SignalLimit, SignalLimit));
        oldSpeedX = speedX;
        oldSpeedZ = speedZ;
        lastAcceleration = Mathx.SmoothDamp(lastAcceleration, acceleration, ref velocity, SmoothTime, dt);
        Vector3 a = lastAcceleration;

        if (Camera != null)
        {
            Camera.LocalPosition = startCameraPosition - a;
            // The lean quaternion is small but not unit; normalised so the camera never picks up a scale.
            Camera.LocalRotation = startCameraRotation * Quaternion.Normalize(new Quaternion(-1.4f * a.Z, -2f * a.X, 0f, 1f));
        }

        float z = Mathx.Clamp(-3f * a.Z, -0.028f, 0.07f);
        if (Shoulder != null) Shoulder.LocalPosition = new Vector3(3f * a.X, 0f, z);
        if (Knee != null) Knee.LocalPosition = new Vector3(6f * a.X, 0f, z);
        if (Helmet != null) Helmet.LocalEulerAngles = new Vector3(TargetHelmetX, 500f * a.X, -150f * z - 10.249f);

        if (AIKart && CarController != null) helmetX = -CarController.CurrentSteerAngle;
    }

    protected override void FrameStep() =>
        TargetHelmetX += (helmetX - TargetHelmetX) * Mathx.Clamp01(6f * Runtime.Time.DeltaTime);
}
