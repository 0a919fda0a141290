using Pitlane.Game.Kart.Route;

namespace Pitlane.Game.Kart.AI;

/// <summary>
/// How this game's computer karts drive: target-distance braking, tuned to the race tracks. The driver's own
/// defaults (caution over a 100 m target distance, full caution at a 50 degree spin) were made for a target far
/// ahead; the route tracker keeps the target 5 m plus a tenth of the speed ahead, so at the defaults a kart at middle
/// difficulty crawls round at a third of its top speed. With a shorter caution distance it holds about half its top
/// speed on the straights, and the spin term, made twice as keen, slows it through the tight corners: at middle
/// difficulty it laps each track within about 15 % of the track's average lap time.
/// </summary>
public static class DriverTuning
{
    public const float CautiousMaxDistance = 25f;
    public const float CautiousMaxAngle = 25f;

    public static void Apply(CarAIControl driver)
    {
        driver.m_BrakeCondition = CarAIControl.BrakeCondition.TargetDistance;
        driver.m_CautiousMaxDistance = CautiousMaxDistance;
        driver.m_CautiousMaxAngle = CautiousMaxAngle;
    }
}
