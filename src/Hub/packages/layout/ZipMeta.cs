using System.Globalization;

namespace Hub.Packages;

/// <summary>The one-line description of an archive: "md5|size".</summary>
public readonly record struct ZipMeta(string Digest, int Size)
{
    /// <summary>The meta of a fetched text, or null when it does not split into exactly two parts or the size is not a number.</summary>
    public static ZipMeta? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split('|');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var size)) return null;
        return new ZipMeta(parts[0].Trim(), size);
    }
}
