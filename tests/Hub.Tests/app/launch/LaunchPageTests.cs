using Hub.Tests.Platform;
using VexaEngine;

namespace Hub.Tests.App;

/// <summary>The first scene's starter up to the launch page: each way it can stop leaves a log line.</summary>
public sealed class LaunchPageTests : HostTest
{
    readonly NativeLayerFixture native = new();
    readonly string packaged = Directory.CreateTempSubdirectory("vexa-packaged-").FullName;

    public LaunchPageTests()
    {
        AppPaths.PackagedAssets = packaged;
        PluginManager.Instance.autoShowBanner = false;
    }

    public override void Dispose()
    {
        native.Dispose();
        base.Dispose();
        try { Directory.Delete(packaged, true); } catch (IOException) { }
    }

    static void StartLaunchPage() => new SceneObject("LaunchPage").AddComponent<MainAppLaunchPageManager>();

    [Fact]
    public void A_packaged_folder_without_mainapp_txt_says_why_the_launch_stops()
    {
        StartLaunchPage();
        RunUntilDone(() => Logs.Contains("InitGame"), "a line about the packaged install");

        var line = Assert.Single(Logs.Messages(LogLevel.Error), m => m.Contains("InitGame", StringComparison.Ordinal));
        Assert.Contains("mainapp.txt", line);
        Assert.False(File.Exists(Data.Dir + "/mainapp.txt"));
    }

    [Fact]
    public void A_missing_launch_page_bundle_says_why_the_launch_stops()
    {
        // The packaged main app counts as installed, so the launch goes straight to its page.
        File.WriteAllText(Data.Dir + "/mainapp.txt", "");
        Preferences.SetInt("MiniVersion", AppConst.resVersion);
        // Its packaged copy lacks the page too, so installing it again cannot mend it.
        File.WriteAllText(packaged + "/mainapp.txt", "");
        StartLaunchPage();
        RunUntilDone(() => Logs.Contains("the launch stops here"), "a line about the launch page");

        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains(MainAppLaunchPageManager.LaunchPageBundle, StringComparison.Ordinal));
    }
}
