using Pitlane.Engine.Core;
using Pitlane.Engine.Input;

namespace Pitlane.Engine.Tests.Input;

public sealed class KeyAxisTests
{
    /// <summary>
    /// Runs 60 fps frames with the keys of <paramref name="script"/> ("R" right held, "L" left held, "-" none, one
    /// letter per frame) and returns "Horizontal" after each.
    /// </summary>
    private static float[] Run(string script)
    {
        var rt = TestRuntime.New();
        var values = new float[script.Length];
        for (int i = 0; i < script.Length; i++)
        {
            rt.Input.SetKey(Key.Right, script[i] == 'R');
            rt.Input.SetKey(Key.A, script[i] == 'L');
            rt.Frame(1 / 60.0);
            values[i] = rt.Input.GetAxis("Horizontal");
        }

        return values;
    }

    [Theory]
    [InlineData("RRRRRR", 0.3f)]                   // a tap of a tenth of a second: a small correction
    [InlineData("RRRRRRRRRRRRRRRRRRRR", 1f)]       // a third of a second: full lock
    [InlineData("RRRRRRRRRRRRRRRRRRRRRRRRRRRRRR", 1f)]
    [InlineData("RRRRRRRRRRRRRRRRRRRR-----", 0.5f)] // released: back toward centre at twice the rise
    [InlineData("RRRRRRRRRRRRRRRRRRRR----------", 0f)]
    [InlineData("RRRRRRRRRRRRRRRRRRRR---------------", 0f)]
    [InlineData("RRRRRRRRRRRRLLL", -0.15f)]        // the other way starts from centre at once
    [InlineData("LLLLLLLLLLLLLLLLLLLLLLLL", -1f)]
    public void A_steering_key_moves_the_axis_at_a_rate_and_releasing_it_brings_it_back(string script, float expected)
    {
        Assert.Equal(expected, Run(script)[^1], 3);
    }

    [Fact]
    public void The_axis_rises_smoothly_frame_by_frame()
    {
        float[] values = Run("RRRRRRRRRRRRRRRRRRRRRR");
        Assert.Equal(InputState.KeyAxisRise / 60f, values[0], 4);
        for (int i = 1; i < values.Length; i++) Assert.True(values[i] >= values[i - 1] && values[i] - values[i - 1] <= InputState.KeyAxisRise / 60f + 1e-5f);
    }

    [Fact]
    public void A_stick_and_an_on_screen_control_are_not_ramped()
    {
        var rt = TestRuntime.New();
        rt.Input.GamepadConnected = true;
        rt.Input.LeftStick = new System.Numerics.Vector2(0.8f, 0f);
        rt.Frame(1 / 60.0);
        Assert.Equal(0.8f, rt.Input.GetAxis("Horizontal"), 4);

        rt.Input.SetVirtualAxis("Horizontal", -1f);
        Assert.Equal(-1f, rt.Input.GetAxis("Horizontal"));
    }
}
