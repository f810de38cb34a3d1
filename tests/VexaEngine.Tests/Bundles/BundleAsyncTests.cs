/*
 * Checks the asynchronous bundle loaders, both from a frame task that yields on the operation and
 * from outside one. Nothing completes for the test until Host runs frames, so each test starts a
 * load, pumps frames with RunUntil up to a cap, and then reads the bundle or the error.
 */
using System.Collections;

namespace VexaEngine.Tests.Bundles;

public sealed class BundleAsyncTests : BundleTest
{
    sealed class Waiter : Component
    {
        public BundleLoadOperation? Op;
        public AssetBundle? Result;
        public bool Resumed;

        public IEnumerator Run(byte[] bytes)
        {
            Op = AssetBundle.LoadFromMemoryAsync(bytes, "async");
            // The task is parked here until the operation is done, so AssetBundle can be read
            // straight after.
            yield return Op;
            Resumed = true;
            Result = Op.AssetBundle;
        }
    }

    /// <summary>
    /// MainThread is shared static state, so work left over from an earlier test is dropped before
    /// a load starts.
    /// </summary>
    public BundleAsyncTests() => MainThread.Clear();

    [Fact]
    public void A_frame_task_waits_for_the_load_and_gets_the_bundle()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartTask(w.Run(Sample()));
        Assert.False(w.Resumed);
        Host.RunUntil(() => w.Resumed, maxFrames: 100_000);
        // The name comes from the bundle's own table, not from the "async" label given to the
        // loader.
        Assert.Equal("pkg/sample.vexa3d", w.Result!.Name);
        Assert.Contains(w.Result, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_failed_async_load_reports_why_on_the_main_thread()
    {
        var op = AssetBundle.LoadFromMemoryAsync(Utf8("plain text"), "notes.txt");
        int? thread = null;
        op.Completed += _ => thread = Environment.CurrentManagedThreadId;
        Host.RunUntil(() => op.IsDone, maxFrames: 100_000);
        Assert.Null(op.AssetBundle);
        Assert.Equal(BundleLoadError.NotABundle, op.Error);
        Assert.Contains("'notes.txt' is not a bundle", op.ErrorMessage);
        // The frames are pumped on the test's thread, so a callback raised from a worker thread
        // would record another id and fail here.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void A_file_load_that_cannot_read_the_file_says_so()
    {
        var op = AssetBundle.LoadFromFileAsync("/nonexistent/dir/x.vexa3d");
        Host.RunUntil(() => op.IsDone, maxFrames: 100_000);
        Assert.Equal(BundleLoadError.Unreadable, op.Error);
        Assert.Contains("x.vexa3d", op.ErrorMessage);
    }
}
