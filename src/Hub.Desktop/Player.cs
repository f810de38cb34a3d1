using Hub.Platform;
using Hub.Platform.Desktop;
using KivoUtils;
using VexaEngine;

namespace Hub.Desktop;

/// <summary>Sets the hub up on the desktop and runs its frames, in a window or headless.</summary>
public sealed class Player
{
    /// <summary>How long the home screen shows before a screenshot taken "after the launch".</summary>
    const double ShotAfterLaunchSeconds = 0.5;

    readonly PlayerOptions options;
    readonly StartMarks marks = new();
    bool quit;
    double? mainReturnedAt;
    bool shotTaken;
    string? shotError;

    public Player(PlayerOptions options) => this.options = options;

    /// <summary>The player's exit codes besides 0 (everything asked for happened).</summary>
    public const int ExitLaunchFailed = 1, ExitBadOptions = 2, ExitFolderInUse = 3;

    /// <summary>The scenes of the player, in build order; the first starts the hub.</summary>
    public static void RegisterScenes()
    {
        Scenes.Register("Launch", PlayerScenes.BuildLaunch);
        Scenes.Register("Home", PlayerScenes.BuildHome);
        Scenes.Register("Loading", PlayerScenes.BuildLoading);
    }

    /// <summary>The errors on the window (set up with the hub).</summary>
    public ErrorDisplay? Errors { get; private set; }

    AppRun? app;

