using Pitlane.Engine.Physics;
using Pitlane.Game.Kart.AI;

namespace Pitlane.Game.Kart.Route;

/// <summary>
/// The computer driver of a kart. Every physics step it picks a desired speed (from how close its target is, or how
/// sharply the route turns ahead), steers for the route tracker's target with a little sideways wander, and after
/// touching another kart steps aside and slows for a moment. All of it becomes one <see cref="CarController.Move"/>.
/// Karts carry it disabled; the race start sets its caution and enables it at the go.
/// Speeds are the vehicle controller's: <see cref="CarController.CurrentSpeed"/> in mph against its top speed.
/// </summary>
public sealed class CarAIControl : Component
{
    public enum BrakeCondition
    {
        NeverBrake = 0,
        TargetDirectionDifference = 1,
        TargetDistance = 2,
    }

    /// <summary>Share of the top speed kept in the worst corner; 0.2 to 0.5, set at the go from the difficulty.</summary>
    public float m_CautiousSpeedFactor = 0.05f;

    /// <summary>Corner or spin angle, in degrees, at which the driver is fully cautious.</summary>
    public float m_CautiousMaxAngle = 50f;

    /// <summary>Target distance below which the driver grows cautious (target-distance mode).</summary>
    public float m_CautiousMaxDistance = 100f;

    /// <summary>Turns the body's spin rate into an angle for the caution.</summary>
    public float m_CautiousAngularVelocityFactor = 30f;

    /// <summary>Steering per degree of angle to the aim point.</summary>
    public float m_SteerSensitivity = 0.05f;

    /// <summary>Throttle per mph of missing speed.</summary>
    public float m_AccelSensitivity = 0.04f;

    /// <summary>Brake per mph of excess speed.</summary>
    public float m_BrakeSensitivity = 1f;

    /// <summary>Largest sideways wander of the aim point, and how fast it wanders.</summary>
    public float m_LateralWanderDistance = 3f;

    public float m_LateralWanderSpeed = 0.1f;

    /// <summary>Share of the throttle that wanders, and how fast.</summary>
    public float m_AccelWanderAmount = 0.1f;

    public float m_AccelWanderSpeed = 0.1f;

    public BrakeCondition m_BrakeCondition = BrakeCondition.TargetDistance;

    /// <summary>Whether the driver drives at all.</summary>
    public bool m_Driving = true;

    /// <summary>What the driver steers for: the route tracker's target on the same kart.</summary>
    public Transform? m_Target;

    public bool m_StopWhenTargetReached;

    /// <summary>Distance at which the target counts as reached.</summary>
    public float m_ReachTargetThreshold = 2f;

    /// <summary>This kart's place in the noise, so no two karts wander alike.</summary>
    public float m_RandomPerlin;

    public CarController? m_CarController;

    /// <summary>Game time until which the driver keeps clear of a kart it touched.</summary>
    public float m_AvoidOtherCarTime;

    /// <summary>Speed factor while keeping clear: 0.5 or 1.</summary>
    public float m_AvoidOtherCarSlowdown;

    public float m_MaxAvoidPath = 3f;

    /// <summary>Sideways shift of the aim point while keeping clear: -1 or 1.</summary>
    public float m_AvoidPathOffset;

    public Rigidbody? m_Rigidbody;

    protected override void OnCreate()
    {
        m_CarController = Get<CarController>();
        m_RandomPerlin = Runtime.Random.Value * 100f;
        m_Rigidbody = Get<Rigidbody>();
    }

    protected override void Start()
    {
        // A driver added before the kart's other parts finds them here.
        m_CarController ??= Get<CarController>();
        m_Rigidbody ??= Get<Rigidbody>();
    }

    /// <summary>Sets the point to drive to and starts driving.</summary>
    public void SetTarget(Transform target)
    {
        m_Target = target;
        m_Driving = true;
    }

    protected override void FixedStep()
    {
        CarController? car = m_CarController;
        if (car is null) return;
        if (m_Target is null || !m_Driving)
        {
            // Idle: the handbrake holds the rear wheels.
            car.Move(0f, 0f, 0f, -1f, 1f);
            return;
        }

        Transform kart = Transform;
        Vector3 velocity = m_Rigidbody?.Velocity ?? Vector3.Zero;
        float spinAngle = (m_Rigidbody?.AngularVelocity.Length() ?? 0f) * m_CautiousAngularVelocityFactor;
        float maxSpeed = car.MaxSpeed;
        float currentSpeed = car.CurrentSpeed;

        // The way the kart is really going: its nose at low speed, its velocity once moving (m/s against a tenth of the
        // top speed in mph: the threshold mixes units, as the driver was tuned).
        Vector3 fwd = velocity.Length() > maxSpeed * 0.1f ? velocity : kart.Forward;

        Vector3 targetPosition = m_Target.Position;
        float desired = m_BrakeCondition switch
        {
            BrakeCondition.TargetDirectionDifference => DriverRules.CornerDesiredSpeed(maxSpeed, m_CautiousSpeedFactor, m_CautiousMaxAngle,
                Mathx.AngleBetween(m_Target.Forward, fwd), spinAngle),
            BrakeCondition.TargetDistance => DriverRules.DistanceDesiredSpeed(maxSpeed, m_CautiousSpeedFactor, m_CautiousMaxAngle, m_CautiousMaxDistance,
                Vector3.Distance(targetPosition, kart.Position), spinAngle),
            _ => maxSpeed,
        };

        float time = Runtime.Time.Time;
        Vector3 aim = targetPosition;
        if (time < m_AvoidOtherCarTime)
        {
            desired *= m_AvoidOtherCarSlowdown;
            aim += m_Target.Right * m_AvoidPathOffset;
        }
        else
        {
            aim += m_Target.Right * DriverRules.LateralWander(Noise.Perlin(time * m_LateralWanderSpeed, m_RandomPerlin), m_LateralWanderDistance);
        }

        float accel = DriverRules.Throttle(desired, currentSpeed, m_AccelSensitivity, m_BrakeSensitivity);
        accel *= DriverRules.AccelWander(Noise.Perlin(time * m_AccelWanderSpeed, m_RandomPerlin), m_AccelWanderAmount);

        Vector3 local = kart.InverseTransformPoint(aim);
        float steer = DriverRules.Steer(local, m_SteerSensitivity);
        (float pedal, float footbrake) = DriverRules.Pedals(accel, currentSpeed);
        car.Move(steer, steer, pedal, footbrake, 0f);

        if (m_StopWhenTargetReached && local.Length() < m_ReachTargetThreshold) m_Driving = false;
    }

    // Every physics step of a contact counts, its first one included.
    protected override void OnCollisionEnter(Collision collision) => AvoidOtherCar(collision);

    protected override void OnCollisionStay(Collision collision) => AvoidOtherCar(collision);

    private void AvoidOtherCar(Collision collision)
    {
        if (collision.Rigidbody is null) return;
        string tag = collision.Tag;
        if (tag != KartEntity.PlayerTag && tag != KartEntity.ComputerTag) return;

        // Touching two karts in one step, the driver keeps clear of the one it hears of last. The physics reports a
        // step's contacts in a fixed order (by the other collider), so a seeded race still repeats exactly.
        Vector3 otherPosition = collision.Rigidbody.Position;
        Transform kart = Transform;
        float time = Runtime.Time.Time;
        (m_AvoidOtherCarSlowdown, m_AvoidPathOffset) = DriverRules.Avoid(kart.Forward, otherPosition - kart.Position, kart.InverseTransformPoint(otherPosition));
        m_AvoidOtherCarTime = time + DriverRules.AvoidTime;
    }
}
