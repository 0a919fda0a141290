namespace Pitlane.Game.Kart;

/// <summary>The unit a kart's top speed is given in, for the speed cap.</summary>
public enum SpeedType
{
    MPH = 0,
    KPH = 1,
}
