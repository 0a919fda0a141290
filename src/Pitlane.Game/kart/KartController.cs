using Pitlane.Engine.Audio;
using Pitlane.Engine.Physics;
using Pitlane.Engine.UI;
using Pitlane.Game.Race;

namespace Pitlane.Game.Kart;

/// <summary>
/// The player's driving input, on the kart tagged "Kart". Once per physics step it turns the pedals and the steering of
/// the active control scheme into the vehicle controller's move, and keeps the cockpit, the rpm gauge, the speed
/// read-out and the skid and brake sounds in step with it. It holds the kart on its brake until the race starts and
/// brings it to a stop once the race is finished.
/// </summary>
public sealed class KartController : Component
{
    public const string KartTag = "Kart";
    public const string SensitivityKey = "Sensivity";
    public const string UnitKey = "Unit";

    /// <summary>
    /// Steering sensitivity before the settings panel has ever stored one: the value that panel stores on a fresh
    /// install. Reading the missing key as 0 would leave a new player unable to steer.
    /// </summary>
    public const float DefaultSensitivity = 0.6f;

    private const float PedalTravel = 22f;
    private const float HelmetPerSteer = -0.85f;
    private const float BrakeSoundStartSpeed = 3f;
    private const float BrakeSoundStopSpeed = 2f;

    private PedalState pedals;
    /// <summary>Entry 0 the front axle, entry 1 the rear.</summary>
    public List<AxleInfo> axleInfos { get; } = new();

    public Rigidbody? carRigidbody { get; private set; }
    public CarController? carController { get; private set; }
    public EngineSoundManager? engineSoundManager { get; private set; }
    public ControlWay? controlWay { get; private set; }
    public GameManager? gameManager { get; private set; }

    public bool clickingGas { get; private set; }
    public bool clickingBrake { get; private set; }

    public float gasValue { get => pedals.Gas; set => pedals.Gas = value; }
    public float brakeValue { get => pedals.Brake; set => pedals.Brake = value; }

    /// <summary>The rpm gauge; the race start shows it.</summary>
    public SceneObject? rpmMeter { get; set; }
    public Image? rpmImage { get; set; }
    public Text? speedText { get; set; }

    /// <summary>Sideways slip magnitude above which a grounded wheel counts as skidding.</summary>
    public float skidAtValue { get; set; } = 0.25f;
    public float skidAtValueFront { get; set; } = 0.25f;

    public AudioSource? skidSoundSource { get; set; }
    public AudioSource? brakeSoundSource { get; set; }
    public bool skidding { get; private set; }
    public bool brakingSound { get; private set; }

    /// <summary>Extra rear downforce per m/s while the kart runs with full traction control.</summary>
    public float downforceStrength { get; set; } = 500f;

    /// <summary>Body speed in m/s, as of the last step.</summary>
    public float carSpeed { get; private set; }

    /// <summary>The finish animations ("GoodFinish", "BadFinish", "positionText").</summary>
    public Animator? animator { get; set; }

    /// <summary>Holds the steering at centre whatever the scheme (scripted sequences).</summary>
    public bool dontTurnSteer { get; set; }

    /// <summary>The settings panel's traction-control switch, 1 on and 0 off.</summary>
    public float m_TractionControl { get; set; }

    public float m_SlipLimit { get; set; } = 0.12f;

    /// <summary>Steering sensitivity multiplier; the settings panel writes it live.</summary>
    public float sensivity { get; set; } = 1f;

    /// <summary>Speed read-out unit: <see cref="SpeedReadout.Kph"/> or <see cref="SpeedReadout.Mph"/>; the settings panel writes it live.</summary>
    public int SpeedUnit { get; set; } = SpeedReadout.Kph;

    /// <summary>Where the extra rear downforce pushes.</summary>
    public Transform? rearPosition { get; set; }
    public Transform? gasPedal { get; set; }
    public Transform? brakePedal { get; set; }
    public GForceEffect? gForceEffect { get; set; }

    public float steering { get; private set; }

    /// <summary>The smoothed tilt of the tilt scheme.</summary>
    public float movingAcceleration { get; private set; }

    /// <summary>The raw steering input of the last step; network play sends it.</summary>
    public float steeringValue { get; private set; }

    /// <summary>The cockpit swing of the last step, before sensitivity.</summary>
    public float ShowSteering { get; private set; }

    /// <summary>A slow sway kept for the driver animation; nothing else reads it.</summary>
    public float increaseSteering { get; private set; }

    /// <summary>The sway's direction, 1 or -1.</summary>
    public float upSpeed { get; private set; } = 1f;

    private bool RaceStarted => gameManager?.gameStarted ?? true;
    private bool RaceFinished => gameManager?.gameFinished ?? false;

    protected override void Start()
    {
        carRigidbody = Get<Rigidbody>();
        engineSoundManager = Get<EngineSoundManager>();
        controlWay = Get<ControlWay>();
        carController = Get<CarController>();
        gameManager = Runtime.FindWithTag(GameManager.ObjectTag)?.Get<GameManager>();
        if (gameManager is null)
        {
            Log.Warning($"Kart '{Name}' found no object tagged \"{GameManager.ObjectTag}\" with a GameManager; it drives as if the race were running.");
        }

        sensivity = Runtime.Preferences.HasKey(SensitivityKey) ? Runtime.Preferences.GetFloat(SensitivityKey) : DefaultSensitivity;
        SpeedUnit = Runtime.Preferences.GetInt(UnitKey, SpeedReadout.Kph);
    }

    public void ClickGas(bool stat) => clickingGas = stat;

