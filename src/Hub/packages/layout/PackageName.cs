using System.Text.RegularExpressions;
using VexaEngine;

namespace Hub.Packages;

/// <summary>
/// What a package may be called: lower-case letters, digits and '_', as the content builder
/// requires. Names reach the flows from scripts and from server-delivered lists, so every entry
/// point that turns one into a path checks it first.
/// </summary>
public static partial class PackageName
{
    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex Pattern();

    public static bool IsValid(string? name) => name != null && Pattern().IsMatch(name);

    /// <summary>Whether a directory prefix from the scripts ("", "ab/", "a/b/") stays inside the data folder.</summary>
    public static bool IsValidPrefix(string? prefix)
        => prefix != null && (prefix.Length == 0 || FileList.IsInside(AppPaths.PersistentData, prefix.TrimEnd('/') + "/x"));
}
