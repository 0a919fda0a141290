using Pitlane.Engine.Objects;

namespace Pitlane.Engine.Audio;

/// <summary>
/// A sound an object makes. Headless it only keeps state; the program's backend plays what it says.
/// <see cref="Time"/> runs on real (unscaled) time at <see cref="Pitch"/> speed, because that is how long the
/// speakers take: a sound started in a paused menu still ends. A disabled source falls silent.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Playback speed and pitch together (kart engines bend it with rpm); at 0 the clip stands still.</summary>
    public float Pitch { get; set; } = 1f;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Bumped by every <see cref="Play"/>, so a backend can tell a restart from a sound still going.</summary>
    public int PlayVersion { get; private set; }

    /// <summary>Starts the clip from the beginning (restarting it if it was playing). Without a clip nothing plays.</summary>
    public void Play()
    {
        if (Clip == null || !IsLive) return;
        IsPlaying = true;
        IsPaused = false;
        Time = 0;
        PlayVersion++;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
    }

    public void Pause()
    {
        if (IsPlaying) IsPaused = true;
    }

    public void UnPause() => IsPaused = false;

    /// <summary>Plays <paramref name="clip"/> over whatever this source is doing; several may overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsLive) return;
        Runtime.Audio.QueueOneShot(this, clip, volume * Math.Max(0f, volumeScale));
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || IsPaused || Clip is not { } clip) return;
        Time += dt * MathF.Abs(Pitch);
        if (Time < clip.Length) return;
        if (Loop) Time %= clip.Length;
        else Stop();
    }

    protected internal override void OnEnable()
    {
        Runtime.Audio.AddSource(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Runtime.Audio.RemoveSource(this);
    }
}
