using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Vexa.ContentServer;

namespace Hub.Tests.Packages;

/// <summary>A content-server tree built in code, served on loopback: file lists with real digests, archives and zip meta files.</summary>
public sealed class ServedPackages : IDisposable
{
    public ServedPackages()
    {
        Root = Path.Combine(Path.GetTempPath(), "vexa-pkg-srv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Server = new LoopbackContentServer(Root).Start();
    }

    public string Root { get; }
    public LoopbackContentServer Server { get; }
    public string BaseUrl => Server.BaseUrl;

    /// <summary>The remote root of a version on a desktop test build.</summary>
    public static string RootOf(int version) => "ios/test/" + version + "/";

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public string Write(string relative, byte[] content)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, content);
        return file;
    }

    public bool Delete(string relative)
    {
        var file = Path.Combine(Root, relative);
        if (!File.Exists(file)) return false;
        File.Delete(file);
        return true;
    }

    /// <summary>
    /// Publishes package <paramref name="name"/> at <paramref name="version"/>: every file loose under
    /// the root (for file updates), the file list, the bundle archive with its zip meta file, a
    /// raw-file archive when <paramref name="raw"/> files are given, and the script archive (holding
    /// only its "lua/" directory unless <paramref name="lua"/> files are given; those are listed too).
    /// </summary>
    public void Publish(string name, int version, IReadOnlyDictionary<string, byte[]> files, IReadOnlyDictionary<string, byte[]>? raw = null, IReadOnlyDictionary<string, byte[]>? lua = null)
    {
        var root = RootOf(version);
        var listed = new Dictionary<string, byte[]>(files);
        foreach (var (path, bytes) in lua ?? new Dictionary<string, byte[]>()) listed[path] = bytes;
        foreach (var (path, bytes) in listed) Write(root + path, bytes);
        Write(root + name + ".txt", Encoding.UTF8.GetBytes(ListText(listed)));
        PublishArchive(root + name + ".zip", files);
        if (raw != null)
        {
            foreach (var (path, bytes) in raw) Write(root + path, bytes);
            PublishArchive(root + name + "raw.zip", raw);
        }
        PublishArchive(root + name + "lua.zip", lua ?? new Dictionary<string, byte[]>(), dirs: ["lua/"]);
    }

    public void PublishArchive(string relative, IReadOnlyDictionary<string, byte[]> files, IEnumerable<string>? dirs = null)
    {
        var zip = Zip(files, dirs: dirs);
        Write(relative, zip);
        Write(relative + ".txt", Encoding.ASCII.GetBytes(Md5(zip) + "|" + zip.Length));
    }

    public static string ListText(IReadOnlyDictionary<string, byte[]> files)
    {
        var sb = new StringBuilder();
        foreach (var (path, bytes) in files) sb.Append(path).Append('|').Append(Md5(bytes)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// A zip of the files, with directory entries before the files in them (and any other
    /// <paramref name="dirs"/>), deflated or <paramref name="stored"/>.
    /// </summary>
    public static byte[] Zip(IReadOnlyDictionary<string, byte[]> files, IEnumerable<string>? extraEntries = null, IEnumerable<string>? dirs = null, bool stored = false)
    {
        var level = stored ? CompressionLevel.NoCompression : CompressionLevel.Fastest;
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true, Encoding.UTF8))
        {
            var allDirs = new SortedSet<string>(dirs ?? [], StringComparer.Ordinal);
            foreach (var path in files.Keys)
            {
                var parts = path.Split('/');
                for (int i = 1; i < parts.Length; i++) allDirs.Add(string.Join('/', parts[..i]) + "/");
            }
            foreach (var d in allDirs) zip.CreateEntry(d);
            foreach (var (path, bytes) in files)
            {
                using var s = zip.CreateEntry(path, level).Open();
                s.Write(bytes);
            }
            foreach (var extra in extraEntries ?? [])
            {
                using var s = zip.CreateEntry(extra).Open();
                s.Write("escaped"u8);
            }
        }
        return ms.ToArray();
    }

    /// <summary>Where the (stored or deflated) data of entry <paramref name="name"/> lies in an archive made by <see cref="Zip"/>.</summary>
    public static (int Offset, int Length) EntryData(byte[] zip, string name)
    {
        int p = 0;
        while (p + 30 <= zip.Length && BitConverter.ToUInt32(zip, p) == 0x04034b50)
        {
            int flags = BitConverter.ToUInt16(zip, p + 6);
            int size = (int)BitConverter.ToUInt32(zip, p + 18);
            int nameLength = BitConverter.ToUInt16(zip, p + 26), extraLength = BitConverter.ToUInt16(zip, p + 28);
            var entry = Encoding.UTF8.GetString(zip, p + 30, nameLength);
            int data = p + 30 + nameLength + extraLength;
            if (entry == name) return (data, size);
            if ((flags & 8) != 0) throw new NotSupportedException("entries with a trailing data descriptor");
            p = data + size;
        }
        throw new KeyNotFoundException(name + " is not in the archive");
    }

    /// <summary>Paths requested so far that start with <paramref name="prefix"/>.</summary>
    public List<string> Requested(string prefix) => Server.Requests.Select(r => r.Path).Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Server.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
