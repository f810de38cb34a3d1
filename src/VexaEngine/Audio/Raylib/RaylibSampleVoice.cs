/*
 * Plays a decoded clip by copying it in fixed chunks into a Raylib stream. Start sets the cursor
 * and fills the stream before playback begins; after that Update has to be called repeatedly,
 * since Feed refills only the buffers Raylib has finished with. Feed and Fill share the cursor and
 * one chunk array, and calls made after Dispose leave the stream alone.
 */
using Raylib_cs;

namespace VexaEngine;

/// <summary>A decoded clip fed chunk by chunk into a Raylib audio stream, so it can start anywhere and loop seamlessly.</summary>
internal sealed unsafe class RaylibSampleVoice : IAudioVoice
{
    const int ChunkFrames = 4096;

    readonly AudioClip clip;
    readonly float[] chunk;
    AudioStream stream;
    long cursor;       // next frame to feed
    bool feeding, looping, disposed;

    public RaylibSampleVoice(AudioClip clip)
    {
        this.clip = clip;
        chunk = new float[ChunkFrames * clip.Channels];
        // The default size applies to streams loaded afterwards, so it is set before the load;
        // matching it to ChunkFrames lets one update fill one buffer.
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        stream = Raylib.LoadAudioStream((uint)clip.Frequency, 32, (uint)clip.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0); // back to the device's own size for music streams

    }

    public void Start(float fromSeconds)
    {
        if (disposed) return;
        Raylib.StopAudioStream(stream);
        // At 44100 Hz, 1.5 seconds becomes frame 66150; a negative start becomes 0, and one past
        // the end becomes clip.Frames, where Fill wraps or writes silence.
        cursor = Math.Clamp((long)(fromSeconds * clip.Frequency), 0, clip.Frames);
        feeding = true;
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    public void Pause() { if (!disposed) Raylib.PauseAudioStream(stream); }
    public void Resume() { if (!disposed) Raylib.ResumeAudioStream(stream); }

    public void Stop()
    {
        feeding = false;
        if (!disposed) Raylib.StopAudioStream(stream);
    }

    public float Volume { set { if (!disposed) Raylib.SetAudioStreamVolume(stream, value); } }
    public float Pitch { set { if (!disposed) Raylib.SetAudioStreamPitch(stream, value); } }
    public bool Looping { set => looping = value; }

    public void Update() { if (feeding && !disposed) Feed(); }

    void Feed()
    {
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            Fill();
            fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
        }
    }

    // Past the end: wrap when looping, silence otherwise (the source stops the voice on its own clock).
    void Fill()
    {
        var src = clip.Samples;
        int ch = clip.Channels;
        int written = 0;
        while (written < ChunkFrames)
        {
            if (cursor >= clip.Frames)
            {
                // The zero-frame test keeps an empty looping clip from spinning here, as written
                // would never grow.
                if (!looping || clip.Frames == 0) { Array.Clear(chunk, written * ch, (ChunkFrames - written) * ch); return; }
                cursor = 0;
            }
            // Looping 10000 frames from cursor 8192, the first pass copies 1808 frames and the
            // next wraps and copies 2288, leaving the cursor at 2288.
            int n = (int)Math.Min(ChunkFrames - written, clip.Frames - cursor);
            src.Slice((int)(cursor * ch), n * ch).CopyTo(chunk.AsSpan(written * ch));
            written += n;
            cursor += n;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
