/*
 * Drives the player's kart through a loaded track and checks what reaches the car, the wheels, the
 * sounds and the HUD. Each test builds a KartWorld, feeds it keys, axes, device tilt, UI presses
 * or a velocity written to the body, steps it, and then reads the controllers. Preferences have to
 * be stored through the KartWorld callback, before the scene loads, whereas race flags and
 * controller fields are changed on the live objects. Several tests step for a moment first so that
 * the kart settles on its wheels. Helpers at the end collect components and find objects by name.
 */
using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Input;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Kart;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Kart;

/// <summary>The player's kart on the test track: its template, its driving input, and a drive from the keyboard.</summary>
public sealed class PlayerKartTests
{
    [Fact]
    public void The_template_is_a_complete_kart()
    {
        var w = new KartWorld();
        SceneObject root = w.Kart;
        Assert.Equal("Kart", root.Tag);
        Assert.Equal(Layers.PlayerKart, root.Layer);
        // This counts components on the root object itself; the search through the children
        // further down then shows that no child carries a second solid collider.
        Assert.Single(Components<Rigidbody>(root));
        // One solid collider on the root, so triggers see the kart once; the four wheels are rays.
        Assert.Single(Components<Collider>(root), c => c is not WheelCollider);
        var all = new List<Collider>();
        root.GetAllInChildren(all);
        Assert.Single(all, c => c is not WheelCollider);
        Assert.Equal(4, all.Count(c => c is WheelCollider));

        CarController car = w.Car;
        for (int i = 0; i < 4; i++)
        {
            Assert.NotNull(car.m_WheelColliders[i]);
            Assert.NotNull(car.m_WheelMeshes[i]!.Get<MeshRenderer>());
            Assert.NotNull(car.m_WheelEffects[i]);
        }

        // The race HUD's properties carry the same four wheels, in the same slots.
        var properties = root.Get<Pitlane.Game.Race.Hud.CarProperties>()!;
        Assert.Equal(car.m_WheelColliders.ToArray(), properties.wheelColliders);
        Assert.Equal(car.m_WheelMeshes.ToArray(), properties.wheelMeshes);

        // The slots run front left, front right, rear left, rear right. Other tests index by this
        // order, such as slot 2 for a rear wheel, and the position checks below tie it to the
        // signs of local X and Z.
        Assert.Same(car.m_WheelColliders[0], w.Input.axleInfos[0].leftWheel);
        Assert.Same(car.m_WheelColliders[3], w.Input.axleInfos[1].rightWheel);
        Assert.True(car.m_WheelColliders[0]!.Transform.LocalPosition.Z > 0 && car.m_WheelColliders[2]!.Transform.LocalPosition.Z < 0);
        Assert.True(car.m_WheelColliders[0]!.Transform.LocalPosition.X < 0 && car.m_WheelColliders[1]!.Transform.LocalPosition.X > 0);
        Assert.Equal(SpeedType.MPH, car.m_SpeedType);
        Assert.NotNull(car.steeringWheel);
        Assert.Equal(root.FindChild("centerOfMass")!.Transform.LocalPosition, w.Body.CenterOfMass);
        Assert.NotNull(Find(root, "Helmet"));
        Assert.NotNull(Find(root, "Face"));

        // HUD: pedals wired to the driving input, rpm gauge, speed text, steering widget.
        Assert.NotNull(root.GetInChildren<Canvas>());
        Assert.NotNull(root.GetInChildren<SteeringWidget>(includeInactive: true));
        Assert.NotNull(w.Input.rpmImage);
        Assert.NotNull(w.Input.speedText);
        Assert.NotNull(w.Input.rpmMeter);

        // Camera rigs: rig 0 shown with the main camera, the rest hidden, each rig's camera on its first child.
        Transform rigs = root.FindChild("Cameras")!.Transform;
        Assert.True(rigs.ChildCount >= 2);
        for (int i = 0; i < rigs.ChildCount; i++)
        {
            Assert.Equal(i == 0, rigs.GetChild(i).Object.ActiveSelf);
            Assert.NotNull(rigs.GetChild(i).GetChild(0).Object.Get<Camera>());
        }

        Assert.Equal(Camera.MainTag, rigs.GetChild(0).GetChild(0).Object.Tag);
    }

