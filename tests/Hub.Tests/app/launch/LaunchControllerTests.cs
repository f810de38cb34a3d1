/*
 * Drives the launch controller to its end with the clock, network state, language and native calls
 * under the test's control. StartLaunch builds the controller and switches it on, the test runs
 * frames until the native network check is seen, and AnswerNetwork delivers the reply. The tests
 * then look at the logs, the recorded native calls, the progress bar or the static
 * LastFinishParameters. Much of the set-up is static state, so Dispose has to put it back.
 */
using Hub.Platform;
using Hub.Tests.Platform;
using VexaEngine;

namespace Hub.Tests.App;

public class LaunchControllerTests : HostTest
{
    readonly NativeLayerFixture native = new();
    readonly DateTimeOffset start = new(2026, 12, 22, 12, 0, 0, TimeSpan.Zero);
    readonly SceneObject lua;
    readonly Image fill;
    MainAppLaunchController controller = null!;

    public LaunchControllerTests()
    {
        // Ten frames make one second of launch time, which is how the frame counts in the tests
        // below turn into seconds.
        Host.FrameDelta = 0.1f;
        // The wall clock of the launch follows the virtual clock.
        Util.Clock = () => start + TimeSpan.FromSeconds(Time.RealtimeSinceStartup);
        Network.Force(NetworkReachability.ReachableViaLocalAreaNetwork);
        SystemLanguage.Force("English");
        PluginManager.Instance.autoShowBanner = false;
        lua = new SceneObject("LuaCom");
        // Starts switched off, so finding it active later shows that the launch has turned it on.
        lua.SetActive(false);
        fill = new SceneObject("fill", typeof(UIRect)).AddComponent<Image>();
    }

    public override void Dispose()
    {
        // The clock and the forced values are shared by the whole process; left in place, they
        // would reach the tests that run next.
        Util.Clock = () => DateTimeOffset.UtcNow;
        Network.Force(null);
        SystemLanguage.Force(null);
        native.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Starts a launch that seems to have begun secondsAlreadySpent ago, by setting the mark to the
    /// current time in milliseconds less that span. With 5 the mark lies 5000 ms back and 15 s of
    /// the budget are left; with 25 the budget is already used up.
    /// </summary>
    void StartLaunch(double secondsAlreadySpent)
    {
        var o = new SceneObject("Launch", typeof(UIRect));
        // Stays inactive while the fields are filled, so the controller does not start before its
        // bar, Lua object and mark time are in place.
        o.SetActive(false);
        controller = o.AddComponent<MainAppLaunchController>();
        var barObject = new SceneObject("bar", typeof(UIRect));
        barObject.Transform.SetParent(o.Transform);
        var bar = barObject.AddComponent<MCProgressBar>();
        bar.fillImage = fill;
        controller._progressBar = bar;
        var group = new SceneObject("group", typeof(UIRect));
        group.Transform.SetParent(o.Transform);
        controller.loadingBarGroup = group.AddComponent<CanvasGroup>();
        controller.luaCom = lua;
        controller._markTime = (long.Parse(Util.GetTimeString()) - (long)(secondsAlreadySpent * 1000)).ToString();
        o.SetActive(true);
    }

    /// <summary>
    /// The reply has the same text in every test; whether the launch finds a network depends on the
    /// reachability forced at that moment.
    /// </summary>
    void AnswerNetwork() => PluginManager.Instance.SceneObject.SendNamedMessage("OnNetworkIsReady", "available");

    bool AskedForNetwork => native.Native.MethodCalls.Any(c => c.Member == "vexaIsReady");

    [Fact]
    public void An_installation_past_the_budget_ends_the_launch_a_frame_later_without_an_update()
    {
        StartLaunch(25);
        RunUntilDone(() => AskedForNetwork, "the network check");
        // The budget was gone before the launch started, so the update step is already over when
        // the network check goes out, and the end itself follows one frame later.
        Assert.True(controller._isOverUpdateStep);
        Host.RunFrames(1);
        Assert.True(controller.IsFinished);
        Assert.True(lua.ActiveSelf);
        // This reply comes after the end: it is logged, but the report gains no api_network_status
        // from it.
        AnswerNetwork();
        Assert.Contains("Network is OK", Logs.Messages(LogLevel.Info));
        var report = MainAppLaunchController.LastFinishParameters!;
        Assert.Equal("timeout", report["unzip"]);
        Assert.False(report.ContainsKey("api_network_status"));
        Assert.False(report.ContainsKey("mainapptxt"));
        Assert.Equal("", AppUpdateAndDownloader.Instance.updateStartedApp);
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m == "unzip==timeout");
    }

