/*
 * Runs web requests inside Lua frame tasks against file addresses in a temporary folder, so no
 * network is needed. A task starts a request, waits for it and then sets the global answer, which
 * tells RunTasksUntil that it is finished. The test then reads the collected results in a second
 * chunk.
 */
using System.Diagnostics;

namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>Web requests from Lua, waited on by a Lua frame task.</summary>
public class WebSurfaceTests : EngineSurfaceTest
{
    /// <summary>
    /// The random part of the name keeps test instances from sharing a folder, as xUnit builds one
    /// for each test.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "vexa-lua-web-" + Guid.NewGuid().ToString("N"));
    readonly LuaBeats beats;

    public WebSurfaceTests()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "list.json"), "{\"apps\":[\"puzzle\"]}");
        beats = new LuaBeats(Lua);
    }

    public override void Dispose()
    {
        // The beats were built on the Lua state, so they go before the base class is disposed. The
        // folder is deleted last, with its contents.
        beats.Dispose();
        base.Dispose();
        Directory.Delete(dir, true);
    }

    // Frames step the engine (which hands finished I/O back) and the Lua tasks, until the task has answered.
    void RunTasksUntil(string luaCondition)
    {
        var clock = Stopwatch.StartNew();
        // Only a real true ends the loop, so the condition must be a comparison: a table or a
        // number would never count.
        while (Run("return " + luaCondition)[0] is not true)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail(luaCondition + " did not hold within 30 s");
            Host.RunFrames(1);
            beats.TickTasks(Time.DeltaTime, Time.UnscaledDeltaTime);
            // The short sleep gives background I/O time to finish between frames.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_Lua_task_waits_for_a_request_and_reads_its_text()
    {
        Lua["url"] = new Uri(Path.Combine(dir, "list.json")).AbsoluteUri;
        // The first flags are read before the wait, to show the request as sent but unfinished.
        // The results are copied into answer before the request is disposed. A file that was read
        // reports code 200.
        Run("""
            FrameTasks.Start(function()
              local req = VexaEngine.WebRequest.Get(url):Send()
              sent = req.IsSent
              waitingAtStart = req.KeepWaiting
              FrameTasks.WaitRequest(req)
              answer = { done = req.IsDone, text = req.Text, err = VexaEngine.WebRequestError.GetName(req.Error), code = req.ResponseCode }
              req:Dispose()
            end)
            """);
        RunTasksUntil("answer ~= nil");
        Assert.Equal(new object?[] { true, true, true, "{\"apps\":[\"puzzle\"]}", "None", 200.0 },
            Run("return sent, waitingAtStart, answer.done, answer.text, answer.err, answer.code"));
    }

    [Fact]
    public void A_missing_file_ends_with_an_error_kind_and_text()
    {
        Lua["url"] = new Uri(Path.Combine(dir, "absent.json")).AbsoluteUri;
        Run("""
            FrameTasks.Start(function()
              local req = VexaEngine.WebRequest.Get(url):Send()
              FrameTasks.WaitRequest(req)
              answer = { isError = req.IsError, err = VexaEngine.WebRequestError.GetName(req.Error), text = req.ErrorText }
            end)
            """);
        RunTasksUntil("answer ~= nil");
        var r = Run("return answer.isError, answer.err, type(answer.text)");
        Assert.Equal(new object?[] { true, "ConnectionError", "string" }, r);
    }
}
