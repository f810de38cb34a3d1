using Hub.Platform;
using Hub.Platform.Desktop;
using VexaEngine;

namespace Hub.Desktop;

/// <summary>Sets the hub up on the desktop and runs its frames, in a window or headless.</summary>
public sealed class Player
{
    readonly PlayerOptions options;
    bool quit;

    public Player(PlayerOptions options) => this.options = options;

    /// <summary>The scenes of the player, in build order; the first starts the hub.</summary>
    public static void RegisterScenes()
    {
        Scenes.Register("Launch", PlayerScenes.BuildLaunch);
        Scenes.Register("Home");
        Scenes.Register("Loading");
    }

    public int Run()
    {
        if (options.DataDir != null) AppPaths.PersistentData = options.DataDir;
        if (options.Packaged != null) AppPaths.PackagedAssets = options.Packaged;
        if (options.Server != null)
        {
            Hub.Packages.ContentServers.ChinaUrl = options.Server;
            Hub.Packages.ContentServers.GlobalUrls = [options.Server];
        }
        Directory.CreateDirectory(AppPaths.PersistentData);
        RenderAssets.RegisterDecoders();
        AudioAssets.RegisterDecoders();
        return options.Headless ? RunHeadless() : RunWindowed();
    }

    void Setup(EngineHost host)
    {
        var native = DesktopNativeLayer.FromSettingsFile();
        native.QuitRequested += () => quit = true;
        NativeBridge.Attach(native);
        LuaManager.RegisterBindings = s => { VexaEngine.Lua.Generated.LuaBindings_VexaEngine_Lua.Register(s); VexaEngine.Lua.Generated.LuaBindings_Hub.Register(s); };
        Report.Install();
        RegisterScenes();
        Scenes.Load(0);
        Log.Info($"vexa-hub: persistent data in {AppPaths.PersistentData}, packaged assets in {AppPaths.PackagedAssets}");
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
            host.Step((float)Math.Clamp(now - last, 0, 0.1));
            last = now;
            if (LaunchDone()) return 0;
            Thread.Sleep(1);
        }
        if (options.QuitAfterLaunch)
        {
            Console.Error.WriteLine("vexa-hub: the launch did not finish");
            return 1;
        }
        return 0;
    }

    int RunWindowed()
    {
        using var host = new EngineHost();
        using var window = RaylibWindow.Open(new WindowOptions { Width = options.Width, Height = options.Height, Title = "Vexa" });
        Render.UseBackend(window.Device);
        Audio.StartDevice();
        Input.Source = new WindowInput();
        using var attach = window.AttachTo(host);
        Setup(host);
        while (!quit && !window.CloseRequested)
        {
            window.BeginFrame();
            host.RunFrame(Math.Min(Raylib_cs.Raylib.GetFrameTime(), 0.1f));
            if (LaunchDone()) return 0;
        }
        return 0;
    }

    /// <summary>With --quit-after-launch: once the Lua host's Main has returned, print the launch report and stop.</summary>
    bool LaunchDone()
    {
        if (!options.QuitAfterLaunch || MainAppLaunchController.LastFinishParameters is not { } report) return false;
        if (!LuaManager.IsInited || LuaManager.Instance.Lua == null) return false;
        Console.WriteLine("resource_loading_finish " + string.Join(" ", report.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)));
        return true;
    }
}
