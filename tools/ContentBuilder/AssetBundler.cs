/*
 * Turns a package's asset folders into bundle files in the staging directory and records them in
 * the PackageOutput. Build scans the folders, adds the dependencies its templates imply, rejects
 * cycles and checks template references, and starts writing after all of that has passed. The
 * order matters, because CheckReference searches the dependency graph and needs it complete.
 * Bundle names are held in lower case, and folders and files are scanned in ordinal order, so the
 * scan does not follow the file system's own order. Content problems are raised as
 * ContentBuildException.
 */
using System.Text.Json;
using VexaEngine;

namespace Vexa.ContentBuilder;

/// <summary>
/// Each folder under assets/ becomes the bundle N/folder.vexa3d; the package directory gets its
/// manifest bundle N/N listing every bundle and its dependencies. A bundle's dependencies are the
/// ones its bundle.json declares and the bundles its templates name.
/// </summary>
internal static class AssetBundler
{
    const string BundleJson = "bundle.json";

    /// <param name="known">Asset names of every bundle built so far, by full name (the main app's come first).</param>
    public static void Build(string assetsDir, string stagingRoot, PackageOutput pkg, Dictionary<string, IReadOnlyCollection<string>> known)
    {
        var sources = Scan(assetsDir, pkg.Name);
        // Registered before references are checked, because CheckReference looks up this package's
        // bundles here too. The entries stay in the caller's dictionary, so later calls given the
        // same one can refer to them by full name.
        foreach (var b in sources.Values) known[b.FullName] = b.Assets.Keys.ToList();
        // Keeps each parsed template for the second pass, since its references can be checked only
        // when the dependencies of every bundle are known.
        var templates = new List<(BundleSource Bundle, string Asset, TemplateDocument Doc)>();
        foreach (var b in sources.Values)
            foreach (var (asset, file) in b.Assets)
                if (AssetKinds.FromFileName(asset) == AssetKind.Template)
                {
                    TemplateDocument doc;
                    try { doc = TemplateDocument.Parse(File.ReadAllBytes(file), file); }
                    catch (TemplateException e) { throw new ContentBuildException(e.Message); }
                    templates.Add((b, asset, doc));
                    // A reference that names another bundle of this package makes it a dependency.
                    // One that names its own bundle adds nothing, and a name outside the package
                    // is left for CheckReference to resolve or reject.
                    foreach (var r in doc.AssetReferences)
                        if (r.Bundle is { } named && sources.ContainsKey(named.ToLowerInvariant()) && named.ToLowerInvariant() != b.FileName)
                        {
                            b.Dependencies.Add(named.ToLowerInvariant());
                            // TryAdd keeps the first origin, so a dependency already declared in
                            // bundle.json is still blamed on that file in error messages.
                            b.DependencyOrigin.TryAdd(named.ToLowerInvariant(), file);
                        }
                }
        // Has to follow the template pass: if a declares b and a template in b names a, the circle
        // exists only now.
        CheckCycles(sources);
        foreach (var (b, asset, doc) in templates)
            foreach (var r in doc.AssetReferences)
                if (r.Asset is { } name) CheckReference(b, b.Assets[asset], r, name, sources, known);

        var dir = Path.Combine(stagingRoot, pkg.Name);
        Directory.CreateDirectory(dir);
        foreach (var b in sources.Values)
        {
            var w = new BundleWriter(b.FullName);
            // Dependencies hold bare file names. The bundle stores them with the package prefix,
            // while the manifest below keeps them bare.
            foreach (var d in b.Dependencies) w.AddDependency(pkg.Name + "/" + d);
            foreach (var (asset, file) in b.Assets) w.Add(asset, AssetKinds.FromFileName(asset), File.ReadAllBytes(file));
            var target = Path.Combine(dir, b.FileName);
            File.WriteAllBytes(target, w.ToArray());
            pkg.BundleFiles.Add((pkg.Name + "/" + b.FileName, target));
        }

        // The manifest bundle is always written: it also makes the package directory that marks it installed.
        var manifest = new AssetBundleManifest(sources.Values.ToDictionary(b => b.FileName, b => (IReadOnlyList<string>)b.Dependencies.ToList(), StringComparer.Ordinal));
        var mw = new BundleWriter(pkg.Name + "/" + pkg.Name);
        mw.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToBytes());
        // The manifest's file is called after the package without BundleExt, so package "shop"
        // gets shop/shop.
        var mt = Path.Combine(dir, pkg.Name);
        File.WriteAllBytes(mt, mw.ToArray());
        pkg.BundleFiles.Add((pkg.Name + "/" + pkg.Name, mt));
    }

    static SortedDictionary<string, BundleSource> Scan(string assetsDir, string pkg)
    {
        var sources = new SortedDictionary<string, BundleSource>(StringComparer.Ordinal);
        // A package without assets is valid: the empty result still leads to a manifest.
        if (!Directory.Exists(assetsDir)) return sources;
        // Throws on the first file found, so the loop gets past this point only if there is none.
        foreach (var f in Directory.GetFiles(assetsDir))
            throw new ContentBuildException($"{f}: files under assets/ belong in a bundle folder (assets/<bundle>/...)");
        foreach (var folder in Directory.GetDirectories(assetsDir).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder).ToLowerInvariant();
            if (!ContentNames.IsPackageName(name))
                throw new ContentBuildException($"{folder}: a bundle folder name may hold only letters, digits and '_'");
            var fileName = name + ContentNames.BundleExt;
            if (name == pkg) throw new ContentBuildException($"{folder}: a bundle may not be named like its package; that name is the package's manifest");
            // Lowercasing can make two folders collide: on a case-sensitive file system "UI" and
            // "ui" both give the same file name.
            if (sources.TryGetValue(fileName, out var other))
                throw new ContentBuildException($"{folder}: the bundle name '{fileName}' is also made from {other.Folder}");
            var b = new BundleSource { Package = pkg, Folder = folder, FileName = fileName };
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Asset names use forward slashes on every platform, which the comparisons and
                // checks below rely on.
                var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
                if (rel == BundleJson) { ReadBundleJson(file, b); continue; }
                if (ContentNames.PathProblem(rel) is { } problem) throw new ContentBuildException($"{file}: {problem}");
                if (rel.Equals(AssetBundleManifest.AssetName, StringComparison.OrdinalIgnoreCase))
                    throw new ContentBuildException($"{file}: the name '{AssetBundleManifest.AssetName}' is kept for manifests");
                b.Assets[rel] = file;
            }
            sources[fileName] = b;
        }
        // Waits until every folder is scanned, because a bundle may depend on one that sorts after
        // it. Only declared dependencies exist at this point.
        foreach (var b in sources.Values)
            foreach (var d in b.Dependencies)
                if (!sources.ContainsKey(d))
                    throw new ContentBuildException($"{b.DependencyOrigin[d]}: dependency '{d}' is not a bundle of package '{pkg}'");
        return sources;
    }

    static void ReadBundleJson(string file, BundleSource b)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentBuildException($"{file}: must be a JSON object");
            // Unknown keys are refused, so a misspelt "dependencies" is reported instead of
            // silently leaving the list empty.
            foreach (var p in root.EnumerateObject())
                if (p.Name != "dependencies") throw new ContentBuildException($"{file}: unknown key \"{p.Name}\"");
            // An empty object is fine and declares nothing.
            if (!root.TryGetProperty("dependencies", out var deps)) return;
            if (deps.ValueKind != JsonValueKind.Array) throw new ContentBuildException($"{file}: \"dependencies\" must be an array of bundle file names");
            foreach (var d in deps.EnumerateArray())
            {
                if (d.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(d.GetString()))
                    throw new ContentBuildException($"{file}: \"dependencies\" must be an array of bundle file names");
                var name = d.GetString()!.ToLowerInvariant();
                // Lets the extension be left out: "Common" becomes "common" plus BundleExt. The
                // self-dependency test comes after this, so it catches both spellings.
                if (!name.EndsWith(ContentNames.BundleExt, StringComparison.Ordinal)) name += ContentNames.BundleExt;
                if (name == b.FileName) throw new ContentBuildException($"{file}: a bundle cannot depend on itself");
                b.Dependencies.Add(name);
                b.DependencyOrigin.TryAdd(name, file);
            }
        }
        catch (JsonException e) { throw new ContentBuildException($"{file}: not valid JSON: {e.Message}"); }
    }

    static void CheckCycles(SortedDictionary<string, BundleSource> sources)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 visiting, 2 done
        // Depth-first walk; path holds the chain of bundles from the starting one to the current
        // one, and is used for the error message.
        void Visit(BundleSource b, List<string> path)
        {
            state[b.FileName] = 1;
            path.Add(b.FileName);
            foreach (var d in b.Dependencies)
            {
                // A bundle not met before has no entry, which leaves s at 0.
                state.TryGetValue(d, out var s);
                // Meeting a bundle still being visited closes a circle. With a -> b -> c -> b,
                // path is a, b, c and d is b; SkipWhile drops a, so the message reads "b -> c ->
                // b".
                if (s == 1) throw new ContentBuildException($"{b.DependencyOrigin[d]}: bundles depend on each other in a circle: {string.Join(" -> ", path.SkipWhile(p => p != d))} -> {d}");
                // The lookup cannot miss: Scan has checked the declared names, and Build adds only
                // names found in sources.
                if (s == 0) Visit(sources[d], path);
            }
            path.RemoveAt(path.Count - 1);
            // Marked done, so a bundle shared by two others is walked once and is not taken for a
            // circle.
            state[b.FileName] = 2;
        }
        foreach (var b in sources.Values)
            if (!state.ContainsKey(b.FileName)) Visit(b, new List<string>());
    }

    static void CheckReference(BundleSource b, string templateFile, TemplateAssetReference r, string asset,
        SortedDictionary<string, BundleSource> sources, Dictionary<string, IReadOnlyCollection<string>> known)
    {
        if (r.Bundle is { } named)
        {
            var lower = named.ToLowerInvariant();
            // The first match wins: a bundle of this package, then one of the main app, then the
            // name read as a full "package/bundle" name. A local bundle therefore hides one of the
            // same name in the main app.
            string? full = sources.ContainsKey(lower) ? b.Package + "/" + lower
                : known.ContainsKey(ContentNames.MainApp + "/" + lower) ? ContentNames.MainApp + "/" + lower
                : known.ContainsKey(lower) ? lower : null;
            if (full is null) throw new ContentBuildException($"{templateFile}: {r.Where}: bundle '{named}' is neither in package '{b.Package}' nor in the main app");
            if (AssetNames.Match(known[full], asset) is null)
                throw new ContentBuildException($"{templateFile}: {r.Where}: bundle '{full}' has no asset '{asset}'");
            return;
        }
        // Without a bundle name the asset is searched breadth first, in the template's own bundle
        // and then through direct and indirect dependencies. The main app is not searched here, so
        // its assets need a reference that names the bundle.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<BundleSource>([b]);
        while (queue.Count > 0)
        {
            var x = queue.Dequeue();
            // A dependency reached by two routes is queued twice but searched once.
            if (!seen.Add(x.FileName)) continue;
            if (AssetNames.Match(x.Assets.Keys, asset) is not null) return;
            foreach (var d in x.Dependencies) queue.Enqueue(sources[d]);
        }
        throw new ContentBuildException($"{templateFile}: {r.Where}: asset '{asset}' is neither in bundle '{b.FullName}' nor in its dependencies");
    }
}
