namespace VexaEngine;

/// <summary>The sound device: makes voices for clips and applies the global volume.</summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }
    /// <summary>False for the null device, which keeps time but makes no sound.</summary>
    bool MakesSound { get; }
    IAudioVoice CreateVoice(AudioClip clip);
    float MasterVolume { set; }
}
