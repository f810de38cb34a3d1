/*
 * Turns compressed audio into what a clip needs, either all its samples from bytes in memory or
 * just its format and length from a file. Both paths have the native library decode the whole
 * sound, check the channel count and rate it reports, and free the native wave in a finally block.
 * Damaged input ends in an InvalidDataException.
 */
using Raylib_cs;

namespace VexaEngine;

/// <summary>OGG and MP3 through the decoders in Raylib's native library; no sound device is needed.</summary>
internal static unsafe class RaylibDecoder
{
    public static (int Channels, int Frequency, float[] Samples) Decode(byte[] bytes, string fileType, string name)
    {
        var wave = Raylib.LoadWaveFromMemory(fileType, bytes);
        try
        {
            if (!Raylib.IsWaveValid(wave) || wave.SampleCount == 0) throw new InvalidDataException($"'{name}' could not be decoded as {fileType[1..].ToUpperInvariant()}");
            // The decoders pass on what the header says; a clip needs a channel count and a rate it can play.
            if (wave.Channels is < 1 or > MaxChannels || wave.SampleRate is < 1 or > MaxRate)
                throw new InvalidDataException($"'{name}' could not be decoded as {fileType[1..].ToUpperInvariant()} (it declares {wave.Channels} channels at {wave.SampleRate} Hz)");
            // SampleCount counts frames, so it is multiplied by the channels. Widening to long
            // first keeps the 32-bit product from wrapping: 2,147,483,648 frames of 2 channels
            // would come out as 0 and pass the limit.
            if ((long)wave.SampleCount * wave.Channels > ContentLimits.MaxDecodedSamples)
                throw new InvalidDataException($"'{name}' declares {(long)wave.SampleCount * wave.Channels} samples, more than the {ContentLimits.MaxDecodedSamples} a clip decodes into memory; stream it instead");
            var samples = new float[checked((int)(wave.SampleCount * wave.Channels))];
            float* p = Raylib.LoadWaveSamples(wave);
            // The samples are copied into the managed array because the native buffer is freed
            // right after.
            try { new ReadOnlySpan<float>(p, samples.Length).CopyTo(samples); }
            finally { Raylib.UnloadWaveSamples(p); }
            return ((int)wave.Channels, (int)wave.SampleRate, samples);
        }
        finally { if (wave.Data != null) Raylib.UnloadWave(wave); }
    }

    const int MaxChannels = 255, MaxRate = 384_000;

    public static (int Channels, int Frequency, long Frames) Measure(string path)
    {
        var wave = Raylib.LoadWave(path);
        try
        {
            if (!Raylib.IsWaveValid(wave)) throw new InvalidDataException($"'{path}' could not be decoded");
            if (wave.Channels is < 1 or > MaxChannels || wave.SampleRate is < 1 or > MaxRate)
                throw new InvalidDataException($"'{path}' could not be decoded (it declares {wave.Channels} channels at {wave.SampleRate} Hz)");
            // Frames are returned without multiplying by channels: 88,200 at 44,100 Hz is 2
            // seconds, mono or stereo.
            return ((int)wave.Channels, (int)wave.SampleRate, wave.SampleCount);
        }
        finally { if (wave.Data != null) Raylib.UnloadWave(wave); }
    }
}
