/*
 * Builds small WAV, OGG and MP3 inputs in memory whose declared or counted length is far beyond
 * what a clip may hold, or whose pages are damaged, and expects AudioClip to throw
 * InvalidDataException with a telling message. Wav and Ogg write headers byte by byte so that one
 * field can lie while the rest stays well formed. The WAV test also measures allocation, to show
 * that the declared size did not become a buffer.
 */
using System.Buffers.Binary;

namespace VexaEngine.Tests.Audio;

/// <summary>Sound files whose headers declare more than they hold: refused before any buffer is sized by them.</summary>
public class HostileAudioTests
{
    /// <summary>A 154-byte WAV: RIFF header, a format chunk of the declared size, a data chunk of the declared size, 100 bytes.</summary>
    static byte[] Wav(uint formatSize, uint dataSize)
    {
        var b = new byte[154];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8-byte header: 154 - 8 = 146. The two chunk sizes are
        // written as given while the layout stays that of a 16-byte format chunk, with the data
        // bytes starting at 44.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), 146);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), formatSize);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);      // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 2);      // stereo
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), 44100);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), 44100 * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 4);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), dataSize);
        return b;
    }

    /// <summary>
    /// Counts bytes allocated on the current thread only, so tests running in parallel do not
    /// disturb it. The action must therefore do its work synchronously. Memory already collected
    /// still counts.
    /// </summary>
    static long Allocated(Action a)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// 0x80000000 is one more than int.MaxValue and 0xFFFFFFFF would be -1 as an int, so these rows
    /// catch a reader that narrows a size to a signed number before checking it.
    /// </summary>
    public static TheoryData<string, byte[], string> Declarations => new()
    {
        { "format chunk of 2 GB", Wav(0x8000_0000, 100), "format chunk declares 2147483648 bytes" },
        { "format chunk of 4 GB", Wav(0xFFFF_FFFF, 100), "format chunk declares 4294967295 bytes" },
        { "data chunk of 2 GB", Wav(16, 0x8000_0000), "WAV data is cut short" },
        { "data chunk of 4 GB", Wav(16, 0xFFFF_FFFF), "WAV data is cut short" },
    };

    [Theory]
    [MemberData(nameof(Declarations))]
    public void A_wav_declaring_huge_chunks_is_refused_without_allocating_them(string what, byte[] wav, string message)
    {
        InvalidDataException? e = null;
        long used = Allocated(() => e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(wav, what)));
        Assert.Contains(message, e!.Message);
        // The 64 KB cover the exception and the assert's own work; a buffer of the declared size
        // would be over 30,000 times larger.
        Assert.InRange(used, 0, 64 * 1024);

        var file = Path.Combine(Path.GetTempPath(), "vexa-hostile-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(file, wav);
        // Stream is given the same bytes through a file, and must refuse them with the same reason
        // as Decode.
        try { Assert.Contains(message, Assert.Throws<InvalidDataException>(() => AudioClip.Stream(file)).Message); }
        finally { File.Delete(file); }
    }

    /// <summary>An OGG whose first page is a Vorbis identification header and whose last page claims a huge length.</summary>
    static byte[] Ogg(long lastGranule)
    {
        var b = new List<byte>();
        // Writes a page with one segment: 27 header bytes, one length byte, then the body. The
        // length has to fit that single byte and stay below 255, which in Ogg means that the
        // packet continues.
        void Page(long granule, byte[] body)
        {
            var page = new byte[28 + body.Length];
            "OggS"u8.CopyTo(page);
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
            page[26] = 1;
            page[27] = (byte)body.Length;
            body.CopyTo(page, 28);
            // The checksum is computed while its own field is still zero, as Ogg requires, and
            // after the rest of the page is filled in.
            BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), CompressedAudioSize.OggCrc(page));
            b.AddRange(page);
        }
        var ident = new byte[30];
        ident[0] = 1;
        "vorbis"u8.CopyTo(ident.AsSpan(1));
        ident[11] = 2;
        BinaryPrimitives.WriteUInt32LittleEndian(ident.AsSpan(12), 44100);
        Page(0, ident);
        Page(lastGranule, new byte[40]);
        return [.. b];
    }

    [Fact]
    public void An_ogg_whose_last_page_claims_days_of_sound_is_refused_before_the_decoder_sizes_a_buffer()
    {
        // The granule position counts frames per channel: 2^36 = 68719476736, times 2 channels,
        // gives the 137438953472 samples in the message.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(Ogg(1L << 36), "endless"));
        Assert.Contains("declares 137438953472 samples", e.Message);
    }

    [Fact]
    public void An_ogg_with_a_damaged_page_is_refused_before_it_reaches_the_decoder()
    {
        var ogg = Ogg(1000);
        // Flipping a bit after the checksum was written makes the two disagree. Pages are counted
        // from 0, so page 1 is the last; cutting 3 bytes off leaves 37 of its 40 body bytes.
        ogg[^5] ^= 0x20; // inside the last page's body
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(ogg, "damaged"));
        Assert.Contains("page 1 fails its checksum", e.Message);
        Assert.Contains("page 1 is cut short", Assert.Throws<InvalidDataException>(() => AudioClip.Decode(Ogg(1000)[..^3], "cut")).Message);
    }

    [Fact]
    public void An_mp3_of_the_smallest_frames_is_measured_by_walking_its_frames_and_refused_when_too_long()
    {
        // MPEG-2 layer III, 8 kbit/s at 24 kHz: 24-byte frames of 576 samples each.
        var frame = new byte[24];
        frame[0] = 0xFF; frame[1] = 0xF3; frame[2] = 0x14; frame[3] = 0xC4;
        // About 1.4 MB of identical frames with no length stated up front, so the total has to
        // come from counting them. 60,000 frames × 576 is 34,560,000, and the expected figure is
        // twice that.
        var bytes = new byte[24 * 60_000];
        for (int i = 0; i < bytes.Length; i += 24) frame.CopyTo(bytes, i);
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(bytes, "tiny frames"));
        Assert.Contains("declares 69120000 samples", e.Message);
    }
}
