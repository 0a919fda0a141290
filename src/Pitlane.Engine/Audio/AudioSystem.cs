namespace Pitlane.Engine.Audio;

/// <summary>A clip fired over a source. <see cref="Id"/> only grows, so a backend starts every id above the last it started.</summary>
public readonly record struct OneShot(long Id, AudioSource Source, AudioClip Clip, float Volume, float Pitch, float Remaining);

/// <summary>
/// Global audio state. The program's backend reads <see cref="Sources"/> and <see cref="OneShots"/> after each
/// frame, scales by <see cref="MasterVolume"/> and plays them; headless, the state simply runs its course.
/// Time advances at the start of each frame with the unscaled frame time (see <see cref="AudioSource"/>).
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> sources = new();
    private readonly List<OneShot> oneShots = new();
    private float masterVolume = 1f;

    /// <summary>0..1 over everything; the settings screen switches it between 0 and 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Live sources, playing or not, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>One-shots still sounding, oldest first.</summary>
    public IReadOnlyList<OneShot> OneShots => oneShots;

    public long LastOneShotId { get; private set; }

    /// <summary>How many live sources are playing right now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (AudioSource s in sources)
            {
                if (s.IsPlaying && !s.IsPaused) n++;
            }

            return n;
        }
    }

    internal void AddSource(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void RemoveSource(AudioSource s)
    {
        sources.Remove(s);

        // One-shots belong to their source: they end with it.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].Source == s) oneShots.RemoveAt(i);
        }
    }

    internal void QueueOneShot(AudioSource source, AudioClip clip, float volume)
    {
        float speed = MathF.Abs(source.Pitch);
        float length = speed > 1e-4f ? clip.Length / speed : float.PositiveInfinity;
        oneShots.Add(new OneShot(++LastOneShotId, source, clip, volume, source.Pitch, length));
    }

    /// <summary>Advances every sound by <paramref name="unscaledDelta"/> real seconds.</summary>
    internal void Update(float unscaledDelta)
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(unscaledDelta);
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            OneShot o = oneShots[i];
            float left = o.Remaining - unscaledDelta;
            if (left <= 1e-6f) oneShots.RemoveAt(i);
            else oneShots[i] = o with { Remaining = left };
        }
    }
}
