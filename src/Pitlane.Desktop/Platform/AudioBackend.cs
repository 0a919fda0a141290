using Microsoft.Xna.Framework.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;

namespace Pitlane.Desktop.Platform;

/// <summary>
/// Plays what the engine's audio sources ask for. On a machine without a sound device MonoGame throws on the first
/// audio call and on every one after it, so the backend asks once at start-up and stays silent from then on.
/// </summary>
internal sealed class AudioBackend : IDisposable
{
    private AudioBackend(bool available) => Available = available;

    public bool Available { get; }

    public static AudioBackend Start()
    {
        try
        {
            SoundEffect.Initialize();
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
        SoundEffect.MasterVolume = Math.Clamp(runtime.Audio.MasterVolume, 0f, 1f);
    }

    public void Dispose() { }
}
