/*
 * Builds misleading zip archives in memory with Zip and Entry, saves them through Write and hands
 * them to ZipUtility.UnzipFile. Each test judges the returned bool and what is on disk afterwards,
 * and some also read the log. Target lies directly under Data.Dir, so a name that climbs one level
 * too far lands in Data.Dir, where the tests can search for it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Reliability;

/// <summary>
/// Package archives that lie: what the archive's directory declares is checked before anything is
/// written, the bytes an entry really unpacks to never pass what it declares, and names that would
/// land outside the target are skipped.
/// </summary>
public sealed class HostileArchiveTests : HostTest
{
    /// <summary>
    /// Not created here, so the tests accept a missing folder as well as an empty one when nothing
    /// may be left.
    /// </summary>
    string Target => Path.Combine(Data.Dir, "target");

    string Write(byte[] zip)
    {
        var path = Path.Combine(Data.Dir, "hostile.zip");
        File.WriteAllBytes(path, zip);
        return path;
    }

    static byte[] Zip(Action<ZipArchive> fill)
    {
        using var ms = new MemoryStream();
        // The inner using must end before ToArray, because the central directory is written when
        // the archive is disposed. The argument true leaves the stream open for that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true, Encoding.UTF8)) fill(zip);
        return ms.ToArray();
    }

    static void Entry(ZipArchive zip, string name, byte[] bytes, CompressionLevel level = CompressionLevel.Optimal)
    {
        // Disposed when the method returns, since an archive being created allows only one open
        // entry at a time.
        using var s = zip.CreateEntry(name, level).Open();
        s.Write(bytes);
    }

    [Fact]
    public void A_zip_bomb_is_refused_before_anything_is_written()
    {
        var zip = Zip(z =>
        {
            // An ordinary entry ahead of the bomb: if it is missing afterwards, the refusal came
            // before the first write and not on reaching the bomb.
            Entry(z, "first.txt", "written first in the archive"u8.ToArray());
            using var s = z.CreateEntry("bomb.bin", CompressionLevel.Optimal).Open();
            var zeros = new byte[1 << 20];
            // 200 blocks of 1 MiB make the 209,715,200 bytes named in the log, packed into at most
            // 400,000.
            for (int i = 0; i < 200; i++) s.Write(zeros);
        });
        Assert.InRange(zip.Length, 1, 400_000);
        // Taken after the archive is built, so only saving and extracting count. The limit is 4
        // MiB on this thread, far below the declared size.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(ZipUtility.UnzipFile(Write(zip), Target));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4 << 20);
        Assert.Contains(Logs.Entries, e => e.Message.Contains("entry 'bomb.bin' declares 209715200 bytes packed into"));
        Assert.False(File.Exists(Path.Combine(Target, "first.txt")));
    }

    [Fact]
    public void An_entry_unpacking_past_its_declared_size_stops_there_and_fails()
    {
        // 18 bytes repeated 2,000 times are 36,000 bytes, against the 100 declared below.
        var text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("more than it says ", 2000)));
        var zip = Zip(z => Entry(z, "liar.txt", text));
        // Both the local header and the central directory say 100 bytes.
        const uint Declared = 100;
        BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(22), Declared);
        // The central directory follows the entry data, so the search runs from the end. The
        // unpacked size is at offset 24 in its record and at offset 22 in the local header, which
        // starts at byte 0 here. The CRC is left as it was, for all 36,000 bytes, so the first 100
        // cannot match it.
        int cd = zip.AsSpan().LastIndexOf("PK\u0001\u0002"u8);
        BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(cd + 24), Declared);
        Assert.False(ZipUtility.UnzipFile(Write(zip), Target));
        Assert.Contains(Logs.Entries, e => e.Message.Contains("entry liar.txt does not match its CRC"));
        var written = Path.Combine(Target, "liar.txt");
        Assert.True(!File.Exists(written) || new FileInfo(written).Length <= Declared);
    }

    /// <summary>
    /// Each relative name climbs one level above the target: a/b/../../../escaped.txt goes down two
    /// and up three. The rooted name carries a fresh GUID, so a file left by an earlier run cannot
    /// be mistaken for an escape.
    /// </summary>
    public static TheoryData<string> EscapingNames => new()
    {
        "../escaped.txt",
        "a/../../escaped.txt",
        "./../escaped.txt",
        "a/b/../../../escaped.txt",
        "/tmp/vexa-escaped-" + Guid.NewGuid().ToString("N"),
        "../escaped-dir/",
    };

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void A_name_that_would_land_outside_the_target_is_skipped_and_the_rest_extracts(string name)
    {
        var zip = Zip(z =>
        {
            Entry(z, name.EndsWith('/') ? name + "inside.txt" : name, "escaped"u8.ToArray());
            Entry(z, "kept/ok.txt", "kept"u8.ToArray());
        });
        // Skipping a bad name is no failure: the result is still true.
        Assert.True(ZipUtility.UnzipFile(Write(zip), Target));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Target, "kept", "ok.txt")));
        Assert.Single(Directory.GetFiles(Data.Dir, "*", SearchOption.AllDirectories), f => f.EndsWith("ok.txt", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Data.Dir, "escaped*", SearchOption.AllDirectories));
        // Needed for the rooted name, which the search of Data.Dir would not find.
        Assert.False(File.Exists(name));
    }

    [Fact]
    public void A_name_that_is_a_file_and_a_folder_at_once_fails_cleanly()
    {
        var zip = Zip(z =>
        {
            // The file comes first, so the clash appears only at the second entry, when there may
            // already be something to undo.
            Entry(z, "clash", "a file"u8.ToArray());
            Entry(z, "clash/inner.txt", "under a file"u8.ToArray());
        });
        Assert.False(ZipUtility.UnzipFile(Write(zip), Target));
        // Whole or not at all: nothing of the archive is left in the target.
        Assert.False(Directory.Exists(Target) && Directory.EnumerateFileSystemEntries(Target).Any());
    }

    /// <summary>
    /// Opening a fifo for reading blocks until a writer opens it, and none does here. The
    /// extraction therefore runs on another thread with a limit of 30 s.
    /// </summary>
    [Fact]
    public async Task A_fifo_in_place_of_an_archive_is_refused_at_once()
    {
        var path = Path.Combine(Data.Dir, "pipe.zip");
        using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
        // A blocked extraction ends the wait in a TimeoutException.
        bool extracted = await Task.Run(() => ZipUtility.UnzipFile(path, Target)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(extracted);
        Assert.False(Directory.Exists(Target) && Directory.EnumerateFileSystemEntries(Target).Any());
    }
}
