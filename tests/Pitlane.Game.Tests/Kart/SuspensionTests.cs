/*
 * Drives the player's kart template through a real runtime, physics and key input included, and
 * checks the suspension and drive from outside by reading wheel poses, ground forces and body
 * speed. Two tests lay a flat box as ground and instantiate the kart on it; the third loads a
 * complete race scene and steers into a barrier. In each one keys are set first and Seconds then
 * runs the frames, so a key acts for as long as frames run before it is changed. The scene test
 * also writes static race settings, which it puts back in a finally block.
 */
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Kart;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Kart;

/// <summary>The player's kart under the rear downforce at top speed, and after a hard hit on a barrier.</summary>
public sealed class SuspensionTests
{
    private const float Dt = 0.02f;

    private static void Seconds(Runtime rt, float seconds)
    {
        // Rounding keeps the frame count right when the float quotient lands just below a whole
        // number: 0.6 s must give 30 frames, where a plain cast could give 29.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) rt.Frame(Dt);
    }

    /// <summary>How far each wheel hangs below its mount, in metres.</summary>
    private static float Travel(WheelCollider w)
    {
        // The gap is measured along the body's own up axis, so a tilted kart still gives the strut
        // length. It shrinks towards zero as the spring is pressed together.
        w.GetWorldPose(out Vector3 wheel, out _);
        Vector3 mount = w.Transform.TransformPoint(w.Center);
        return Vector3.Dot(mount - wheel, w.AttachedRigidbody!.Transform.Up);
    }

    [Fact]
    public void At_top_speed_the_rear_wheels_carry_the_downforce_with_travel_to_spare_and_the_front_wheels_keep_their_grip()
    {
        var rt = new Runtime();
        PlayerKartTemplate.Register(rt);
        SceneObject ground = rt.CreateObject("ground");
        // A box 1 m high centred at y = -0.5 has its top at y = 0. Its 3000 m run from z = -1500
        // to 1500, so a kart starting at -1400 has 2900 m ahead for 20 s of full gas.
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(40f, 1f, 3000f);
        SceneObject kart = rt.Assets.Instantiate(rt.Assets.LoadTemplate(PlayerKartTemplate.Path)!, new Vector3(0f, 0.05f, -1400f), Quaternion.Identity);
        CarController car = kart.Get<CarController>()!;
        Rigidbody body = kart.Get<Rigidbody>()!;

        rt.Input.SetKey(Key.Up, true);
        Seconds(rt, 20f);

        // The controller keeps its top speed in miles per hour while the body's velocity is in
        // metres per second, hence the division.
        float top = car.m_Topspeed / DriveRules.MetresPerSecondToMph;
        Assert.True(body.Velocity.Length() > 0.97f * top, $"only {body.Velocity.Length()} m/s of {top}");
        // An up.y of 0.998 is a lean of about 3.6 degrees, in pitch and roll together.
        Assert.True(kart.Transform.Up.Y > 0.998f, $"the kart squats to up.y {kart.Transform.Up.Y}");
        for (int i = 0; i < 4; i++)
        {
            WheelCollider w = car.m_WheelColliders[i]!;
            Assert.True(w.GetGroundHit(out WheelHit hit), $"wheel {i} in the air at top speed");
            float travel = Travel(w);
            // At least 15% of the stroke must remain: with a stroke of 0.2 m, more than 0.03 m.
            Assert.True(travel > 0.15f * w.SuspensionDistance, $"wheel {i} has {travel} m of {w.SuspensionDistance} m left: bottomed out");
            if (i < 2) Assert.True(hit.Force > 800f, $"front wheel {i} carries only {hit.Force} N: no steering at speed");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_kart_drives_off_with_traction_control_on_or_off_as_the_settings_start_it(int tc)
    {
        var rt = new Runtime();
        // The preference has to be stored before the kart is instantiated, since the test expects
        // the controller to start from it.
        rt.Preferences.SetInt("TC", tc);
        PlayerKartTemplate.Register(rt);
        SceneObject ground = rt.CreateObject("ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.Add<BoxCollider>().Size = new Vector3(40f, 1f, 400f);
        SceneObject kart = rt.Assets.Instantiate(rt.Assets.LoadTemplate(PlayerKartTemplate.Path)!, new Vector3(0f, 0.05f, -150f), Quaternion.Identity);
        // These 25 frames let the kart start up and settle on its wheels before the setting is
        // read and the gas goes on.
        Seconds(rt, 0.5f);
        Assert.Equal(tc, kart.Get<CarController>()!.m_TractionControl);

        rt.Input.SetKey(Key.Up, true);
        Seconds(rt, 3f);
        float speed = kart.Get<Rigidbody>()!.Velocity.Length();
        Assert.True(speed > 8f, $"after 3 s of full gas the kart does {speed} m/s");
    }

    [Fact]
    public void A_fast_hit_on_the_barrier_of_willow_park_leaves_a_kart_that_backs_away_and_drives_on()
    {
        (int track, int karts) = (GameData.track, GameData.player);
        try
        {
            // Race settings are static, so they must be chosen before the scene loads and restored
            // even when an assertion throws.
            GameData.track = 1;
            GameData.player = 4;
            var rt = new Runtime(new RuntimeOptions { Seed = 1 });
            Pitlane.Game.Content.Scenes.RegisterAll(rt);
            rt.LoadSceneNow(GameData.SceneName(1));

            // Full gas from the lights, then full right lock at speed into the outside barrier of the first corners.
            Seconds(rt, 7.3f);
            rt.Input.SetKey(Key.Up, true);
            Seconds(rt, 3.5f);
            rt.Input.SetKey(Key.Right, true);
            Seconds(rt, 0.6f);
            rt.Input.SetKey(Key.Right, false);
            // The gas key is still down here, so the kart keeps pushing for these six seconds
            // after the steering is released.
            Seconds(rt, 6f);

            SceneObject kart = rt.FindWithTag(KartController.KartTag)!;
            Rigidbody body = kart.Get<Rigidbody>()!;
            Vector3 atBarrier = kart.Transform.Position;
            // Up is released before Down is pressed, so the reverse phase never has both keys
            // held.
            rt.Input.SetKey(Key.Up, false);
            rt.Input.SetKey(Key.Down, true);
            Seconds(rt, 4f);
            Assert.True(Vector3.Distance(atBarrier, kart.Transform.Position) > 3f, $"reverse moved the kart {Vector3.Distance(atBarrier, kart.Transform.Position)} m");

            rt.Input.SetKey(Key.Down, false);
            rt.Input.SetKey(Key.Up, true);
            Seconds(rt, 2f);
            Assert.True(body.Velocity.Length() > 3f, $"gas after backing away gives {body.Velocity.Length()} m/s");
        }
        finally
        {
            (GameData.track, GameData.player) = (track, karts);
        }
    }
}
