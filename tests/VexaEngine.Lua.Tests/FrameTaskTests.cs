/*
 * Checks the frame tasks and update beats that LuaBeats provides on a Lua state. Each test starts
 * tasks or adds listeners from a Lua chunk, drives time by hand from C#, and reads back what ran.
 * The scripts record their progress in a global table named trace, which the tests compare as one
 * joined string. Because no real clock is involved, a wait ends on an exact, predictable tick.
 */
using VexaEngine.Lua;

namespace VexaEngine.Lua.Tests;

public class FrameTaskTests : IDisposable
{
    readonly LuaState lua = new();
    readonly LuaBeats beats;

    public FrameTaskTests() => beats = new LuaBeats(lua);
    /// <summary>
    /// The beats were built on the state, so they are disposed while it is still open.
    /// </summary>
    public void Dispose() { beats.Dispose(); lua.Dispose(); }

    /// <summary>
    /// Needs the chunk to have set the global trace table first; an empty table gives an empty
    /// string.
    /// </summary>
    string Trace => (string)lua.DoString("return table.concat(trace, ' ')")[0]!;

    [Fact]
    public void A_task_runs_its_first_step_at_once_and_waits_frames()
    {
        lua.DoString("""
            trace = {}
            FrameTasks.Start(function(a)
              trace[#trace + 1] = 'start' .. a
              FrameTasks.WaitFrames(2)
              trace[#trace + 1] = 'after2'
              FrameTasks.WaitFrames()
              trace[#trace + 1] = 'after1'
            end, 'X')
            """);
        Assert.Equal("startX", Trace);
        // The first step ran inside Start, so WaitFrames(2) needs two whole ticks: nothing new
        // after this one, 'after2' after the next. WaitFrames() without a count then takes one
        // more.
        beats.TickTasks(0.016f, 0.016f);
        Assert.Equal("startX", Trace);
        beats.TickTasks(0.016f, 0.016f);
        Assert.Equal("startX after2", Trace);
        beats.TickTasks(0.016f, 0.016f);
        Assert.Equal("startX after2 after1", Trace);
        Assert.Equal(0.0, lua.DoString("return FrameTasks.Count()")[0]);
    }

    [Fact]
    public void Waits_for_scaled_and_real_seconds()
    {
        lua.DoString("""
            trace = {}
            FrameTasks.Start(function() FrameTasks.WaitSeconds(1) trace[#trace + 1] = 'scaled' end)
            FrameTasks.Start(function() FrameTasks.WaitSeconds(1, true) trace[#trace + 1] = 'real' end)
            """);
        // The first argument is scaled time and the second real time. Two ticks add up to 1.0
        // scaled but 0.5 real seconds, so the scaled wait ends first.
        beats.TickTasks(0.5f, 0.25f);
        Assert.Equal("", Trace);
        beats.TickTasks(0.5f, 0.25f);
        Assert.Equal("scaled", Trace);
        // Scaled time stands still here, as in a paused game, while real time goes from 0.5 to
        // 0.75 and then 1.0. The fractions are exact in binary, so the sums reach 1 without
        // rounding.
        beats.TickTasks(0f, 0.25f);
        Assert.Equal("scaled", Trace);
        beats.TickTasks(0f, 0.25f);
        Assert.Equal("scaled real", Trace);
    }

    [Fact]
    public void Waits_until_a_predicate_or_a_request_and_stops()
    {
        lua.DoString("""
            trace = {} ready = false request = { KeepWaiting = true }
            FrameTasks.Start(function() FrameTasks.WaitUntil(function() return ready end) trace[#trace + 1] = 'ready' end)
            FrameTasks.Start(function() FrameTasks.WaitRequest(request) trace[#trace + 1] = 'done' end)
            stopped = FrameTasks.Start(function() FrameTasks.WaitFrames(1) trace[#trace + 1] = 'never' end)
            FrameTasks.Stop(stopped)
            """);
        // The stopped task was waiting for one frame, so this tick would have traced 'never' had
        // Stop not taken effect.
        beats.TickTasks(0.1f, 0.1f);
        Assert.Equal("", Trace);
        lua.DoString("ready = true request.KeepWaiting = false");
        beats.TickTasks(0.1f, 0.1f);
        Assert.Equal("ready done", Trace);
    }

    [Fact]
    public void A_failing_task_is_logged_and_the_others_go_on()
    {
        using var log = Log.Capture();
        lua.DoString("""
            trace = {}
            FrameTasks.Start(function() FrameTasks.WaitFrames(1) error('task broke') end)
            FrameTasks.Start(function() FrameTasks.WaitFrames(1) trace[#trace + 1] = 'fine' end)
            """, "@Tasks.lua");
        // The failing task was started first, so 'fine' shows that its error did not end the tick
        // for the task after it.
        beats.TickTasks(0.1f, 0.1f);
        Assert.Equal("fine", Trace);
        var error = Assert.Single(log.Messages(LogLevel.Exception));
        // The '@' in the chunk name makes Lua report it as a file name, and the failing call
        // stands on the chunk's second line.
        Assert.Contains("frame task failed: Tasks.lua:2: task broke", error);
        Assert.Contains("stack traceback", error);
        var outside = Assert.Throws<LuaException>(() => lua.DoString("FrameTasks.WaitFrames(1)"));
        Assert.Contains("FrameTasks.WaitFrames works only inside a frame task", outside.LuaMessage);
    }

    [Fact]
    public void The_looper_fires_the_three_beats_to_their_listeners()
    {
        lua.DoString("""
            trace = {}
            local obj = { name = 'obj' }
            function obj.OnUpdate(self, dt) trace[#trace + 1] = self.name .. dt end
            local function late() trace[#trace + 1] = 'late' end
            local function fixed(dt) trace[#trace + 1] = 'fixed' .. dt end
            UpdateBeat:Add(obj.OnUpdate, obj)
            LateUpdateBeat:Add(late)
            FixedUpdateBeat:Add(fixed)
            function removeLate() LateUpdateBeat:Remove(late) end
            """);
        // Called in the order of the expected trace. The listener added with obj receives it as
        // self before the delta; the deltas are exact binary fractions, so they print as 0.5 and
        // 0.25.
        beats.FixedUpdate(0.5f);
        beats.Update(0.25f, 0.25f);
        beats.LateUpdate();
        Assert.Equal("fixed0.5 obj0.25 late", Trace);
        // Remove has to be given the same function value that was added, which is why removeLate
        // closes over the local.
        lua.DoString("removeLate()");
        beats.LateUpdate();
        Assert.Equal("fixed0.5 obj0.25 late", Trace);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        using var log = Log.Capture();
        lua.DoString("""
            trace = {}
            UpdateBeat:Add(function() error('listener broke') end)
            UpdateBeat:Add(function() trace[#trace + 1] = 'second' end)
            """, "@Beats.lua");
        beats.Update(0.1f, 0.1f);
        Assert.Equal("second", Trace);
        // The logged message names the beat as well as the Lua position.
        Assert.Contains(log.Messages(LogLevel.Exception), m => m.StartsWith("UpdateBeat listener failed: Beats.lua:2: listener broke"));
    }

    [Fact]
    public void After_the_state_is_closed_the_looper_does_nothing()
    {
        // The test class disposes the beats and the state again afterwards, so both must also
        // accept a state that is already closed.
        lua.Dispose();
        var error = Record.Exception(() =>
        {
            beats.Update(0.1f, 0.1f);
            beats.TickTasks(0.1f, 0.1f);
            beats.LateUpdate();
            beats.FixedUpdate(0.02f);
        });
        Assert.Null(error);
    }
}
