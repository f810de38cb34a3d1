using VexaEngine;

namespace Hub.Packages;

/// <summary>
/// What the hub does with an installed file that fails to load: the list that names it forgets
/// it, so the next update fetches it again, and a damaged main app is installed again from the
/// app's own copy on the next start.
/// </summary>
public static class PackageRepair
{
    public static void Damaged(string file)
    {
        var root = AppPaths.PersistentData;
        var rel = Path.GetRelativePath(Path.GetFullPath(root), Path.GetFullPath(file)).Replace('\\', '/');
        if (!FileList.IsInside(root, rel)) return;
        var path = FileList.Normalize(root, rel);
        foreach (var name in PackageCheck.InstalledNames(root))
        {
            var list = Path.Combine(root, name + ".txt");
            if (!FileList.Parse(File.ReadAllText(list)).Any(e => FileList.IsInside(root, e.RelativePath) && FileList.Normalize(root, e.RelativePath) == path)) continue;
            InstalledList.Forget(root, list, new HashSet<string>(StringComparer.Ordinal) { path });
            Log.Warning("PackageRepair>> " + path + " of " + name + " does not load; the next update fetches it again");
            if (name != PackageManager<AppUpdateAndDownloader>.MAINAPP) continue;
            Preferences.DeleteKey("MiniVersion");
            Preferences.Save();
        }
    }
}
