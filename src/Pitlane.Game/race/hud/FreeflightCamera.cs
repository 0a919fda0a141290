using Pitlane.Engine.Input;
using Pitlane.Engine.Physics;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// A developer camera that flies free: right mouse button held to look around, "Vertical" and "Horizontal"
/// to move along the view, Left Shift to move fast. In a race it shares "Horizontal" with the kart's steering.
/// </summary>
public sealed class FreeflightCamera : Component
{
    public const float PitchLimit = 89.5f;

    public float speedNormal = 10f;
    public float speedFast = 50f;
    public float mouseSensitivityX = 5f;
    public float mouseSensitivityY = 5f;

    /// <summary>Current pitch in degrees, positive looking up; 0 at the start, whatever pitch the scene gave the camera.</summary>
    public float rotY;

    protected override void Start()
    {
        Rigidbody? body = Get<Rigidbody>();
        if (body != null) body.FreezeRotation = true;
    }

    protected override void FrameStep()
    {
        InputState input = Runtime.Input;
        if (input.GetMouseButton(1))
        {
            rotY = Mathx.Clamp(rotY + input.GetAxis("Mouse Y") * mouseSensitivityY, -PitchLimit, PitchLimit);
            float yaw = Transform.LocalEulerAngles.Y + input.GetAxis("Mouse X") * mouseSensitivityX;
            Transform.LocalEulerAngles = new Vector3(-rotY, yaw, 0f);
        }

        float v = input.GetAxis("Vertical");
        float h = input.GetAxis("Horizontal");
        if (v == 0 && h == 0) return;
        float speed = input.GetKey(Key.LeftShift) ? speedFast : speedNormal;
        float dt = Runtime.Time.DeltaTime;
        Quaternion rotation = Transform.LocalRotation;
        if (v != 0) Transform.LocalPosition += Vector3.Transform(new Vector3(0f, 0f, v * speed * dt), rotation);
        if (h != 0) Transform.LocalPosition += Vector3.Transform(new Vector3(h * speed * dt, 0f, 0f), rotation);
    }
}
