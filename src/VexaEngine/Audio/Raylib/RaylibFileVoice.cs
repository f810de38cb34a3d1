/*
 * Wraps one native music stream, opened by TryOpen and owned by the voice until Dispose. While it
 * sounds, Update must be called each frame to refill the stream's buffers. After Dispose no call
 * reaches the native stream.
 */
using Raylib_cs;

namespace VexaEngine;

/// <summary>A streamed clip played from its file by Raylib's music stream.</summary>
internal sealed class RaylibFileVoice : IAudioVoice
{
    Music music;
    /// <summary>
    /// Only Start and Stop change playing; a pause leaves it set.
    /// </summary>
    bool disposed, playing;

    RaylibFileVoice(Music music) => this.music = music;

    public static RaylibFileVoice? TryOpen(AudioClip clip)
    {
        var m = Raylib.LoadMusicStream(clip.FilePath!);
        // Looping is turned off here, so a clip repeats only once its source sets Looping.
        if (Raylib.IsMusicValid(m)) { m.Looping = false; return new RaylibFileVoice(m); }
        return null;
    }

    public void Start(float fromSeconds)
    {
        if (disposed) return;
        // Stopping first rewinds the stream, so a restart begins at 0 and only a later offset
        // needs a seek.
        Raylib.StopMusicStream(music);
        Raylib.PlayMusicStream(music);
        if (fromSeconds > 0) Raylib.SeekMusicStream(music, fromSeconds);
        playing = true;
    }

    public void Pause() { if (!disposed) Raylib.PauseMusicStream(music); }
    public void Resume() { if (!disposed) Raylib.ResumeMusicStream(music); }

    public void Stop()
    {
        playing = false;
        if (!disposed) Raylib.StopMusicStream(music);
    }

    public float Volume { set { if (!disposed) Raylib.SetMusicVolume(music, value); } }
    public float Pitch { set { if (!disposed) Raylib.SetMusicPitch(music, value); } }
    public bool Looping { set => music.Looping = value; }

    public void Update() { if (playing && !disposed) Raylib.UpdateMusicStream(music); }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
    }
}
