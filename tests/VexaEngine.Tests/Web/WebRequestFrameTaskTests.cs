/*
 * Runs a task that yields a web request inside the engine's frame loop, and checks the frame in
 * which it resumes and what stopping it does to the request. Fetch puts the request in a field, so
 * tests can look at it while the task waits, and logs a line when it resumes. Frames steps the
 * host until a condition holds and leaves the draining to the loop.
 */
using System.Collections;
using System.Diagnostics;
using Vexa.ContentServer;

namespace VexaEngine.Tests.Web;

/// <summary>A frame task waits on a request through the real frame loop, whose first act is draining the queue.</summary>
public sealed class WebRequestFrameTaskTests : EngineTest
{
    readonly ServedTree tree = new();
    readonly List<string> log = new();
    readonly Recorder owner;
    WebRequest? request;

    public WebRequestFrameTaskTests() => owner = new SceneObject("owner").AddComponent<Recorder>();

    public override void Dispose()
    {
        tree.Dispose();
        base.Dispose();
    }

    IEnumerator Fetch(string url)
    {
        // The using belongs to the iterator, so it also runs when a suspended iterator is
        // disposed; the stopping test depends on that.
        using var r = WebRequest.Get(url).Send();
        request = r;
        yield return r;
        log.Add($"{r.Error} {r.Text} @{Time.FrameCount}");
    }

    /// <summary>Runs frames until the condition holds; the transfer itself takes real time, so the bound is wall-clock.</summary>
    void Frames(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail(what + " did not happen within 30 s");
            Host.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Task_resumes_in_the_frame_that_delivers_the_answer()
    {
        int doneFrame = -1;
        // Notes the first frame in which a callback sees the request done; -1 means not yet.
        Host.Systems.Add(FramePhase.FrameCallbacks, 0, _ => { if (doneFrame < 0 && request!.IsDone) doneFrame = Time.FrameCount; }, "probe");
        var task = owner.StartTask(Fetch(tree.Url("small.txt")));
        // StartTask has already run Fetch up to its yield, otherwise the field would still be null
        // here.
        Assert.False(request!.IsDone);
        Frames(() => log.Count > 0, "the task resuming");

        Assert.True(doneFrame > 0);
        Assert.Equal($"None hello, content\n @{doneFrame}", log.Single());
        Assert.Equal(FrameTaskState.Completed, task.State);
    }

    [Fact]
    public void Stopping_the_task_releases_its_request()
    {
        // The long delay keeps the answer away, so the end of the request can only come from
        // stopping the task.
        tree.Server.Faults.Set("/small.txt", Fault.Delay(TimeSpan.FromSeconds(60)));
        owner.StartTask(Fetch(tree.Url("small.txt")));
        Host.RunFrames(2);
        owner.StopAllTasks();

        Assert.True(request!.IsDone);
        Assert.Equal(WebRequestError.Aborted, request.Error);
        Host.RunFrames(2);
        Assert.Empty(log);
    }
}
