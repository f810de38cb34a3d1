/*
 * Drives the package flows with callbacks written in Lua that record their call in the global
 * table Seen and then raise an error. SetCallbacks installs them, the flow runs on the C# manager,
 * and the test reads Seen back through Seen and Count. A test then checks the outcome, the log
 * entry and, where a server copy exists, that a further operation works. The Lua functions take
 * the place of the base class's Recorder, so waits go by the counts in the table.
 */
using System.Text;
using VexaEngine;
using VexaEngine.Lua;
using VexaEngine.Lua.Generated;

namespace Hub.Tests.Packages;

/// <summary>
/// The package flows with callbacks set from Lua that raise errors, as a broken progress bar or
/// completion handler would: each error is logged with its Lua traceback, the flow still installs
/// the package and reports its outcome, and the next operation starts from a sound state.
/// </summary>
public sealed class FailingCallbackTests : PackageTest
{
    const string Name = "game";
    /// <summary>
    /// Both sets have the same four paths but different bytes, so an update from Old to New has
    /// each file to replace.
    /// </summary>
    static readonly Dictionary<string, byte[]> Old = Files(Name, 4, seed: 1), New = Files(Name, 4, seed: 2);

    readonly LuaState lua = new();

    public FailingCallbackTests()
    {
        // Both registrations must precede SetCallbacks, whose script reaches the manager by its
        // type name and assigns Lua functions to its callback members.
        LuaBindings_VexaEngine_Lua.Register(lua);
        LuaBindings_Hub.Register(lua);
    }

