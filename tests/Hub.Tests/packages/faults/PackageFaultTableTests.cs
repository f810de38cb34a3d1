using System.Text;
using Hub.Packages;
using Vexa.ContentServer;
using VexaEngine;

namespace Hub.Tests.Packages;

/// <summary>
/// Broken content served to every package flow through the content server (and, for the packaged
/// install, broken packaged files): one row per fault, resource kind and flow. Each row checks the
/// callbacks, the analytics events, that the installed list names only files on disk with their
/// digest, that a failure replaced nothing installed, and that the next run repairs the package.
/// </summary>
public sealed class PackageFaultTableTests : PackageTest
{
    const string Name = "game";

    public enum Flow { Update, Whole, Background, Packaged }
    public enum Kind { Lua, Bundle, Raw, File, List }
    public enum Broken { None, Truncated, Corrupted, Missing, PartWay, Escaping }

    static string Remote(string rel) => "/" + ServedPackages.RootOf(Version) + rel;

    // Incompressible bytes, so that a deflated entry keeps them as they are and a fault can aim at them.
    static byte[] Noise(int seed, int size)
    {
        var b = new byte[size];
        new Random(seed).NextBytes(b);
        return b;
    }

    static Dictionary<string, byte[]> LuaFiles(int seed) => new()
    {
        ["lua/lua_game.vexa3d"] = Noise(seed + 1, 3000),
        ["lua/lua_game_ui.vexa3d"] = Noise(seed + 2, 3000),
    };

