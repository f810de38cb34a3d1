/*
 * Generates zip archives, damages them and extracts them with ZipUtility.UnzipFile, then checks
 * the disk for changes outside the install target. Generate writes entries named by Name_, the two
 * mutations defined here overwrite header fields in a copy of the bytes, and Run lays out the
 * install folder, extracts and compares. The paths are fixed for each process, and Run relies on
 * having them to itself.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vexa.Fuzz;

/// <summary>
/// Package archives extracted as a package is installed: entry names that climb out, absolute
/// names, clashes between files and folders, sizes that lie. Nothing may land outside the target.
/// </summary>
public sealed class ArchiveTarget : FuzzTarget
{
    public override string Name => "archives";
    public override string What => "package archives (ZipUtility.UnzipFile), hostile entry names included";

    readonly string root = Path.Combine(Path.GetTempPath(), $"vexa-fuzz-zip-{Environment.ProcessId}");
    /// <summary>
    /// Lies beside root, not in it, so the scan in Run cannot see it and it is checked on its own.
    /// </summary>
    string Abs => Path.Combine(Path.GetTempPath(), $"vexa-fuzz-abs-{Environment.ProcessId}");
    string Zip => Path.Combine(root, "package.zip");
    string Target => Path.Combine(root, "install", "target");
    string Sentinel => Path.Combine(root, "install", "neighbour.txt");

    public override void Setup()
    {
        Directory.CreateDirectory(root);
        VexaEngine.Log.Sink = null;
    }

    string Name_(FuzzRandom r)
    {
        // (An empty name cannot be written; a damaged directory can still give one.)
        string[] hostile = ["../escaped.txt", "../../escaped.txt", "a/../../escaped.txt", "./../escaped.txt", "..", ".", "/",
            Abs + "/absolute.txt", "..\\escaped.txt", "a\\..\\..\\escaped.txt", "target/../../escaped.txt", "a/./b/../../../escaped.txt",
            "con", "a:b", "\0nul", "名字/ü.txt", new string('n', 300), "dir/", "dir", "dir/file", "sp ace/ x", "../neighbour.txt"];
        // About three names in ten are hostile. The rest are joined from words whose own slashes
        // are replaced, so the number of parts alone sets the depth.
        if (r.Chance(0.3)) return r.Pick(hostile);
        return string.Join('/', Enumerable.Range(0, r.Int(1, 4)).Select(_ => r.Word().Replace("/", "_"))) + (r.Chance(0.8) ? ".txt" : "/");
    }

    public override byte[] Generate(FuzzRandom r)
    {
        using var ms = new MemoryStream();
        // The archive has to be disposed before ToArray, since that is when the central directory
        // is written; the true argument leaves ms open after it.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true, Encoding.UTF8))
            for (int i = r.Size(8, 80); i > 0; i--)
            {
                var entry = zip.CreateEntry(Name_(r), r.Chance(0.5) ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
                if (entry.FullName.EndsWith('/')) continue;
                using var s = entry.Open();
                s.Write(r.Chance(0.5) ? Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(r.Word(), r.Size(20, 2000)))) : r.Bytes(r.Size(100, 5000)));
            }
        return ms.ToArray();
    }

    public override IReadOnlyList<Mutation> Mutations =>
    [
        .. Mutator.Generic,
        new("declared sizes", 4, (b, r) =>
        {
            // Sizes in the local headers (PK\3\4: +18 packed, +22 unpacked) and the central directory (PK\1\2: +20, +24).
            var c = (byte[])b.Clone();
            uint[] odd = [0, 1, 100, 0x7FFF_FFFF, 0x8000_0000, 0xFFFF_FFFF, 2_000_000_000];
            // The farthest field is at +24 and four bytes long, so it ends at i + 28, and the
            // bound of 30 keeps each write inside the array.
            for (int i = 0; i + 30 < c.Length; i++)
            {
                bool local = c[i] == 'P' && c[i + 1] == 'K' && c[i + 2] == 3 && c[i + 3] == 4;
                bool central = c[i] == 'P' && c[i + 1] == 'K' && c[i + 2] == 1 && c[i + 3] == 2;
                if ((local || central) && r.Chance(0.3))
                    BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(i + (local ? 18 : 20) + (r.Chance(0.5) ? 4 : 0)), r.Pick(odd));
            }
            return c;
        }),
        new("entry count", 1, (b, r) =>
        {
            // The end-of-directory record's counts (+8, +10) and its directory size and offset (+12, +16).
            var c = (byte[])b.Clone();
            int end = c.AsSpan().LastIndexOf("PK\u0005\u0006"u8);
            // The farthest write, four bytes at +16, ends at end + 20. Without a record that
            // reaches so far the copy is returned undamaged.
            if (end < 0 || end + 20 > c.Length) return c;
            int at = end + r.Pick(new[] { 8, 10, 12, 16 });
            // The fields at +8 and +10 are 16 bits wide, those at +12 and +16 are 32, so the width
            // follows from the offset picked.
            if (at < 12 + end) BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(at), (ushort)r.Pick(new[] { 0, 1, 0xFFFF }));
            else BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(at), (uint)r.Pick(new long[] { 0, 1, 0x7FFF_FFFF, 0xFFFF_FFFF }));
            return c;
        }),
    ];

    public override Outcome Run(byte[] input, Mutation mutation)
    {
        // The install folder and Abs are cleared first: what an earlier case left there would be
        // blamed on this one.
        if (Directory.Exists(Path.Combine(root, "install"))) Directory.Delete(Path.Combine(root, "install"), true);
        if (Directory.Exists(Abs)) Directory.Delete(Abs, true);
        Directory.CreateDirectory(Path.Combine(root, "install"));
        File.WriteAllText(Sentinel, "neighbour");
        File.WriteAllBytes(Zip, input);
        // The return value plays no part in the checks below: extracting and refusing are both
        // acceptable as long as nothing outside the target changed.
        bool ok = ZipUtility.UnzipFile(Zip, Target);
        // Nothing but the target may have changed: the neighbour is as it was, nothing else appeared.
        var stray = Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Where(p => p != Zip && p != Sentinel && p != Path.Combine(root, "install") && p != Target && !p.StartsWith(Target + "/", StringComparison.Ordinal)).ToList();
        // An entry ../escaped.txt that got out would show up here as install/escaped.txt. The
        // slash in the prefix test above keeps a sibling such as target2 from passing as the
        // target.
        if (stray.Count > 0) return Outcome.Broken("written outside the target: " + stray[0]);
        if (File.ReadAllText(Sentinel) != "neighbour") return Outcome.Broken("the neighbouring file changed");
        if (Directory.Exists(Abs)) return Outcome.Broken("an absolute entry name was written");
        return ok ? Outcome.Accept("extracted") : Outcome.Refuse("refused");
    }
}
