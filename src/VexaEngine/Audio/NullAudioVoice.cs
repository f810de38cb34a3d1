/*
 * Ignores every call and holds no state, so one shared instance serves any number of sources, even
 * after Dispose.
 */
namespace VexaEngine;

internal sealed class NullAudioVoice : IAudioVoice
{
    public static readonly NullAudioVoice Instance = new();
    public void Start(float fromSeconds) { }
    public void Pause() { }
    public void Resume() { }
    public void Stop() { }
    public float Volume { set { } }
    public float Pitch { set { } }
    public bool Looping { set { } }
    public void Update() { }
    public void Dispose() { }
}
