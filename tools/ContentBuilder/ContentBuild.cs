/*
 * Turns a content folder into two trees under the output folder: a server tree with a root per
 * platform, channel and version, and a StreamingAssets tree with only the packages that ship in
 * the player. Run checks options, config.json and folder names before it writes anything.
 * BuildPackage then builds each package once in a staging folder, and Run copies those results
 * into both trees, using WriteServerRoot for the server one. Two dictionaries pass through all the
 * BuildPackage calls, so package order matters. The swap into place comes last, and staging is
 * deleted whether or not the build succeeds.
 */
using VexaEngine;

namespace Vexa.ContentBuilder;

/// <summary>
/// Builds content/ into the server tree (server/platform/channel/version/) and the packaged
/// assets folder (StreamingAssets/). Everything is built in a staging folder beside the outputs
/// and swapped in only when complete.
/// </summary>
public static class ContentBuild
{
    public static BuildResult Run(BuildOptions o)
    {
        var content = Path.GetFullPath(o.ContentDir);
        if (!Directory.Exists(content)) throw new ContentBuildException($"{content}: the content folder does not exist");
        // Platform and channel names become directory names below, and the match is exact:
        // "Android" is refused.
        foreach (var p in o.Platforms) if (p is not ("android" or "ios")) throw new ContentBuildException($"unknown platform '{p}' (android, ios)");
        foreach (var c in o.Channels) if (c is not ("test" or "production")) throw new ContentBuildException($"unknown channel '{c}' (test, production)");
        var config = ContentConfig.Read(Path.Combine(content, "config.json"));

        // Each direct subfolder counts as a package, so a stray folder such as ".git" stops the
        // build at the name check. Loose files at this level are not looked at.
        var packageDirs = Directory.GetDirectories(content).Order(StringComparer.Ordinal).ToList();
        foreach (var d in packageDirs)
            if (!ContentNames.IsPackageName(Path.GetFileName(d)))
                throw new ContentBuildException($"{d}: a package folder name must be lower case letters, digits and '_'");
        var names = packageDirs.Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal);
        foreach (var d in packageDirs)
        {
            var n = Path.GetFileName(d);
            // Installed packages share the data directory: lua/ holds every package's Lua bundles, N + "raw" is N's raw files.
            if (n == "lua") throw new ContentBuildException($"{d}: 'lua' cannot be a package name; lua/ holds the Lua bundles of every package");
            // With "puzzle" present, a package "puzzleraw" is refused, because puzzle's raw files
            // install into puzzleraw/. Without "puzzle", the name "puzzleraw" is allowed.
            if (n.EndsWith("raw", StringComparison.Ordinal) && names.Contains(n[..^3]))
                throw new ContentBuildException($"{d}: a package named '{n}' would install into the raw directory of package '{n[..^3]}'");
        }
        if (!packageDirs.Any(d => Path.GetFileName(d) == ContentNames.MainApp))
            throw new ContentBuildException($"{Path.Combine(content, ContentNames.MainApp)}: the main app's sources are missing");
        // The main app is packaged in any case, so naming it as a sub app counts as a mistake in
        // the config.
        foreach (var s in config.PackagedSubApps)
            if (s == ContentNames.MainApp || !packageDirs.Any(d => Path.GetFileName(d) == s))
                throw new ContentBuildException($"{Path.Combine(content, "config.json")}: packaged sub app '{s}' has no sources in {content}");
        // The main app first: sub apps may name its bundles.
        packageDirs = packageDirs.OrderBy(d => Path.GetFileName(d) == ContentNames.MainApp ? 0 : 1).ThenBy(d => d, StringComparer.Ordinal).ToList();

