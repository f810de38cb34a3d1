/*
 * Exercises frame tasks, which are iterator routines started on a component or on the host and
 * advanced by the frames a test runs. The constructor sets the frame and the fixed step both to
 * 0.1 s and creates the owner whose lifetime bounds most of the tasks. Routines write their steps,
 * often with the frame number, into a log that the tests compare after running frames. StartTask
 * runs a routine up to its first wait before it returns, so entries for frame 0 exist before any
 * frame has run.
 */
using System.Collections;

namespace VexaEngine.Tests.Core;

public class FrameTaskTests : EngineTest
{
    readonly List<string> log = new();
    readonly Recorder owner;

    public FrameTaskTests()
    {
        Host.FrameDelta = 0.1f;
        Time.FixedDeltaTime = 0.1f;
        owner = new SceneObject("owner").AddComponent<Recorder>();
    }

    /// <summary>
    /// Yields the same wait object on each pass and logs once more after the last, so with one pass
    /// the log reaches two entries exactly when the wait is over.
    /// </summary>
    IEnumerator Yields(object? wait, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            log.Add($"step{i}@{Time.FrameCount}");
            yield return wait;
        }
        log.Add($"done@{Time.FrameCount}");
    }

    [Fact]
    public void First_step_runs_inside_start_and_next_frame_resumes_once_per_frame()
    {
        var t = owner.StartTask(Yields(null, 3));
        Assert.Equal(new[] { "step0@0" }, log);
        Host.RunFrames(3);
        Assert.Equal(new[] { "step0@0", "step1@1", "step2@2", "done@3" }, log);
        Assert.Equal(FrameTaskState.Completed, t.State);
    }

    [Theory]
    [InlineData(1f, 0.35f, false, 4)]  // 0.35 s at 0.1 s per frame
    [InlineData(0.5f, 0.35f, false, 7)] // half speed doubles the frames
    [InlineData(0.5f, 0.35f, true, 4)]  // real seconds ignore the time scale
    [InlineData(0f, 0.35f, true, 4)]
    public void Seconds_waits_follow_scaled_or_real_time(float scale, float seconds, bool real, int frame)
    {
        // At 0.1 s per frame three frames give 0.3 s, short of 0.35, and the fourth gives 0.4. At
        // half speed a frame adds 0.05 s, so the wait takes seven. A real-time wait ends in frame
        // 4 even at scale 0, because frames still advance.
        Time.TimeScale = scale;
        owner.StartTask(Yields(real ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds)));
        Host.RunUntil(() => log.Count == 2, 100);
        Assert.Equal($"done@{frame}", log[1]);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_callbacks_and_present()
    {
        var order = new List<string>();
        Recorder.Shared = null;
        owner.Journal = order;
        owner.Label = "R";
        Host.Systems.Add(FramePhase.Present, 0, _ => order.Add("present"));
        IEnumerator Routine()
        {
            yield return WaitEndOfFrame.Instance;
            order.Add("task@end");
            yield return null;
            order.Add("task@frame");
        }
        // This frame uses up the owner's one-time FirstFrame call, so that after the clear the
        // order holds only the calls that repeat.
        Host.RunFrames(1);
        order.Clear();
        // Started between frames, the routine waits for the end of the next one, after present.
        // The null it then yields resumes in the following frame, after the Frame calls and before
        // the Late ones.
        owner.StartTask(Routine());
        Host.RunFrames(2);
        Assert.Equal(new[] { "R:Fixed", "R:Frame", "R:Late", "present", "task@end", "R:Fixed", "R:Frame", "task@frame", "R:Late", "present" }, order);
    }

    [Fact]
    public void Fixed_step_wait_resumes_after_the_fixed_step_and_not_in_frames_without_one()
    {
        var order = new List<string>();
        owner.Journal = order; owner.Label = "R";
        Host.Systems.Add(FramePhase.Physics, 0, _ => order.Add("physics"));
        IEnumerator Routine() { yield return WaitFixedStep.Instance; order.Add("task"); }
        Host.RunFrames(1);
        order.Clear();
        owner.StartTask(Routine());
        // The fixed step is 0.1 s, so this half step only adds up, and the next 0.05 s completes
        // one fixed step. That is why the expected list opens with Frame and Late alone and has
        // Fixed, physics and the task in the second frame.
        Host.Step(0.05f); // no fixed step in this frame
        Assert.DoesNotContain("task", order);
        Host.Step(0.05f);
        Assert.Equal(new[] { "R:Frame", "R:Late", "R:Fixed", "physics", "task", "R:Frame", "R:Late" }, order);
    }

    [Fact]
    public void Wait_until_and_custom_conditions_are_polled_each_frame()
    {
        bool flag = false;
        var custom = new Flag();
        owner.StartTask(Yields(new WaitUntil(() => flag)));
        var second = owner.StartTask(Yields(custom));
        Host.RunFrames(3);
        // The two entries are the first steps, logged inside StartTask. Three frames with both
        // conditions unmet add nothing.
        Assert.Equal(2, log.Count);
        flag = true;
        Host.RunFrames(1);
        Assert.Contains("done@4", log);
        Assert.True(second.IsRunning);
        // Four frames have run, so at least four polls are due; the lower bound leaves room for an
        // extra one when the wait begins.
        Assert.True(custom.Polls >= 4);
        custom.Open = true;
        Host.RunFrames(1);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_parent_resumes_in_the_same_frame()
    {
        // The child's first part runs inside StartTask, as the parent goes straight into it. In
        // frame 1 the child ends and the parent goes on without losing a frame.
        IEnumerator Child() { log.Add($"child0@{Time.FrameCount}"); yield return null; log.Add($"child1@{Time.FrameCount}"); }
        IEnumerator Parent() { log.Add("parent0"); yield return Child(); log.Add($"parent1@{Time.FrameCount}"); }
        owner.StartTask(Parent());
        Assert.Equal(new[] { "parent0", "child0@0" }, log);
        Host.RunFrames(1);
        Assert.Equal(new[] { "parent0", "child0@0", "child1@1", "parent1@1" }, log);
    }

    [Fact]
    public void A_routine_that_yields_a_finished_nested_routine_continues_without_waiting()
    {
        IEnumerator Empty() { yield break; }
        IEnumerator Parent() { yield return Empty(); log.Add("after"); }
        // No frame is run before the assertion, so the entry can only come from StartTask itself:
        // a nested routine that ends at once costs no frame.
        owner.StartTask(Parent());
        Assert.Equal(new[] { "after" }, log);
    }

    [Fact]
    public void Waiting_on_another_task_resumes_when_it_ends()
    {
        // This task steps in frames 0 and 1 and ends in frame 2, and the waiter is resumed in that
        // same frame.
        var other = owner.StartTask(Yields(null, 2));
        IEnumerator Waiter() { yield return other; log.Add($"waiter@{Time.FrameCount}"); }
        owner.StartTask(Waiter());
        Host.RunFrames(3);
        Assert.Contains("waiter@2", log);
    }

    [Fact]
    public void Stopping_all_tasks_of_an_owner_stops_nested_ones()
    {
        IEnumerator Child() { while (true) { log.Add("child"); yield return null; } }
        IEnumerator Parent() { yield return Child(); log.Add("parent-after"); }
        var t = owner.StartTask(Parent());
        Host.RunFrames(2);
        owner.StopAllTasks();
        var count = log.Count;
        Host.RunFrames(3);
        Assert.Equal(count, log.Count);
        Assert.Equal(FrameTaskState.Stopped, t.State);
        // Nested routines are counted as running tasks too, so zero shows that the child went
        // along with its parent.
        Assert.Equal(0, Host.RunningTaskCount);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("deactivate object")]
    public void A_task_stops_when_its_owner_goes(string how)
    {
        // A hundred steps cannot run out in the six frames below, so the task can only be done
        // because its owner went.
        var t = owner.StartTask(Yields(null, 100));
        Host.RunFrames(2);
        switch (how)
        {
            case "destroy object": SceneObject.Destroy(owner.SceneObject); break;
            case "destroy component": SceneObject.Destroy(owner); break;
            default: owner.SceneObject.SetActive(false); break;
        }
        // Destruction waits for the end of the frame, so the task may still step during this one.
        // The count is therefore taken after it.
        Host.RunFrames(1);
        var count = log.Count;
        Host.RunFrames(3);
        Assert.Equal(count, log.Count);
        Assert.True(t.IsDone);
    }

    [Fact]
    public void A_task_on_a_destroyed_owner_does_not_start_and_says_why()
    {
        SceneObject.Destroy(owner.SceneObject);
        // Destroy is deferred, so a frame has to pass before the owner counts as destroyed.
        // StartTask then hands back a task that is already done, and the routine's body never
        // runs.
        Host.RunFrames(1);
        var t = owner.StartTask(Yields(null));
        Assert.True(t.IsDone);
        Assert.Empty(log);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("destroyed component Recorder"));
        Host.RunFrames(1); // the engine keeps running
    }

    [Fact]
    public void An_exception_ends_the_task_with_its_error_logged()
    {
        // The yield comes first so that the throw happens while a frame resumes the task, not
        // inside StartTask. The exception does not reach the test; it ends up in the task's Error
        // and in the log.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("task broke"); }
        var t = owner.StartTask(Bad());
        Host.RunFrames(2);
        Assert.Equal(FrameTaskState.Failed, t.State);
        Assert.IsType<InvalidOperationException>(t.Error);
        Assert.Contains(Logs.Messages(LogLevel.Exception), m => m.Contains("task broke"));
    }

    [Fact]
    public void Host_tasks_survive_any_object()
    {
        // Started on the host and not on a component, so destroying the owner leaves it alone and
        // it completes in frame 3.
        var t = Host.StartTask(Yields(null, 3));
        SceneObject.Destroy(owner.SceneObject);
        Host.RunFrames(3);
        Assert.Equal(FrameTaskState.Completed, t.State);
    }

    sealed class Flag : IWaitCondition
    {
        public bool Open;
        public int Polls;
        /// <summary>
        /// Reading this has a side effect: each read counts as one poll, which is how the test sees
        /// that the wait is checked repeatedly.
        /// </summary>
        public bool KeepWaiting { get { Polls++; return !Open; } }
    }
}
