using Raylib_cs;

namespace VexaEngine;

/// <summary>Sound through Raylib's audio device: decoded clips are fed from memory, streamed ones from their file.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    bool open = true;

    RaylibAudioBackend() { }

    /// <summary>Opens the sound device; null when there is none (no sound card, no sound server).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Log.Warning("no sound device; audio keeps time silently");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"no sound library ({e.Message}); audio keeps time silently");
        }
        return null;
    }

    public string Name => "raylib";
    public bool MakesSound => open;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(!open, this);
        if (clip.IsStreamed)
        {
            var voice = RaylibFileVoice.TryOpen(clip);
            if (voice != null) return voice;
            Log.Warning($"could not stream '{clip.FilePath}'; it plays silently");
            return NullAudioVoice.Instance;
        }
        return new RaylibSampleVoice(clip);
    }

    public float MasterVolume { set { if (open) Raylib.SetMasterVolume(value); } }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.CloseAudioDevice();
    }
}
