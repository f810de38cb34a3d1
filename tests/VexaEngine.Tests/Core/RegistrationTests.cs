using System.Collections;

namespace VexaEngine.Tests.Core;

/// <summary>
/// Scene roots and per-frame callback lists keep their order through removals in any pattern
/// (they close their holes lazily), and destruction handles what its own callbacks add.
/// </summary>
public class RegistrationTests : EngineTest
{
    static string Names(IEnumerable<SceneObject> objects) => string.Join(",", objects.Select(o => o.Name));

    [Theory]
    [InlineData("1")]            // one hole
    [InlineData("0,1,2,3,4")]    // more than half: the list closes its holes at once
    [InlineData("9,7,5,3,1")]    // every other one, from the end
    [InlineData("0,2,4,6,8,9")]
    public void Roots_keep_their_order_and_indexes_through_removals(string removed)
    {
        var objects = Enumerable.Range(0, 10).Select(i => new SceneObject(i.ToString())).ToList();
        var gone = removed.Split(',').Select(int.Parse).ToHashSet();
        foreach (var i in gone) SceneObject.DestroyNow(objects[i]);
        var left = objects.Where((o, i) => !gone.Contains(i)).ToList();
        var scene = Scenes.ActiveScene;
        Assert.Equal(Names(left), Names(scene.RootObjects));
        Assert.Equal(left.Count, scene.RootCount);
        for (int i = 0; i < left.Count; i++) Assert.Equal(i, left[i].Transform.SiblingIndex);

        // New roots go last, moves renumber, and a root that becomes a child leaves the list.
        var added = new SceneObject("new");
        Assert.Equal(left.Count, added.Transform.SiblingIndex);
        added.Transform.SetAsFirstSibling();
        left[0].Transform.SetParent(added.Transform);
        Assert.Equal("new," + Names(left.Skip(1)), Names(scene.RootObjects));
        left[0].Transform.SetParent(null);
        Assert.Equal("new," + Names(left.Skip(1)) + "," + left[0].Name, Names(scene.RootObjects));
        Assert.Equal(left.Count, left[0].Transform.SiblingIndex);
    }