    [Fact]
    public void No_network_alerts_and_ends_on_the_installed_content()
    {
        StartLaunch(0);
        RunUntilDone(() => AskedForNetwork, "the network check");
        // Changed between the question and the reply, so the controller finds no network while
        // handling a reply whose text says available.
        Network.Force(NetworkReachability.NotReachable);
        AnswerNetwork();
        Assert.True(controller.IsFinished);
        var alert = native.Native.MethodCalls.Single(c => c.Member == "popAlertDialog");
        Assert.Equal("Cannot connect to Internet.Please check your internet connection.", alert.Args[0].AsString());
        var report = MainAppLaunchController.LastFinishParameters!;
        Assert.Equal(("succcess", "unavailable"), (report["unzip"], report["api_network_status"]));
        // The start time in the store must match the mark that StartLaunch placed on the
        // controller.
        Assert.Equal(SQLite.Instance.GetValue("mainapp", "home_loading_start_time", ""), controller._markTime);
    }

    [Fact]
    public void A_no_network_ending_lets_go_of_the_update_manager()
    {
        StartLaunch(0);
        RunUntilDone(() => AskedForNetwork, "the network check");
        Network.Force(NetworkReachability.NotReachable);
        AnswerNetwork();
        Assert.True(controller.IsFinished);
        var updater = AppUpdateAndDownloader.Instance;
        // The updater is shared and outlives the launch. A callback left on it would lead a later
        // installation back into the finished controller.
        Assert.Equal((null, null, null, null), (updater.OnProgress, updater.OnComplete, updater.OnNoUpdate, updater.OnFail));

        // The scripts install the packaged sub apps again with callbacks of their own.
        string? done = null;
        int failed = 0;
        updater.OnComplete = app => done = app;
        updater.OnFail = _ => failed++;
        updater.InitSubApp();
        RunUntilDone(() => done != null, "the sub app installation");
        // Gives the finished launch time to react to the second installation. The counts below
        // show no second network check and no second unzip_finish, and OnFail still being set
        // shows that the new callbacks were not cleared.
        Host.RunFrames(220); // 22 s: past any launch budget

        Assert.Equal("AllSubApp", done);
        Assert.Single(Logs.Messages(LogLevel.Info), m => m == "Copy Sub Finish");
        Assert.Single(native.Native.MethodCalls, c => c.Member == "vexaIsReady");
        Assert.NotNull(updater.OnFail);
        Assert.Single(AnalyticsEvents("unzip_finish"));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_read_only_store_is_reported_write_by_write_and_the_launch_ends()
    {
        // The write makes sure that the database exists and holds need_update. Dropping the
        // instance then makes the launch open the file anew, under the read-only mode set next.
        SQLite.Instance.SetValue("mainapp", "need_update", "no");
        SQLite.ResetInstance();
        File.SetUnixFileMode(Data.DbPath, UnixFileMode.UserRead);

        StartLaunch(0);
        RunUntilDone(() => AskedForNetwork, "the network check");
        Network.Force(NetworkReachability.NotReachable);
        AnswerNetwork();

        Assert.True(controller.IsFinished);
        Assert.True(lua.ActiveSelf);
        var failed = Logs.Messages(LogLevel.Error).Where(e => e.StartsWith("SQLite>>> cannot write mainapp key ", StringComparison.Ordinal)).ToList();
        // Three deletes at the start, the stamp and three deletes at the end.
        Assert.Equal(7, failed.Count);
        Assert.Contains(failed, e => e.Contains("home_loading_start_time", StringComparison.Ordinal));
        // The deletes failed, so the value written at the start is still there to be reported.
        Assert.Equal("no", MainAppLaunchController.LastFinishParameters!["need_update"]);
    }

    /// <summary>
    /// Gives back the name once for each matching native call, so the length of the list is the
    /// number of events sent.
    /// </summary>
    List<string> AnalyticsEvents(string name)
        => native.Native.MethodCalls.Where(c => c.Member == "sendEventByMap" && c.Args[0].AsString() == name).Select(c => name).ToList();

    [Fact]
    public void A_network_answer_after_the_budget_only_says_so()
    {
        StartLaunch(5);
        RunUntilDone(() => AskedForNetwork, "the network check");
        Host.RunFrames(160); // 16 s: the 15 s left run out
        Assert.True(controller.IsFinished);
        Assert.Equal("succcess", MainAppLaunchController.LastFinishParameters!["unzip"]);
        // Counted before the reply, so the comparison covers all that the reply logs: exactly one
        // line, with no second ending.
        int before = Logs.Entries.Count;
        AnswerNetwork();
        Assert.Equal(new[] { "Network is OK" }, Logs.Entries.Skip(before).Select(e => e.Message));
    }

    [Fact]
    public void The_progress_bar_never_moves_back()
    {
        var seen = new List<float>();
        StartLaunch(0);
        for (int i = 0; i < 30; i++) { Host.RunFrames(1); seen.Add(fill.FillAmount); }
        RunUntilDone(() => AskedForNetwork, "the network check");
        Network.Force(NetworkReachability.NotReachable);
        AnswerNetwork();
        for (int i = 0; i < 20; i++) { Host.RunFrames(1); seen.Add(fill.FillAmount); }
        // Compares each sample with the next and allows equal ones. The frames spent waiting
        // between the two loops are not sampled, but the values on either side of that wait are
        // compared.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), string.Join(", ", seen));
        Assert.True(seen[^1] >= 0.5f - 1e-3f, $"ends at {seen[^1]}");
    }
}
