using System.Security.Cryptography;
using System.Text;

namespace Vexa.ContentBuilder;

/// <summary>The package file list (path|digest lines) and the archives' meta files (digest|size).</summary>
internal static class FileListText
{
    public static string Md5Hex(string file)
    {
        using var s = File.OpenRead(file);
        return Convert.ToHexString(MD5.HashData(s)).ToLowerInvariant();
    }

    /// <summary>One "path|digest" line per file, sorted by path, each ended by "\n".</summary>
    public static byte[] Build(IEnumerable<(string RelativePath, string File)> files)
    {
        var sb = new StringBuilder();
        foreach (var (rel, file) in files.OrderBy(f => f.RelativePath, StringComparer.Ordinal))
            sb.Append(rel).Append('|').Append(Md5Hex(file)).Append('\n');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    public static byte[] ZipMeta(string archive)
    {
        long size = new FileInfo(archive).Length;
        if (size > int.MaxValue) throw new ContentBuildException($"{archive}: {size} bytes is more than an archive may hold (its size is a 32-bit number)");
        return Encoding.ASCII.GetBytes(Md5Hex(archive) + "|" + size);
    }
}
