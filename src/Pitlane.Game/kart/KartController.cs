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
    private float increaseSteering;
    private float upSpeed = 1f;

    /// <summary>Entry 0 the front axle, entry 1 the rear.</summary>
    public List<AxleInfo> AxleInfos { get; } = new();

    public Rigidbody? CarRigidbody { get; private set; }
    public CarController? CarController { get; private set; }
    public EngineSoundManager? EngineSoundManager { get; private set; }
    public ControlWay? ControlWay { get; private set; }
    public GameManager? GameManager { get; private set; }

    public bool ClickingGas { get; private set; }
    public bool ClickingBrake { get; private set; }

    public float GasValue { get => pedals.Gas; set => pedals.Gas = value; }
    public float BrakeValue { get => pedals.Brake; set => pedals.Brake = value; }

    /// <summary>The rpm gauge; the race start shows it.</summary>
    public SceneObject? RpmMeter { get; set; }
    public Image? RpmImage { get; set; }
    public Text? SpeedText { get; set; }

    /// <summary>Sideways slip magnitude above which a grounded wheel counts as skidding.</summary>
    public float SkidAtValue { get; set; } = 0.25f;
    public float SkidAtValueFront { get; set; } = 0.25f;

    public AudioSource? SkidSoundSource { get; set; }
    public AudioSource? BrakeSoundSource { get; set; }
    public bool Skidding { get; private set; }
    public bool BrakingSound { get; private set; }

    /// <summary>Extra rear downforce per m/s while the kart runs with full traction control.</summary>
    public float DownforceStrength { get; set; } = 500f;

    /// <summary>Body speed in m/s, as of the last step.</summary>
    public float CarSpeed { get; private set; }

    /// <summary>The finish animations ("GoodFinish", "BadFinish", "positionText").</summary>
    public Animator? Animator { get; set; }

    /// <summary>Holds the steering at centre whatever the scheme (scripted sequences).</summary>
    public bool DontTurnSteer { get; set; }

    /// <summary>The settings panel's traction-control switch, 1 on and 0 off.</summary>
    public float TractionControlSetting { get; set; }

    public float SlipLimit { get; set; } = 0.12f;

    /// <summary>Steering sensitivity multiplier; the settings panel writes it live.</summary>
    public float Sensitivity { get; set; } = 1f;

    /// <summary>Speed read-out unit: <see cref="SpeedReadout.Kph"/> or <see cref="SpeedReadout.Mph"/>; the settings panel writes it live.</summary>
    public int SpeedUnit { get; set; } = SpeedReadout.Kph;

    /// <summary>Where the extra rear downforce pushes.</summary>
    public Transform? RearPosition { get; set; }
    public Transform? GasPedal { get; set; }
    public Transform? BrakePedal { get; set; }
    public GForceEffect? GForceEffect { get; set; }

    public float Steering { get; private set; }

    /// <summary>The smoothed tilt of the tilt scheme.</summary>
    public float MovingAcceleration { get; private set; }

    /// <summary>The raw steering input of the last step; network play sends it.</summary>
    public float SteeringValue { get; private set; }

    /// <summary>The cockpit swing of the last step, before sensitivity.</summary>
    public float ShowSteering { get; private set; }

    public float IncreaseSteering => increaseSteering;

    private bool RaceStarted => GameManager?.gameStarted ?? true;
    private bool RaceFinished => GameManager?.gameFinished ?? false;

    protected override void Start()
    {
        CarRigidbody = Get<Rigidbody>();
        EngineSoundManager = Get<EngineSoundManager>();
        ControlWay = Get<ControlWay>();
        CarController = Get<CarController>();
        GameManager = Runtime.FindWithTag(GameManager.ObjectTag)?.Get<GameManager>();
        if (GameManager is null)
        {
            Log.Warning($"Kart '{Name}' found no object tagged \"{GameManager.ObjectTag}\" with a GameManager; it drives as if the race were running.");
        }

        Sensitivity = Runtime.Preferences.HasKey(SensitivityKey) ? Runtime.Preferences.GetFloat(SensitivityKey) : DefaultSensitivity;
        SpeedUnit = Runtime.Preferences.GetInt(UnitKey, SpeedReadout.Kph);
    }

    public void ClickGas(bool stat) => ClickingGas = stat;

    /// <summary>
    /// The brake pedal's press and release. Each call toggles the brake squeal: a press at speed starts it and the
    /// release stops it. A press below walking pace plays nothing, so its release, if the kart is fast by then,
    /// starts the squeal, which stops again once the kart is nearly still or at the next press.
    /// </summary>
    public void ClickBrake(bool stat)
    {
        if (BrakingSound)
        {
            BrakingSound = false;
            BrakeSoundSource?.Stop();
        }
        else if (CarSpeed > BrakeSoundStartSpeed)
        {
            BrakingSound = true;
            BrakeSoundSource?.Play();
        }

        ClickingBrake = stat;
    }

    protected override void FixedStep()
    {
        if (CarController is null) return;
        float dt = Runtime.Time.DeltaTime;

        UpdateEngineAndGauge();
        CarSpeed = CarRigidbody?.Velocity.Length() ?? 0f;
        Span<char> speed = stackalloc char[16];
        if (SpeedText != null && SpeedReadout.TryFormat(CarSpeed, SpeedUnit, speed, out int length)) SpeedText.SetText(speed[..length]);

        float raw = ReadSteeringInput();
        int way = ControlWay?.Way ?? ControlWay.DefaultWay;
        Steering = SteeringSchemes.Steer(way, Steering, raw, dt, out float show);
        ShowSteering = show;

        pedals.Step(ClickingGas, ClickingBrake, WheelRpm(0, left: true), dt);
        ProcessSkidding();

        float accel, footbrake, handbrake;
        if (RaceStarted)
        {
            TurnHead(dt);
            if (GasPedal != null) GasPedal.LocalEulerAngles = new Vector3(MathF.Abs(pedals.Gas) * PedalTravel, 0f, 0f);
            if (BrakePedal != null) BrakePedal.LocalEulerAngles = new Vector3(pedals.Brake * PedalTravel, 0f, 0f);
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
        CarController.Move(Sensitivity * Steering, show * Sensitivity, accel, footbrake, handbrake);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        // Scraping along a kart or a barrier would otherwise set the kart spinning on the spot.
        if (CarRigidbody != null && (collision.Tag == "AIKart" || collision.Tag == "Barrier")) CarRigidbody.AngularVelocity = Vector3.Zero;
    }

    private void UpdateEngineAndGauge()
    {
        float rpm = MathF.Abs(WheelRpm(1, left: true) + WheelRpm(1, left: false)) * 0.6f;
        float pitch = EngineSoundManager?.SetEngineSound(rpm, MathF.Abs(pedals.Gas)) ?? DriveRules.EnginePitch(rpm, MathF.Abs(pedals.Gas));
        if (RpmImage != null) RpmImage.FillAmount = pitch * 0.25f;
    }

    private float ReadSteeringInput()
    {
        if (DontTurnSteer)
        {
            SteeringValue = 0f;
            return 0f;
        }

        float c;
        if (ControlWay?.Way == SteeringSchemes.Tilt)
        {
            MovingAcceleration = SteeringSchemes.SmoothTilt(MovingAcceleration, Runtime.Input.Acceleration.X);
            c = MovingAcceleration;
        }
        else
        {
            c = Runtime.Input.GetAxis("Horizontal");
        }

        SteeringValue = c;
        return c;
    }

    private void ProcessSkidding()
    {
        Skidding = false;
        if (!RaceStarted)
        {
            if (SkidSoundSource is { IsPlaying: true }) SkidSoundSource.Stop();
            return;
        }

        foreach (AxleInfo axle in AxleInfos)
        {
            if (IsSkidding(axle.LeftWheel) || IsSkidding(axle.RightWheel)) Skidding = true;
        }

        if (SkidSoundSource != null)
        {
            if (Skidding && !SkidSoundSource.IsPlaying) SkidSoundSource.Play();
            else if (!Skidding && SkidSoundSource.IsPlaying) SkidSoundSource.Stop();
        }

        if (BrakingSound && CarSpeed <= BrakeSoundStopSpeed)
        {
            BrakingSound = false;
            BrakeSoundSource?.Stop();
        }
    }

    private bool IsSkidding(WheelCollider? wheel) =>
        wheel != null && wheel.IsGrounded && wheel.GetGroundHit(out WheelHit hit) && MathF.Abs(hit.SidewaysSlip) > SkidAtValue;

    private void TurnHead(float dt)
    {
        if (GForceEffect != null) GForceEffect.HelmetX = Steering * HelmetPerSteer;
        if (CarSpeed <= 3f) return;
        // A slow sway kept for the driver animation; nothing else reads it.
        increaseSteering += 14f * dt * upSpeed;
        if (increaseSteering > 3f || increaseSteering < -3f) upSpeed = -upSpeed;
    }

    private void AddRearDownforce()
    {
        if (CarController is null || CarRigidbody is null || RearPosition is null) return;
        if (CarController.TractionControl != 1f) return;
        CarRigidbody.AddForceAtPosition(-Vector3.UnitY * (DownforceStrength * CarSpeed + 200f), RearPosition.Position);
    }

    private float WheelRpm(int axle, bool left)
    {
        if (axle >= AxleInfos.Count) return 0f;
        WheelCollider? w = left ? AxleInfos[axle].LeftWheel : AxleInfos[axle].RightWheel;
        return w?.Rpm ?? 0f;
    }
}
