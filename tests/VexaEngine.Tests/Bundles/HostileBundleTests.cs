/*
 * Feeds the loader tables that lie about sizes, and measures how much memory it allocates before
 * it refuses them. Raw writes such a bundle by hand, with a correct table checksum so that the
 * size checks are reached, and DeflatedZeros supplies data that packs extremely well. Allocated
 * does the measuring. Two more tests cover a very long dependency chain and the writer's side of
 * the ratio limit.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace VexaEngine.Tests.Bundles;

/// <summary>
/// Bundles whose table declares sizes it does not hold: what an asset unpacks to is checked against
/// what the file holds and the engine's caps before anything of that size is allocated.
/// </summary>
public class HostileBundleTests : BundleTest
{
    /// <summary>A bundle written field by field, so that its table can say anything (the table's checksum is right).</summary>
    internal static byte[] Raw(string name, params (string Name, AssetKind Kind, bool Deflated, long Length, uint Crc, byte[] Data)[] entries)
    {
        // The table is built apart from the file because the preamble before it needs its length
        // and checksum.
        var header = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); header.Write(b); }
        void U64(long v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(b, (ulong)v); header.Write(b); }
        void Str(string s) { var b = Encoding.UTF8.GetBytes(s); U32((uint)b.Length); header.Write(b); }
        Str(name);
        U32(0);
        U32((uint)entries.Length);
        // Offsets count from the start of the data area, not of the file, and grow by the packed
        // size: entries of 10 and 20 bytes start at 0 and 10.
        long offset = 0;
        foreach (var e in entries)
        {
            Str(e.Name);
            header.WriteByte((byte)e.Kind);
            header.WriteByte(e.Deflated ? BundleFormat.EntryDeflated : (byte)0);
            U64(offset); U64(e.Data.Length); U64(e.Length); U32(e.Crc);
            offset += e.Data.Length;
        }
        var table = header.ToArray();
        var file = new MemoryStream();
        file.Write(BundleFormat.Magic);
        // The fields after the magic: version at 0, table length at 4, table checksum at 8.
        Span<byte> pre = stackalloc byte[12];
        BinaryPrimitives.WriteUInt16LittleEndian(pre, BundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(pre[4..], (uint)table.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(pre[8..], Crc32.Compute(table));
        file.Write(pre);
        file.Write(table);
        foreach (var e in entries) file.Write(e.Data);
        return file.ToArray();
    }

    static byte[] DeflatedZeros(long count)
    {
        var ms = new MemoryStream();
        // The stream must be disposed before ToArray, because the deflater writes its final block
        // then; leaveOpen keeps the buffer open.
        using (var z = new DeflateStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            // Writes chunks of up to 1 MiB, so a large count needs no large array. A count of 1000
            // gives one write of 1000 bytes, and the remainder then drops below zero and ends the
            // loop.
            for (long left = count; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        return ms.ToArray();
    }

    /// <summary>Bytes allocated on this thread while the action runs.</summary>
    static long Allocated(Action a)
    {
        // The counter covers the calling thread only, so the measured action has to do its loading
        // on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_tiny_bundle_declaring_two_billion_unpacked_bytes_is_refused_before_it_allocates()
    {
        var bytes = Raw("x.vexa3d", ("huge.txt", AssetKind.Text, true, 2_000_000_000, 0, DeflatedZeros(1000)));
        Assert.InRange(bytes.Length, 1, 2000);
        BundleLoadResult r = default;
        long used = Allocated(() =>
        {
            r = AssetBundle.TryLoadFromMemory(bytes, "x.vexa3d");
            // If the table were accepted by mistake, this load would unpack the asset and push the
            // count over the limit.
            r.Bundle?.LoadAsset<TextAsset>("huge.txt");
        });
        Assert.Equal(BundleLoadError.Corrupt, r.Error);
        Assert.Contains("asset 'huge.txt' declares 2000000000 bytes packed into", r.Message);
        // At most 1 MiB may be allocated, against the 2,000,000,000 bytes declared.
        Assert.InRange(used, 0, 1 << 20);
    }

    [Fact]
    public void A_deflate_bomb_is_refused_for_its_ratio_although_it_declares_its_true_size()
    {
        const long Plain = 200L * 1024 * 1024;
        var packed = DeflatedZeros(Plain);
        // 200 MiB packed into at most 300,000 bytes is a ratio of about 700 to 1 or more. The
        // declared size is true here, so only a limit on ratio or size can refuse it.
        Assert.InRange(packed.Length, 1, 300_000);
        var bytes = Raw("bomb.vexa3d", ("bomb.bytes", AssetKind.Bytes, true, Plain, 0, packed));
        BundleLoadResult r = default;
        long used = Allocated(() =>
        {
            r = AssetBundle.TryLoadFromMemory(bytes, "bomb.vexa3d");
            r.Bundle?.LoadAsset<TextAsset>("bomb.bytes");
        });
        Assert.Equal(BundleLoadError.Corrupt, r.Error);
        Assert.Contains("beyond what the engine unpacks", r.Message);
        Assert.InRange(used, 0, 4 << 20);
    }

    [Fact]
    public void Data_that_inflates_past_its_declared_size_stops_there_and_is_corrupt()
    {
        var text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("inflates further than it says ", 400)));
        var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(text);
        // The text is 30 x 400 = 12000 bytes but the entry declares 100, and its checksum matches
        // those first 100. A reader that stopped at 100 and compared checksums would accept it, so
        // it must also notice that more data follows.
        var bytes = Raw("x.vexa3d", ("t.txt", AssetKind.Text, true, 100, Crc32.Compute(text.AsSpan(0, 100)), packed.ToArray()));
        var b = AssetBundle.LoadFromMemory(bytes, "x.vexa3d")!;
        Assert.Null(b.LoadAsset<TextAsset>("t.txt"));
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("asset 't.txt' is corrupt (its packed data has the wrong length)"));
    }

    [Fact]
    public void A_manifest_chaining_a_hundred_thousand_bundles_is_walked_on_a_small_stack()
    {
        const int N = 100_000;
        var deps = new Dictionary<string, IReadOnlyList<string>>();
        // Each bundle needs the next one and also b0, which makes a cycle at every step; the last
        // needs nothing.
        for (int i = 0; i < N; i++) deps[$"b{i}"] = i + 1 < N ? [$"b{i + 1}", "b0"] : [];
        var manifest = new AssetBundleManifest(deps);
        string[] all = [];
        // 256 KiB spread over 100,000 levels is under 3 bytes a level, so a recursive walk would
        // overflow the stack and end the process. The walk has to keep its own list.
        var t = new Thread(() => all = manifest.GetAllDependencies("b0"), 256 * 1024);
        t.Start();
        t.Join();
        // The bundle asked about is left out of its own result, although the others name it as a
        // dependency.
        Assert.Equal(N - 1, all.Length);
        Assert.Equal([$"b{N - 1}", $"b{N - 2}"], all[..2]); // each before the bundles that need it
        Assert.Equal("b1", all[^1]);
        Assert.Equal(["c", "b"], new AssetBundleManifest(new Dictionary<string, IReadOnlyList<string>> { ["a"] = ["b"], ["b"] = ["c"], ["c"] = ["a"] }).GetAllDependencies("a"));
    }

    [Fact]
    public void The_writer_stores_what_would_pack_beyond_the_ratio_so_every_bundle_it_writes_reads_back()
    {
        // 6 MiB of zeros would deflate to a few kilobytes, a ratio the loader refuses, so the
        // writer has to keep them unpacked.
        var silence = new byte[6 * 1024 * 1024];
        var w = new BundleWriter("quiet.vexa3d");
        w.Add("quiet.bytes", AssetKind.Bytes, silence);
        w.Add("text.txt", AssetKind.Text, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("small text packs as it likes ", 100))));
        var bytes = w.ToArray();
        Assert.InRange(bytes.Length, silence.Length, silence.Length + 4096); // the silence went in as it is
        var b = AssetBundle.LoadFromMemory(bytes, "quiet.vexa3d")!;
        Assert.Equal(silence.Length, b.LoadAsset<TextAsset>("quiet.bytes")!.Bytes.Length);
        Assert.StartsWith("small text", b.LoadAsset<TextAsset>("text.txt")!.Text);
    }
}
