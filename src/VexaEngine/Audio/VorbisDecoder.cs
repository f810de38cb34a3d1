/*
 * Decodes an in-memory OGG Vorbis file into interleaved floats by calling libvorbisfile. The
 * library pulls its input through the Read, Seek and Tell callbacks, which work on one Source
 * struct holding a pointer to the pinned bytes and the current position. Decode opens the stream,
 * checks its header and declared length, reads blocks until the end, and clears the decoder state
 * before freeing the memory that holds it.
 */
using System.Runtime.InteropServices;

namespace VexaEngine;

/// <summary>
/// OGG Vorbis through the reference decoder (libvorbisfile), which stands up to damaged streams; the
/// device's built-in decoder has been taken down by pages with a right checksum and wrong packets.
/// </summary>
internal static unsafe class VorbisDecoder
{
    const string Lib = "libvorbisfile.so.3";
    // Larger than OggVorbis_File on every platform it is built for; only the library looks inside.
    const int FileStateBytes = 4096;
    /// <summary>
    /// The library reports a gap in the data with this code; decoding can go on, so the read loop
    /// just asks for the next block.
    /// </summary>
    const int OV_HOLE = -3;

    /// <summary>
    /// Passed by value to ov_open_callbacks, so field order and signatures must match the library's
    /// own callback struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Callbacks
    {
        public delegate* unmanaged<void*, nuint, nuint, void*, nuint> Read;
        public delegate* unmanaged<void*, long, int, int> Seek;
        public delegate* unmanaged<void*, int> Close;
        public delegate* unmanaged<void*, nint> Tell;
    }

    struct Source
    {
        public byte* Data;
        public long Length, Position;
    }

    [DllImport(Lib)] static extern int ov_open_callbacks(void* datasource, void* vf, byte* initial, nint ibytes, Callbacks callbacks);
    [DllImport(Lib)] static extern int* ov_info(void* vf, int link);
    [DllImport(Lib)] static extern long ov_pcm_total(void* vf, int link);
    [DllImport(Lib)] static extern nint ov_read_float(void* vf, float*** pcm, int samples, int* bitstream);
    [DllImport(Lib)] static extern int ov_clear(void* vf);

    /// <summary>
    /// Works like fread and returns whole items, not bytes. With size 4, count 10 and 30 bytes
    /// left, want drops from 30 to 28 and the result is 7; 0 tells the library the data has ended.
    /// </summary>
    [UnmanagedCallersOnly]
    static nuint Read(void* ptr, nuint size, nuint count, void* source)
    {
        var s = (Source*)source;
        if (size == 0) return 0;
        long want = Math.Min((long)(size * count), s->Length - s->Position);
        want -= want % (long)size;
        if (want <= 0) return 0;
        Buffer.MemoryCopy(s->Data + s->Position, ptr, want, want);
        s->Position += want;
        return (nuint)(want / (long)size);
    }

    [UnmanagedCallersOnly]
    static int Seek(void* source, long offset, int whence)
    {
        var s = (Source*)source;
        // An unknown whence becomes -1 and is refused like a target outside the data; landing
        // exactly on Length is allowed, so the library can seek to the end to measure the stream.
        long to = whence switch { 0 => offset, 1 => s->Position + offset, 2 => s->Length + offset, _ => -1 };
        if (to < 0 || to > s->Length) return -1;
        s->Position = to;
        return 0;
    }

    [UnmanagedCallersOnly] static int Close(void* source) => 0;
    [UnmanagedCallersOnly] static nint Tell(void* source) => (nint)((Source*)source)->Position;

    /// <summary>Channels, rate and interleaved samples; a stream the decoder refuses, or one longer than the cap, is an <see cref="InvalidDataException"/>.</summary>
    public static (int Channels, int Frequency, float[] Samples) Decode(byte[] bytes, string name)
    {
        InvalidDataException Bad(string why) => new($"'{name}' could not be decoded as OGG ({why})");
        // Native memory keeps its address, which matters because the library works on this state
        // across calls.
        byte* state = (byte*)NativeMemory.AllocZeroed(FileStateBytes);
        try
        {
            fixed (byte* data = bytes)
            {
                var source = new Source { Data = data, Length = bytes.Length };
                var cb = new Callbacks { Read = &Read, Seek = &Seek, Close = &Close, Tell = &Tell };
                int open;
                try { open = ov_open_callbacks(&source, state, null, 0, cb); }
                catch (DllNotFoundException) { throw Bad("the decoder libvorbisfile is missing; scripts/setup.sh installs it"); }
                if (open != 0) throw Bad($"the decoder refused it ({open})");
                try
                {
                    int* info = ov_info(state, -1);
                    if (info == null) throw Bad("it has no stream information");
                    int channels = info[1];
                    // The info struct begins with two 4-byte ints, version and channels, so the
                    // rate, a pointer-sized C long here, sits at byte 8.
                    long rate = *(nint*)((byte*)info + 8);
                    if (channels is < 1 or > 255 || rate is < 1 or > 384_000) throw Bad($"it declares {channels} channels at {rate} Hz");
                    long total = ov_pcm_total(state, -1);
                    // A total that is not positive gives no usable length; the check inside the
                    // read loop then enforces the cap on its own.
                    if (total > 0 && total * channels > ContentLimits.MaxDecodedSamples)
                        throw new InvalidDataException($"'{name}' declares {total * channels} samples, more than the {ContentLimits.MaxDecodedSamples} a clip decodes into memory; stream it instead");
                    // The first allocation stops at 4194304 floats however long the stream claims
                    // to be; the list grows as real samples arrive.
                    var samples = new List<float>(total > 0 ? (int)Math.Min(total * channels, 1 << 22) : 1 << 16);
                    int link = 0;
                    while (true)
                    {
                        float** pcm;
                        // n counts frames per channel, and pcm points to one library-owned buffer
                        // per channel, so samples are copied out before the next read.
                        nint n = ov_read_float(state, &pcm, 4096, &link);
                        if (n == 0) break;
                        if (n == OV_HOLE) continue;
                        if (n < 0) throw Bad($"a packet is damaged ({n})");
                        // A file may chain several streams, each with its own header, and a
                        // different channel count would break the interleaving of the single
                        // result.
                        int* here = ov_info(state, link);
                        if (here == null || here[1] != channels) throw Bad("its channel count changes part way");
                        if ((long)samples.Count + n * channels > ContentLimits.MaxDecodedSamples)
                            throw new InvalidDataException($"'{name}' decodes to more than the {ContentLimits.MaxDecodedSamples} samples a clip may hold; stream it instead");
                        for (int i = 0; i < n; i++)
                            for (int c = 0; c < channels; c++) samples.Add(pcm[c][i]);
                    }
                    if (samples.Count == 0) throw Bad("it holds no sound");
                    return (channels, (int)rate, samples.ToArray());
                }
                finally { ov_clear(state); }
            }
        }
        finally { NativeMemory.Free(state); }
    }
}
