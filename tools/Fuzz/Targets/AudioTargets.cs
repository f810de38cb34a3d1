/*
 * Feeds AudioClip.Decode with damaged WAV, OGG Vorbis and MP3 bytes and checks that it either
 * refuses them with InvalidDataException or returns a clip with sensible numbers. WAV input is
 * written from scratch by Wav, while compressed input comes from seeds that Setup makes with
 * oggenc or lame, so Setup has to come before Generate. The mutations written here work on a
 * clone, so the seeds stay as they were encoded. Run catches no other type of exception and lets
 * it go on to the caller.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using VexaEngine;

namespace Vexa.Fuzz;

/// <summary>WAV files of every sample format the decoder reads, with extra chunks, odd sizes and extensible headers.</summary>
public sealed class WavTarget : FuzzTarget
{
    public override string Name => "wav";
    public override string What => "WAV headers and data (AudioClip.Decode)";

    public override long AllocationBound(int inputLength) => 64L * inputLength + (16L << 20);

    public static byte[] Wav(FuzzRandom r, bool small = false)
    {
        int[] bitsChoice = [8, 16, 24, 32, 32];
        int bits = r.Pick(bitsChoice);
        bool isFloat = bits == 32 && r.Chance(0.5);
        int channels = r.Chance(0.9) ? r.Int(1, 3) : r.Int(1, 9);
        int rate = r.Pick(new[] { 8000, 11025, 22050, 44100, 48000, 96000 });
        int frames = small ? r.Int(0, 200) : r.Size(2000, 40000);
        bool extensible = r.Chance(0.2);
        var ms = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); ms.Write(b); }
        void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); ms.Write(b); }
        // The RIFF size is written as zero here, since the optional chunks leave the length open,
        // and patched at the end to the whole length minus these first eight bytes.
        ms.Write("RIFF"u8); U32(0); ms.Write("WAVE"u8);
        // The length is forced odd, so the chunk needs the pad byte that RIFF puts after odd data
        // and leaves out of the size: a draw of 12 becomes 13, and 14 bytes follow the size.
        if (r.Chance(0.2)) { ms.Write("LIST"u8); int n = r.Int(0, 40) | 1; U32((uint)n); ms.Write(r.Bytes(n)); ms.WriteByte(0); }
        ms.Write("fmt "u8); U32(extensible ? 40u : 16u);
        U16((ushort)(extensible ? 0xFFFE : isFloat ? 3 : 1)); U16((ushort)channels); U32((uint)rate);
        U32((uint)(rate * channels * bits / 8)); U16((ushort)(channels * bits / 8)); U16((ushort)bits);
        // The extension brings the chunk from 16 to the 40 bytes declared above: 2 for its own
        // size (22), 2 for the valid bits, 4 for the channel mask, 2 for the real format code and
        // 14 for the rest of the GUID, left zero here.
        if (extensible) { U16(22); U16((ushort)bits); U32(0); U16((ushort)(isFloat ? 3 : 1)); ms.Write(new byte[14]); }
        if (r.Chance(0.2)) { ms.Write("fact"u8); U32(4); U32((uint)frames); }
        ms.Write("data"u8); int data = frames * channels * bits / 8; U32((uint)data); ms.Write(r.Bytes(data));
        var b = ms.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(b.Length - 8));
        return b;
    }

    public override byte[] Generate(FuzzRandom r) => Wav(r);

    public override IReadOnlyList<Mutation> Mutations =>
    [
        .. Mutator.Generic,
        new("chunk sizes", 5, (b, r) =>
        {
            // A chunk's size field (the four bytes after its id) set to something it is not.
            var c = (byte[])b.Clone();
            var ids = new[] { "fmt "u8.ToArray(), "data"u8.ToArray(), "LIST"u8.ToArray(), "fact"u8.ToArray(), "RIFF"u8.ToArray() };
            var id = r.Pick(ids);
            int at = c.AsSpan().IndexOf(id);
            if (at < 0 || at + 8 > c.Length) return c;
            // 15 and 17 miss the plain format chunk's 16 by one, 0x7FFF_FFFF and 0x8000_0000 lie
            // on either side of the signed 32-bit limit, and c.Length claims more than can follow
            // the field.
            BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(at + 4), (uint)r.Pick(new long[] { 0, 1, 15, 17, 0x7FFF_FFFF, 0x8000_0000, 0xFFFF_FFFE, 0xFFFF_FFFF, c.Length }));
            return c;
        }),
        new("format fields", 3, (b, r) =>
        {
            var c = (byte[])b.Clone();
            int at = c.AsSpan().IndexOf("fmt "u8);
            if (at < 0 || at + 24 > c.Length) return c;
            // Offsets count from the chunk id: 8 is the format code, 10 the channels, 12 the low
            // half of the sample rate, 20 the block size and 22 the bits per sample. The last ends
            // at 24, hence the check above.
            int which = r.Pick(new[] { 8, 10, 12, 20, 22 });
            BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(at + which), (ushort)r.Pick(new[] { 0, 1, 2, 3, 7, 12, 64, 0xFFFE, 0xFFFF }));
            return c;
        }),
    ];

    public override Outcome Run(byte[] input, Mutation mutation)
    {
        AudioClip clip;
        try { clip = AudioClip.Decode(input, "fuzz"); }
        catch (InvalidDataException) { return Outcome.Refuse("not a clip it decodes"); }
        if (clip.Channels < 1 || clip.Frequency < 1 || clip.Frames < 0) return Outcome.Broken($"a clip of {clip.Channels} channels at {clip.Frequency} Hz");
        if (clip.Samples.Length != clip.Frames * clip.Channels) return Outcome.Broken($"{clip.Samples.Length} samples for {clip.Frames} frames of {clip.Channels}");
        return Outcome.Accept("decoded");
    }
}

/// <summary>OGG Vorbis or MP3 made by the system's encoders from generated tones, then damaged; decoded by the sound device's decoders.</summary>
public sealed class CompressedAudioTarget(string kind) : FuzzTarget
{
    public override string Name => kind;
    public override string What => kind == "ogg" ? "OGG Vorbis headers and pages (AudioClip.Decode)" : "MP3 frames and tags (AudioClip.Decode)";

    byte[][] seeds = [];

    // A decoded clip may be as large as the sample cap (its floats, and the decoder's own buffer).
    public override long AllocationBound(int inputLength) => 64L * inputLength + (16L << 20) + 8 * ContentLimits.MaxDecodedSamples;

    public override void Setup()
    {
        var dir = Directory.CreateTempSubdirectory("vexa-fuzz-" + kind + "-").FullName;
        var list = new List<byte[]>();
        var formats = new (int Channels, int Rate, int Frames)[] { (1, 8000, 800), (2, 44100, 22050), (1, 22050, 50), (2, 48000, 96000), (1, 16000, 16000), (2, 32000, 3000) };
        foreach (var (channels, rate, frames) in formats)
        {
            var r = new FuzzRandom(channels * 7 + rate, kind, frames);
            // The number grows only when an encoding succeeds, so after a failure the next format
            // uses the same two file names again.
            var wav = Path.Combine(dir, $"seed-{list.Count}.wav");
            var ms = new MemoryStream();
            File.WriteAllBytes(wav, Tone(channels, rate, frames, r));
            var output = Path.Combine(dir, $"seed-{list.Count}.{kind}");
            var psi = kind == "ogg" ? new ProcessStartInfo("oggenc", ["-Q", "-q", r.Int(-1, 6).ToString(), "-o", output, wav])
                : new ProcessStartInfo("lame", ["--quiet", "-b", r.Pick(new[] { "8", "32", "128" }), wav, output]);
            psi.UseShellExecute = false;
            psi.RedirectStandardError = true;
            using var p = Process.Start(psi) ?? throw new InvalidOperationException((kind == "ogg" ? "oggenc" : "lame") + " is missing (scripts/setup.sh installs it)");
            p.WaitForExit();
            // A format that the encoder turns down is skipped; the check below fails only if none
            // is left.
            if (p.ExitCode == 0 && File.Exists(output)) list.Add(File.ReadAllBytes(output));
        }
        Directory.Delete(dir, true);
        if (list.Count == 0) throw new InvalidOperationException("no " + kind + " seed could be encoded");
        seeds = list.ToArray();
    }

    /// <summary>
    /// Builds a plain 16-bit PCM file with a 44-byte header. Channel c plays c + 1 times the base
    /// pitch, so stereo channels differ, and a peak of 8000 plus noise of about 300 stays well
    /// inside a short.
    /// </summary>
    static byte[] Tone(int channels, int rate, int frames, FuzzRandom r)
    {
        var b = new byte[44 + frames * channels * 2];
        "RIFF"u8.CopyTo(b); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(b.Length - 8));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8)); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)rate); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(rate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(channels * 2)); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36)); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)(frames * channels * 2));
        double hz = 200 + r.Int(1000);
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + (i * channels + c) * 2), (short)(8000 * Math.Sin(2 * Math.PI * hz * (c + 1) * i / rate) + r.Int(-300, 300)));
        return b;
    }

    public override byte[] Generate(FuzzRandom r) => r.Pick(seeds);

    public override IReadOnlyList<Mutation> Mutations => kind == "ogg"
        ? [.. Mutator.Generic,
            new("page granules", 4, (b, r) => FixChecksums(AtCapture(b, r, "OggS"u8, 6, 8))),
            new("identification header", 3, (b, r) =>
            {
                var c = (byte[])b.Clone();
                int at = c.AsSpan().IndexOf("\u0001vorbis"u8);
                if (at < 0 || at + 30 > c.Length) return c;
                // Offsets count from the packet type byte: 11 is the channel count, 12 the sample
                // rate, 16 the maximum bitrate and 28 the byte with both block sizes. The whole
                // header is 30 bytes, which the check above asks for.
                int which = r.Pick(new[] { 11, 12, 16, 28 });
                if (which == 11) c[at + 11] = (byte)r.Pick(new[] { 0, 1, 2, 8, 255 });
                else if (which == 28) c[at + 28] = (byte)r.Int(256);
                else BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(at + which), (uint)r.Pick(new long[] { 0, 1, 8000, 0x7FFF_FFFF, 0xFFFF_FFFF }));
                return c;
            }),
            new("page segments", 2, (b, r) => AtCapture(b, r, "OggS"u8, 26, 1)),
            // Random damage fails the pages' checksums; this damage keeps them right, so that it reaches the decoder.
            new("pages damaged, checksums right", 8, (b, r) => FixChecksums(Mutator.Generic[r.Int(1, 4)].Apply(b, r)))]
        : [.. Mutator.Generic,
            new("frame headers", 4, (b, r) =>
            {
                var c = (byte[])b.Clone();
                // A frame header starts with eleven set bits, 0xFF and then the top three bits of
                // the next byte, as in 0xFF 0xFB. One of the three bytes after 0xFF is replaced,
                // which may break the sync itself.
                for (int i = 0; i + 4 < c.Length; i++)
                    if (c[i] == 0xFF && (c[i + 1] & 0xE0) == 0xE0 && r.Chance(0.05)) c[i + 1 + r.Int(3)] = (byte)r.Int(256);
                return c;
            }),
            new("tag sizes", 2, (b, r) =>
            {
                var c = (byte[])b.Clone();
                // ID3v2 sizes hold seven bits a byte, so values below 128 keep the bytes valid
                // while the size itself is random. Without a tag, a ten-byte header with such a
                // size is put in front of the frames.
                if (c.Length > 10 && c[0] == 'I' && c[1] == 'D' && c[2] == '3') for (int i = 6; i < 10; i++) c[i] = (byte)r.Int(128);
                else if (c.Length > 10) c = [.. "ID3\u0004\0\0"u8, (byte)r.Int(128), (byte)r.Int(128), (byte)r.Int(128), (byte)r.Int(128), .. c];
                return c;
            })];

    /// <summary>Every page that still parses as one gets its checksum worked out again.</summary>
    static byte[] FixChecksums(byte[] b)
    {
        var c = (byte[])b.Clone();
        int at = 0;
        // The walk starts at offset 0 and needs page to follow page; at the first place that does
        // not parse it stops, and later pages keep the checksums they had.
        while (at + 27 <= c.Length && c.AsSpan(at, 4).SequenceEqual("OggS"u8))
        {
            // Byte 26 counts the segments, whose lengths follow the 27-byte header. With two of
            // 255 and 10 the page is 27 + 2 + 265 = 294 bytes.
            int n = c[at + 26];
            if (at + 27 + n > c.Length) break;
            int length = 27 + n;
            for (int k = 0; k < n; k++) length += c[at + 27 + k];
            if (at + length > c.Length) break;
            // The span still has the old checksum in bytes 22 to 25. Ogg counts those as zero,
            // which is left to OggCrc.
            BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(at + 22), CompressedAudioSize.OggCrc(c.AsSpan(at, length)));
            at += length;
        }
        return c;
    }

    static byte[] AtCapture(byte[] b, FuzzRandom r, ReadOnlySpan<byte> capture, int offset, int width)
    {
        var c = (byte[])b.Clone();
        var hits = new List<int>();
        // The search goes on four bytes past a hit, which suits a four-byte capture such as OggS.
        // IndexOf counts from the slice, so i + 4 is added back: a hit at 0 and then 54 gives 58.
        for (int i = c.AsSpan().IndexOf(capture); i >= 0;)
        {
            hits.Add(i);
            int next = c.AsSpan(i + 4).IndexOf(capture);
            i = next < 0 ? -1 : i + 4 + next;
        }
        if (hits.Count == 0) return c;
        int at = r.Pick(hits) + offset;
        if (at + width > c.Length) return c;
        // Width 8 writes a whole granule position, where -1 means that no packet ends on the page;
        // other widths change a single byte.
        if (width == 8) BinaryPrimitives.WriteInt64LittleEndian(c.AsSpan(at), r.Pick(new long[] { 0, -1, 1, 1L << 31, 1L << 32, 1L << 40, long.MaxValue, long.MinValue, 60_000_000 }));
        else c[at] = (byte)r.Pick(new[] { 0, 1, 255 });
        return c;
    }

    public override Outcome Run(byte[] input, Mutation mutation)
    {
        AudioClip clip;
        // The word "declares" in the decoder's message tells an over-long clip from a damaged one,
        // so rewording that message changes the reason reported here.
        try { clip = AudioClip.Decode(input, "fuzz"); }
        catch (InvalidDataException e) { return Outcome.Refuse(e.Message.Contains("declares", StringComparison.Ordinal) ? "refused: longer than a clip may be" : "not a clip it decodes"); }
        if (clip.Channels < 1 || clip.Frequency < 1) return Outcome.Broken($"a clip of {clip.Channels} channels at {clip.Frequency} Hz");
        return Outcome.Accept("decoded");
    }
}
