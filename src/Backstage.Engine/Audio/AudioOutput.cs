using Microsoft.Xna.Framework.Audio;

namespace Backstage.Engine;

/// <summary>
/// The sound device. It is opened on the first sound played in a window (headless runs never
/// touch it). A machine without a working device (no OpenAL library, no hardware) stays silent:
/// one line goes to the log and every later sound is dropped without a word.
/// </summary>
public static class AudioOutput
{
    private enum State { Untried, Ready, Missing }

    private const int MaxVoices = 32;
    private static State _state;
    private static readonly List<SoundEffectInstance> Voices = new();

    /// <summary>True once a sound has reached a working device.</summary>
    public static bool HasDevice => _state == State.Ready;

    /// <summary>Starts the clip on a voice of its own, so sounds overlap. Never throws.</summary>
    internal static void PlayOnce(AudioClip clip, float volume)
    {
        if (!EngineSettings.HasWindow || _state == State.Missing || clip.DeviceFailed) return;
        try
        {
            if (clip.DeviceSound is not SoundEffect effect)
            {
                using var stream = new MemoryStream(clip.FileBytes, false);
                effect = SoundEffect.FromStream(stream);
                clip.DeviceSound = effect;
            }
            _state = State.Ready;
            Prune();
            if (Voices.Count >= MaxVoices)
            {
                // the oldest sound makes way
                Voices[0].Stop();
                Voices[0].Dispose();
                Voices.RemoveAt(0);
            }
            var voice = effect.CreateInstance();
            voice.Volume = Math.Clamp(volume, 0f, 1f);
            voice.Play();
            Voices.Add(voice);
        }
        catch (Exception e) when (IsMissingDevice(e))
        {
            if (_state != State.Ready) { _state = State.Missing; Log.Warn($"no sound device ({e.GetType().Name}: {e.Message}); the game runs silent"); }
        }
        catch (Exception e)
        {
            // this one clip cannot be played (the device refused its data); the others still can
            clip.DeviceFailed = true;
            Log.Error($"sound {clip.name} cannot be played: {e.Message}");
        }
    }

    private static bool IsMissingDevice(Exception e) => e is NoAudioHardwareException or DllNotFoundException
        or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException
        || (e.InnerException != null && IsMissingDevice(e.InnerException));

    private static void Prune()
    {
        for (int i = Voices.Count - 1; i >= 0; i--)
            if (Voices[i].IsDisposed || Voices[i].State == SoundState.Stopped)
            {
                Voices[i].Dispose();
                Voices.RemoveAt(i);
            }
    }

    /// <summary>Stops every sound now playing.</summary>
    public static void StopAll()
    {
        foreach (var v in Voices)
            try { v.Stop(); v.Dispose(); } catch (Exception) { /* a device gone away has nothing left to stop */ }
        Voices.Clear();
    }
}