        var outDir = Path.GetFullPath(o.OutDir);
        // For content /c, the relative path is "." for /c itself, "out" for /c/out and "../out"
        // for /out; on Windows a different drive gives a rooted path. Only the last two pass,
        // since output inside the content folder would be read as source by a later run.
        var rel = Path.GetRelativePath(content, outDir);
        if (rel == "." || !(rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel)))
            throw new ContentBuildException($"{outDir}: the output folder may not lie inside the content folder {content}");
        Directory.CreateDirectory(outDir);
        // Old outputs left by a build that was killed between its two moves.
        foreach (var stale in Directory.GetDirectories(outDir, "*.old-*"))
            if (Path.GetFileName(stale).Split(".old-")[0] is "server" or "StreamingAssets") Directory.Delete(stale, recursive: true);
        // Staging sits inside the output folder so that the final moves stay on one volume;
        // Directory.Move cannot cross volumes.
        var staging = Path.Combine(outDir, ".building-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(staging);
        try
        {
            var packages = new List<PackageOutput>();
            // Maps a Lua bundle key to the "package:directory" that made it. It is shared by all
            // packages because their Lua bundles land in the same lua/ directory.
            var luaKeys = new Dictionary<string, string>(StringComparer.Ordinal);
            var knownBundles = new Dictionary<string, IReadOnlyCollection<string>>(StringComparer.Ordinal);
            foreach (var dir in packageDirs)
                packages.Add(BuildPackage(dir, Path.Combine(staging, "packages"), config, luaKeys, knownBundles));

            var server = Path.Combine(staging, "server");
            // The same built files go to every root. With the default two platforms and two
            // channels a package gets four roots, and Huawei adds two more under android.
            foreach (var pkg in packages)
                foreach (var platform in o.Platforms)
                    foreach (var channel in o.Channels)
                    {
                        var version = pkg.Version.ToString(System.Globalization.CultureInfo.InvariantCulture);
                        WriteServerRoot(pkg, Path.Combine(server, platform, channel, version));
                        if (o.Huawei && platform == "android") WriteServerRoot(pkg, Path.Combine(server, platform, channel, "huawei-" + version));
                    }

            var packaged = Path.Combine(staging, "StreamingAssets");
            Directory.CreateDirectory(packaged);
            // Writes the bytes as they were read, so keys the builder does not know and the
            // formatting survive.
            File.WriteAllBytes(Path.Combine(packaged, "config.json"), config.Bytes);
            // The player's own settings (servers, identifier, region, test mode) ship beside config.json as they are.
            var settings = Path.Combine(content, "player-settings.json");
            if (File.Exists(settings)) File.Copy(settings, Path.Combine(packaged, "player-settings.json"));
            // Sub apps not listed in the config reach only the server tree. Packaged ones ship as
            // a file list and three archives, without the loose files a server root also has.
            foreach (var pkg in packages.Where(p => p.IsMainApp || config.PackagedSubApps.Contains(p.Name)))
            {
                File.Copy(pkg.FileList, Path.Combine(packaged, ContentNames.FileList(pkg.Name)));
                File.Copy(pkg.LuaArchive, Path.Combine(packaged, ContentNames.PackagedLuaArchive(pkg.Name)));
                File.Copy(pkg.BundleArchive, Path.Combine(packaged, ContentNames.BundleArchive(pkg.Name)));
                File.Copy(pkg.RawArchive, Path.Combine(packaged, ContentNames.RawArchive(pkg.Name)));
            }

            var serverTarget = Path.Combine(outDir, "server");
            var packagedTarget = Path.Combine(outDir, "StreamingAssets");
            // Both trees are complete by now, so any earlier exception leaves the previous outputs
            // in place.
            OutputSwap.Replace(server, serverTarget);
            OutputSwap.Replace(packaged, packagedTarget);
            // The count covers the files in the package's file list, not the archives or meta
            // files.
            return new BuildResult(serverTarget, packagedTarget, packages.Select(p => (p.Name, p.Version, p.AllFiles.Count())).ToList());
        }
        finally
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        }
    }

    /// <summary>
    /// Fills the package's three file lists first, then writes the file list and archives from
    /// them; a step that adds files must come before FileList is built.
    /// </summary>
    static PackageOutput BuildPackage(string dir, string stagingPackages, ContentConfig config, Dictionary<string, string> luaKeys, Dictionary<string, IReadOnlyCollection<string>> knownBundles)
    {
        var name = Path.GetFileName(dir);
        // An unexpected file or folder fails the build instead of being left out unnoticed.
        foreach (var f in Directory.GetFiles(dir))
            if (Path.GetFileName(f) != "package.json") throw new ContentBuildException($"{f}: a package holds only lua/, assets/, raw/ and package.json");
        foreach (var d in Directory.GetDirectories(dir))
            if (Path.GetFileName(d) is not ("lua" or "assets" or "raw")) throw new ContentBuildException($"{d}: a package holds only lua/, assets/, raw/ and package.json");
        var pkg = new PackageOutput(name, PackageVersion.Read(dir, name, config));
        // Content goes under files/, apart from the file list and archives one level up, so the
        // two cannot collide.
        var root = Path.Combine(stagingPackages, name, "files");
        Directory.CreateDirectory(root);
        LuaBundler.Build(Path.Combine(dir, "lua"), root, pkg, luaKeys);
        AssetBundler.Build(Path.Combine(dir, "assets"), root, pkg, knownBundles);
        CopyRaw(Path.Combine(dir, "raw"), root, pkg);

        var meta = Path.Combine(stagingPackages, name);
        pkg.FileList = Path.Combine(meta, ContentNames.FileList(name));
        File.WriteAllBytes(pkg.FileList, FileListText.Build(pkg.AllFiles));
        pkg.LuaArchive = Path.Combine(meta, ContentNames.LuaArchive(name));
        pkg.BundleArchive = Path.Combine(meta, ContentNames.BundleArchive(name));
        pkg.RawArchive = Path.Combine(meta, ContentNames.RawArchive(name));
        // The last argument is a directory entry written even when the list is empty, so a package
        // without Lua still gets an archive containing lua/.
        DeterministicZip.Write(pkg.LuaArchive, pkg.LuaFiles, "lua/");
        DeterministicZip.Write(pkg.BundleArchive, pkg.BundleFiles, name + "/");
        DeterministicZip.Write(pkg.RawArchive, pkg.RawFiles, name + "raw/");
        return pkg;
    }

    static void CopyRaw(string rawDir, string root, PackageOutput pkg)
    {
        // The raw folder is optional; without it the package has an empty raw list.
        if (!Directory.Exists(rawDir)) return;
        foreach (var file in Directory.EnumerateFiles(rawDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // In package "puzzle", raw/img/a.png becomes "puzzleraw/img/a.png", the path used in
            // the file list, the raw archive and the server root.
            var rel = pkg.Name + "raw/" + Path.GetRelativePath(rawDir, file).Replace('\\', '/');
            if (ContentNames.PathProblem(rel) is { } problem) throw new ContentBuildException($"{file}: {problem}");
            var target = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            pkg.RawFiles.Add((rel, target));
        }
    }

    // One version directory: the file list, every listed file, the three archives and their meta files.
    static void WriteServerRoot(PackageOutput pkg, string root)
    {
        // The directory may already exist, since packages with equal versions share one root.
        // File.Copy does not overwrite, so a file name used by two of them would fail the build.
        Directory.CreateDirectory(root);
        File.Copy(pkg.FileList, Path.Combine(root, ContentNames.FileList(pkg.Name)));
        foreach (var archive in new[] { pkg.LuaArchive, pkg.BundleArchive, pkg.RawArchive })
        {
            var target = Path.Combine(root, Path.GetFileName(archive));
            File.Copy(archive, target);
            // The suffix is added to the full name: puzzle.zip gets puzzle.zip.txt, which keeps it
            // apart from the file list puzzle.txt.
            File.WriteAllBytes(target + ".txt", FileListText.ZipMeta(archive));
        }
        foreach (var (rel, file) in pkg.AllFiles)
        {
            var target = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
