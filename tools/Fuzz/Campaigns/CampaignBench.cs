using System.Diagnostics;
using System.Security.Cryptography;
using Hub.Packages;
using Vexa.ContentBuilder;
using Vexa.ContentServer;

namespace Vexa.Fuzz;

/// <summary>
/// The hub's own content built twice, as it is (A) and as an update of it (B: changed Lua, a changed
/// and a new raw file, a larger file in the main app and in a sub app so that downloads take a
/// while), each served on loopback with a short delay per request; and the player started as a
/// person starts it.
/// </summary>
public sealed class CampaignBench : IDisposable
{
    public string Work { get; }
    public string BuiltA => Path.Combine(Work, "built-a");
    public string BuiltB => Path.Combine(Work, "built-b");
    public string Packaged => Path.Combine(BuiltA, "StreamingAssets");
    public LoopbackContentServer ServerA { get; }
    public LoopbackContentServer ServerB { get; }
    /// <summary>The sub app that is not packaged with the player: installed by download.</summary>
    public const string Downloaded = "catch";

    public CampaignBench(string repoRoot, TimeSpan delayPerRequest)
    {
        Work = Directory.CreateTempSubdirectory("vexa-campaign-").FullName;
        var a = Path.Combine(Work, "content-a");
        var b = Path.Combine(Work, "content-b");
        Copy(Path.Combine(repoRoot, "content"), a);
        // Larger files, so that a download is something a kill can land in.
        var blob = new byte[3 << 20];
        new Random(7).NextBytes(blob);
        Directory.CreateDirectory(Path.Combine(a, "mainapp", "raw"));
        File.WriteAllBytes(Path.Combine(a, "mainapp", "raw", "blob.bin"), blob);
        Directory.CreateDirectory(Path.Combine(a, Downloaded, "raw"));
        File.WriteAllBytes(Path.Combine(a, Downloaded, "raw", "blob.bin"), blob[..(2 << 20)]);
        Copy(a, b);
        Append(Path.Combine(b, "mainapp", "lua", "Comm", "Home.lua"), "\n-- the update's edition\n");
        File.WriteAllText(Path.Combine(b, "mainapp", "raw", "added.txt"), "a file the update adds\n");
        blob[12345] ^= 0xFF;
        File.WriteAllBytes(Path.Combine(b, "mainapp", "raw", "blob.bin"), blob);
        File.WriteAllBytes(Path.Combine(b, Downloaded, "raw", "blob.bin"), blob[1..(2 << 20)]);
        foreach (var lua in Directory.GetFiles(Path.Combine(b, Downloaded, "lua"), "*.lua", SearchOption.AllDirectories)) Append(lua, "\n-- the update's edition\n");
        Build(a, BuiltA);
        Build(b, BuiltB);
        ServerA = Serve(BuiltA, delayPerRequest);
        ServerB = Serve(BuiltB, delayPerRequest);
    }

    static void Append(string file, string text) => File.AppendAllText(file, text);

    static void Build(string content, string output)
        => ContentBuild.Run(new BuildOptions { ContentDir = content, OutDir = output, Platforms = ["ios"], Channels = ["production"] });

    static LoopbackContentServer Serve(string built, TimeSpan delay)
    {
        var root = Path.Combine(built, "server");
        var server = new LoopbackContentServer(root) { RecordRequests = false }.Start();
        if (delay > TimeSpan.Zero)
            foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
                server.Faults.Set("/" + Path.GetRelativePath(root, f).Replace('\\', '/'), Fault.Delay(delay));
        return server;
    }

    public static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)), true);
    }

    /// <summary>The file list a server holds for a package.</summary>
    public static string ServedList(string built, string package)
        => Path.Combine(built, "server", "ios", "production", "1", package + ".txt");

    /// <summary>The player, headless, to the end of its launch.</summary>
    public ProcessStartInfo Player(string data, LoopbackContentServer server)
    {
        var psi = Start(Path.Combine(AppContext.BaseDirectory, "vexa-hub.dll"));
        foreach (var a in new[] { "--headless", "--frames", "100000", "--quit-after-launch", "--data-dir", data, "--packaged", Packaged, "--server", server.BaseUrl })
            psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>A sub app's download or update, driven the way the home's buttons drive it (vexa-fuzz flow).</summary>
    public ProcessStartInfo Flow(string flow, string package, string data, LoopbackContentServer server)
    {
        var psi = Start(typeof(CampaignBench).Assembly.Location);
        foreach (var a in new[] { "flow", flow, package, "--data", data, "--packaged", Packaged, "--server", server.BaseUrl }) psi.ArgumentList.Add(a);
        return psi;
    }

    static ProcessStartInfo Start(string dll)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        return psi;
    }

    /// <summary>Runs to the end, bounded; the exit code and the output.</summary>
    public static (int Code, string Output) RunToEnd(ProcessStartInfo psi, TimeSpan limit)
    {
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(limit)) { p.Kill(true); p.WaitForExit(); return (-1, "did not finish within " + limit.TotalSeconds + " s\n" + output.Result + err.Result); }
        p.WaitForExit();
        return (p.ExitCode, output.Result + err.Result);
    }

    /// <summary>
    /// Every entry of an installed file list names a file with that digest: what a list says is
    /// there, is there. Empty when all hold (or when there is no list).
    /// </summary>
    public static List<string> ListProblems(string data, string package)
    {
        var problems = new List<string>();
        var list = Path.Combine(data, package + ".txt");
        if (!File.Exists(list)) return problems;
        foreach (var e in FileList.Parse(File.ReadAllText(list)))
        {
            var file = Path.Combine(data, e.RelativePath);
            if (!File.Exists(file)) { problems.Add($"{package}: {e.RelativePath} is listed but missing"); continue; }
            var md5 = Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));
            if (!md5.Equals(e.Digest, StringComparison.OrdinalIgnoreCase)) problems.Add($"{package}: {e.RelativePath} is listed as {e.Digest} but holds {md5}");
        }
        return problems;
    }

    /// <summary>The installed package is the served one, complete: the same entries, each file with its digest.</summary>
    public static List<string> CompletenessProblems(string data, string package, string built)
    {
        var problems = ListProblems(data, package);
        var list = Path.Combine(data, package + ".txt");
        if (!File.Exists(list)) { problems.Add($"{package}: no installed file list"); return problems; }
        var installed = FileList.Parse(File.ReadAllText(list)).ToDictionary(e => e.RelativePath, e => e.Digest, StringComparer.Ordinal);
        foreach (var e in FileList.Parse(File.ReadAllText(ServedList(built, package))))
            if (!installed.TryGetValue(e.RelativePath, out var d)) problems.Add($"{package}: {e.RelativePath} is served but not installed");
            else if (!d.Equals(e.Digest, StringComparison.OrdinalIgnoreCase)) problems.Add($"{package}: {e.RelativePath} is installed as {d}, served as {e.Digest}");
        return problems;
    }

    public void Dispose()
    {
        ServerA.Dispose();
        ServerB.Dispose();
        try { Directory.Delete(Work, true); } catch (IOException) { }
    }
}
