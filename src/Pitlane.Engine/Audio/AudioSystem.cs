namespace Pitlane.Engine.Audio;

/// <summary>Global audio state; the program's backend plays what the sources ask for.</summary>
public sealed class AudioSystem
{
    public float MasterVolume { get; set; } = 1f;
}