    [Fact]
    public void Keyboard_drive_moves_forward_turns_stays_upright_brakes_to_a_stop_and_reverses()
    {
        // Run advances one frame at a time so that the lowest upward tilt is caught even if the
        // kart rights itself later. An Up.Y of 1 is upright, and the 0.9 demanded at the end
        // allows a lean of about 26 degrees.
        var w = new KartWorld();
        w.Seconds(0.5f);
        Vector3 start = w.Position;
        float lowestUp = 1f;
        void Run(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds / KartWorld.Dt); i++)
            {
                w.Step();
                lowestUp = MathF.Min(lowestUp, w.Kart.Transform.Up.Y);
            }
        }

        w.Hold(Key.W);
        Run(4f);
        Assert.True(w.Position.Z - start.Z > 30f, $"only {w.Position.Z - start.Z} m forward");
        Assert.True(w.Speed > 15f, $"only {w.Speed} m/s after 4 s of gas");
        // Still facing along +z after four seconds of gas, which makes the heading check after
        // steering left meaningful: X below -0.3 is a turn of more than 17 degrees.
        Assert.Equal(0f, w.Kart.Transform.Forward.X, 1);

        w.Hold(Key.A);
        Run(1.2f);
        w.Hold(Key.A, false);
        Vector3 heading = w.Kart.Transform.Forward;
        Assert.True(heading.X < -0.3f, $"heading {heading} after steering left");

        // Gas has to be let go before the brake is pressed, because the gas pedal wins when both
        // are held.
        w.Hold(Key.W, false);
        w.Hold(Key.S);
        float slowest = float.MaxValue;
        int stoppedAt = -1;
        // Up to 150 single frames, or three seconds. Stopping at the first frame under 0.5 m/s
        // matters, since the brake key stays down and would go on into reverse. The slowest speed
        // is kept for the failure message.
        for (int i = 0; i < 150 && stoppedAt < 0; i++)
        {
            Run(KartWorld.Dt);
            slowest = MathF.Min(slowest, w.Speed);
            if (w.Speed < 0.5f) stoppedAt = i;
        }

        Assert.True(stoppedAt >= 0, $"still at {slowest} m/s after 3 s of brake");

        // Held on, the brake becomes reverse.
        Run(2f);
        Vector3 forward = w.Kart.Transform.Forward;
        Assert.True(Vector3.Dot(w.Body.Velocity, forward) < -2f, $"velocity {w.Body.Velocity} along {forward}");
        // A negative throttle shows that the kart is driven backwards by its pedal and is not
        // merely rolling.
        Assert.True(w.Input.gasValue < 0f);

        Assert.True(lowestUp > 0.9f, $"the kart tipped to up.y {lowestUp}");
        Assert.True(w.Position.Y > -0.2f && w.Position.Y < 0.3f);
    }

    [Fact]
    public void Speed_read_out_and_wheels_follow_the_drive()
    {
        var w = new KartWorld();
        w.Hold(Key.W);
        w.Seconds(2f);
        Assert.Equal(SpeedReadout.Format(w.Input.carSpeed, SpeedReadout.Kph), w.Input.speedText!.Value);
        Assert.True(w.Input.rpmImage!.FillAmount > 0.2f);
        Assert.True(w.Input.rpmMeter!.ActiveSelf);

        // The visible wheels sit where the colliders say, steered and rolled.
        w.Runtime.Input.SetVirtualAxis("Horizontal", 1f);
        w.Seconds(0.3f);
        for (int i = 0; i < 4; i++)
        {
            w.Car.m_WheelColliders[i]!.GetWorldPose(out Vector3 p, out Quaternion q);
            Transform mesh = w.Car.m_WheelMeshes[i]!.Transform;
            Assert.True(Vector3.Distance(p, mesh.Position) < 1e-3f);
            // The absolute value is needed because q and -q describe the same rotation, so a dot
            // product near -1 is a match too.
            Assert.True(MathF.Abs(Quaternion.Dot(q, mesh.Rotation)) > 0.9999f);
        }

        Assert.True(w.Car.m_WheelColliders[0]!.SteerAngle > 10f);

        // Unit 2 has no read-out, as Format returns null for it. The text must then keep its last
        // value for half a second while the kart drives on, and follow the speed again from the
        // first step with a known unit.
        w.Input.SpeedUnit = 2;
        string shown = w.Input.speedText.Value;
        w.Seconds(0.5f);
        Assert.Equal(shown, w.Input.speedText.Value);
        w.Input.SpeedUnit = SpeedReadout.Mph;
        w.Step();
        Assert.Equal(SpeedReadout.Format(w.Input.carSpeed, SpeedReadout.Mph), w.Input.speedText.Value);
    }

    [Theory]
    [InlineData(false, 0f, KartController.DefaultSensitivity)] // fresh install: not 0, or the kart could not steer
    [InlineData(true, 0.9f, 0.9f)]
    public void Steering_sensitivity_comes_from_the_store(bool stored, float value, float expected)
    {
        // The value has to be stored before the scene loads, because the kart takes its
        // sensitivity from the preferences. Without a stored value the default must apply.
        var w = new KartWorld(rt =>
        {
            if (stored) rt.Preferences.SetFloat(KartController.SensitivityKey, value);
        });
        w.Runtime.Input.SetVirtualAxis("Horizontal", 1f);
        // Sixty steps are 1.2 s, enough for the steering to reach full lock. The angle is then the
        // sensitivity times the maximum: a stored 0.9 gives nine tenths of it.
        w.Step(60);
        Assert.Equal(expected, w.Input.sensivity);
        Assert.Equal(expected * w.Car.m_MaximumSteerAngle, w.Car.CurrentSteerAngle, 3);
    }

    [Fact]
    public void Before_the_start_the_kart_stands_on_its_brake_and_after_the_finish_it_is_braked_to_a_stop()
    {
        var w = new KartWorld();
        GameManager gm = w.Runtime.FindWithTag(GameManager.ObjectTag)!.Require<GameManager>();
        w.Step();
        // W goes down while the race has not started and stays down to the end of the test. The
        // braking before the start and after the finish therefore comes from the race flags, not
        // from a released pedal.
        gm.gameStarted = false;
        w.Hold(Key.W);
        w.Seconds(1f);
        Assert.True(w.Speed < 0.2f);
        // The throttle value ramps up in half a second even though the car is held, so the kart
        // pulls away at full gas once the flag is set.
        Assert.True(w.Input.gasValue >= 1f, "the pedal fills on the grid");
        Assert.Equal(1f, w.Car.BrakeInput);

        gm.gameStarted = true;
        w.Seconds(3f);
        Assert.True(w.Speed > 8f);
        gm.gameFinished = true;
        w.Seconds(3f);
        Assert.True(w.Speed < 0.5f, $"{w.Speed} m/s after the finish");
        Assert.Equal(0f, w.Car.AccelInput);
        // Slot 2 is the rear left wheel; the largest float as brake torque means it is locked, not
        // just slowed.
        Assert.Equal(float.MaxValue, w.Car.m_WheelColliders[2]!.BrakeTorque);
    }

    [Theory]
    [InlineData(SteeringSchemes.Buttons)]
    [InlineData(SteeringSchemes.Wheel)]
    [InlineData(SteeringSchemes.Tilt)]
    public void A_kart_that_may_not_steer_drives_straight_whatever_the_scheme(int way)
    {
        // The unlocked pass is the control: it shows that the same input does steer under this
        // scheme, so the zeros in the locked pass come from the lock. Each pass gets a fresh
        // world, as the first one leaves the kart turned and moving.
        foreach (bool locked in new[] { false, true })
        {
            var w = new KartWorld(rt => rt.Preferences.SetInt(ControlWay.PreferenceKey, way));
            w.Input.dontTurnSteer = locked;
            w.Step(5);
            // Taken after the kart has settled and before any input, as the reference for the
            // straight-line check.
            Vector3 heading = w.Kart.Transform.Forward;
            // Full right on every input there is: the steering axis and the device's tilt.
            w.Runtime.Input.SetVirtualAxis("Horizontal", 1f);
            w.Runtime.Input.Acceleration = new Vector3(1f, 0f, -0.5f);
            w.Hold(Key.W);
            w.Seconds(1.5f);

            if (!locked)
            {
                Assert.True(w.Car.CurrentSteerAngle > 5f, $"scheme {way} did not steer");
                continue;
            }

            Assert.Equal(0f, w.Input.steeringValue);
            Assert.Equal(0f, w.Input.steering);
            Assert.Equal(0f, w.Car.CurrentSteerAngle);
            Assert.Equal(0f, w.Car.m_WheelColliders[0]!.SteerAngle);
            Assert.True(w.Speed > 5f);
            // A dot product of 0.9995 allows a drift of about 1.8 degrees from the first heading.
            Assert.True(Vector3.Dot(heading, w.Kart.Transform.Forward) > 0.9995f, "the kart turned");
        }
    }

    [Fact]
    public void Tilt_steering_follows_the_device_a_fifth_of_the_way_each_step()
    {
        var w = new KartWorld(rt => rt.Preferences.SetInt(ControlWay.PreferenceKey, SteeringSchemes.Tilt));
        w.Runtime.Input.Acceleration = new Vector3(0.5f, 0f, -0.8f);
        // Each step adds a fifth of the remaining gap to 0.5: 0 + 0.1 = 0.1, then 0.1 + 0.08 =
        // 0.18, then 0.18 + 0.064 = 0.244, then 0.244 + 0.0512 = 0.2952.
        foreach (float expected in new[] { 0.1f, 0.18f, 0.244f, 0.2952f })
        {
            w.Step();
            Assert.Equal(expected, w.Input.movingAcceleration, 5);
            Assert.Equal(expected, w.Input.steeringValue, 5);
        }

        // The front wheels get the smoothed tilt; tilted back the other way it eases back through the middle.
        Assert.Equal(0.2952f * w.Input.sensivity * w.Car.m_MaximumSteerAngle, w.Car.CurrentSteerAngle, 3);
        w.Runtime.Input.Acceleration = new Vector3(-0.5f, 0f, -0.8f);
        w.Step();
        // The gap from 0.2952 to -0.5 is -0.7952, a fifth of which is -0.15904, leaving 0.13616.
        // The value is still positive, so a reversed tilt does not jump to the other side.
        Assert.Equal(0.13616f, w.Input.movingAcceleration, 5);
    }

    [Fact]
    public void Each_press_and_release_of_the_brake_toggles_its_squeal()
    {
        var w = new KartWorld();
        w.Step(25);
        AudioSource squeal = w.Input.brakeSoundSource!;
        // Writes the speed anew before each step, so that drag or braking from earlier steps
        // cannot move the kart across the sound's 2 m/s limit unnoticed.
        void Rolling(float metresPerSecond)
        {
            w.Body.Velocity = w.Kart.Transform.Forward * metresPerSecond;
            w.Step();
        }

        // At speed the press starts it and the release stops it.
        Rolling(10f);
        w.Input.ClickBrake(true);
        Assert.True(squeal.IsPlaying);
        Rolling(10f);
        w.Input.ClickBrake(false);
        Assert.False(squeal.IsPlaying);

        // At walking pace the press plays nothing; the release, at speed by then, starts it ...
        Rolling(2.5f);
        w.Input.ClickBrake(true);
        Assert.False(squeal.IsPlaying);
        Rolling(10f);
        w.Input.ClickBrake(false);
        Assert.True(squeal.IsPlaying);

        // ... and it stops once the kart is down to 2 m/s, not before.
        Rolling(2.5f);
        Assert.True(squeal.IsPlaying);
        Rolling(1.9f);
        Assert.False(squeal.IsPlaying);
        // The flag has to fall together with the sound.
        Assert.False(w.Input.brakingSound);
    }

    [Fact]
    public void The_skid_sound_plays_while_a_wheel_slides_and_never_before_the_start()
    {
        var w = new KartWorld();
        GameManager gm = w.Runtime.FindWithTag(GameManager.ObjectTag)!.Require<GameManager>();
        w.Step(25);
        AudioSource skid = w.Input.skidSoundSource!;
        // The sideways speed is written before every step because the tyres' grip would otherwise
        // end the slide, and the spin is cleared so that the kart keeps its heading while it
        // slides.
        void Slide(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                w.Body.Velocity = w.Kart.Transform.Right * 6f;
                w.Body.AngularVelocity = Vector3.Zero;
                w.Step();
            }
        }

        Assert.False(skid.IsPlaying);
        Slide(3);
        Assert.True(w.Input.skidding);
        Assert.True(skid.IsPlaying);

        // Gripping again (standing still), the sound stops.
        w.Body.Velocity = Vector3.Zero;
        w.Step(10);
        Assert.False(w.Input.skidding);
        Assert.False(skid.IsPlaying);

        // Sliding before the start plays nothing, and a sound already playing stops.
        Slide(3);
        Assert.True(skid.IsPlaying);
        // The flag is cleared while the sound still plays, so the steps that follow test both
        // halves: the running sound stops, and continued sliding does not start it again.
        gm.gameStarted = false;
        Slide(3);
        Assert.False(w.Input.skidding);
        Assert.False(skid.IsPlaying);
    }

    [Fact]
    public void Mouse_presses_on_the_hud_pedals_work_the_throttle()
    {
        var w = new KartWorld();
        w.Step();
        SceneObject gas = Find(w.Kart, "Gas")!;
        // Press returns the object it hit. Getting the pedal itself back shows that no other
        // element takes the press at its centre.
        Assert.Same(gas, w.Runtime.UI.Press(gas.Require<UIRect>().PixelRect.Center));
        w.Seconds(1f);
        Assert.True(w.Input.clickingGas);
        Assert.True(w.Speed > 2f);
        // The press lasts across frames until this release, which is why a single Press was enough
        // for a whole second of gas.
        w.Runtime.UI.Release(gas.Require<UIRect>().PixelRect.Center);
        Assert.False(w.Input.clickingGas);
    }

    [Theory]
    [InlineData("Barrier", true)]
    [InlineData("AIKart", true)]
    [InlineData("Border", false)]
    public void A_kart_stops_spinning_from_the_first_step_it_touches_a_barrier_or_a_computer_kart(string tag, bool stops)
    {
        var w = new KartWorld();
        w.Step(25);
        SceneObject block = w.Runtime.CreateObject("block");
        block.Tag = tag;
        // The block is 1 m deep, so its near face starts 1.7 m ahead of the kart's origin. Raised
        // by half its height, it stands level with that origin.
        block.Position = w.Position + w.Kart.Transform.Forward * 2.2f + new Vector3(0f, 0.5f, 0f);
        block.Add<BoxCollider>().Size = new Vector3(4f, 1f, 1f);
        FirstContact first = w.Kart.Add<FirstContact>();

        // Speed and a spin of 1.5 rad/s are renewed before each step, and the loop ends with the
        // step that made contact. The spin read afterwards therefore shows what that one step did.
        // A hundred steps at 4 m/s cover up to 8 m, far more than the gap.
        for (int i = 0; i < 100 && first.Step < 0; i++)
        {
            w.Body.Velocity = w.Kart.Transform.Forward * 4f;
            w.Body.AngularVelocity = new Vector3(0f, 1.5f, 0f);
            w.Step();
        }

        Assert.True(first.Step >= 0, "the kart never reached the block");
        // Compared with exactly zero: a Border may change the spin through the impact, but must
        // not clear it.
        Assert.Equal(stops, w.Body.AngularVelocity == Vector3.Zero);
    }

    /// <summary>Notes the physics step of the first contact with anything.</summary>
    private sealed class FirstContact : Component
    {
        /// <summary>
        /// Stays at -1 until something is touched, which the loop above reads as no contact yet.
        /// </summary>
        public long Step { get; private set; } = -1;

        protected override void OnCollisionEnter(Collision collision)
        {
            // Later contacts are ignored, so the number of the first step is kept.
            if (Step < 0) Step = Runtime.Physics.StepCount;
        }
    }

    /// <summary>
    /// Gathers the components of this one object, not of its children, and gives an empty list if
    /// there are none.
    /// </summary>
    private static List<T> Components<T>(SceneObject o) where T : class
    {
        var list = new List<T>();
        o.GetAll(list);
        return list;
    }

    /// <summary>
    /// Searches depth first, starting with the object itself, and returns the first match by exact
    /// name, or null. With duplicate names, the one met first in child order wins.
    /// </summary>
    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (Transform child in o.Transform.Children)
        {
            if (Find(child.Object, name) is { } hit) return hit;
        }

        return null;
    }
}
