using System.Diagnostics;
using Vexa.ContentBuilder;
using VexaEngine;

namespace Hub.Desktop;

/// <summary>
/// One sub app of the content sources run on its own, for its author: the sources are built into a
/// work folder and laid out as installed (no server, no launch, no Install), the main app's Lua
/// supplies the home's UI helpers, and the sub app opens on its screen with a Back that quits.
/// With watching on, a change to any source file rebuilds and restarts it in the running window.
/// </summary>
public sealed class AppRun : IDisposable
{
    public const string SceneName = "App";
    /// <summary>Changes closer together than this are taken as one (editors write a file in steps).</summary>
    const double Settle = 0.15;

    readonly string name, content, built, data;
    FileSystemWatcher? watcher;
    readonly object gate = new();
    string? changed;
    readonly Stopwatch sinceChange = new();

    public AppRun(string name, string content, string work)
    {
        this.name = name;
        this.content = content;
        built = Path.Combine(work, "built");
        data = Path.Combine(work, "data");
    }

    public string DataDir => data;

    /// <summary>True once the sub app has been opened (its Start has run, or failed and been reported).</summary>
    public bool Opened { get; private set; }

    /// <summary>Rebuilds that have run since the start.</summary>
    public int Restarts { get; private set; }

    /// <summary>Builds the sources and lays the main app and the sub app out in the data folder; a bad source throws with the reason.</summary>
    public void Prepare()
    {
        if (!Directory.Exists(Path.Combine(content, name)))
            throw new ContentBuildException($"{Path.Combine(content, name)}: there is no sub app named '{name}' in the content sources");
        var result = ContentBuild.Run(new BuildOptions { ContentDir = content, OutDir = built, Platforms = ["ios"], Channels = ["production"] });
        Directory.CreateDirectory(data);
        foreach (var (package, version, _) in result.Packages)
        {
            if (package != "mainapp" && package != name) continue;
            var root = Path.Combine(result.ServerDir, "ios", "production", version.ToString(System.Globalization.CultureInfo.InvariantCulture));
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                // The archives are for installing; what is laid out is what an install leaves.
                if (file.EndsWith(".zip", StringComparison.Ordinal) || file.EndsWith(".zip.txt", StringComparison.Ordinal)) continue;
                var target = Path.Combine(data, Path.GetRelativePath(root, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
        }
    }

    /// <summary>The scene the sub app runs in: a camera, UI input, and the starter of the Lua host.</summary>
    public void BuildScene(Scene scene)
    {
        PlayerScenes.BuildHome(scene);
        new SceneObject("AppRun").AddComponent<AppRunStarter>().Run = this;
    }

    /// <summary>Starts a fresh Lua host on the laid-out main app and opens the sub app (called by the scene's starter).</summary>
    internal void Open()
    {
        var lua = LuaManager.Instance; // runs Comm/Main.lua and Main; a failure there shows the main-app error screen
        if (lua.Lua is not { IsClosed: false } state) return;
        try { state.Call("Home.RunApp", name); }
        catch (VexaEngine.Lua.LuaException e) { Log.Exception(e, "opening " + name); }
        Opened = true;
    }

    /// <summary>Releases the running sub app and opens it again from the current build.</summary>
    public void Restart()
    {
        MainAppLoadingPage.ReleaseSubApp([]);
        foreach (var n in new[] { ErrorDisplay.PanelName, ErrorDisplay.ScreenName })
            if (SceneObject.Find(n) is { } o) SceneObject.Destroy(o);
        Scenes.Load(SceneName);
        Restarts++;
    }

    /// <summary>Starts watching the content sources for changes.</summary>
    public void Watch()
    {
        watcher = new FileSystemWatcher(content)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += OnChange;
        watcher.Created += OnChange;
        watcher.Deleted += OnChange;
        watcher.Renamed += (_, e) => OnChange(null, e);
        watcher.EnableRaisingEvents = true;
        Log.Info($"vexa-hub: watching {content} for changes to {name}");
    }

    void OnChange(object? sender, FileSystemEventArgs e)
    {
        var file = Path.GetFileName(e.FullPath);
        // Editors' scratch files are not sources.
        if (file.StartsWith('.') || file.EndsWith('~') || file.EndsWith(".swp", StringComparison.Ordinal) || file.All(char.IsDigit)) return;
        lock (gate)
        {
            changed = Path.GetRelativePath(content, e.FullPath);
            sinceChange.Restart();
        }
    }

    /// <summary>Once per frame: when the sources changed and have settled, rebuild and restart; a failed build shows its error and the old run goes on.</summary>
    public void Poll()
    {
        string? file;
        lock (gate)
        {
            if (changed == null || sinceChange.Elapsed.TotalSeconds < Settle) return;
            file = changed;
            changed = null;
        }
        var clock = Stopwatch.StartNew();
        try { Prepare(); }
        catch (Exception e) when (e is ContentBuildException or IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, $"rebuilding {name} after {file} changed");
            return;
        }
        Restart();
        Log.Info(FormattableString.Invariant($"vexa-hub: {file} changed: rebuilt {name} in {clock.Elapsed.TotalSeconds:0.00} s, restarting it"));
    }

    public void Dispose() => watcher?.Dispose();
}

/// <summary>Opens the sub app once its scene has started.</summary>
internal sealed class AppRunStarter : Component
{
    public AppRun? Run;

    protected override void OnFirstFrame() => Run?.Open();
}
