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
            var samples = new float[checked((int)(wave.SampleCount * wave.Channels))];
            float* p = Raylib.LoadWaveSamples(wave);
            try { new ReadOnlySpan<float>(p, samples.Length).CopyTo(samples); }
            finally { Raylib.UnloadWaveSamples(p); }
            return ((int)wave.Channels, (int)wave.SampleRate, samples);
        }
        finally { if (wave.Data != null) Raylib.UnloadWave(wave); }
    }

    public static (int Channels, int Frequency, long Frames) Measure(string path)
    {
        var wave = Raylib.LoadWave(path);
        try
        {
            if (!Raylib.IsWaveValid(wave)) throw new InvalidDataException($"'{path}' could not be decoded");
            return ((int)wave.Channels, (int)wave.SampleRate, wave.SampleCount);
        }
        finally { if (wave.Data != null) Raylib.UnloadWave(wave); }
    }
}
