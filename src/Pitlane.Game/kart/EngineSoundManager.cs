using Pitlane.Engine.Audio;

namespace Pitlane.Game.Kart;

/// <summary>The kart's looping engine note, pitched by wheel speed and throttle.</summary>
public sealed class EngineSoundManager : Component
{
    public AudioSource? Source { get; set; }

    /// <summary>Sets and returns the engine pitch; the pitch also drives the rpm gauge, so it is returned without a source too.</summary>
    public float setEngineSound(float tireRpm, float gasValue)
    {
        float pitch = DriveRules.EnginePitch(tireRpm, gasValue);
        if (Source != null) Source.Pitch = pitch;
        return pitch;
    }
}
