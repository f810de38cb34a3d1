/*
 * Parses WAV headers and converts the sample data to interleaved floats. ReadFormat walks the
 * chunks from the stream's current position, remembers the format chunk, and returns as soon as it
 * reaches the data chunk, so the format has to come first. Decode runs it over a byte array,
 * checks the sample count against the cap before allocating, then converts sample by sample.
 * Malformed or unsupported input ends in an InvalidDataException.
 */
using System.Buffers.Binary;

namespace VexaEngine;

/// <summary>Reads RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or extensible.</summary>
internal static class WavDecoder
{
    /// <summary>
    /// DataOffset is a position in the stream, not relative to the chunk; it and DataLength stay 0
    /// until the data chunk is found.
    /// </summary>
    public readonly record struct Format(int Channels, int Frequency, int Bits, bool Float, long DataOffset, long DataLength)
    {
        /// <summary>
        /// Whole bytes per sample times channels, so 16-bit stereo gives 4. ReadFormat rejects zero
        /// channels and odd bit depths, which keeps this above zero for the divisions that use it.
        /// </summary>
        public int FrameSize => Channels * (Bits / 8);
        public long Frames => DataLength / FrameSize;
    }

    public static bool LooksLikeWav(ReadOnlySpan<byte> b) =>
        b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>The format and where the samples are; reads chunk headers only.</summary>
    public static Format ReadFormat(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        // With throwOnEndOfStream off, a short stream returns a smaller count, so it gets the same
        // error as a wrong header.
        if (s.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !LooksLikeWav(head))
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        Format? fmt = null;
        Span<byte> chunk = stackalloc byte[8];
        while (s.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"WAV format chunk is {size} bytes, expected at least 16");
                // The size is checked before it sizes anything: a real format chunk is a few dozen bytes.
                if (size > MaxFormatChunk) throw new InvalidDataException($"WAV format chunk declares {size} bytes, more than the {MaxFormatChunk} a format can need");
                if (size > s.Length - s.Position) throw new InvalidDataException($"WAV format chunk is cut short: {s.Length - s.Position} of {size} bytes");
                var f = new byte[size];
                if (s.ReadAtLeast(f, (int)size, throwOnEndOfStream: false) < size) throw new InvalidDataException("WAV format chunk is cut short");
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(f);
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(2));
                // A rate above int.MaxValue turns negative in this cast and is then refused by the
                // rate check below.
                int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(4));
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(14));
                // The extensible form keeps the real encoding in the first two bytes of its
                // sub-format, at offset 24, hence the need for 26 bytes.
                if (tag == 0xFFFE && size >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(24)); // sub-format of the extensible form
                bool isFloat = tag == 3;
                if (tag != 1 && tag != 3) throw new InvalidDataException($"WAV encoding {tag} is not supported (only PCM and 32-bit float)");
                if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)) throw new InvalidDataException($"WAV with {bits}-bit samples is not supported");
                if (channels < 1 || rate < 1) throw new InvalidDataException($"WAV declares {channels} channels at {rate} Hz");
                fmt = new Format(channels, rate, bits, isFloat, 0, 0);
                // Chunks are padded to an even length, and the pad byte is not counted in size;
                // without this read the next header would start one byte early.
                if ((size & 1) == 1) s.ReadByte();
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (fmt is null) throw new InvalidDataException("WAV data comes before its format chunk");
                long available = s.Length - s.Position;
                if (size > available) throw new InvalidDataException($"WAV data is cut short: {available} of {size} bytes");
                // Bytes that do not fill a last frame are dropped: with 4-byte frames, a size of
                // 1003 gives a DataLength of 1000.
                return fmt.Value with { DataOffset = s.Position, DataLength = size - size % fmt.Value.FrameSize };
            }
            else
            {
                // The pad byte is skipped too, so a 5-byte chunk moves the stream by 6.
                long skip = size + (size & 1);
                if (s.Position + skip > s.Length) break;
                s.Seek(skip, SeekOrigin.Current);
            }
        }
        throw new InvalidDataException(fmt is null ? "WAV has no format chunk" : "WAV has no data chunk");
    }

    const uint MaxFormatChunk = 1024;

    /// <summary>Interleaved samples in [-1, 1]; a clip beyond <see cref="ContentLimits.MaxDecodedSamples"/> is refused (stream it instead).</summary>
    public static (Format Format, float[] Samples) Decode(byte[] bytes)
    {
        using var ms = new MemoryStream(bytes, writable: false);
        var f = ReadFormat(ms);
        long declared = f.DataLength / (f.Bits / 8);
        if (declared > ContentLimits.MaxDecodedSamples)
            throw new InvalidDataException($"WAV holds {declared} samples, more than the {ContentLimits.MaxDecodedSamples} a clip decodes into memory; stream it instead");
        var data = bytes.AsSpan((int)f.DataOffset, (int)f.DataLength);
        int count = (int)(f.DataLength / (f.Bits / 8));
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            // Integer samples are divided by half their range. Eight-bit samples are unsigned
            // around 128, so 0 gives -1 and 128 gives 0. The 24-bit case shifts up and back down
            // by 8 to extend the sign: FF FF FF becomes -1 before the division. The float case
            // must stand before the last one, which takes the remaining 32-bit integers.
            samples[i] = f.Bits switch
            {
                8 => (data[i] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f,
                24 => ((data[3 * i] | (data[3 * i + 1] << 8) | (data[3 * i + 2] << 16)) << 8 >> 8) / 8388608f,
                _ when f.Float => BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]),
                _ => BinaryPrimitives.ReadInt32LittleEndian(data[(4 * i)..]) / 2147483648f,
            };
        }
        return (f, samples);
    }
}
