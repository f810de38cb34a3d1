using VexaEngine;

namespace Hub.Packages;

/// <summary>
/// Keeps installed lists true when a listed file changes outside the package flows: a file that
/// fails to load, or one replaced by a single-file download. The list that names it forgets it,
/// so the next update fetches it again; a damaged main app is installed again on the next start.
/// </summary>
public static class PackageRepair
{
    /// <summary>An installed file that does not load.</summary>
    public static void Damaged(string file)
    {
        foreach (var name in Forget(file, _ => true))
        {
            Log.Warning("PackageRepair>> " + file + " of " + name + " does not load; the next update fetches it again");
            if (name != PackageManager<AppUpdateAndDownloader>.MAINAPP) continue;
            Preferences.DeleteKey("MiniVersion");
            Preferences.Save();
        }
    }

    /// <summary>
    /// Before <paramref name="file"/> is written over with <paramref name="replacement"/> by something
    /// else than its package's flows: lists that name it with another digest forget it first.
    /// </summary>
    public static void Replacing(string file, string replacement)
    {
        string? md5 = null;
        foreach (var name in Forget(file, listed => listed != (md5 ??= Util.md5file(replacement))))
            Log.Info("PackageRepair>> " + file + " is replaced by other bytes than " + name + ".txt lists; forgotten until the next update");
    }

    /// <summary>Drops the lines naming <paramref name="file"/> where <paramref name="forget"/> says so; the packages whose list changed.</summary>
    static List<string> Forget(string file, Func<string, bool> forget)
    {
        var changed = new List<string>();
        var root = AppPaths.PersistentData;
        var rel = Path.GetRelativePath(Path.GetFullPath(root), Path.GetFullPath(file)).Replace('\\', '/');
        if (!FileList.IsInside(root, rel)) return changed;
        var path = FileList.Normalize(root, rel);
        foreach (var name in PackageCheck.InstalledNames(root))
        {
            var list = Path.Combine(root, name + ".txt");
            bool named = FileList.Parse(File.ReadAllText(list))
                .Any(e => FileList.IsInside(root, e.RelativePath) && FileList.Normalize(root, e.RelativePath) == path && forget(e.Digest));
            if (!named) continue;
            InstalledList.Forget(root, list, new HashSet<string>(StringComparer.Ordinal) { path });
            changed.Add(name);
        }
        return changed;
    }
}
