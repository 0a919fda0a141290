using Pitlane.Engine.Audio;
using Pitlane.Engine.Physics;

namespace Pitlane.Game.Kart;

/// <summary>
/// The drive step every kart shares. Its driver (the player's input or the computer driver) calls <see cref="Move"/>
/// once per physics step; the controller steers the front pair, drives and brakes the rear pair, holds the top
/// speed, presses the kart down and backs the throttle off under wheel-spin. Every frame it poses the visible
/// wheels and turns the cockpit steering wheel.
/// Wheel slots: 0 and 1 are the front wheels (steered), 2 and 3 the rear wheels (driven, braked, handbraked).
/// </summary>
public sealed class CarController : Component
{
    public const int WheelCount = 4;
    public const int NoOfGears = 5;

    /// <summary>
    /// A full handbrake asks for the largest finite torque: far more than any wheel can carry, so the wheel locks.
    /// The wheel model treats any brake at or above its lock torque as a lock and never multiplies it through,
    /// so the value stays finite and nothing downstream turns into infinity or NaN.
    /// </summary>
    public const float HandbrakeLockTorque = float.MaxValue;

    private readonly Quaternion[] wheelMeshLocalRotations = new Quaternion[WheelCount];
    private Rigidbody? body;
    private float oldRotation;

    public CarDriveType DriveType { get; set; } = CarDriveType.FourWheelDrive;
    public WheelCollider?[] WheelColliders { get; } = new WheelCollider?[WheelCount];
    public SceneObject?[] WheelMeshes { get; } = new SceneObject?[WheelCount];
    public WheelEffects?[] WheelEffects { get; } = new WheelEffects?[WheelCount];

    /// <summary>Kept for tuning only; the kart's centre of mass is set from its "centerOfMass" child.</summary>
    public Vector3 CentreOfMassOffset { get; set; }

    public float MaximumSteerAngle { get; set; } = 25f;

    /// <summary>0..1: how much of the body's yaw change the velocity follows each step (0 = pure tyre physics).</summary>
    public float SteerHelper { get; set; } = 0.6f;

    /// <summary>0..1: how hard the traction control cuts the drive under wheel-spin.</summary>
    public float TractionControl { get; set; } = 1f;

    /// <summary>Kept for tuning only; reverse is a negative throttle through the drive torque.</summary>
    public float ReverseTorque { get; set; } = 150f;

    public float MaxHandbrakeTorque { get; set; } = HandbrakeLockTorque;
    public float Downforce { get; set; } = 100f;
    public SpeedType SpeedType { get; set; } = SpeedType.MPH;

    /// <summary>In the unit of <see cref="SpeedType"/>; the kart's upgrades or difficulty set it when it starts.</summary>
    public float TopSpeed { get; set; } = 200f;

    public float RevRangeBoundary { get; set; } = 1f;

    /// <summary>Forward slip at or above which traction control backs off.</summary>
    public float SlipLimit { get; set; } = 0.3f;

    /// <summary>Foot-brake torque of one rear wheel at full pedal.</summary>
    public float BrakeTorque { get; set; } = 400f;

    public Transform? FrontPosition { get; set; }
    public Transform? RearPosition { get; set; }

    /// <summary>The cockpit steering-wheel mesh; network play mirrors it too.</summary>
    public SceneObject? SteeringWheel { get; set; }

    public AudioSource? EngineAudioSource { get; private set; }

    public float EngineModifier { get; set; } = 1f;
    public float BrakeModifier { get; set; } = 1f;
    public float ClutchModifier { get; set; } = 1f;
    public bool IsLocalPlayer { get; set; }

    /// <summary>Local yaw the cockpit wheel turns toward, in degrees.</summary>
    public float SteeringWheelTargetAngle { get; private set; }

    /// <summary>Share of the drive torque the traction control lets through, at most 1.</summary>
    public float CurrentTorque { get; private set; } = 1f;

    public int GearNum { get; private set; }
    public float GearFactor { get; private set; }

    /// <summary>Whether a watched wheel slid sideways in the last traction-control pass.</summary>
    public bool LeftOrRight { get; private set; }

    public bool Skidding { get; set; }
    public float Revs { get; set; }
    public float AccelInput { get; private set; }
    public float BrakeInput { get; private set; }

    /// <summary>Body speed in miles per hour, whatever unit the top speed is in.</summary>
    public float CurrentSpeed => body is null ? 0f : body.Velocity.Length() * DriveRules.MetresPerSecondToMph;

    public float MaxSpeed => TopSpeed;
    public float CurrentSteerAngle { get; private set; }
    public Rigidbody? Body => body;
    public ReadOnlySpan<Quaternion> WheelMeshLocalRotations => wheelMeshLocalRotations;

    protected override void Start()
    {
        for (int i = 0; i < WheelCount; i++)
        {
            if (WheelMeshes[i] is { } mesh) wheelMeshLocalRotations[i] = mesh.Transform.LocalRotation;
        }

        // Whatever the template says, a full handbrake is meant to lock the rear wheels.
        MaxHandbrakeTorque = HandbrakeLockTorque;
        body = Get<Rigidbody>();
        CurrentTorque = 1f - TractionControl;
        EngineAudioSource = Get<AudioSource>();
        oldRotation = Transform.EulerAngles.Y;
    }

