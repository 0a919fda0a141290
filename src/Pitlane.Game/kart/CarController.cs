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

    public CarDriveType m_CarDriveType { get; set; } = CarDriveType.FourWheelDrive;
    public WheelCollider?[] m_WheelColliders { get; } = new WheelCollider?[WheelCount];
    public SceneObject?[] m_WheelMeshes { get; } = new SceneObject?[WheelCount];
    public WheelEffects?[] m_WheelEffects { get; } = new WheelEffects?[WheelCount];

    /// <summary>Kept for tuning only; the kart's centre of mass is set from its "centerOfMass" child.</summary>
    public Vector3 m_CentreOfMassOffset { get; set; }

    public float m_MaximumSteerAngle { get; set; } = 25f;

    /// <summary>0..1: how much of the body's yaw change the velocity follows each step (0 = pure tyre physics).</summary>
    public float m_SteerHelper { get; set; } = 0.6f;

    /// <summary>
    /// 0..1: how hard the traction control cuts the drive under wheel-spin. Switched off, the drive has its full
    /// torque at once: the cut share would otherwise never recover, and a kart started with the switch off (the
    /// settings apply it after the kart is made) would not move at all.
    /// </summary>
    public float m_TractionControl
    {
        get => tractionControl;
        set
        {
            tractionControl = value;
            if (value <= 0f) m_CurrentTorque = 1f;
        }
    }

    private float tractionControl = 1f;

    /// <summary>Kept for tuning only; reverse is a negative throttle through the drive torque.</summary>
    public float m_ReverseTorque { get; set; } = 150f;

    public float m_MaxHandbrakeTorque { get; set; } = HandbrakeLockTorque;
    public float m_Downforce { get; set; } = 100f;
    public SpeedType m_SpeedType { get; set; } = SpeedType.MPH;

    /// <summary>In the unit of <see cref="m_SpeedType"/>; the kart's upgrades or difficulty set it when it starts.</summary>
    public float m_Topspeed { get; set; } = 200f;

    public float m_RevRangeBoundary { get; set; } = 1f;

    /// <summary>Forward slip at or above which traction control backs off.</summary>
    public float m_SlipLimit { get; set; } = 0.3f;

    /// <summary>Foot-brake torque of one rear wheel at full pedal.</summary>
    public float m_BrakeTorque { get; set; } = 400f;

    /// <summary>Kept with the template's tuning values; nothing reads them.</summary>
    public bool m_Print { get; set; }

    public Vector3 m_Prevpos { get; set; }
    public Vector3 m_Pos { get; set; }

    public Transform? frontPosition { get; set; }
    public Transform? rearPosition { get; set; }

    /// <summary>The cockpit steering-wheel mesh; network play mirrors it too.</summary>
    public SceneObject? steeringWheel { get; set; }

    public AudioSource? engineAudioSource { get; private set; }

    public float engineModifier { get; set; } = 1f;
    public float brakeModifier { get; set; } = 1f;
    public float clutchModifier { get; set; } = 1f;
    public bool isLocalPlayer { get; set; }

    /// <summary>Local yaw the cockpit wheel turns toward, in degrees.</summary>
    public float steeringWheelTargetAngle { get; private set; }

    /// <summary>Share of the drive torque the traction control lets through, at most 1.</summary>
    public float m_CurrentTorque { get; private set; } = 1f;

    public int m_GearNum { get; private set; }
    public float m_GearFactor { get; private set; }

    /// <summary>Whether a watched wheel slid sideways in the last traction-control pass.</summary>
    public bool leftOrRight { get; private set; }

    public bool Skidding { get; set; }
    public float Revs { get; set; }
    public float AccelInput { get; private set; }
    public float BrakeInput { get; private set; }

    /// <summary>Body speed in miles per hour, whatever unit the top speed is in.</summary>
    public float CurrentSpeed => m_Rigidbody is null ? 0f : m_Rigidbody.Velocity.Length() * DriveRules.MetresPerSecondToMph;

    public float MaxSpeed => m_Topspeed;

    /// <summary>Steer angle of the front wheels set by the last move, in degrees.</summary>
    public float m_SteerAngle { get; private set; }

    public float CurrentSteerAngle => m_SteerAngle;

    /// <summary>The body's yaw at the end of the last steering-assist step, in degrees.</summary>
    public float m_OldRotation { get; private set; }

    public Rigidbody? m_Rigidbody { get; private set; }

    /// <summary>The wheel meshes' local rotations as the kart started.</summary>
    public ReadOnlySpan<Quaternion> m_WheelMeshLocalRotations => wheelMeshLocalRotations;

    protected override void Start()
    {
        for (int i = 0; i < WheelCount; i++)
        {
            if (m_WheelMeshes[i] is { } mesh) wheelMeshLocalRotations[i] = mesh.Transform.LocalRotation;
        }

        // Whatever the template says, a full handbrake is meant to lock the rear wheels.
        m_MaxHandbrakeTorque = HandbrakeLockTorque;
        m_Rigidbody = Get<Rigidbody>();
        m_CurrentTorque = 1f - m_TractionControl;
        engineAudioSource = Get<AudioSource>();
        m_OldRotation = Transform.EulerAngles.Y;
    }

    /// <summary>One drive step: steering and accel in −1..1, foot brake and handbrake in 0..1 (clamped here).
    /// <paramref name="showSteering"/> only swings the cockpit wheel and is not clamped.</summary>
    public void Move(float steering, float showSteering, float accel, float footbrake, float handbrake)
    {
        steering = Mathx.Clamp(steering, -1f, 1f);
        AccelInput = accel = Mathx.Clamp(accel, -1f, 1f);
        BrakeInput = footbrake = Mathx.Clamp01(footbrake);
        handbrake = Mathx.Clamp01(handbrake);

        m_SteerAngle = steering * m_MaximumSteerAngle;
        steeringWheelTargetAngle = showSteering * m_MaximumSteerAngle * DriveRules.SteeringWheelRatio;
        Wheel(0).SteerAngle = m_SteerAngle;
        Wheel(1).SteerAngle = m_SteerAngle;

        SteerHelper();
        ApplyDrive(accel, footbrake);
        CapSpeed();

        if (handbrake > 0f)
        {
            float torque = handbrake * m_MaxHandbrakeTorque;
            Wheel(2).BrakeTorque = torque;
            Wheel(3).BrakeTorque = torque;
        }

        float dt = Runtime.Time.DeltaTime;
        CalculateGearFactor(dt);
        GearChanging();
        AddDownForce();
        TractionControl();
    }

    public bool AnySkidSoundPlaying()
    {
        foreach (WheelEffects? e in m_WheelEffects)
        {
            if (e is { SkidSoundPlaying: true }) return true;
        }

        return false;
    }

    protected override void FrameStep()
    {
        // Posed after physics, so the visible wheels show this frame's suspension and spin, not last step's.
        PoseWheelMeshes();

        if (steeringWheel is { } wheel)
        {
            Vector3 e = wheel.Transform.LocalEulerAngles;
            e.Y = DriveRules.SteeringWheelYaw(e.Y, steeringWheelTargetAngle, Runtime.Time.DeltaTime);
            wheel.Transform.LocalEulerAngles = e;
        }
    }

    public void PoseWheelMeshes()
    {
        for (int i = 0; i < WheelCount; i++)
        {
            if (m_WheelColliders[i] is not { } collider || m_WheelMeshes[i] is not { } mesh) continue;
            collider.GetWorldPose(out Vector3 position, out Quaternion rotation);
            mesh.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private WheelCollider Wheel(int i) =>
        m_WheelColliders[i] ?? throw new InvalidOperationException($"'{Name}' is missing wheel collider {i}; a kart needs all four.");

    private void SteerHelper()
    {
        for (int i = 0; i < WheelCount; i++)
        {
            Wheel(i).GetGroundHit(out WheelHit hit);
            // An airborne wheel reports a zero normal; no assist then, and the reference yaw waits for landing.
            if (Mathx.ApproximatelyEqual(hit.Normal, Vector3.Zero)) return;
        }

        float yaw = Transform.EulerAngles.Y;
        float turn = DriveRules.SteerAssistTurn(m_OldRotation, yaw, m_SteerHelper);
        if (turn != 0f && m_Rigidbody != null) m_Rigidbody.Velocity = Vector3.Transform(m_Rigidbody.Velocity, Mathx.AngleAxis(turn, Vector3.UnitY));
        m_OldRotation = yaw;
    }

    private void ApplyDrive(float accel, float footbrake)
    {
        float thrust = DriveRules.Thrust(accel, m_CurrentTorque, engineModifier);
        (float motor, float brake) = DriveRules.RearWheelTorques(accel, footbrake, thrust, m_BrakeTorque, brakeModifier);
        for (int i = 2; i < WheelCount; i++)
        {
            WheelCollider w = Wheel(i);
            w.MotorTorque = motor;
            w.BrakeTorque = brake;
        }
    }

    private void CapSpeed()
    {
        if (m_Rigidbody is null) return;
        Vector3 v = m_Rigidbody.Velocity;
        Vector3 capped = DriveRules.CapSpeed(v, m_SpeedType, m_Topspeed);
        if (capped != v) m_Rigidbody.Velocity = capped;
    }

    // A kart with no top speed yet has no gear position; dividing by it would poison the state with NaN.
    private float GearPosition() => MaxSpeed > 0f ? MathF.Abs(CurrentSpeed / MaxSpeed) : 0f;

    private void CalculateGearFactor(float dt)
    {
        float f = 1f / NoOfGears;
        float target = Mathx.Clamp01((GearPosition() - f * m_GearNum) / f);
        m_GearFactor += (target - m_GearFactor) * Mathx.Clamp01(5f * dt);
    }

    private void GearChanging()
    {
        float x = GearPosition();
        float up = (m_GearNum + 1) / (float)NoOfGears;
        float down = m_GearNum / (float)NoOfGears;
        if (m_GearNum > 0 && x < down) m_GearNum--;
        if (x > up && m_GearNum < NoOfGears - 1) m_GearNum++;
    }

    private void AddDownForce()
    {
        Rigidbody? attached = Wheel(0).AttachedRigidbody;
        if (attached is null) return;
        attached.AddForce(-attached.Transform.Up * (m_Downforce * attached.Velocity.Length()));
    }

    private void TractionControl()
    {
        leftOrRight = false;
        (int first, int last) = m_CarDriveType switch
        {
            CarDriveType.FrontWheelDrive => (0, 1),
            CarDriveType.RearWheelDrive => (2, 3),
            CarDriveType.FourWheelDrive => (0, 3),
            _ => (0, -1),
        };

        float torque = m_CurrentTorque;
        for (int i = first; i <= last; i++)
        {
            // An airborne wheel reads an all-zero hit, which counts as grip: the throttle recovers in the air.
            Wheel(i).GetGroundHit(out WheelHit hit);
            if (hit.SidewaysSlip > 0f) leftOrRight = true;
            torque = DriveRules.AdjustTorque(torque, hit.ForwardSlip, m_SlipLimit, m_TractionControl);
        }

        m_CurrentTorque = torque;
    }
}
