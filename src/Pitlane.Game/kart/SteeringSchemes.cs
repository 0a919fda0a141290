namespace Pitlane.Game.Kart;

/// <summary>How each control scheme turns the raw steering input into wheel steering and the cockpit wheel's swing.</summary>
public static class SteeringSchemes
{
    public const int Buttons = 0;
    public const int Wheel = 1;
    public const int Tilt = 2;

    /// <summary>Steering buttons snap back to centre this fast once let go...</summary>
    public const float ReturnRate = 10f;

    /// <summary>...and sweep toward full lock at this rate (1/1.8 s from centre to lock).</summary>
    public const float SweepRate = 1.8f;

    /// <summary>
    /// New steering from the raw input <paramref name="raw"/> under scheme <paramref name="way"/>; <paramref name="show"/>
    /// is what the cockpit wheel shows. Tilt shows twice its input so a small tilt still reads on the wheel.
    /// Unknown schemes steer like the on-screen wheel.
    /// </summary>
    public static float Steer(int way, float steering, float raw, float dt, out float show)
    {
        switch (way)
        {
            case Buttons:
                float rate = steering != 0f && raw > -0.3f && raw < 0.3f ? ReturnRate : SweepRate;
                steering = Mathx.MoveTowards(steering, raw, rate * dt);
                show = steering;
                return steering;
            case Tilt:
                show = 2f * raw;
                return raw;
            default:
                show = raw;
                return raw;
        }
    }

    /// <summary>The tilt reading, smoothed by a fifth of the gap per step to take the shake out of a hand-held phone.</summary>
    public static float SmoothTilt(float smoothed, float tiltX) => smoothed + (tiltX - smoothed) / 5f;
}