    static Dictionary<string, byte[]> BundleFiles(int seed)
    {
        var files = new Dictionary<string, byte[]>();
        for (int i = 0; i < 4; i++) files["game/b" + i + ".vexa3d"] = Noise(seed + 10 + i, 3000);
        files["game/levels.json"] = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"level\": " + seed + "}\n", 200)));
        return files;
    }

    static Dictionary<string, byte[]> RawFiles(int seed) => new()
    {
        ["gameraw/r0.bin"] = Noise(seed + 20, 3000),
        ["gameraw/r1.bin"] = Noise(seed + 21, 3000),
        ["gameraw/empty.txt"] = [],
    };

    static Dictionary<string, byte[]> Of(Kind kind, int seed) => kind switch
    {
        Kind.Lua => LuaFiles(seed),
        Kind.Bundle => BundleFiles(seed),
        _ => RawFiles(seed),
    };

    static Dictionary<string, byte[]> All(int seed) => LuaFiles(seed).Concat(BundleFiles(seed)).Concat(RawFiles(seed)).ToDictionary();

    // The older version has no empty file yet, so every flow must bring it.
    static readonly Dictionary<string, byte[]> Old = All(100).Where(f => f.Value.Length > 0).ToDictionary(), New = All(200);

    static string ArchiveName(Kind kind) => kind switch { Kind.Lua => Name + "lua.zip", Kind.Bundle => Name + ".zip", _ => Name + "raw.zip" };

    public static TheoryData<Flow, Broken, Kind, bool, bool> Rows()
    {
        var rows = new TheoryData<Flow, Broken, Kind, bool, bool>();
        foreach (var flow in new[] { Flow.Whole, Flow.Background, Flow.Packaged })
        {
            rows.Add(flow, Broken.None, Kind.Raw, false, true);
            rows.Add(flow, Broken.Escaping, Kind.List, false, true);
            foreach (var kind in new[] { Kind.Lua, Kind.Bundle, Kind.Raw })
            {
                rows.Add(flow, Broken.Missing, kind, false, true);
                foreach (var stored in new[] { false, true })
                {
                    rows.Add(flow, Broken.PartWay, kind, stored, true);
                    foreach (var fault in new[] { Broken.Truncated, Broken.Corrupted })
                    {
                        rows.Add(flow, fault, kind, stored, false);
                        // A packaged archive has no meta file.
                        if (flow != Flow.Packaged) rows.Add(flow, fault, kind, stored, true);
                    }
                }
            }
        }
        foreach (var fault in new[] { Broken.None, Broken.Truncated, Broken.Corrupted, Broken.Missing })
            rows.Add(Flow.Update, fault, Kind.File, false, true);
        rows.Add(Flow.Update, Broken.Escaping, Kind.List, false, true);
        return rows;
    }

    /// <summary>Where the fault aims in an archive: the middle of one entry's stored or deflated data.</summary>
    static long OffsetOf(byte[] zip, string entry)
    {
        var (at, length) = ServedPackages.EntryData(zip, entry);
        Assert.True(length > 16, entry + " has too little data to aim at");
        return at + length / 2;
    }

    readonly Dictionary<Kind, byte[]> archives = new();

    /// <summary>Publishes the new version (archives, meta files, list and loose files) with the fault of the row.</summary>
    void Publish(Broken fault, Kind kind, bool stored, bool meta)
    {
        var root = ServedPackages.RootOf(Version);
        foreach (var (path, bytes) in New) Served.Write(root + path, bytes);
        var list = ServedPackages.ListText(New);
        if (fault == Broken.Escaping) list += "../escaped.txt|" + ServedPackages.Md5([1]) + "\n";
        Served.Write(root + Name + ".txt", Encoding.UTF8.GetBytes(list));
        foreach (var k in new[] { Kind.Lua, Kind.Bundle, Kind.Raw })
        {
            var files = Of(k, 200);
            var zip = ServedPackages.Zip(files, dirs: k == Kind.Lua ? ["lua/"] : null, stored: k == kind && stored);
            var name = ArchiveName(k);
            if (k == kind && fault == Broken.PartWay)
            {
                // Damaged at rest, with a meta file that matches the damage: only extraction can tell.
                zip[OffsetOf(zip, files.Last(f => f.Value.Length > 0).Key)] ^= 0x55;
            }
            archives[k] = zip;
            Served.Write(root + name, zip);
            // Without a meta file means one that cannot be read: the foreground's server check probes
            // the bundle archive's meta file, so it must answer, and its text then counts as absent.
            bool withMeta = k != kind || meta || fault is Broken.None or Broken.Escaping;
            Served.Write(root + name + ".txt", withMeta ? Encoding.ASCII.GetBytes(ServedPackages.Md5(zip) + "|" + zip.Length) : "unreadable"u8.ToArray());
            if (k != kind) continue;
            var path = Remote(name);
            switch (fault)
            {
                case Broken.Truncated: Served.Server.Faults.Set(path, Fault.Shorten(zip.Length / 2)); break;
                case Broken.Corrupted: Served.Server.Faults.Set(path, Fault.Corrupt(OffsetOf(zip, files.First(f => f.Value.Length > 0).Key), 3)); break;
                case Broken.Missing: Served.Delete(root + name); break;
            }
        }
        if (kind == Kind.File)
        {
            var target = Remote("game/b2.vexa3d");
            switch (fault)
            {
                case Broken.Truncated: Served.Server.Faults.Set(target, Fault.Shorten(100)); break;
                case Broken.Corrupted: Served.Server.Faults.Set(target, Fault.Corrupt(50, 2)); break;
                case Broken.Missing: Served.Delete(root + "game/b2.vexa3d"); break;
            }
        }
    }

    /// <summary>The same version packaged with the app, its archive broken on disk as the row says.</summary>
    void Pack(Broken fault, Kind kind, bool stored)
    {
        var list = ServedPackages.ListText(New);
        if (fault == Broken.Escaping) list += "../escaped.txt|" + ServedPackages.Md5([1]) + "\n";
        File.WriteAllText(Path.Combine(Packaged, Name + ".txt"), list);
        foreach (var k in new[] { Kind.Lua, Kind.Bundle, Kind.Raw })
        {
            var files = Of(k, 200);
            var zip = ServedPackages.Zip(files, dirs: k == Kind.Lua ? ["lua/"] : null, stored: k == kind && stored);
            if (k == kind)
            {
                switch (fault)
                {
                    case Broken.Truncated: zip = zip[..(zip.Length / 2)]; break;
                    case Broken.Corrupted: zip[OffsetOf(zip, files.First(f => f.Value.Length > 0).Key)] ^= 0xFF; break;
                    case Broken.PartWay: zip[OffsetOf(zip, files.Last(f => f.Value.Length > 0).Key)] ^= 0x55; break;
                    case Broken.Missing: continue;
                }
            }
            File.WriteAllBytes(Path.Combine(Packaged, ArchiveName(k)), zip);
        }
        AppConst.config.iosLocalPro = Name;
        AppConst.config.resVersion = 2;
        Preferences.SetInt("SubAppMiniVersion", 1);
    }

    /// <summary>
    /// What a row must end with: whether the flow reports failure, whether the installed package
    /// must be left exactly as it was, and which new files the list may not name.
    /// </summary>
    static (bool Fails, bool Unchanged, HashSet<string> LeftOut) Expected(Flow flow, Broken fault, Kind kind)
    {
        var none = new HashSet<string>();
        if (fault == Broken.None) return (false, false, none);
        if (fault == Broken.Escaping) return (flow != Flow.Packaged, true, none);
        if (flow == Flow.Update) return (true, true, none);
        var lost = Of(kind, 200).Keys.ToHashSet();
        return flow switch
        {
            Flow.Background => (true, true, none),
            Flow.Whole => (kind != Kind.Raw, kind != Kind.Raw, kind == Kind.Raw ? lost : none),
            _ => (false, false, lost),
        };
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_fault_ends_with_the_right_report_and_a_true_installed_list(Flow flow, Broken fault, Kind kind, bool stored, bool meta)
    {
        if (flow != Flow.Background) Install(Name, Old);
        var oldList = flow == Flow.Background ? null : File.ReadAllText(Path.Combine(P, Name + ".txt"));
        if (flow == Flow.Packaged) Pack(fault, kind, stored); else Publish(fault, kind, stored, meta);
        var (fails, unchanged, leftOut) = Expected(flow, fault, kind);

        var m = AppUpdateAndDownloader.Instance;
        var r = Record(m);
        var bgDone = new List<string>();
        var bgFailed = new List<string>();
        switch (flow)
        {
            case Flow.Update: m.UpdateGame(Name, Version); break;
            case Flow.Whole: m.DownloadSonApp(Name, Version); break;
            case Flow.Packaged: m.InitSubApp(); break;
            case Flow.Background:
                var bg = AppBackgroundDownload.Instance;
                bg.OnBGDComplete = bgDone.Add;
                bg.OnBGDFail = bgFailed.Add;
                m.BGDDownloadSonApp([Name], [Version.ToString()], (int)(DownloadFileEnum.LuaFile | DownloadFileEnum.ABFile | DownloadFileEnum.RawFile), "", "");
                break;
        }
        RunUntil(() => flow == Flow.Background ? bgDone.Count + bgFailed.Count > 0 : r.Ended, "the flow");
        Host.RunFrames(10);

        // Callbacks: one outcome, once.
        if (flow == Flow.Packaged) Assert.Equal(["AllSubApp"], r.Complete);
        else if (flow == Flow.Background)
        {
            Assert.Equal(fails ? [] : [Name], bgDone);
            Assert.Equal(fails ? [Name] : [], bgFailed);
        }
        else
        {
            Assert.Equal(fails ? [] : [Name], r.Complete);
            Assert.Equal(fails ? [Name] : [], r.Fail);
        }

        // Analytics.
        var events = Events.Select(e => e.Name).ToList();
        string[] expected = flow switch
        {
            Flow.Packaged => [],
            Flow.Update when fault == Broken.Escaping => [],
            Flow.Update => fails ? ["update_start", "update_fail"] : ["update_start", "update_completed"],
            _ => fails ? ["download_start", "download_fail"] : ["download_start", "download_completed"],
        };
        Assert.Equal(expected, events);
        if (fault == Broken.Escaping && flow != Flow.Packaged) Assert.Equal("failed", SQLite.Instance.GetValue("mainapp", "update_status", ""));
        if (fault == Broken.Escaping && flow == Flow.Update) Assert.Equal("yes", SQLite.Instance.GetValue("mainapp", "need_update", ""));

        // The installed list never lies, and nothing is left half done.
        Assert.Empty(PackageCheck.Problems(P, Name));
        Assert.Empty(PackageCheck.Leftovers(P));
        Assert.Empty(Directory.GetFiles(P, "*.zip"));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(P)!, "escaped.txt")));
        var listPath = Path.Combine(P, Name + ".txt");
        if (unchanged)
        {
            // Nothing installed was replaced.
            if (oldList == null) Assert.False(File.Exists(listPath));
            else
            {
                Assert.Equal(oldList, File.ReadAllText(listPath));
                if (flow != Flow.Update) foreach (var (path, bytes) in Old) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(P, path)));
            }
        }
        else
        {
            var listed = FileList.Parse(File.ReadAllText(listPath)).Select(e => e.RelativePath).ToHashSet();
            Assert.Equal(New.Keys.Where(k => !leftOut.Contains(k)).Order(), listed.Order());
            foreach (var path in leftOut)
            {
                // A file the broken archive should have brought is not replaced by anything it held.
                var file = Path.Combine(P, path);
                if (Old.TryGetValue(path, out var old)) Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(old), path + " was replaced");
                else Assert.False(File.Exists(file), path + " was installed from a broken archive");
            }
        }
        if (flow == Flow.Packaged) return;

        // Once the server is mended, the next run makes the package complete.
        Served.Server.Faults.Clear();
        Publish(Broken.None, kind, false, true);
        var again = Record(m);
        if (m.IsAppIsInstalled(Name)) m.UpdateGame(Name, Version); else m.DownloadSonApp(Name, Version);
        RunUntil(() => again.Ended, "the repair");
        Assert.Empty(again.Fail);
        Assert.Empty(PackageCheck.Problems(P, Name));
        Assert.Equal(ServedPackages.ListText(New), File.ReadAllText(listPath));
        foreach (var (path, bytes) in New) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(P, path)));
    }
}