    /// <summary>
    /// The brake pedal's press and release. Each call toggles the brake squeal: a press at speed starts it and the
    /// release stops it. A press below walking pace plays nothing, so its release, if the kart is fast by then,
    /// starts the squeal, which stops again once the kart is nearly still or at the next press.
    /// </summary>
    public void ClickBrake(bool stat)
    {
        if (brakingSound)
        {
            brakingSound = false;
            brakeSoundSource?.Stop();
        }
        else if (carSpeed > BrakeSoundStartSpeed)
        {
            brakingSound = true;
            brakeSoundSource?.Play();
        }

        clickingBrake = stat;
    }

    protected override void FixedStep()
    {
        if (carController is null) return;
        float dt = Runtime.Time.DeltaTime;

        UpdateEngineAndGauge();
        carSpeed = carRigidbody?.Velocity.Length() ?? 0f;
        Span<char> speed = stackalloc char[16];
        if (speedText != null && SpeedReadout.TryFormat(carSpeed, SpeedUnit, speed, out int length)) speedText.SetText(speed[..length]);

        float raw = ReadSteeringInput();
        int way = controlWay?.way ?? ControlWay.DefaultWay;
        steering = SteeringSchemes.Steer(way, steering, raw, dt, out float show);
        ShowSteering = show;

        pedals.Step(clickingGas, clickingBrake, WheelRpm(0, left: true), dt);
        ProcessSkidding();

        float accel, footbrake, handbrake;
        if (RaceStarted)
        {
            ProcessSteeringWheel(dt);
            if (gasPedal != null) gasPedal.LocalEulerAngles = new Vector3(MathF.Abs(pedals.Gas) * PedalTravel, 0f, 0f);
            if (brakePedal != null) brakePedal.LocalEulerAngles = new Vector3(pedals.Brake * PedalTravel, 0f, 0f);
            AddRearDownforce();

            if (!RaceFinished)
            {
                accel = pedals.Gas;
                footbrake = MathF.Max(pedals.Brake, 0f);
                handbrake = 0f;
            }
            else
            {
                accel = 0f;
                footbrake = 1f;
                handbrake = 1f;
            }
        }
        else
        {
            accel = 0f;
            footbrake = 1f;
            handbrake = 0f;
        }

        // Steering reaches the wheels before the start as well, so the front wheels turn on the grid.
        carController.Move(sensivity * steering, show * sensivity, accel, footbrake, handbrake);
    }

    // Every physics step of a contact counts, its first one included.
    protected override void OnCollisionEnter(Collision collision) => StopSpin(collision);

    protected override void OnCollisionStay(Collision collision) => StopSpin(collision);

    private void StopSpin(Collision collision)
    {
        // Scraping along a kart or a barrier would otherwise set the kart spinning on the spot.
        if (carRigidbody != null && (collision.Tag == "AIKart" || collision.Tag == "Barrier")) carRigidbody.AngularVelocity = Vector3.Zero;
    }

    private void UpdateEngineAndGauge()
    {
        float rpm = MathF.Abs(WheelRpm(1, left: true) + WheelRpm(1, left: false)) * 0.6f;
        float pitch = engineSoundManager?.setEngineSound(rpm, MathF.Abs(pedals.Gas)) ?? DriveRules.EnginePitch(rpm, MathF.Abs(pedals.Gas));
        if (rpmImage != null) rpmImage.FillAmount = pitch * 0.25f;
    }

    private float ReadSteeringInput()
    {
        if (dontTurnSteer)
        {
            steeringValue = 0f;
            return 0f;
        }

        float c;
        if (controlWay?.way == SteeringSchemes.Tilt)
        {
            movingAcceleration = SteeringSchemes.SmoothTilt(movingAcceleration, Runtime.Input.Acceleration.X);
            c = movingAcceleration;
        }
        else
        {
            c = Runtime.Input.GetAxis("Horizontal");
        }

        steeringValue = c;
        return c;
    }

    private void ProcessSkidding()
    {
        skidding = false;
        if (!RaceStarted)
        {
            if (skidSoundSource is { IsPlaying: true }) skidSoundSource.Stop();
            return;
        }

        foreach (AxleInfo axle in axleInfos)
        {
            if (IsSkidding(axle.leftWheel) || IsSkidding(axle.rightWheel)) skidding = true;
        }

        if (skidSoundSource != null)
        {
            if (skidding && !skidSoundSource.IsPlaying) skidSoundSource.Play();
            else if (!skidding && skidSoundSource.IsPlaying) skidSoundSource.Stop();
        }

        if (brakingSound && carSpeed <= BrakeSoundStopSpeed)
        {
            brakingSound = false;
            brakeSoundSource?.Stop();
        }
    }

    private bool IsSkidding(WheelCollider? wheel) =>
        wheel != null && wheel.IsGrounded && wheel.GetGroundHit(out WheelHit hit) && MathF.Abs(hit.SidewaysSlip) > skidAtValue;

    private void ProcessSteeringWheel(float dt)
    {
        if (gForceEffect != null) gForceEffect.helmetX = steering * HelmetPerSteer;
        if (carSpeed <= 3f) return;
        // A slow sway kept for the driver animation; nothing else reads it.
        increaseSteering += 14f * dt * upSpeed;
        if (increaseSteering > 3f || increaseSteering < -3f) upSpeed = -upSpeed;
    }

    private void AddRearDownforce()
    {
        if (carController is null || carRigidbody is null || rearPosition is null) return;
        if (carController.m_TractionControl != 1f) return;
        carRigidbody.AddForceAtPosition(-Vector3.UnitY * (downforceStrength * carSpeed + 200f), rearPosition.Position);
    }

    private float WheelRpm(int axle, bool left)
    {
        if (axle >= axleInfos.Count) return 0f;
        WheelCollider? w = left ? axleInfos[axle].leftWheel : axleInfos[axle].rightWheel;
        return w?.Rpm ?? 0f;
    }
}
