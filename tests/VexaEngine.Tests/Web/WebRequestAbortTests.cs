using Vexa.ContentServer;

namespace VexaEngine.Tests.Web;

public sealed class WebRequestAbortTests : IDisposable
{
    readonly ServedTree tree = new();

    public WebRequestAbortTests() => MainThread.Clear();
    public void Dispose() => tree.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Chunks_already_queued_are_not_delivered_after_abort_or_release(bool dispose)
    {
        // Half the file, then the server holds on: the body can never finish by itself, and more
        // chunks are sent than the request keeps in flight, so another one always follows a drain.
        tree.Server.Faults.Set("/pkg/big.bin", Fault.Stall(500_000));
        var handler = new RecordingHandler(chunkSize: 16 * 1024);
        var r = WebRequest.Get(tree.Url("pkg/big.bin"), handler).Send();

        Pump.UntilPosted(2); // the answer's head and a first chunk
        MainThread.Drain();
        Assert.Contains("data", handler.Events);
        int seen = handler.Events.Count;
        Pump.UntilPosted(1); // a further chunk waits in the queue
        if (dispose) r.Dispose(); else r.Abort();
        Pump.Until(() => MainThread.Pending == 0, "the queue emptying");

        Assert.True(r.IsDone);
        Assert.Equal(WebRequestError.Aborted, r.Error);
        Assert.Equal(seen, handler.Events.Count);
        Assert.False(handler.Completed);
        Assert.Equal(dispose, handler.Disposed);
        r.Dispose();
    }

    [Fact]
    public void Abort_before_the_answer_is_seen_drops_it()
    {
        var handler = new RecordingHandler();
        using var r = WebRequest.Get(tree.Url("small.txt"), handler).Send();
        Pump.UntilPosted(1); // the answer's head is queued, not yet seen
        r.Abort();
        Pump.Until(() => MainThread.Pending == 0, "the queue emptying");

        Assert.Equal(WebRequestError.Aborted, r.Error);
        Assert.Empty(handler.Events);
        Assert.Equal(0, r.ResponseCode);
    }

    [Fact]
    public void Abort_after_success_changes_nothing()
    {
        using var r = WebRequest.Get(tree.Url("small.txt")).Send();
        Pump.UntilDone(r);
        r.Abort();
        Assert.Equal(WebRequestError.None, r.Error);
        Assert.Equal(tree.Small, r.Data);
    }

    [Fact]
    public void Kept_handler_outlives_the_request()
    {
        var handler = new RecordingHandler();
        var r = WebRequest.Get(tree.Url("small.txt"), handler);
        r.DisposeHandlerWithRequest = false;
        r.Send();
        Pump.UntilDone(r);
        r.Dispose();
        Assert.False(handler.Disposed);
        Assert.Equal(tree.Small, handler.Body);
        Assert.Throws<ObjectDisposedException>(() => r.Send());
    }
}
