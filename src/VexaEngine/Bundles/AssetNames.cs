namespace VexaEngine;

/// <summary>How a requested name finds a bundle asset; the builder checks references by the same rule.</summary>
public static class AssetNames
{
    /// <summary>The exact name; else the same ignoring case; else the one name whose path without extensions matches.</summary>
    public static string? Match(IReadOnlyCollection<string> names, string wanted)
    {
        foreach (var n in names) if (n == wanted) return n;
        foreach (var n in names) if (string.Equals(n, wanted, StringComparison.OrdinalIgnoreCase)) return n;
        string? hit = null;
        foreach (var n in names)
            if (string.Equals(Stem(n), wanted, StringComparison.OrdinalIgnoreCase))
            {
                if (hit is not null) return null; // two fit: the caller must say which
                hit = n;
            }
        return hit;
    }

    /// <summary>"icons/star.sprite.png" → "icons/star".</summary>
    public static string Stem(string name)
    {
        int slash = name.LastIndexOf('/');
        int dot = name.IndexOf('.', slash + 1);
        return dot > slash + 1 ? name[..dot] : name;
    }
}
