using System.Buffers.Binary;

namespace VexaEngine;

/// <summary>
/// How many samples OGG Vorbis or MP3 bytes can decode to, read from their headers before a decoder
/// sizes its buffers by them. The figure is an upper bound of what the decoders would produce.
/// </summary>
internal static class CompressedAudioSize
{
    /// <summary>Throws <see cref="InvalidDataException"/> when the bytes would decode to more samples than a clip may hold in memory.</summary>
    public static void Check(ReadOnlySpan<byte> bytes, string kind, string name)
    {
        long samples = kind == ".ogg" ? OggSamples(bytes, name) : Mp3Samples(bytes);
        if (samples > ContentLimits.MaxDecodedSamples)
            throw new InvalidDataException($"'{name}' declares {samples} samples, more than the {ContentLimits.MaxDecodedSamples} a clip decodes into memory; stream it instead");
    }

    /// <summary>
    /// Walks the pages from the first to the last byte, each checked against its checksum (the
    /// decoder trusts what it reads, and damaged pages have taken it down), and gives the channels
    /// of the identification header times the largest granule position.
    /// </summary>
    public static long OggSamples(ReadOnlySpan<byte> b, string name)
    {
        InvalidDataException Bad(string why) => new($"'{name}' could not be decoded as OGG ({why})");
        if (b.Length < 58 || !b[..4].SequenceEqual("OggS"u8)) throw Bad("it is too short for its headers");
        int segments = b[26];
        int body = 27 + segments;
        if (body + 30 > b.Length || b[body] != 1 || !b.Slice(body + 1, 6).SequenceEqual("vorbis"u8)) throw Bad("no Vorbis identification header");
        int channels = b[body + 11];
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(b[(body + 12)..]);
        if (channels == 0 || rate == 0) throw Bad($"it declares {channels} channels at {rate} Hz");
        long frames = 0;
        int at = 0, pages = 0;
        while (at < b.Length)
        {
            if (b.Length - at < 27 || !b.Slice(at, 4).SequenceEqual("OggS"u8) || b[at + 4] != 0) throw Bad($"page {pages} at byte {at} is not a page");
            int n = b[at + 26];
            if (b.Length - at < 27 + n) throw Bad($"page {pages} is cut short");
            int length = 27 + n;
            for (int k = 0; k < n; k++) length += b[at + 27 + k];
            if (b.Length - at < length) throw Bad($"page {pages} is cut short");
            var page = b.Slice(at, length);
            if (OggCrc(page) != BinaryPrimitives.ReadUInt32LittleEndian(page[22..])) throw Bad($"page {pages} fails its checksum");
            long g = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            if (g != -1) frames = g < 0 || g > long.MaxValue / 256 ? long.MaxValue / 256 : Math.Max(frames, g);
            at += length;
            pages++;
        }
        return frames * channels;
    }

    static readonly uint[] OggCrcTable = MakeOggCrcTable();

    static uint[] MakeOggCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i << 24;
            for (int k = 0; k < 8; k++) c = (c & 0x80000000) != 0 ? (c << 1) ^ 0x04C11DB7 : c << 1;
            t[i] = c;
        }
        return t;
    }

    /// <summary>The page checksum: CRC-32 (0x04C11DB7, not reflected, from 0) over the page with its checksum field as zeros.</summary>
    public static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint c = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte x = i is >= 22 and < 26 ? (byte)0 : page[i];
            c = (c << 8) ^ OggCrcTable[((c >> 24) ^ x) & 0xFF];
        }
        return c;
    }

    static readonly int[,] Bitrates =
    {
        // MPEG-1 layer III, MPEG-2/2.5 layers II and III (kbit/s by index 1..14); layer I is rare and
        // counted by these too, which only makes its frames seem shorter and the count larger.
        { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320 },
        { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160 },
    };
    static readonly int[,] Rates = { { 44100, 48000, 32000 }, { 22050, 24000, 16000 }, { 11025, 12000, 8000 } };

    /// <summary>
    /// Frames found by walking frame headers (resyncing over anything else, as the decoder does), each
    /// counted at its samples per frame and two channels. An ID3v2 tag at the start is skipped.
    /// </summary>
    public static long Mp3Samples(ReadOnlySpan<byte> b)
    {
        int i = 0;
        if (b.Length >= 10 && b[..3].SequenceEqual("ID3"u8))
            i = 10 + ((b[6] & 0x7F) << 21 | (b[7] & 0x7F) << 14 | (b[8] & 0x7F) << 7 | (b[9] & 0x7F));
        long samples = 0;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF || (b[i + 1] & 0xE0) != 0xE0) { i++; continue; }
            int version = (b[i + 1] >> 3) & 3; // 0: 2.5, 2: 2, 3: 1
            int layer = (b[i + 1] >> 1) & 3;   // 1: III, 2: II, 3: I
            int bitrate = b[i + 2] >> 4, rate = (b[i + 2] >> 2) & 3, padding = (b[i + 2] >> 1) & 1;
            if (version == 1 || layer == 0 || bitrate == 15 || rate == 3) { i++; continue; }
            bool mpeg1 = version == 3;
            int perFrame = layer == 3 ? 384 : layer == 2 || mpeg1 ? 1152 : 576;
            samples += perFrame * 2L;
            int hz = Rates[mpeg1 ? 0 : version == 2 ? 1 : 2, rate];
            // A free-format frame (bitrate 0) runs to the next header; the walk finds that by resyncing.
            int bps = bitrate == 0 ? 0 : (mpeg1 ? Bitrates[0, bitrate] : Bitrates[1, bitrate]) * 1000;
            int length = bps == 0 ? 4
                : layer == 3 ? (12 * bps / hz + padding) * 4           // layer I
                : (layer == 2 || mpeg1 ? 144 : 72) * bps / hz + padding; // layer II, layer III
            i += Math.Max(length, 4);
        }
        return samples;
    }
}
