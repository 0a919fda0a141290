namespace Pitlane.Engine.Audio;

/// <summary>
/// The game's sounds, synthesised. Loops hold a whole number of cycles of every component so they repeat without
/// a click; noise comes from a fixed hash, so every run (and every test) hears the same samples.
/// </summary>
public static class ClipFactory
{
    public const int SampleRate = 22050;

    /// <summary>A one-second engine loop around <paramref name="baseHz"/>; kart code bends it with the source pitch.</summary>
    public static AudioClip EngineHum(float baseHz = 80f, float seconds = 1f)
    {
        int n = Samples(seconds);
        float f = WholeCycles(baseHz, seconds);
        float firing = WholeCycles(baseHz * 0.5f, seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float tone = 0.55f * Sine(f, t) + 0.25f * Sine(2 * f, t) + 0.12f * Sine(3 * f, t) + 0.06f * Sine(5 * f, t);
            // Cylinder pulses: a slow throb that makes it read as an engine rather than an organ.
            float throb = 0.8f + 0.2f * Sine(firing, t);
            s[i] = 0.6f * tone * throb;
        }

        return new AudioClip("engine_hum", SampleRate, s);
    }

    /// <summary>Tyre skid: band-limited noise with a wobble, looped.</summary>
    public static AudioClip Skid(float seconds = 1f)
    {
        int n = Samples(seconds);
        var s = new float[n];
        float low = 0, band = 0;
        float wobble = WholeCycles(7f, seconds);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            low += (Noise(i) - low) * 0.35f;
            band += (low - band) * 0.05f;
            s[i] = 0.9f * (low - band) * (0.75f + 0.25f * Sine(wobble, t));
        }

        FadeEnds(s, 64);
        return new AudioClip("skid", SampleRate, s);
    }

    /// <summary>Brake squeal: a high, slightly wavering tone, looped.</summary>
    public static AudioClip BrakeSqueal(float seconds = 1f)
    {
        int n = Samples(seconds);
        var s = new float[n];
        float f = WholeCycles(2200f, seconds);
        float vibrato = WholeCycles(6f, seconds);
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            phase += f * (1f + 0.01f * Sine(vibrato, t)) / SampleRate;
            s[i] = 0.35f * MathF.Sin(2 * MathF.PI * phase) + 0.05f * Noise(i);
        }

        FadeEnds(s, 64);
        return new AudioClip("brake_squeal", SampleRate, s);
    }

    /// <summary>A short UI tick for buttons.</summary>
    public static AudioClip Click()
    {
        int n = Samples(0.04f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = 0.7f * MathF.Exp(-t * 120f) * (Sine(1800f, t) + 0.3f * Noise(i));
        }

        return new AudioClip("click", SampleRate, s);
    }

    /// <summary>Two bright notes rising: the sound of money well spent.</summary>
    public static AudioClip PurchaseChime()
    {
        int n = Samples(0.6f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = 0.45f * Note(1318.5f, t) + 0.45f * Note(1975.5f, t - 0.12f);
        }

        return new AudioClip("purchase_chime", SampleRate, s);

        static float Note(float hz, float t) =>
            t < 0 ? 0 : MathF.Exp(-t * 6f) * (Sine(hz, t) + 0.3f * Sine(2 * hz, t)) * MathF.Min(1f, t * 400f);
    }

    private static int Samples(float seconds) =>
        seconds > 0 && float.IsFinite(seconds)
            ? Math.Max(1, (int)MathF.Round(seconds * SampleRate))
            : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip must last a positive time.");

    private static float WholeCycles(float hz, float seconds) => MathF.Max(1f, MathF.Round(hz * seconds)) / seconds;

    private static float Sine(float hz, float t) => MathF.Sin(2 * MathF.PI * hz * t);

    // Integer hash to -1..1: noise without a generator of its own beside the game's seeded one.
    private static float Noise(int i) => Pitlane.Engine.Noise.Hash(i) / (float)uint.MaxValue * 2f - 1f;

    // Noise loops cannot hold whole cycles; a few samples of fade at each end hide the seam.
    private static void FadeEnds(float[] s, int count)
    {
        count = Math.Min(count, s.Length / 2);
        for (int i = 0; i < count; i++)
        {
            float k = i / (float)count;
            s[i] *= k;
            s[^(i + 1)] *= k;
        }
    }
}
