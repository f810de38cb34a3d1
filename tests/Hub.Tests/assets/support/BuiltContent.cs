/*
 * Turns bundle descriptions held in memory into installed content by way of the real content
 * builder. Calls to Bundle only collect entries and can be chained; nothing reaches the disk until
 * BuildAndInstall writes a source tree, runs the build, copies each package's served files into
 * the install folder and deletes its working folders.
 */
using System.Text;
using System.Text.Json;
using Vexa.ContentBuilder;

namespace Hub.Tests.Assets;

/// <summary>
/// Content sources for the tests, built by the content builder and installed as the update flow
/// leaves them: each package's bundles and manifest under the persistent data folder.
/// </summary>
public sealed class BuiltContent
{
    readonly string root;
    /// <summary>
    /// Maps each package name to its bundles in the order they were added; names are compared by
    /// exact case.
    /// </summary>
    readonly Dictionary<string, List<(string Folder, string Note, string[] Dependencies)>> packages = new(StringComparer.Ordinal);

    public BuiltContent(string workDir) => root = workDir;

    /// <summary>Adds the bundle package/folder.vexa3d holding "note.txt"; dependencies are file names in the package.</summary>
    public BuiltContent Bundle(string package, string folder, string note, params string[] dependencies)
    {
        // The first bundle of a package creates its list; later ones join it. Repeated folders are
        // not checked here, and the later note would overwrite the earlier one on disk.
        if (!packages.TryGetValue(package, out var list)) packages[package] = list = new();
        list.Add((folder, note, dependencies));
        return this;
    }

    /// <summary>Builds every package and copies its installed files below <paramref name="installDir"/>.</summary>
    public void BuildAndInstall(string installDir)
    {
        // A random suffix keeps repeated builds under the same root apart.
        var content = Path.Combine(root, "content-" + Guid.NewGuid().ToString("N")[..8]);
        var output = content + "-out";
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(content).FullName, "config.json"), "{\"wrapVersion\": 1}");
        // Made even when no bundle was added to it; creating it again in the loop does nothing.
        Directory.CreateDirectory(Path.Combine(content, "mainapp"));
        foreach (var (package, bundles) in packages)
        {
            var dir = Directory.CreateDirectory(Path.Combine(content, package)).FullName;
            if (package != "mainapp") File.WriteAllText(Path.Combine(dir, "package.json"), "{\"version\": 1}");
            foreach (var (folder, note, deps) in bundles)
            {
                var b = Directory.CreateDirectory(Path.Combine(dir, "assets", folder)).FullName;
                File.WriteAllText(Path.Combine(b, "note.txt"), note, new UTF8Encoding(false));
                // Written only for bundles that have dependencies; the others get just their note.
                if (deps.Length > 0) File.WriteAllText(Path.Combine(b, "bundle.json"), JsonSerializer.Serialize(new { dependencies = deps }));
            }
        }
        try
        {
            var built = ContentBuild.Run(new BuildOptions { ContentDir = content, OutDir = output, Platforms = ["android"], Channels = ["test"] });
            foreach (var package in packages.Keys)
            {
                // "android" and "test" repeat the platform and channel passed to the build above,
                // so they have to change together.
                var served = Path.Combine(built.ServerDir, "android", "test", "1", package);
                // Takes only the files directly in the served folder, and each lands directly in
                // the package's install folder.
                foreach (var file in Directory.GetFiles(served))
                {
                    var target = Path.Combine(installDir, package, Path.GetFileName(file));
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.Copy(file, target, overwrite: true);
                }
            }
        }
        finally
        {
            Directory.Delete(content, true);
            // A build that fails early may not have made the output folder, and deleting a missing
            // one would throw and hide the build's own error.
            if (Directory.Exists(output)) Directory.Delete(output, true);
        }
    }
}
