using VexaEngine;

namespace Hub.Packages;

/// <summary>
/// Checks an installed package against its own file list: every line must name a file that is on
/// disk with the listed digest. Used where the hub must know its content is sound, and by the
/// crash and kill tests after a restart.
/// </summary>
public static class PackageCheck
{
    /// <summary>What is wrong with package <paramref name="name"/> in <paramref name="root"/> (the listed paths <paramref name="which"/> picks, or all); empty when its list holds.</summary>
    public static List<string> Problems(string root, string name, Func<string, bool>? which = null)
    {
        var problems = new List<string>();
        var list = Path.Combine(root, name + ".txt");
        if (!File.Exists(list)) return problems;
        foreach (var e in FileList.Parse(File.ReadAllText(list)))
        {
            if (which != null && !which(e.RelativePath)) continue;
            if (!FileList.IsInside(root, e.RelativePath)) { problems.Add(e.RelativePath + ": outside the data folder"); continue; }
            var file = Path.Combine(root, e.RelativePath.Trim());
            if (!File.Exists(file)) problems.Add(e.RelativePath + ": listed but missing");
            else if (Util.md5file(file) != e.Digest) problems.Add(e.RelativePath + ": not the listed digest " + e.Digest);
        }
        return problems;
    }

    /// <summary>The packages of <paramref name="root"/> that have an installed list (every top-level "N.txt" with a package name).</summary>
    public static List<string> InstalledNames(string root)
        => Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*.txt").Select(f => Path.GetFileNameWithoutExtension(f)).Where(PackageName.IsValid).Order(StringComparer.Ordinal).ToList()
            : [];

    /// <summary>Staging folders and half-written lists in <paramref name="root"/> (left by a killed process until the next start sweeps them).</summary>
    public static List<string> Leftovers(string root)
    {
        if (!Directory.Exists(root)) return [];
        return Directory.EnumerateDirectories(root, "*.staging-*").Concat(Directory.EnumerateFiles(root, "*.txt.*" + InstalledList.TempSuffix))
            .Select(Path.GetFileName).Select(n => n!).Order(StringComparer.Ordinal).ToList();
    }
}
