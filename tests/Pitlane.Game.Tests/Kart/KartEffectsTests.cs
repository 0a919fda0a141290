/*
 * Runs the kart's side effects in a small simulation: drag in air zones, sparks on contact, engine
 * pitch and the camera's lean signal. The drag and spark tests push Slide, a bare box at a known
 * speed, into blocks placed in its path. The pitch formula is checked on a lone sound manager
 * without running a frame, while the throttle and lean tests use real karts on the test track.
 * Each test builds its own runtime, so no state carries over, and most follow one path: set a
 * speed or pedal, advance frames, read the component.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Kart;

namespace Pitlane.Game.Tests.Kart;

public class KartEffectsTests
{
    /// <summary>
    /// Simulated seconds per frame; frame counts below convert through it, so 25 frames are half a
    /// second.
    /// </summary>
    private const float Dt = 0.02f;

    // A box "kart" sliding without gravity or friction along +z through whatever the test puts in its way.
    private sealed class Slide
    {
        /// <summary>
        /// Air and Sparks are filled inside the Build callback, hence their private setters and
        /// null! start values. The speed is set after Build has returned the body, so the kart
        /// starts moving with its components in place.
        /// </summary>
        public Slide(float speed, float templateDamping = 0.01f)
        {
            Runtime = new Runtime();
            Body = Runtime.Build(() =>
            {
                SceneObject o = Runtime.CreateObject("kart");
                o.Tag = "Kart";
                o.Position = new Vector3(0f, 1f, -4f);
                o.Add<BoxCollider>().Size = new Vector3(1f, 0.5f, 1.8f);
                Rigidbody b = o.Add<Rigidbody>();
                b.Mass = 450f;
                b.UseGravity = false;
                b.LinearDamping = templateDamping;
                Air = o.Add<AirCollider>();
                SceneObject sparks = Runtime.CreateObject("Sparks", o);
                Sparks = sparks.Add<ParticleBurst>();
                o.Add<SparkGenerator>().spark = Sparks;
                return b;
            });
            Body.Velocity = new Vector3(0f, 0f, speed);
        }

        public Runtime Runtime { get; }
        public Rigidbody Body { get; }
        public AirCollider Air { get; private set; } = null!;
        public ParticleBurst Sparks { get; private set; } = null!;

        /// <summary>
        /// Six metres wide and four high, so the 1 m wide kart cannot slip past. The near face lies
        /// at z - depth / 2: with z = 0 and the default depth that is -0.25, and the kart, 0.9 m
        /// from middle to nose, touches it at z = -1.15.
        /// </summary>
        public SceneObject Block(float z, string tag, bool trigger = false, float depth = 0.5f)
        {
            SceneObject o = Runtime.CreateObject(tag + " block");
            o.Tag = tag;
            o.Position = new Vector3(0f, 1f, z);
            BoxCollider c = o.Add<BoxCollider>();
            c.Size = new Vector3(6f, 4f, depth);
            c.IsTrigger = trigger;
            return o;
        }

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++) Runtime.Frame(Dt);
        }

        /// <summary>
        /// The condition is tested before each frame, so nothing runs if it already holds. Reaching
        /// the limit is not reported; the assertion after the call has to notice it.
        /// </summary>
        public void StepUntil(Func<bool> done, int limit = 400)
        {
            for (int i = 0; i < limit && !done(); i++) Runtime.Frame(Dt);
        }
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.3f)]
    public void Air_zones_cut_the_drag_inside_and_leave_the_race_drag_behind_whatever_the_kart_started_with(float template)
    {
        var w = new Slide(10f, template);
        w.Block(0f, AirCollider.ZoneTag, trigger: true, depth: 2f);
        w.Block(-2f, "Untagged", trigger: true, depth: 0.5f);   // an untagged trigger on the way in changes nothing

        // At 10 m/s five frames bring the nose to about z = -2.1, inside the untagged trigger but
        // short of the zone's face at -1.
        w.Step(5);
        Assert.Equal(template, w.Body.LinearDamping);
        w.StepUntil(() => w.Body.Position.Z > -0.5f);
        Assert.Equal(0.005f, w.Body.LinearDamping);
        // At z = 3 the tail is past the zone's far face at 1. Both templates must end on the same
        // drag, which shows that leaving sets a value and does not restore the earlier one.
        w.StepUntil(() => w.Body.Position.Z > 3f);
        Assert.Equal(AirCollider.DragAfterZone, w.Body.LinearDamping);
    }

    [Theory]
    [InlineData("Border", true)]
    [InlineData("AIKart", true)]
    [InlineData("Kart", true)]
    [InlineData("Barrier", false)]
    [InlineData("Untagged", false)]
    public void Sparks_fly_only_from_a_border_or_another_kart(string tag, bool sparks)
    {
        var w = new Slide(8f);
        w.Block(0f, tag);
        // Damping of 0.01 takes about 2% off the speed in 100 frames, so a drop to half of 8 m/s
        // comes from hitting the block.
        w.StepUntil(() => w.Body.Velocity.Z < 4f, 100);

        Assert.Equal(sparks ? 1 : 0, w.Sparks.PlayCount);
        if (sparks)
        {
            Assert.True(w.Sparks.AliveCount > 0);
            // Thrown from the contact, on the near face of the block, not from the kart's middle.
            Assert.InRange(w.Sparks.Transform.Position.Z, -0.6f, 0f);
        }
    }

    [Fact]
    public void Every_new_contact_with_a_border_throws_sparks_again()
    {
        var w = new Slide(8f);
        w.Block(0f, "Border");
        w.StepUntil(() => w.Sparks.PlayCount == 1, 100);
        w.Step(10);
        Assert.Equal(1, w.Sparks.PlayCount);   // staying in touch is one contact

        // Putting the kart back at its start ends the contact, so the next hit counts as a new
        // one.
        w.Body.Object.Position = new Vector3(0f, 1f, -4f);
        w.Body.Velocity = new Vector3(0f, 0f, 8f);
        w.StepUntil(() => w.Sparks.PlayCount == 2, 100);
        Assert.Equal(2, w.Sparks.PlayCount);
    }

    // The computer kart on the test track, moved by its controller directly (its driver waits for a race start).
    private static (Runtime Runtime, CarController Car, Engine.Audio.AudioSource Engine) ComputerKart()
    {
        var runtime = new Runtime();
        Content.Scenes.RegisterAll(runtime);
        runtime.LoadSceneNow(Content.TestTrack.SceneName);
        SceneObject player = runtime.FindWithTag("Kart")!;
        // Set 4 m to the player's right with the same rotation, so the two karts do not overlap.
        SceneObject kart = runtime.Assets.Instantiate(runtime.Assets.LoadTemplate(Content.Karts.AIKartTemplate.Path)!,
            player.Transform.Position + player.Transform.Right * 4f, player.Transform.Rotation);
        return (runtime, kart.Get<CarController>()!, kart.Get<EngineSoundManager>()!.Source!);
    }

    [Theory]
    [InlineData(0f, 0f, 0.85f)]       // idle
    [InlineData(1200f, 1f, 2.85f)]    // one unit per 1,200 rpm, one per full pedal
    [InlineData(3000f, 1f, 3.2f)]     // held at the top of the note
    [InlineData(-600f, 0f, 0.85f)]    // never below idle
    public void The_engine_note_rises_with_wheel_speed_and_pedal_between_idle_and_its_top(float rpm, float gas, float pitch)
    {
        var runtime = new Runtime();
        EngineSoundManager engine = runtime.Build(() =>
        {
            SceneObject o = runtime.CreateObject("engine");
            EngineSoundManager m = o.Add<EngineSoundManager>();
            m.Source = o.Add<Engine.Audio.AudioSource>();
            return m;
        });
        // The expected pitch is rpm / 1200 + 0.85 + gas, held between 0.85 and 3.2: 3000 rpm at
        // full pedal gives 4.35, cut to 3.2. It is both returned and written to the source, so
        // both are compared.
        Assert.Equal(pitch, engine.setEngineSound(rpm, gas), 4);
        Assert.Equal(pitch, engine.Source!.Pitch, 4);
    }

    [Fact]
    public void A_computer_kart_pitches_its_engine_from_its_rear_wheels_and_a_fifth_of_its_throttle()
    {
        (Runtime runtime, CarController car, Engine.Audio.AudioSource engine) = ComputerKart();
        for (int i = 0; i < 25; i++) runtime.Frame(Dt);
        Assert.Equal(0.85f, engine.Pitch, 3);

        // Rear wheels locked, pedal down: only the throttle's fifth shows.
        for (int i = 0; i < 5; i++)
        {
            car.Move(0f, 0f, 1f, 0f, 1f);
            runtime.Frame(Dt);
        }

        Assert.Equal(0f, car.m_WheelColliders[2]!.Rpm + car.m_WheelColliders[3]!.Rpm, 1);
        Assert.Equal(1.05f, engine.Pitch, 2);

        // Declared outside the loop because the last sample, taken before the last frame, is the
        // one that frame's pitch is compared with.
        float rpm = 0f;
        for (int i = 0; i < 100; i++)
        {
            // The sound reads the wheels as the previous physics step left them.
            rpm = MathF.Abs(car.m_WheelColliders[2]!.Rpm + car.m_WheelColliders[3]!.Rpm) * 0.6f;
            car.Move(0f, 0f, 1f, 0f, 0f);
            runtime.Frame(Dt);
        }

        // Above 300 rpm the wheels add at least 0.25 to the pitch, so the next check cannot pass
        // on the throttle's 0.2 alone.
        Assert.True(rpm > 300f, $"the kart should be rolling, rear rpm {rpm}");
        Assert.Equal(Math.Clamp(rpm / 1200f + 0.85f + 0.2f, 0.85f, 3.2f), engine.Pitch, 2);
    }

    [Theory]
    [InlineData(2f, 0f, 0.15f, 0f)]      // 2 m/s sideways in a step: 0.3, held to 0.15
    [InlineData(0f, 0.5f, 0f, 0.09f)]    // 0.5 m/s forward: 0.09
    [InlineData(0f, -3f, 0f, -0.15f)]    // a hard stop: held to -0.15 despite the larger forward factor
    public void The_lean_signal_is_held_to_its_limit_and_a_zero_smoothing_time_follows_it_at_once(float sideways, float forward, float x, float z)
    {
        var w = new KartWorld();
        GForceEffect lean = w.Kart.Get<GForceEffect>()!;
        lean.SmoothTime = 0f;
        // One second to settle on the wheels, so the velocity set next is nearly the whole change
        // the effect sees in its step.
        w.Step(50);
        Transform body = w.Body.Transform;
        w.Body.Velocity = body.Right * sideways + body.Forward * forward;
        w.Step(1);

        Vector3 a = lean.LastAcceleration;
        Assert.True(float.IsFinite(a.X) && float.IsFinite(a.Z));
        Assert.Equal(x, a.X, 2);
        Assert.Equal(z, a.Z, 2);
        Assert.True(float.IsFinite(lean.Camera!.LocalRotation.W));
    }
}
