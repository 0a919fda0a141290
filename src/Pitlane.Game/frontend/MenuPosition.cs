namespace Pitlane.Game.Frontend;

/// <summary>
/// Which page of the menu is open, as <see cref="MenuManager.menuPosition"/> holds it. The codes are only ever
/// assigned from these constants and compared with them, never computed, so single-precision equality is exact.
/// </summary>
public static class MenuPosition
{
    public const float Main = 0f;
    public const float Start = 1f;
    public const float Career = 1.1f;
    public const float GrandPrixTracks = 1.2f;
    public const float TimeTrialTracks = 1.3f;
    public const float RaceSetup = 1.21f;
    public const float Garage = 2f;
    public const float KartCategory = 2.1f;
    public const float SuitCategory = 2.2f;
    public const float HelmetCategory = 2.3f;
    public const float RaceNumber = 2.4f;
    public const float Market = 2.5f;
}
