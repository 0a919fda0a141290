using Pitlane.Game.Kart;

namespace Pitlane.Game.Tests.Kart;

/// <summary>The pedal ramps, the brake-or-reverse choice on the front-left wheel's rpm, and the steering schemes, per 0.02 s step.</summary>
public sealed class PedalAndSchemeTests
{
    private const float Dt = 0.02f;

    [Theory]
    // gas held: throttle +2·dt; the brake steps 12·dt toward 0 from outside ±0.01, and stays put inside the band
    [InlineData(true, false, 0f, 0f, 0f, 0.04f, 0f)]
    [InlineData(true, false, 0f, 0.5f, 0.5f, 0.54f, 0.26f)]
    [InlineData(true, false, 0f, 0.5f, -0.5f, 0.54f, -0.26f)]
    [InlineData(true, false, 0f, 0.5f, 0.005f, 0.54f, 0.005f)]
    [InlineData(true, false, -89f, 1f, 0f, 1f, 0f)]
    // gas held while rolling backwards (rpm at or below −90): brake first, throttle untouched
    [InlineData(true, false, -90f, -0.6f, 0.2f, -0.6f, 0.32f)]
    [InlineData(true, false, -200f, -0.6f, 1f, -0.6f, 1f)]
    // brake held: below 90 rpm it reverses (throttle −2·dt) and eases the brake by 8·dt outside ±0.015
    [InlineData(false, true, 89f, 0f, 0f, -0.04f, 0f)]
    [InlineData(false, true, 0f, 0f, 0.5f, -0.04f, 0.34f)]
    [InlineData(false, true, 0f, -1f, 0.01f, -1f, 0.01f)]
    // brake held while rolling forwards (90 rpm and up): it brakes, the throttle keeps pulling
    [InlineData(false, true, 90f, 1f, 0f, 1f, 0.12f)]
    [InlineData(false, true, 500f, 1f, 1.04f, 1f, 1.04f)]
    // both held: the gas pedal wins
    [InlineData(true, true, 0f, 0f, 0f, 0.04f, 0f)]
    // neither: both settle on 0, gas at 4/s and brake at 8/s, never past it
    [InlineData(false, false, 0f, 0.5f, -0.5f, 0.42f, -0.34f)]
    [InlineData(false, false, 0f, -0.05f, 0.1f, 0f, 0f)]
    public void One_step_of_the_pedals(bool gas, bool brake, float frontLeftRpm, float gas0, float brake0, float gas1, float brake1)
    {
        var p = new PedalState { Gas = gas0, Brake = brake0 };
        p.Step(gas, brake, frontLeftRpm, Dt);
        Assert.Equal(gas1, p.Gas, 5);
        Assert.Equal(brake1, p.Brake, 5);
    }

    [Fact]
    public void Held_gas_ramps_to_full_throttle_in_half_a_second_and_stays_there()
    {
        var p = new PedalState();
        int steps = 0;
        while (p.Gas < 1f && steps < 100)
        {
            p.Step(true, false, 0f, Dt);
            steps++;
        }

        // 25 steps of 0.04, give or take the float sum landing just under 1.
        Assert.InRange(steps, 25, 26);
        Assert.InRange(p.Gas, 1f, 1.04f);
        float top = p.Gas;
        for (int i = 0; i < 50; i++) p.Step(true, false, 0f, Dt);
        Assert.Equal(top, p.Gas);

        // Released: exactly 0 after 1/(4·dt) steps, rounded up.
        for (int i = 0; i < 12; i++) p.Step(false, false, 0f, Dt);
        Assert.True(p.Gas > 0f);
        p.Step(false, false, 0f, Dt);
        Assert.Equal(0f, p.Gas);
    }

    [Fact]
    public void Brake_held_on_a_rolling_kart_brakes_then_reverses_once_the_front_left_wheel_is_slow()
    {
        var p = new PedalState { Gas = 1f };
        for (int i = 0; i < 10; i++) p.Step(false, true, 400f, Dt);
        Assert.Equal(1f, p.Gas);
        Assert.Equal(1.08f, p.Brake, 4);

        // Slowed below 90 rpm: the throttle swings to reverse while the brake eases off.
        for (int i = 0; i < 100; i++) p.Step(false, true, 30f, Dt);
        Assert.Equal(-1f, p.Gas, 4);
        Assert.InRange(MathF.Abs(p.Brake), 0f, 0.16f);
    }

    [Theory]
    // steering buttons: full lock in 1/1.8 s, back to centre at 10 per second
    [InlineData(SteeringSchemes.Buttons, 0f, 1f, 0.036f, 0.036f)]
    [InlineData(SteeringSchemes.Buttons, 0.5f, 0f, 0.3f, 0.3f)]
    [InlineData(SteeringSchemes.Buttons, 0.5f, 0.29f, 0.3f, 0.3f)]
    [InlineData(SteeringSchemes.Buttons, 0.5f, 0.3f, 0.464f, 0.464f)]
    [InlineData(SteeringSchemes.Buttons, 0f, 0.2f, 0.036f, 0.036f)]
    // the on-screen wheel passes the input straight through; tilt shows twice its input on the cockpit wheel
    [InlineData(SteeringSchemes.Wheel, 0f, -0.7f, -0.7f, -0.7f)]
    [InlineData(SteeringSchemes.Tilt, 0f, 0.4f, 0.4f, 0.8f)]
    [InlineData(7, 0.3f, -0.25f, -0.25f, -0.25f)]
    public void Scheme_steering(int way, float steering, float raw, float expected, float expectedShow)
    {
        float s = SteeringSchemes.Steer(way, steering, raw, Dt, out float show);
        Assert.Equal(expected, s, 5);
        Assert.Equal(expectedShow, show, 5);
    }

    [Fact]
    public void Steering_buttons_take_one_over_one_point_eight_seconds_to_full_lock()
    {
        float s = 0f;
        int steps = 0;
        while (s < 1f && steps < 100)
        {
            s = SteeringSchemes.Steer(SteeringSchemes.Buttons, s, 1f, Dt, out _);
            steps++;
        }

        Assert.Equal(28, steps); // 0.5556 s at 0.02 s a step
    }
}
