/*
 * Runs package downloads, updates, single-file fetches and background batches from Lua against
 * packages published by the test base. Each snippet starts work and returns at once; the callbacks
 * store their results in Lua globals, and RunUntil keeps the host running until those globals
 * change. The class derives from PackageTest, so it creates, registers and disposes its own Lua
 * state.
 */
using Hub.Tests.Packages;
using VexaEngine.Lua;
using VexaEngine.Lua.Generated;

namespace Hub.Tests.Lua;

public sealed class PackagesSurfaceTests : PackageTest
{
    readonly Dictionary<string, byte[]> files = Files("game", 3);
    readonly LuaState lua = new();

    public PackagesSurfaceTests()
    {
        LuaBindings_VexaEngine_Lua.Register(lua);
        LuaBindings_Hub.Register(lua);
        // Published before a test starts a download, since the tests ask for "game" by name. The
        // same files are kept in a field to compare the downloaded bytes with.
        Served.Publish("game", Version, files, new Dictionary<string, byte[]> { ["gameraw/a.bin"] = [1, 2, 3] });
    }

    public override void Dispose()
    {
        lua.Dispose();
        base.Dispose();
    }

    object?[] Run(string code) => lua.DoString(code, "surface");

    /// <summary>
    /// M is local to the chunk, so code that uses it must be appended to this text and run together
    /// with it. The result tables are globals and can be read by later chunks. Running the text
    /// again empties them.
    /// </summary>
    const string Hooks = """
        local M = AppUpdateAndDownloader.Instance
        progress, complete, fail, noUpdate = {}, {}, {}, 0
        M.OnProgress = function(p) progress[#progress + 1] = p end
        M.OnComplete = function(app) complete[#complete + 1] = app end
        M.OnFail = function(app) fail[#fail + 1] = app end
        M.OnNoUpdate = function() noUpdate = noUpdate + 1 end
        """;

    [Fact]
    public void A_package_downloaded_from_Lua_reports_to_Lua_callbacks_and_updates_find_nothing()
    {
        Run(Hooks + "\nM:DownloadSonApp('game', 0)");
        // Waits for either outcome, so a failed download ends the wait and shows up in the
        // assertion below rather than as a timeout.
        RunUntil(() => (double)Run("return #complete + #fail")[0]! > 0, "the download");
        // The last progress value must be exactly 1, however many reports came before it.
        Assert.Equal(new object?[] { "game", 0.0, true, true }, Run("return complete[1], #fail, progress[#progress] == 1, AppUpdateAndDownloader.Instance:IsAppIsInstalled('game')"));

        // The list is emptied first, or the entry left by the download would end the next wait at
        // once.
        Run("complete = {} AppUpdateAndDownloader.Instance:UpdateGame('game', 0)");
        RunUntil(() => (double)Run("return noUpdate + #fail + #complete")[0]! > 0, "the update");
        Assert.Equal(new object?[] { 1.0, 0.0 }, Run("return noUpdate, #fail"));

        Run("AppUpdateAndDownloader.Instance:DeleteApp('game')");
        Assert.Equal(false, Run("return AppUpdateAndDownloader.Instance:IsAppIsInstalled('game')")[0]);
    }

    [Fact]
    public void A_single_file_fetched_from_Lua_calls_its_Lua_completion()
    {
        Run(Hooks + "\nM:DownloadSonApp('game', 0)");
        RunUntil(() => (double)Run("return #complete + #fail")[0]! > 0, "the download");
        Run($"AppUpdateAndDownloader.Instance:DownloadAFile('game', '{files.First().Key}', 'extra/copy.bin', nil, function() fileDone = true end, function() fileFailed = true end, false)");
        // Both globals are nil until a callback sets one, so this also ends when the fetch fails.
        RunUntil(() => lua["fileDone"] != null || lua["fileFailed"] != null, "the file");
        Assert.Equal(true, lua["fileDone"]);
        Assert.Equal(files.First().Value, File.ReadAllBytes(Path.Combine(P, "extra/copy.bin")));
    }

    [Fact]
    public void A_missing_package_fails_to_the_Lua_callback_and_cancelling_silences_it()
    {
        Run(Hooks + "\nM:DownloadSonApp('nothing_here', 0)");
        RunUntil(() => (double)Run("return #fail")[0]! > 0, "the failure");
        Assert.Equal("nothing_here", Run("return fail[1]")[0]);

        // The cancel is in the same chunk as the start, so the test runs no frames between them. M
        // is a global here, because the local from the hooks ended with its chunk.
        Run("fail = {} M = AppUpdateAndDownloader.Instance M:DownloadSonApp('nothing_here', 0) M:CancelDownload()");
        // No callback is expected, so there is nothing to wait for. Thirty frames give a wrong one
        // the time to arrive.
        Host.RunFrames(30);
        Assert.Equal(0.0, Run("return #fail")[0]);
    }

    [Fact]
    public void Settings_and_state_fields_are_reachable_as_listed()
    {
        var r = Run("""
            local M = AppUpdateAndDownloader.Instance
            M.updateStartedApp = "game"
            M.allowMultiThreadDownload = true
            M:BGDCancelDownload()
            M.OnNoUpdate = function() hit = true end
            return AppUpdateAndDownloader.IsInited(), M.updateStartedApp, M.OnNoUpdate ~= nil
            """);
        Assert.Equal(new object?[] { true, "game", true }, r);
        var m = AppUpdateAndDownloader.Instance;
        // Invoked from C# to show that the Lua function really became a delegate, not just a value
        // that is not nil.
        m.OnNoUpdate!.Invoke();
        Assert.Equal(true, lua["hit"]);
        Assert.True(m.allowMultiThreadDownload);
        Assert.Equal("game", m.updateStartedApp);
    }

    [Fact]
    public void A_background_batch_takes_Lua_arrays_of_names_and_numeric_versions()
    {
        // The two Lua tables run in parallel: name 'game' pairs with version 3, which must arrive
        // as an integer in the first list entry.
        Run("AppUpdateAndDownloader.Instance:BGDDownloadSonApp({ 'game' }, { 3 }, 1, '', '')");
        var list = AppBackgroundDownload.Instance.getDownloadSubappList();
        Assert.NotNull(list);
        Assert.Equal(("game", 3), (list![0]._ProjectName, list[0]._Version));
        // Cancels the batch so that it does not keep running after the test.
        Run("AppUpdateAndDownloader.Instance:BGDCancelDownload()");
    }

    [Theory]
    [InlineData("CurrentSonApp")]
    [InlineData("CurrentVersion")]
    [InlineData("_allowMultiThreadDownload")]
    [InlineData("MaxFilesForFileUpdate")]
    public void Members_outside_the_surface_are_unreachable(string member)
    {
        var e = Assert.Throws<LuaException>(() => Run($"return AppUpdateAndDownloader.Instance.{member}"));
        Assert.Contains($"no member named '{member}'", e.LuaMessage);
    }

    [Fact]
    public void The_background_manager_and_the_download_classes_are_not_bound()
        => Assert.Equal(new object?[] { true, true, true, true },
            Run("return AppBackgroundDownload == nil, DownloadSingleFiles == nil, SimpleDownload == nil, SingleStreamingWebRequest == nil"));
}
