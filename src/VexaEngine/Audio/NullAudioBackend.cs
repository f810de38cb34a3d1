namespace VexaEngine;

/// <summary>No sound device: voices are silent and cost nothing, while sources keep time as usual.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "null";
    public bool MakesSound => false;
    public IAudioVoice CreateVoice(AudioClip clip) => NullAudioVoice.Instance;
    public float MasterVolume { set { } }
    public void Dispose() { }
}