    public override void Dispose()
    {
        // The Lua state is closed before the base class tears down the host and resets the
        // settings.
        lua.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Update replaces an installed older set, Whole downloads with nothing installed, and Packaged
    /// unpacks from the app's own assets without a server copy.
    /// </summary>
    public enum Flow { Update, Whole, Packaged }

    // Each callback notes that it ran, then fails as the row asks.
    void SetCallbacks(string failing) => lua.DoString($$"""
        Seen = { progress = 0, complete = {}, fail = {}, noUpdate = 0 }
        local failing = "{{failing}}"
        local m = AppUpdateAndDownloader.Instance
        m.OnProgress = function(p) Seen.progress = Seen.progress + 1; if failing == "OnProgress" then error("the progress bar broke") end end
        m.OnComplete = function(app) table.insert(Seen.complete, app); if failing == "OnComplete" then error("the done screen broke") end end
        m.OnFail = function(app) table.insert(Seen.fail, app); if failing == "OnFail" then error("the error screen broke") end end
        m.OnNoUpdate = function() Seen.noUpdate = Seen.noUpdate + 1; if failing == "OnNoUpdate" then error("the start button broke") end end
        """, "callbacks");

    /// <summary>
    /// DoString returns the script's results as an array, and the first is the value asked for.
    /// Count puts Lua's length operator in front, so Count("fail") evaluates "#Seen.fail".
    /// </summary>
    object? Seen(string what) => lua.DoString("return " + what, "seen")[0];
    int Count(string list) => Convert.ToInt32(Seen("#Seen." + list));

    void PackSubApp()
    {
        // The packaged flow takes the sub app's name from the configuration and its list and
        // archive from the packaged folder, so these have to be in place before InitSubApp.
        AppConst.config.resVersion = 2;
        AppConst.config.iosLocalPro = Name;
        File.WriteAllText(Path.Combine(Packaged, Name + ".txt"), ServedPackages.ListText(New), Encoding.UTF8);
        File.WriteAllBytes(Path.Combine(Packaged, Name + ".zip"), ServedPackages.Zip(New));
    }

    [Theory]
    [InlineData(Flow.Update, "OnProgress", "the progress bar broke")]
    [InlineData(Flow.Update, "OnComplete", "the done screen broke")]
    [InlineData(Flow.Whole, "OnProgress", "the progress bar broke")]
    [InlineData(Flow.Whole, "OnComplete", "the done screen broke")]
    [InlineData(Flow.Packaged, "OnProgress", "the progress bar broke")]
    [InlineData(Flow.Packaged, "OnComplete", "the done screen broke")]
    public void A_failing_Lua_callback_is_logged_with_its_traceback_and_the_flow_still_installs_and_reports(Flow flow, string failing, string message)
    {
        var m = AppUpdateAndDownloader.Instance;
        SetCallbacks(failing);
        if (flow == Flow.Packaged) PackSubApp();
        else
        {
            if (flow == Flow.Update) Install(Name, Old);
            Served.Publish(Name, Version, New);
        }
        switch (flow)
        {
            case Flow.Update: m.UpdateGame(Name, Version); break;
            case Flow.Whole: m.DownloadSonApp(Name, Version); break;
            case Flow.Packaged: m.InitSubApp(); break;
        }
        // The callbacks record before they raise, so the count goes up even when the completion
        // handler itself is the one that fails.
        RunUntil(() => Count("complete") + Count("fail") > 0, "the flow's outcome");
        // A second outcome caused by the error would show up in these frames and break the count
        // of one below.
        Host.RunFrames(10);

        Assert.Equal(0, Count("fail"));
        Assert.Equal(flow == Flow.Packaged ? "AllSubApp" : Name, Seen("Seen.complete[1]"));
        Assert.Equal(1, Count("complete"));
        Assert.True(Convert.ToInt32(Seen("Seen.progress")) > 0);
        if (flow == Flow.Packaged) Assert.True(m.IsAppIsInstalled(Name));
        else AssertInstalled(Name, New);
        // An app name left here would mean the manager still regards an update as running.
        Assert.Equal("", m.updateStartedApp);

        // Logged once as an error of that callback, with the Lua file, line and traceback.
        var logged = Logs.Entries.Where(e => e.Level == LogLevel.Exception && e.Message.Contains(message, StringComparison.Ordinal)).ToList();
        // OnProgress may have run more than once, yet exactly one entry with its message is
        // accepted.
        var entry = Assert.Single(logged);
        Assert.Contains("AppUpdateAndDownloader." + failing, entry.Message);
        // Lua names the chunk by the second argument given to DoString, so this prefix ties the
        // error to the script in SetCallbacks.
        Assert.Contains("[string \"callbacks\"]:", entry.Message);
        Assert.Contains("stack traceback:", entry.Message);

        // The next operation runs as on a fresh manager: nothing left to fetch.
        if (flow == Flow.Packaged) return;
        // Running the script again also replaces Seen, so the counts start from zero; "none"
        // matches no callback name and nothing raises.
        SetCallbacks("none");
        m.UpdateGame(Name, Version);
        RunUntil(() => Convert.ToInt32(Seen("Seen.noUpdate")) + Count("complete") + Count("fail") > 0, "the update after");
        Assert.Equal(1, Convert.ToInt32(Seen("Seen.noUpdate")));
        Assert.Equal(0, Count("fail"));
    }

    [Theory]
    [InlineData("OnFail")]
    [InlineData("OnNoUpdate")]
    public void A_failing_outcome_callback_leaves_the_manager_ready_for_the_next_operation(string failing)
    {
        var m = AppUpdateAndDownloader.Instance;
        Install(Name, New);
        Served.Publish(Name, Version, New);
        SetCallbacks(failing);
        // The name with spaces and an exclamation mark breaks the name rule and leads to OnFail.
        // The valid one is installed exactly as published and leads to OnNoUpdate.
        if (failing == "OnFail") m.UpdateGame("no such package!", Version); else m.UpdateGame(Name, Version);
        RunUntil(() => Convert.ToInt32(Seen("Seen.noUpdate")) + Count("fail") > 0, "the outcome");
        Host.RunFrames(5);
        Assert.Single(Logs.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("AppUpdateAndDownloader." + failing, StringComparison.Ordinal));

        // A changed file on the server: the next update fetches it and completes.
        var changed = new Dictionary<string, byte[]>(New) { [Name + "/f000.bin"] = [1, 2, 3] };
        // Publishing again overwrites the served files, list and archives. One file now has three
        // bytes and a new digest while the other three match the disk, so the update has a single
        // file to bring.
        Served.Publish(Name, Version, changed);
        SetCallbacks("none");
        m.UpdateGame(Name, Version);
        RunUntil(() => Count("complete") + Count("fail") > 0, "the next update");
        Assert.Equal(Name, Seen("Seen.complete[1]"));
        // Compares the full set, so the three unchanged files must have survived the update along
        // with the new one.
        AssertInstalled(Name, changed);
    }
}