    public int Run()
    {
        // The data folder first: made, then held by this player alone, before anything reads or writes it.
        var work = options.App == null ? null : options.DataDir ?? Path.Combine(Path.GetTempPath(), "vexa-app", options.App);
        var folder = work ?? options.DataDir ?? AppPaths.PersistentData;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vexa-hub: the data folder {folder} cannot be made: {e.Message}");
            return ExitLaunchFailed;
        }
        using var folderLock = DataFolderLock.TryTake(folder, out int owner);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"vexa-hub: the data folder {folder} is in use by another player" + (owner > 0 ? $" (process {owner})" : "") + "; quitting");
            return ExitFolderInUse;
        }
        if (options.App != null && work != null)
        {
            var content = options.Content ?? Path.GetFullPath("content");
            app = new AppRun(options.App, content, options.DataDir != null ? Path.Combine(work, "app") : work);
            try { app.Prepare(); }
            catch (Exception e) when (e is Vexa.ContentBuilder.ContentBuildException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("vexa-hub: " + e.Message);
                return ExitLaunchFailed;
            }
            AppPaths.PersistentData = app.DataDir;
        }
        else if (options.DataDir != null) AppPaths.PersistentData = options.DataDir;
        if (options.Packaged != null) AppPaths.PackagedAssets = options.Packaged;
        Directory.CreateDirectory(AppPaths.PersistentData);
        settings = DesktopNativeSettings.Load(SettingsFile());
        if (settings.AppId.Length > 0) Hub.Packages.PackageServices.ApplicationIdentifier = settings.AppId;
        if (settings.ServerChina.Length > 0) Hub.Packages.ContentServers.ChinaUrl = settings.ServerChina;
        if (settings.ServerGlobal.Length > 0) Hub.Packages.ContentServers.GlobalUrls = settings.ServerGlobal;
        if (options.Server != null)
        {
            Hub.Packages.ContentServers.ChinaUrl = options.Server;
            Hub.Packages.ContentServers.GlobalUrls = [options.Server];
        }
        RenderAssets.RegisterDecoders();
        AudioAssets.RegisterDecoders();
        UIFont.Default = Util.GetDefaultFont();
        try { return options.Headless ? RunHeadless() : RunWindowed(); }
        finally
        {
            Errors?.Detach();
            app?.Dispose();
        }
    }

    DesktopNativeSettings settings = new();

    /// <summary>The user's settings in the persistent data folder win over the ones packaged with the player.</summary>
    static string SettingsFile()
    {
        var user = DesktopNativeSettings.DefaultPath;
        return File.Exists(user) ? user : Path.Combine(AppPaths.PackagedAssets, "player-settings.json");
    }

    void Setup(EngineHost host)
    {
        host.Systems.Add(FramePhase.OverlayUI, 1000, _ => AfterOverlay(), "player marks");
        if (options.EmptyScene)
        {
            Scenes.Register("Empty", PlayerScenes.BuildEmpty);
            Scenes.Load(0);
            return;
        }
        var native = new DesktopNativeLayer(settings);
        native.QuitRequested += () => quit = true;
        NativeBridge.Attach(native);
        LuaManager.RegisterBindings = s => { VexaEngine.Lua.Generated.LuaBindings_VexaEngine_Lua.Register(s); VexaEngine.Lua.Generated.LuaBindings_Hub.Register(s); };
        Report.Install();
        if (app != null)
        {
            var run = app;
            Errors = new ErrorDisplay(run.Restart, "Restart", run.Restart, () => quit = true);
            Errors.Attach();
            Scenes.Register(AppRun.SceneName, run.BuildScene);
            Scenes.Load(0);
            if (options.Watch)
            {
                run.Watch();
                host.Systems.Add(FramePhase.InputPoll, 100, _ => run.Poll(), "app watch");
            }
            Log.Info($"vexa-hub: running {options.App} on its own, its data in {AppPaths.PersistentData}");
            return;
        }
        Errors = new ErrorDisplay(BackToHome, "Back to the hub", RetryLaunch, () => quit = true);
        Errors.Attach();
        RegisterScenes();
        Scenes.Load(0);
        Log.Info($"vexa-hub: persistent data in {AppPaths.PersistentData}, packaged assets in {AppPaths.PackagedAssets}");
    }

    // The panel's way home: what the home's Back does, without relying on the scripts that failed.
    static void BackToHome()
    {
        if (SceneObject.Find("[MainAppLoading]") is { } old) SceneObject.Destroy(old);
        Scenes.Load("Loading");
    }

    // The launch again from the first scene: the failed host goes, the launch updates and starts a new one.
    static void RetryLaunch()
    {
        if (LuaManager.IsInited)
        {
            var lua = LuaManager.Instance;
            lua.Close();
            SceneObject.Destroy(lua.SceneObject);
        }
        Scenes.Load(0);
    }

    /// <summary>One frame; content can fail inside it, but never stops the player.</summary>
    static void Frame(EngineHost host, float delta)
    {
        try { host.RunFrame(delta); }
        catch (Exception e) { Log.Exception(e, "frame"); }
    }

    static void Step(HeadlessHost host, float delta)
    {
        try { host.Step(delta); }
        catch (Exception e) { Log.Exception(e, "frame"); }
    }

    int RunHeadless()
    {
        using var host = new HeadlessHost();
        Audio.UseBackend(new NullAudioBackend());
        Setup(host);
        Log.Info("vexa-hub: running headless" + (options.Frames > 0 ? $" for {options.Frames} frames" : ""));
        // Real time passes between frames so that downloads and installs on workers can finish.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; !quit && (options.Frames == 0 || i < options.Frames); i++)
        {
            double now = clock.Elapsed.TotalSeconds;
            Step(host, (float)Math.Clamp(now - last, 0, 0.1));
            last = now;
            if (Done()) return Finished();
            Thread.Sleep(1);
        }
        return Unfinished();
    }

    int RunWindowed()
    {
        using var host = new EngineHost();
        // The window library saves a capture of its own on F12 into the working folder: keep it in the
        // cache, not wherever the player was started (the player's own F12 shot goes to the shots folder).
        var scratch = Path.Combine(AppPaths.TemporaryCache, "window");
        Directory.CreateDirectory(scratch);
        Directory.SetCurrentDirectory(scratch);
        using var window = RaylibWindow.Open(new WindowOptions { Width = options.Width, Height = options.Height, Title = "Vexa" });
        Render.UseBackend(window.Device);
        Audio.StartDevice();
        using var input = new WindowInput();
        Input.Source = input;
        using var attach = window.AttachTo(host);
        Setup(host);
        for (int i = 0; !quit && !window.CloseRequested && (options.Frames == 0 || i < options.Frames); i++)
        {
            window.BeginFrame();
            Frame(host, Math.Min(Raylib_cs.Raylib.GetFrameTime(), 0.1f));
            if (shotError != null) { Console.Error.WriteLine("vexa-hub: " + shotError); return ExitLaunchFailed; }
            if (Done()) return Finished();
        }
        return Unfinished();
    }

    int Unfinished()
    {
        if (options.Screenshot != null && !shotTaken) { Console.Error.WriteLine("vexa-hub: no screenshot was taken"); return ExitLaunchFailed; }
        if (options.QuitAfterLaunch && mainReturnedAt == null) { Console.Error.WriteLine("vexa-hub: the launch did not finish"); return ExitLaunchFailed; }
        return options.QuitAfterLaunch ? Finished() : 0;
    }

    /// <summary>With --quit-after-launch, whether the launch reached the hub's "Main": 0 when it returned, else the reason and 1.</summary>
    int Finished()
    {
        if (!options.QuitAfterLaunch || options.EmptyScene || app != null || LuaManager.MainReturned) return 0;
        var why = LuaManager.StartError switch
        {
            VexaEngine.Lua.LuaException le => le.LuaMessage,
            { } e => e.Message,
            null => "there is no function \"Main\"",
        };
        Console.Error.WriteLine("vexa-hub: the launch did not reach \"Main\": " + why);
        return ExitLaunchFailed;
    }

    /// <summary>After the overlay UI has drawn and before present: the start's marks and the screenshot.</summary>
    void AfterOverlay()
    {
        double now = marks.Now;
        marks.Mark("first-frame", options.Timings);
        if (SceneObject.Find("Launch")?.GetComponent<MainAppLaunchController>() != null) marks.Mark("launch-page", options.Timings);
        bool settled = app != null ? app.Opened || LuaManager.StartError != null
            : MainAppLaunchController.LastFinishParameters != null && LuaManager.IsInited && LuaManager.Instance.Lua != null;
        if (mainReturnedAt == null && settled)
        {
            mainReturnedAt = now;
            marks.Mark("main-returned", options.Timings);
        }
        if (!options.Headless && Input.GetKeyDown(ShotKey)) SaveShot();
        if (options.Screenshot == null || shotTaken) return;
        bool due = options.ScreenshotAt is { } at ? now >= at : mainReturnedAt is { } back && now >= back + ShotAfterLaunchSeconds;
        if (!due) return;
        shotTaken = true;
        try
        {
            File.WriteAllBytes(options.Screenshot, Render.CaptureWindowPng());
            Console.WriteLine($"vexa-hub: wrote {options.Screenshot} at {now:0.000} s");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            shotError = "the screenshot could not be written: " + e.Message;
        }
    }

    /// <summary>F12: a screenshot of the window into the shots folder, whenever a person (or a test) asks.</summary>
    const int ShotKey = 301;
    int shots;

    void SaveShot()
    {
        var dir = options.Shots ?? Path.Combine(AppPaths.PersistentData, "screenshots");
        try
        {
            Directory.CreateDirectory(dir);
            string file;
            do file = Path.Combine(dir, $"vexa-{++shots:000}.png"); while (File.Exists(file));
            File.WriteAllBytes(file, Render.CaptureWindowPng());
            Console.WriteLine($"vexa-hub: wrote {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("the screenshot could not be written: " + e.Message);
        }
    }

    /// <summary>True once everything asked for has happened: with --quit-after-launch, Main has returned (the report is printed then).</summary>
    bool Done()
    {
        if (options.EmptyScene && options.QuitAfterLaunch) return marks.Has("first-frame") && (options.Screenshot == null || shotTaken);
        if (!options.QuitAfterLaunch || mainReturnedAt == null) return false;
        if (options.Screenshot != null && !shotTaken) return false;
        if (!reported && app == null && MainAppLaunchController.LastFinishParameters is { } report)
        {
            reported = true;
            Console.WriteLine("resource_loading_finish " + string.Join(" ", report.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)));
        }
        return true;
    }

    bool reported;
}