    [Fact]
    public void A_root_kept_across_loads_moves_between_scenes_once()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.KeepAcrossLoads = true;
        a.KeepAcrossLoads = true;
        Assert.Equal("b", Names(Scenes.ActiveScene.RootObjects));
        Assert.Equal("a", Names(a.Scene!.RootObjects));
        a.KeepAcrossLoads = false;
        Assert.Equal("b,a", Names(Scenes.ActiveScene.RootObjects));
        Assert.Equal(1, a.Transform.SiblingIndex);
    }

    /// <summary>Objects "r0".."r(n-1)", each with a recorder writing into the journal.</summary>
    static List<Recorder> Recorders(int n, List<string> journal) => Enumerable.Range(0, n).Select(i =>
    {
        var r = new SceneObject("r" + i).AddComponent<Recorder>();
        r.Journal = journal;
        return r;
    }).ToList();

    [Fact]
    public void Frame_calls_keep_enable_order_through_removals_and_re_enables()
    {
        var journal = new List<string>();
        var recorders = Recorders(8, journal);
        Host.RunFrames(1);
        // Disable most of them (the list closes its holes), then bring two back: they go to the end.
        foreach (var i in new[] { 0, 1, 2, 4, 5, 6 }) recorders[i].Enabled = false;
        recorders[4].Enabled = true;
        recorders[0].Enabled = true;
        journal.Clear();
        Host.RunFrames(1);
        Assert.Equal(new[] { "r3", "r7", "r4", "r0" }, journal.Where(e => e.EndsWith(":Frame")).Select(e => e.Split(':')[0]));
    }

    [Fact]
    public void Removing_during_a_pass_skips_the_removed_and_the_rest_still_run()
    {
        var journal = new List<string>();
        var recorders = Recorders(6, journal);
        Host.RunFrames(1);
        // r1's frame call disables r0 (already called), r2 and r4 (not yet), and enables a new one.
        recorders[1].OnCall = (_, what) =>
        {
            if (what != "Frame") return;
            recorders[0].Enabled = recorders[2].Enabled = recorders[4].Enabled = false;
            recorders[1].OnCall = null;
        };
        journal.Clear();
        Host.RunFrames(1);
        Assert.Equal(new[] { "r0", "r1", "r3", "r5" }, journal.Where(e => e.EndsWith(":Frame")).Select(e => e.Split(':')[0]));
        journal.Clear();
        recorders[2].Enabled = true;
        Host.RunFrames(1);
        Assert.Equal(new[] { "r1", "r3", "r5", "r2" }, journal.Where(e => e.EndsWith(":Frame")).Select(e => e.Split(':')[0]));
    }

    [Fact]
    public void A_component_added_while_its_object_is_destroyed_is_destroyed_too_and_never_called()
    {
        var journal = new List<string>();
        var o = new SceneObject("doomed");
        var child = new SceneObject("child");
        child.Transform.SetParent(o.Transform);
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        Recorder? late = null, later = null;
        r.OnCall = (self, what) =>
        {
            if (what == "Disabled") { late = child.AddComponent<Recorder>(); late.Journal = journal; late.Label = "late"; }
            if (what == "Destroyed") { later = child.AddComponent<Recorder>(); later.Journal = journal; later.Label = "later"; }
        };
        Host.RunFrames(1);
        SceneObject.Destroy(o);
        Host.RunFrames(1);
        Assert.True(late!.IsDestroyed);
        Assert.True(later!.IsDestroyed);
        Assert.Contains("late:Disabled", journal);
        Assert.Contains("later:Disabled", journal);
        journal.Clear();
        Host.RunFrames(2);
        Assert.Empty(journal);
    }

    sealed class Looper : Component
    {
        public int Steps;
        public IEnumerator Loop() { while (true) { Steps++; yield return Inner(); } }
        static IEnumerator Inner() { yield return null; }
    }

    [Fact]
    public void Tasks_of_a_destroyed_owner_stop_with_their_nested_tasks_while_others_run_on()
    {
        var a = new SceneObject("a").AddComponent<Looper>();
        var b = new SceneObject("b").AddComponent<Looper>();
        // A task of a's that ends and one that is stopped before the one that must still be stopped with a.
        var done = a.StartTask(Short());
        a.StopTask(a.StartTask(a.Loop()));
        Host.RunFrames(2);
        Assert.Equal(FrameTaskState.Completed, done.State);
        var ta = a.StartTask(a.Loop());
        var tb = b.StartTask(b.Loop());
        Host.RunFrames(3);
        SceneObject.Destroy(a.SceneObject);
        Host.RunFrames(1);
        int stepsB = b.Steps;
        Host.RunFrames(3);
        Assert.Equal(FrameTaskState.Stopped, ta.State);
        Assert.True(tb.IsRunning);
        Assert.True(b.Steps > stepsB);
        Assert.Equal(2, Host.RunningTaskCount); // b's loop and its nested wait
    }

    static IEnumerator Short() { yield return null; }

    [Fact]
    public void A_frame_step_added_or_removed_during_its_phase_takes_effect_from_the_next_frame()
    {
        var calls = new List<string>();
        IDisposable? second = null;
        var first = Host.Systems.Add(FramePhase.FrameCallbacks, 0, _ =>
        {
            calls.Add("first");
            second ??= Host.Systems.Add(FramePhase.FrameCallbacks, 1, _ => calls.Add("second"));
        });
        Host.RunFrames(1);
        Assert.Equal(new[] { "first" }, calls);
        Host.RunFrames(1);
        Assert.Equal(new[] { "first", "first", "second" }, calls);
        first.Dispose();
        first.Dispose();
        calls.Clear();
        Host.RunFrames(1);
        Assert.Equal(new[] { "second" }, calls);
    }
}
