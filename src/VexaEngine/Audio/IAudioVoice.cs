namespace VexaEngine;

/// <summary>
/// One clip sounding on a device. The engine's own clock decides when a clip ends; a voice only
/// makes the sound, so a voice that makes none (the null device) changes nothing else.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts, or restarts, at an offset in seconds.</summary>
    void Start(float fromSeconds);
    void Pause();
    void Resume();
    void Stop();
    float Volume { set; }
    float Pitch { set; }
    bool Looping { set; }
    /// <summary>Once a frame while sounding: keeps the device fed.</summary>
    void Update();
}
