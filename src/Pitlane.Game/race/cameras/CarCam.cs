using Pitlane.Engine.Physics;
using Pitlane.Engine.Time;

namespace Pitlane.Game.Race.Cameras;

/// <summary>
/// The smoothed chase rig: on its first frame it leaves the kart and from then on trails it in world space,
/// turning with the kart's direction of travel (or its nose, below <see cref="rotationThreshold"/>).
/// The rig's parent's parent is the kart; its first child is the camera.
/// </summary>
public sealed class CarCam : Component
{
    public Transform? rootNode;
    public Transform? carCam;
    public Transform? car;
    public Rigidbody? carPhysics;

    /// <summary>Below this speed (m/s) the rig looks along the kart's forward axis.</summary>
    public float rotationThreshold = 1f;

    /// <summary>How closely the rig follows the kart; lower lags more.</summary>
    public float cameraStickiness = 10f;

    /// <summary>How closely the rig turns with the kart; lower is smoother but hides where the kart is going.</summary>
    public float cameraRotationSpeed = 5f;

    protected override void OnCreate() => Resolve();

    protected override void Start()
    {
        // The rig moves in world space from here on, so the kart's roll and pitch do not shake it.
        rootNode?.SetParent(null, keepWorldPose: true);
    }

    protected override void FixedStep()
    {
        if (rootNode is null || car is null) return;
        float dt = GameTime.FixedDeltaTime;
        rootNode.Position = Mathx.Lerp(rootNode.Position, car.Position, cameraStickiness * dt);
        Vector3 look = LookDirection();
        if (look != Vector3.Zero) rootNode.Rotation = Mathx.Slerp(rootNode.Rotation, Mathx.LookRotation(look), cameraRotationSpeed * dt);
    }

    /// <summary>Puts the rig on the kart at once, looking along its direction of travel.</summary>
    public void SetCamTransform()
    {
        if (rootNode is null) Resolve();
        if (rootNode is null || car is null) return;
        rootNode.Position = car.Position;
        Vector3 look = LookDirection();
        if (look != Vector3.Zero) rootNode.Rotation = Mathx.LookRotation(look);
    }

    /// <summary>The kart's nose when slow, else its direction of travel (zero when it has none).</summary>
    public Vector3 LookDirection()
    {
        if (car is null) return Vector3.Zero;
        Vector3 v = carPhysics?.Velocity ?? Vector3.Zero;
        float speed = v.Length();
        if (speed < rotationThreshold) return car.Forward;
        return speed > 0.00001f ? v / speed : Vector3.Zero;
    }

    private void Resolve()
    {
        rootNode = Transform;
        carCam = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        car = Transform.Parent?.Parent;
        carPhysics = car?.Object.Get<Rigidbody>();
    }
}
