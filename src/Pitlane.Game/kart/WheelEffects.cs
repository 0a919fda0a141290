namespace Pitlane.Game.Kart;

/// <summary>Per-wheel effects of a kart; the vehicle controller only asks whether its skid sound is playing.</summary>
public sealed class WheelEffects : Component
{
    public bool SkidSoundPlaying { get; set; }
}
