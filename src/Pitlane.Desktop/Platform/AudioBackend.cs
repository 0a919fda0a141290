using Microsoft.Xna.Framework.Audio;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;

namespace Pitlane.Desktop.Platform;

/// <summary>
/// Plays what the engine's audio sources ask for: one voice per playing source, restarted when the source's
/// <see cref="AudioSource.PlayVersion"/> changes, and fire-and-forget voices for one-shots that stop early when their
/// source goes away. Clips become 16-bit sound effects once, kept on <see cref="AudioClip.BackendHandle"/>.
/// On a machine without a sound device MonoGame throws on the first audio call and on every one after it, so the
/// backend asks once at start-up and stays silent from then on.
/// </summary>
internal sealed class AudioBackend : IDisposable
{
    private sealed class Voice
    {
        public required AudioSource Source;
        public required AudioClip Clip;
        public required SoundEffectInstance Instance;
        public int PlayVersion;
        public bool Loop;
        public long SeenFrame;
        public float Volume, Pitch;
    }

    private readonly List<Voice> voices = new();
    private readonly List<(long Id, SoundEffectInstance Instance)> shots = new();
    private readonly List<SoundEffect> effects = new();
    private long frame;
    private float masterVolume = -1f;
    private long lastShotStarted;
    private bool failed;

    private AudioBackend(bool available) => Available = available;

    public bool Available { get; private set; }

    public static AudioBackend Start()
    {
        AlsaMessages.Mute();
        try
        {
            SoundEffect.Initialize();
            AlsaMessages.Restore();
            return new AudioBackend(true);
        }
        catch (NoAudioHardwareException)
        {
            Log.Warning("audio: no sound device was found; the game runs silent.");
            return new AudioBackend(false);
        }
        catch (DllNotFoundException e)
        {
            Log.Warning($"audio: OpenAL could not be loaded ({e.Message}); the game runs silent.");
            return new AudioBackend(false);
        }
    }

    public void Update(Runtime runtime)
    {
        if (!Available) return;
        try
        {
            Play(runtime.Audio);
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException)
        {
            // A device that vanishes mid-game (a headset unplugged) must not take the race with it.
            if (!failed) Log.Warning($"audio: playback failed ({e.Message}); the game carries on silent.");
            failed = true;
            StopAll();
            Available = false;
        }
    }

    public void Dispose()
    {
        StopAll();
        foreach (SoundEffect e in effects) e.Dispose();
        effects.Clear();
    }

    private void Play(AudioSystem audio)
    {
        frame++;
        // Setting the master volume walks every instance MonoGame knows; do it only when it changes.
        float master = Math.Clamp(audio.MasterVolume, 0f, 1f);
        if (master != masterVolume)
        {
            masterVolume = master;
            SoundEffect.MasterVolume = master;
        }

        IReadOnlyList<AudioSource> sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            if (!s.IsPlaying || s.Clip is null) continue;
            Voice? v = Find(s);
            if (v != null && (v.PlayVersion != s.PlayVersion || v.Clip != s.Clip || v.Loop != s.Loop))
            {
                // Restarted, or a new clip or loop flag: MonoGame fixes looping before play, so start afresh.
                Drop(v);
                v = null;
            }

            if (v is null)
            {
                v = new Voice { Source = s, Clip = s.Clip, Instance = Effect(s.Clip).CreateInstance(), PlayVersion = s.PlayVersion, Loop = s.Loop };
                v.Instance.IsLooped = s.Loop;
                Apply(v.Instance, s.Volume, s.Pitch);
                voices.Add(v);
                if (!s.IsPaused && s.Pitch != 0f) v.Instance.Play();
            }
            else
            {
                if (v.Volume != s.Volume || v.Pitch != s.Pitch) Apply(v.Instance, s.Volume, s.Pitch);
                bool hold = s.IsPaused || s.Pitch == 0f;
                SoundState state = v.Instance.State;
                if (hold && state == SoundState.Playing) v.Instance.Pause();
                else if (!hold && state == SoundState.Paused) v.Instance.Resume();
                else if (!hold && state == SoundState.Stopped && s.Loop) v.Instance.Play();
            }

            v.SeenFrame = frame;
            v.Volume = s.Volume;
            v.Pitch = s.Pitch;
        }

        // Sources that stopped, were disabled or destroyed fall silent.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].SeenFrame != frame) Drop(voices[i]);
        }

        PlayOneShots(audio);
    }

    private void PlayOneShots(AudioSystem audio)
    {
        IReadOnlyList<OneShot> live = audio.OneShots;
        for (int i = 0; i < live.Count; i++)
        {
            OneShot o = live[i];
            if (o.Id <= lastShotStarted) continue;
            lastShotStarted = o.Id;
            SoundEffectInstance instance = Effect(o.Clip).CreateInstance();
            Apply(instance, o.Volume, o.Pitch);
            instance.Play();
            shots.Add((o.Id, instance));
        }

        // A one-shot the engine no longer lists has ended or lost its source; stop it and free its voice.
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            (long id, SoundEffectInstance instance) = shots[i];
            if (instance.State == SoundState.Stopped || !Listed(live, id))
            {
                instance.Dispose();
                shots.RemoveAt(i);
            }
        }
    }

    private static bool Listed(IReadOnlyList<OneShot> live, long id)
    {
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i].Id == id) return true;
        }

        return false;
    }

    private Voice? Find(AudioSource s)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].Source == s) return voices[i];
        }

        return null;
    }

    private void Drop(Voice v)
    {
        v.Instance.Stop();
        v.Instance.Dispose();
        voices.Remove(v);
    }

    private void StopAll()
    {
        for (int i = voices.Count - 1; i >= 0; i--) Drop(voices[i]);
        foreach ((_, SoundEffectInstance instance) in shots) instance.Dispose();
        shots.Clear();
    }

    /// <summary>MonoGame's pitch is in octaves, -1..1; the engine's is a speed ratio, so 2 is one octave up.</summary>
    private static void Apply(SoundEffectInstance instance, float volume, float pitch)
    {
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        float speed = MathF.Abs(pitch);
        instance.Pitch = speed > 1e-3f ? Math.Clamp(MathF.Log2(speed), -1f, 1f) : 0f;
    }

    private SoundEffect Effect(AudioClip clip)
    {
        if (clip.BackendHandle is SoundEffect made && !made.IsDisposed) return made;
        float[] samples = clip.Samples;
        var pcm = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            short v = (short)MathF.Round(s * short.MaxValue);
            pcm[i * 2] = (byte)v;
            pcm[i * 2 + 1] = (byte)(v >> 8);
        }

        var effect = new SoundEffect(pcm, clip.SampleRate, AudioChannels.Mono);
        clip.BackendHandle = effect;
        effects.Add(effect);
        return effect;
    }
}