    /// <summary>One drive step: steering and accel in −1..1, foot brake and handbrake in 0..1 (clamped here).
    /// <paramref name="showSteering"/> only swings the cockpit wheel and is not clamped.</summary>
    public void Move(float steering, float showSteering, float accel, float footbrake, float handbrake)
    {
        steering = Mathx.Clamp(steering, -1f, 1f);
        AccelInput = accel = Mathx.Clamp(accel, -1f, 1f);
        BrakeInput = footbrake = Mathx.Clamp01(footbrake);
        handbrake = Mathx.Clamp01(handbrake);

        CurrentSteerAngle = steering * MaximumSteerAngle;
        SteeringWheelTargetAngle = showSteering * MaximumSteerAngle * DriveRules.SteeringWheelRatio;
        Wheel(0).SteerAngle = CurrentSteerAngle;
        Wheel(1).SteerAngle = CurrentSteerAngle;

        SteerHelp();
        ApplyDrive(accel, footbrake);
        CapSpeed();

        if (handbrake > 0f)
        {
            float torque = handbrake * MaxHandbrakeTorque;
            Wheel(2).BrakeTorque = torque;
            Wheel(3).BrakeTorque = torque;
        }

        UpdateGears(Runtime.Time.DeltaTime);
        AddDownForce();
        ApplyTractionControl();
    }

    public bool AnySkidSoundPlaying()
    {
        foreach (WheelEffects? e in WheelEffects)
        {
            if (e is { SkidSoundPlaying: true }) return true;
        }

        return false;
    }

    protected override void FrameStep()
    {
        // Posed after physics, so the visible wheels show this frame's suspension and spin, not last step's.
        PoseWheelMeshes();

        if (SteeringWheel is { } wheel)
        {
            Vector3 e = wheel.Transform.LocalEulerAngles;
            e.Y = DriveRules.SteeringWheelYaw(e.Y, SteeringWheelTargetAngle, Runtime.Time.DeltaTime);
            wheel.Transform.LocalEulerAngles = e;
        }
    }

    public void PoseWheelMeshes()
    {
        for (int i = 0; i < WheelCount; i++)
        {
            if (WheelColliders[i] is not { } collider || WheelMeshes[i] is not { } mesh) continue;
            collider.GetWorldPose(out Vector3 position, out Quaternion rotation);
            mesh.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private WheelCollider Wheel(int i) =>
        WheelColliders[i] ?? throw new InvalidOperationException($"'{Name}' is missing wheel collider {i}; a kart needs all four.");

    private void SteerHelp()
    {
        for (int i = 0; i < WheelCount; i++)
        {
            Wheel(i).GetGroundHit(out WheelHit hit);
            // An airborne wheel reports a zero normal; no assist then, and the reference yaw waits for landing.
            if (Mathx.ApproximatelyEqual(hit.Normal, Vector3.Zero)) return;
        }

        float yaw = Transform.EulerAngles.Y;
        float turn = DriveRules.SteerAssistTurn(oldRotation, yaw, SteerHelper);
        if (turn != 0f && body != null) body.Velocity = Vector3.Transform(body.Velocity, Mathx.AngleAxis(turn, Vector3.UnitY));
        oldRotation = yaw;
    }

    private void ApplyDrive(float accel, float footbrake)
    {
        float thrust = DriveRules.Thrust(accel, CurrentTorque, EngineModifier);
        (float motor, float brake) = DriveRules.RearWheelTorques(accel, footbrake, thrust, BrakeTorque, BrakeModifier);
        for (int i = 2; i < WheelCount; i++)
        {
            WheelCollider w = Wheel(i);
            w.MotorTorque = motor;
            w.BrakeTorque = brake;
        }
    }

    private void CapSpeed()
    {
        if (body is null) return;
        Vector3 v = body.Velocity;
        Vector3 capped = DriveRules.CapSpeed(v, SpeedType, TopSpeed);
        if (capped != v) body.Velocity = capped;
    }

    private void UpdateGears(float dt)
    {
        // A kart with no top speed yet has no gear position; dividing by it would poison the state with NaN.
        float x = MaxSpeed > 0f ? MathF.Abs(CurrentSpeed / MaxSpeed) : 0f;
        float f = 1f / NoOfGears;
        float target = Mathx.Clamp01((x - f * GearNum) / f);
        GearFactor += (target - GearFactor) * Mathx.Clamp01(5f * dt);

        float up = (GearNum + 1) / (float)NoOfGears;
        float down = GearNum / (float)NoOfGears;
        if (GearNum > 0 && x < down) GearNum--;
        if (x > up && GearNum < NoOfGears - 1) GearNum++;
    }

    private void AddDownForce()
    {
        Rigidbody? attached = Wheel(0).AttachedRigidbody;
        if (attached is null) return;
        attached.AddForce(-attached.Transform.Up * (Downforce * attached.Velocity.Length()));
    }

    private void ApplyTractionControl()
    {
        LeftOrRight = false;
        (int first, int last) = DriveType switch
        {
            CarDriveType.FrontWheelDrive => (0, 1),
            CarDriveType.RearWheelDrive => (2, 3),
            CarDriveType.FourWheelDrive => (0, 3),
            _ => (0, -1),
        };

        float torque = CurrentTorque;
        for (int i = first; i <= last; i++)
        {
            // An airborne wheel reads an all-zero hit, which counts as grip: the throttle recovers in the air.
            Wheel(i).GetGroundHit(out WheelHit hit);
            if (hit.SidewaysSlip > 0f) LeftOrRight = true;
            torque = DriveRules.AdjustTorque(torque, hit.ForwardSlip, SlipLimit, TractionControl);
        }

        CurrentTorque = torque;
    }
}
