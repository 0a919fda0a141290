namespace Pitlane.Game.Kart;

/// <summary>
/// Which wheels the traction control watches. The drive itself always goes to the rear pair;
/// the name is kept because kart tuning speaks of it.
/// </summary>
public enum CarDriveType
{
    FrontWheelDrive = 0,
    RearWheelDrive = 1,
    FourWheelDrive = 2,
}
