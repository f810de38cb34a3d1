using System.Diagnostics;
using VexaEngine;

namespace Vexa.Fuzz;

/// <summary>
/// Content files that are not files: a FIFO (which blocks whoever opens it) and a link to /dev/zero
/// (which never ends), put where the hub reads a Lua bundle, an asset bundle, a sound, a picture
/// and a text. Each read must come back at once with an error.
/// </summary>
internal static class ContentProbes
{
    public static IEnumerable<Probe> All =>
    [
        new Probe("content-fifo", "a FIFO in place of each kind of content file", () => Readers(MakeFifo)),
        new Probe("content-devzero", "a link to /dev/zero in place of each kind of content file", () => Readers(path => File.CreateSymbolicLink(path, "/dev/zero"))),
    ];

    static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException("mkfifo failed for " + path);
    }

    /// <summary>Every reader the hub has for content files, each given the hostile file.</summary>
    static ProbeResult Readers(Action<string> make)
    {
        using var hub = new ProbeHub();
        var data = AppPaths.PersistentData;
        string At(string relative)
        {
            var path = Path.Combine(data, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            make(path);
            return path;
        }
        var reads = new (string What, Func<object?> Read)[]
        {
            ("a Lua bundle", () => { var l = new LuaLoader(); l.AddBundle("lua/lua_game.vexa3d"); return l.zipMap.Count == 0 ? "refused" : null; }),
            ("an asset bundle", () => AssetBundle.TryLoadFromFile(At("game/assets.vexa3d")) is { Succeeded: false } r ? r.Message : null),
            ("a sound", () => Refused(() => AudioClip.Load(At("game/pop.wav")))),
            ("a streamed sound", () => Refused(() => AudioClip.Stream(At("game/music.wav")))),
            ("a text through the resource manager", () => KivoUtils.ResManager.DirectRead(At("game/levels.json")) == null ? "refused" : null),
            ("a text read by Lua", () => Refused(() => Util.GetFileText(At("game/apps.json")))),
            ("a file list", () => Refused(() => Hub.Packages.FileList.ReadMap(At("game.txt")))),
            ("a file digest", () => Util.md5file(At("game/digest.bin")) is "" ? "refused" : null),
        };
        At("lua/lua_game.vexa3d");
        var outcomes = new List<string>();
        foreach (var (what, read) in reads)
        {
            var clock = Stopwatch.StartNew();
            object? refused = read();
            if (refused == null) return ProbeResult.Wrong($"{what} was read as if it were content");
            if (clock.Elapsed > TimeSpan.FromSeconds(5)) return ProbeResult.Wrong($"{what} took {clock.Elapsed.TotalSeconds:0.0} s to refuse");
            outcomes.Add(what);
        }
        return ProbeResult.Ok("refused at once: " + string.Join(", ", outcomes));
    }

    static string? Refused(Action read)
    {
        try { read(); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return e.Message; }
    }
}
