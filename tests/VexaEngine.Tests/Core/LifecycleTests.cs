/*
 * Pins down the order in which the host calls components, from creation and enabling through the
 * calls of each frame to disabling and destruction. Most tests attach a Recorder, run frames by
 * hand and compare the journal entry by entry. The frame and the fixed step are both 0.02 s, so
 * each frame brings one Fixed call before Frame and Late. Calls made inside AddComponent come
 * before a recorder has its own journal; tests that need those set the static Recorder.Shared for
 * a while and then put it back to null.
 */
namespace VexaEngine.Tests.Core;

public class LifecycleTests : EngineTest
{
    readonly List<string> journal = new();

    public LifecycleTests()
    {
        Host.FrameDelta = 0.02f;
        Time.FixedDeltaTime = 0.02f;
    }

    /// <summary>
    /// The journal and label are set after AddComponent has returned, so Created and Enabled are
    /// not recorded for components made here. Until a label is set, entries carry the object's
    /// name, as in "o:Created".
    /// </summary>
    Recorder Add(SceneObject o, string label)
    {
        var r = o.AddComponent<Recorder>();
        r.Journal = journal; r.Label = label;
        return r;
    }

    [Fact]
    public void New_component_runs_created_enabled_then_first_frame_before_its_first_frame_calls()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        // Created and enabled ran inside AddComponent, before the journal was attached.
        r.Journal = journal; r.Label = "A";
        Host.RunFrames(2);
        Assert.Equal(new[] { "A:FirstFrame", "A:Fixed", "A:Frame", "A:Late", "A:Fixed", "A:Frame", "A:Late" }, journal);
    }

    [Fact]
    public void Adding_to_an_inactive_object_defers_created_until_it_is_activated()
    {
        // Shared is static, so it catches calls made before the recorder has a journal. The
        // finally block resets it, or recorders in later tests would go on writing into this list.
        Recorder.Shared = journal;
        try
        {
            var o = new SceneObject("o");
            o.SetActive(false);
            o.AddComponent<Recorder>();
            Host.RunFrames(1);
            Assert.Empty(journal);
            // SetActive runs Created and Enabled itself; no frame is needed in between.
            o.SetActive(true);
            Assert.Equal(new[] { "o:Created", "o:Enabled" }, journal);
        }
        finally { Recorder.Shared = null; }
    }

    [Fact]
    public void Component_created_during_a_frame_starts_on_the_next_frame()
    {
        var a = Add(new SceneObject("a"), "A");
        var other = new SceneObject("b");
        Recorder? b = null;
        a.OnCall = (_, what) =>
        {
            // OnCall fires for each call on A and in each frame, so the null check makes sure that
            // B is added only once.
            if (what == "Frame" && b is null)
            {
                Recorder.Shared = journal;
                b = other.AddComponent<Recorder>();
                b.Label = "B"; b.Journal = journal;
                Recorder.Shared = null;
            }
        };
        Host.RunFrames(2);
        // B is created in the middle of frame 1 and gets no Late call there. Its FirstFrame comes
        // at the start of frame 2, ahead of A's Fixed. The lower-case entries were written before
        // the label was set.
        Assert.Equal(new[]
        {
            "A:FirstFrame", "A:Fixed", "A:Frame", "b:Created", "b:Enabled", "A:Late",
            "B:FirstFrame", "A:Fixed", "B:Fixed", "A:Frame", "B:Frame", "A:Late", "B:Late",
        }, journal);
    }

    [Fact]
    public void Destroyed_during_a_frame_finishes_the_frame_then_is_gone()
    {
        var a = Add(new SceneObject("a"), "A");
        var bObj = new SceneObject("b");
        var b = Add(bObj, "B");
        Host.RunFrames(1);
        journal.Clear();
        // A's Frame call runs before B's, yet B still gets its Frame and Late calls, because the
        // destruction waits until the frame is over.
        a.OnCall = (_, what) => { if (what == "Frame") SceneObject.Destroy(bObj); };
        Host.RunFrames(1);
        Assert.Equal(new[] { "A:Fixed", "B:Fixed", "A:Frame", "B:Frame", "A:Late", "B:Late", "B:Disabled", "B:Destroyed" }, journal);
        // The overloaded == answers true for a destroyed object although the variable still holds
        // a reference. An "is null" test would bypass the overload and answer false.
        Assert.True(b == null);
        Assert.True(bObj == null);
        Assert.Null(SceneObject.Find("b"));
        journal.Clear();
        Host.RunFrames(1);
        Assert.DoesNotContain(journal, e => e.StartsWith("B:"));
    }

    [Fact]
    public void Destroying_a_parent_disables_then_destroys_the_whole_tree_parent_first()
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform);
        Add(p, "P"); Add(c, "C");
        SceneObject.Destroy(p);
        Assert.False(p.IsDestroyed); // deferred to the end of the frame
        Host.RunFrames(1);
        // The filter drops the per-frame calls, and FirstFrame with them as it also ends in
        // "Frame". What is left shows that the whole tree is disabled before any of it is
        // destroyed.
        Assert.Equal(new[] { "P:Disabled", "C:Disabled", "P:Destroyed", "C:Destroyed" }, journal.Where(e => !e.EndsWith("Frame") && !e.EndsWith("Late") && !e.EndsWith("Fixed")));
        Assert.True(c.IsDestroyed);
        Assert.Equal(0, Host.ObjectCount);
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_descendants_and_reactivating_does_not_recreate()
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform);
        Add(c, "C");
        Host.RunFrames(1);
        journal.Clear();
        p.SetActive(false);
        Assert.False(c.ActiveInHierarchy);
        // Only the state derived from the ancestors changes; the child's own flag stays true, so
        // activating the parent is enough to bring it back.
        Assert.True(c.ActiveSelf);
        Host.RunFrames(1);
        p.SetActive(true);
        Host.RunFrames(1);
        // The frame run while the parent was inactive adds nothing, and after reactivation there
        // is neither a Created nor a second FirstFrame.
        Assert.Equal(new[] { "C:Disabled", "C:Enabled", "C:Fixed", "C:Frame", "C:Late" }, journal);
    }

    [Fact]
    public void Disabled_component_gets_no_frame_calls_and_first_frame_waits_for_its_enable()
    {
        var r = Add(new SceneObject("o"), "A");
        // Disabled before any frame has run, so FirstFrame is still owed. The two frames below do
        // not use it up.
        r.Enabled = false;
        Host.RunFrames(2);
        Assert.Equal(new[] { "A:Disabled" }, journal);
        r.Enabled = true;
        Host.RunFrames(1);
        Assert.Equal(new[] { "A:Disabled", "A:Enabled", "A:FirstFrame", "A:Fixed", "A:Frame", "A:Late" }, journal);
    }

    [Fact]
    public void Focus_and_pause_changes_reach_enabled_components()
    {
        Add(new SceneObject("o"), "A");
        var off = Add(new SceneObject("p"), "B");
        off.Enabled = false;
        // Disabling B has just written "B:Disabled", which would otherwise stand in the expected
        // list.
        journal.Clear();
        Host.SetPaused(true);
        Host.SetFocus(false);
        // A repeated focus state is not a change, so it is not reported a second time. No frame is
        // run, so these calls arrive directly.
        Host.SetFocus(false);
        Assert.Equal(new[] { "A:PauseTrue", "A:FocusFalse" }, journal);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_others_still_run()
    {
        var bad = new SceneObject("bad").AddComponent<Throwing>();
        Add(new SceneObject("good"), "G");
        Host.RunFrames(2);
        // The throwing component was added first and throws in both frames, yet G gets its Frame
        // call each time.
        Assert.Equal(2, journal.Count(e => e == "G:Frame"));
        Assert.Contains(Logs.Messages(LogLevel.Exception), m => m.Contains("Throwing.OnFrame on 'bad'") && m.Contains("boom"));
        Assert.True(bad != null);
    }

    [Fact]
    public void Destroyed_component_compares_equal_to_null_and_is_no_longer_found()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        SceneObject.Destroy(r);
        // Until the frame ends the component can still be found, as its destruction is only
        // pending.
        Assert.Same(r, o.GetComponent<Recorder>());
        Host.RunFrames(1);
        Assert.True(r == null);
        Assert.False(r != null);
        Assert.Null(o.GetComponent<Recorder>());
        Assert.False(o.IsDestroyed);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_many_scaled_seconds()
    {
        var o = new SceneObject("o");
        // At 0.02 s per frame the four frames below reach 0.08 s, short of 0.09, and the fifth
        // reaches 0.10.
        SceneObject.Destroy(o, 0.09f);
        Host.RunFrames(4); // 0.08 s
        Assert.False(o.IsDestroyed);
        Host.RunFrames(1);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Transform_cannot_be_destroyed_on_its_own()
    {
        var o = new SceneObject("o");
        // The request logs an error and does not throw. The frame that follows gives a deferred
        // destruction the chance to happen, so the check means something.
        SceneObject.Destroy(o.Transform);
        Host.RunFrames(1);
        Assert.False(o.Transform.IsDestroyed);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("cannot be destroyed"));
    }

    class Throwing : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
