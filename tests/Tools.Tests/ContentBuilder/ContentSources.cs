/*
 * Writes a small content tree into a fresh temp folder and runs the builder over it, for tests
 * that inspect or break the result. The constructor lays down a valid tree. A test may then add or
 * overwrite sources with Write, call Build as often as it likes, and compare outputs through
 * Snapshot or hand them to a command-line tool through Run. Dispose must come last, as it deletes
 * sources and outputs together.
 */
using System.Diagnostics;
using System.Text;
using Vexa.ContentBuilder;

namespace Tools.Tests.ContentBuilder;

/// <summary>A small content tree in a temp folder, with a main app and one sub app, and a place to build it.</summary>
public sealed class ContentSources : IDisposable
{
    public readonly string Root = Directory.CreateTempSubdirectory("vexa-content-").FullName;
    public string Content => Path.Combine(Root, "content");
    public string Out => Path.Combine(Root, "out");

    public ContentSources()
    {
        // Tests rely on these values: wrapVersion 4 names the mainapp output folder, the puzzle
        // package's version 3 names its own, and androidLocalPro lists puzzle as a packaged sub
        // app.
        Write("config.json", """{ "wrapVersion": 4, "resVersion": 2, "androidLocalPro": "puzzle", "iosLocalPro": "" }""");
        Write("mainapp/lua/Top.lua", "Top = 1");
        Write("mainapp/lua/Comm/Main.lua", "function Main() end");
        Write("mainapp/lua/Game/Level/Boss.lua", "return 'boss'");
        Write("mainapp/assets/comm/shared.txt", "from comm");
        // 23 characters repeated 2000 times give 46,000 bytes of highly compressible text.
        Write("mainapp/assets/comm/big.txt", string.Concat(Enumerable.Repeat("many words repeat here ", 2000)));
        // Covers the kinds of field a template can hold: a reference to a child object, numbers,
        // text, an asset in another bundle and one in its own. The reference to comm.vexa3d also
        // makes this bundle depend on comm, which the circular dependency case in SourceErrorTests
        // needs.
        Write("mainapp/assets/mainapp_launchpage_assets/Launch.template.json", """
            { "root": { "name": "Launch",
                "components": [ { "type": "Tools.Tests.ContentBuilder.LaunchProbe",
                  "fields": { "_progressBar": { "ref": "Bar" }, "_maxPro": 0.5, "title": "Go",
                              "shared": { "asset": "shared.txt", "bundle": "comm.vexa3d" }, "local": { "asset": "strings" } } } ],
                "children": [ { "name": "Bar", "components": [ { "type": "LaunchBar", "fields": { "speed": 2 } } ] } ] } }
            """);
        Write("mainapp/assets/mainapp_launchpage_assets/strings.json", "{}");
        Write("mainapp/raw/docs/readme.txt", "raw file");
        Write("puzzle/package.json", """{ "version": 3 }""");
        Write("puzzle/lua/Puzzle/Game.lua", "return {}");
        Write("puzzle/assets/puzzle_assets/Board.template.json", """
            { "root": { "name": "Board", "components": [ { "type": "LaunchProbe", "fields": { "shared": { "asset": "shared.txt", "bundle": "comm.vexa3d" } } } ] } }
            """);
    }

    public void Write(string rel, string text) => Write(rel, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing folders and replaces an existing file, so a test can swap a good source for
    /// a bad one.
    /// </summary>
    public void Write(string rel, byte[] bytes)
    {
        var p = Path.Combine(Content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, bytes);
    }

    /// <summary>
    /// With no platforms named it builds both android and ios, and with no folder it builds into
    /// Out. To choose platforms but keep the default folder, name the argument, since a first
    /// positional string is taken as outDir.
    /// </summary>
    public BuildResult Build(string? outDir = null, params string[] platforms)
        => ContentBuild.Run(new BuildOptions
        {
            ContentDir = Content,
            OutDir = outDir ?? Out,
            Platforms = platforms.Length == 0 ? ["android", "ios"] : platforms,
        });

    /// <summary>Every file below a folder, by relative path, with its bytes.</summary>
    public static SortedDictionary<string, byte[]> Snapshot(string dir)
    {
        // Ordinal order makes the key sequences of two snapshots comparable whatever order the
        // file system lists files in.
        var map = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            map[Path.GetRelativePath(dir, f)] = File.ReadAllBytes(f);
        return map;
    }

    public static (int Code, string Out) Run(string program, IEnumerable<string> args, string? cwd = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd ?? "" };
        // ArgumentList passes an argument as one unit, so paths with spaces need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard output is drained in the background while standard error is read. Reading one
        // to its end before starting the other could hang once the child fills the unread pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Error text follows standard output, so a failed assertion on the result can show both.
        return (p.ExitCode, stdout.Result + stderr);
    }

    public void Dispose()
    {
        // The engine's bundle registry is static, so bundles left loaded here would still be there
        // for the next test.
        VexaEngine.AssetBundle.UnloadAllAssetBundles(true);
        Directory.Delete(Root, recursive: true);
    }
}
