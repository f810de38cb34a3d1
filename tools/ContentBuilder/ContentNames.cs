using System.Text.RegularExpressions;

namespace Vexa.ContentBuilder;

/// <summary>The names packages, bundles and archives take on disk and on the server.</summary>
internal static partial class ContentNames
{
    public const string MainApp = "mainapp";
    public const string BundleExt = ".vexa3d";

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex PackageNamePattern();

    public static bool IsPackageName(string n) => PackageNamePattern().IsMatch(n);

    public static string FileList(string pkg) => pkg + ".txt";
    public static string LuaArchive(string pkg) => pkg + "lua.zip";
    public static string BundleArchive(string pkg) => pkg + ".zip";
    public static string RawArchive(string pkg) => pkg + "raw.zip";
    /// <summary>The packaged main app keeps its script archive under the short name.</summary>
    public static string PackagedLuaArchive(string pkg) => pkg == MainApp ? "lua.zip" : LuaArchive(pkg);

    /// <summary>Lua bundle key of a directory ("Game/Level" → "lua_game_level"; no directory → "lua").</summary>
    public static string LuaBundleKey(string dir) => dir.Length == 0 ? "lua" : "lua_" + dir.ToLowerInvariant().Replace('/', '_');

    /// <summary>A relative path the file list can carry: no '|', no line breaks, no spaces at its ends.</summary>
    public static string? PathProblem(string rel)
    {
        if (rel.Contains('|')) return "its path contains '|', which the file list uses as separator";
        if (rel.Contains('\n') || rel.Contains('\r')) return "its path contains a line break";
        if (rel != rel.Trim()) return "its path starts or ends with a space, which the file list drops";
        return null;
    }
}
