using System.IO.Compression;
using Hub.Desktop;
using Hub.Packages;
using Hub.Tests.Platform;
using KivoUtils;
using Vexa.ContentBuilder;
using Vexa.ContentServer;
using VexaEngine;

namespace Hub.Tests.App;

/// <summary>
/// The hub's own content (a copy of content/, which a test may change and build again) built, served
/// on loopback, and installed as the packaged install leaves it; the Lua host's bindings, the
/// decoders and the player's scenes registered as the launch leaves them.
/// </summary>
public abstract class HomeTest : HostTest
{
    protected readonly NativeLayerFixture Native = new();
    protected readonly string Work = Directory.CreateTempSubdirectory("vexa-home-").FullName;
    protected readonly LoopbackContentServer Server;
    protected readonly string Content, Built;

    /// <param name="installed">The packages whose packaged file lists mark them installed.</param>
    protected HomeTest(params string[] installed)
    {
        Host.FrameDelta = 0.05f;
        Content = Path.Combine(Work, "content");
        Desktop.PlayerRun.CopyTree(Desktop.PlayerRun.RepoContent(), Content);
        Built = Path.Combine(Work, "built");
        BuildContent();
        foreach (var zip in Directory.GetFiles(Path.Combine(Built, "StreamingAssets"), "*.zip"))
            ZipFile.ExtractToDirectory(zip, Data.Dir, overwriteFiles: true);
        foreach (var package in installed)
            File.Copy(Path.Combine(Built, "StreamingAssets", package + ".txt"), Path.Combine(Data.Dir, package + ".txt"), overwrite: true);
        AppPaths.PackagedAssets = Path.Combine(Built, "StreamingAssets");
        RenderAssets.RegisterDecoders();
        AudioAssets.RegisterDecoders();
        LuaManager.RegisterBindings = s =>
        {
            VexaEngine.Lua.Generated.LuaBindings_VexaEngine_Lua.Register(s);
            VexaEngine.Lua.Generated.LuaBindings_Hub.Register(s);
        };
        Player.RegisterScenes();
        Server = new LoopbackContentServer(Path.Combine(Built, "server")).Start();
        ContentServers.ChinaUrl = Server.BaseUrl;
        ContentServers.GlobalUrls = [Server.BaseUrl];
        AppConst.UpdateMode = true; // as the launch leaves it
    }

    public override void Dispose()
    {
        LuaManager.RegisterBindings = null;
        ContentServers.Reset();
        AppConst.UpdateMode = false;
        Server.Dispose();
        AssetBundle.UnloadAllAssetBundles(true);
        Native.Dispose();
        base.Dispose();
        try { Directory.Delete(Work, true); } catch (IOException) { }
    }

    /// <summary>
    /// What lies at <paramref name="path"/> on the home's card of a sub app ("Open", "Status/Text"), on
    /// whichever page of the list the card is: the home pages its list once it holds more games than fit.
    /// </summary>
    protected static SceneObject? OnCard(string app, string path) => SceneObject.Find("App_" + app)?.Transform.Find(path)?.SceneObject;

    /// <summary>As <see cref="OnCard"/>, with the paged list turned to the card's page so that it is on screen to be clicked.</summary>
    protected SceneObject ShowCard(string app, string path)
    {
        LuaManager.Instance.DoLuaString($"local c = Home.cards and Home.cards['{app}'] if c and Home.games then Home.games:GotoPage(c.page - 1, false) end", "test");
        Host.RunFrames(1);
        return OnCard(app, path) ?? throw new Xunit.Sdk.XunitException($"the home shows no {path} on the card of {app}");
    }

    /// <summary>Keeps what the Lua machines print (in each machine's table "Printed") besides printing it.</summary>
    protected static void CapturePrints()
    {
        var bind = LuaManager.RegisterBindings!;
        LuaManager.RegisterBindings = s =>
        {
            bind(s);
            s.DoString("Printed = {} local print0 = print print = function(...) Printed[#Printed + 1] = table.concat({ ... }, ' ') print0(...) end", "test");
        };
    }

    /// <summary>The lines the running Lua machine printed (with <see cref="CapturePrints"/>).</summary>
    protected static IEnumerable<string> PrintedLines
        => LuaManager.IsInited && LuaManager.Instance.Lua?["Printed"] is VexaEngine.Lua.LuaTable t ? t.ToArray().OfType<string>() : [];

    protected static int Printed(string line) => PrintedLines.Count(l => l == line);

    /// <summary>Runs frames until the home shows its games with its parts in place.</summary>
    protected void RunUntilHomeShows(int maxFrames = 200)
        => Host.RunUntil(() => LuaManager.IsInited && LuaManager.Instance.Lua?["Home.ready"] is true, maxFrames);

    /// <summary>
    /// Has the home list only these of the content's sub apps, in this order (their entries as the
    /// content's apps.json gives them), so a test sees one page however many games the hub ships.
    /// </summary>
    protected void ListOnly(params string[] apps)
    {
        var list = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Content, "mainapp", "raw", "apps.json")))!.AsArray();
        var entries = apps.Select(a => list.FirstOrDefault(e => (string?)e!["name"] == a) ?? throw new ArgumentException($"the content lists no sub app '{a}'"));
        Directory.CreateDirectory(Path.Combine(Data.Dir, "mainappraw"));
        File.WriteAllText(Path.Combine(Data.Dir, "mainappraw", "apps.json"), "[" + string.Join(",", entries.Select(e => e!.ToJsonString())) + "]");
    }

    protected void BuildContent() => ContentBuild.Run(new BuildOptions { ContentDir = Content, OutDir = Built, Platforms = ["ios"], Channels = ["test", "production"] });

    /// <summary>Injected mouse input, once <see cref="StartTheHub"/> has run.</summary>
    protected InputInjector Pointer { get; private set; } = null!;

    /// <summary>
    /// The home scene's camera and event system, then what the launch page leaves: the page whose
    /// "Script" starts the Lua host; returns once the home's parts have slid into place.
    /// </summary>
    protected void StartTheHub()
    {
        PlayerScenes.BuildHome(Scenes.ActiveScene);
        Pointer = InputInjector.Attach();
        HandOverFromLaunchPage();
        Host.RunFrames(2);
        Host.RunUntil(() => LuaManager.IsInited && LuaManager.Instance.Lua?["Home.ready"] is true, 200);
    }

    /// <summary>A press and release at a screen point, a frame each.</summary>
    protected void Click(System.Numerics.Vector2 at)
    {
        Pointer.MoveMouse(at); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        Pointer.ReleaseMouse(); Host.RunFrames(1);
    }

    // What the launch page leaves when it ends: a page named "Launch" whose "Script" child starts the Lua host.
    protected static void HandOverFromLaunchPage()
    {
        var page = new SceneObject("Launch", typeof(UIRect));
        var script = new SceneObject("Script");
        script.SetActive(false);
        script.Transform.SetParent(page.Transform);
        script.AddComponent<LuaManager>();
        script.SetActive(true);
    }
}
