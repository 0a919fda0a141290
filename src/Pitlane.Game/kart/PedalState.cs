namespace Pitlane.Game.Kart;

/// <summary>
/// The throttle and foot brake that the on-screen pedals build up over time. Gas runs from −1 (full reverse) to
/// about 1, the brake from about −1 to about 1. The brake pedal doubles as reverse: it brakes a kart that rolls
/// forward and, once the front-left wheel turns slower than <see cref="ReverseRpm"/>, drives it backwards.
/// </summary>
public struct PedalState
{
    /// <summary>Front-left wheel speed (rpm) that separates "rolling" from "nearly stopped" for the pedal logic.</summary>
    public const float ReverseRpm = 90f;

    public float Gas;
    public float Brake;

    /// <summary>
    /// One physics step. The gas pedal wins when both are held. With neither held both values settle on exactly 0.
    /// </summary>
    public void Step(bool gasHeld, bool brakeHeld, float frontLeftRpm, float dt)
    {
        if (gasHeld)
        {
            if (frontLeftRpm > -ReverseRpm)
            {
                if (Gas < 1f) Gas += 2f * dt;
                // Steps of 12·dt overshoot the ±0.01 band, so under held gas the brake can settle on a small value
                // either side of 0; it stays below the throttle and never brakes.
                if (Brake > 0.01f) Brake -= 12f * dt;
                else if (Brake < -0.01f) Brake += 12f * dt;
            }
            else if (Brake < 1f)
            {
                // Rolling backwards: stop the kart first, keep the throttle where it is.
                Brake += 6f * dt;
            }
        }
        else if (brakeHeld)
        {
            if (frontLeftRpm < ReverseRpm)
            {
                if (Gas > -1f) Gas -= 2f * dt;
                if (Brake > 0.015f) Brake -= 8f * dt;
                else if (Brake < -0.015f) Brake += 8f * dt;
            }
            else if (Brake < 1f)
            {
                // Rolling forwards: brake; a full throttle keeps pulling until the brake is deeper than it.
                Brake += 6f * dt;
            }
        }
        else
        {
            Gas = Mathx.MoveTowards(Gas, 0f, 4f * dt);
            Brake = Mathx.MoveTowards(Brake, 0f, 8f * dt);
        }
    }
}
