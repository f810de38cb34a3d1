using System.Buffers.Binary;

namespace VexaEngine.Tests.Audio;

/// <summary>Sine tones made in code, as samples and as WAV bytes.</summary>
public static class SineWave
{
    /// <summary>Interleaved samples at amplitude 0.5; channel c plays hz × (c + 1).</summary>
    public static float[] Samples(float hz, long frames, int rate, int channels)
    {
        var s = new float[frames * channels];
        for (long i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                s[i * channels + c] = 0.5f * MathF.Sin(2 * MathF.PI * hz * (c + 1) * i / rate);
        return s;
    }

    /// <summary>A WAV file of the tone; format tag 1 (PCM) or 3 (float), or any other tag to test refusal.</summary>
    public static byte[] Wav(float hz, long frames, int rate, int channels, int bits, int formatTag = 1)
    {
        var samples = Samples(hz, frames, rate, channels);
        int bytesPer = bits / 8;
        var data = new byte[samples.Length * bytesPer];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            var d = data.AsSpan(i * bytesPer);
            switch (bits)
            {
                case 8: d[0] = (byte)System.Math.Clamp((int)MathF.Round(v * 127) + 128, 0, 255); break;
                case 16: BinaryPrimitives.WriteInt16LittleEndian(d, (short)MathF.Round(v * 32767)); break;
                case 24:
                    int x = (int)MathF.Round(v * 8388607);
                    d[0] = (byte)x; d[1] = (byte)(x >> 8); d[2] = (byte)(x >> 16);
                    break;
                default:
                    if (formatTag == 3) BinaryPrimitives.WriteSingleLittleEndian(d, v);
                    else BinaryPrimitives.WriteInt32LittleEndian(d, (int)System.Math.Round(v * 2147483647.0));
                    break;
            }
        }
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + 8 + data.Length); w.Write("WAVE"u8);
        // An unrelated chunk first: readers must skip what they do not know.
        w.Write("LIST"u8); w.Write(4); w.Write("INFO"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)formatTag); w.Write((short)channels);
        w.Write(rate); w.Write(rate * channels * bytesPer); w.Write((short)(channels * bytesPer)); w.Write((short)bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        return ms.ToArray();
    }
}
