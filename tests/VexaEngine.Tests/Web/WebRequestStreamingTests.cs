/*
 * Follows a body as it passes through a RecordingHandler piece by piece: announced length, chunks,
 * completion, and the progress derived from them. Faults on the server produce a body without a
 * length and one that stops halfway, while the handler's own options make it refuse data or throw.
 * Callbacks run when the queue is drained, so the tests pump on the thread that created the
 * handler and then inspect its record.
 */
using Vexa.ContentServer;

namespace VexaEngine.Tests.Web;

public sealed class WebRequestStreamingTests : IDisposable
{
    readonly ServedTree tree = new();

    public WebRequestStreamingTests() => MainThread.Clear();
    public void Dispose() => tree.Dispose();

    [Fact]
    public void Announced_length_then_chunks_then_completion_all_on_the_main_thread()
    {
        var handler = new RecordingHandler(chunkSize: 64 * 1024);
        using var r = WebRequest.Get(tree.Url("pkg/big.bin"), handler).Send();
        Pump.UntilDone(r);

        Assert.Equal(WebRequestError.None, r.Error);
        Assert.Equal(tree.Large.Length, handler.AnnouncedLength);
        Assert.Equal(tree.Large, handler.Body);
        // Integer division gives 15 as the lower bound; 15 full chunks cover 983,040 bytes, so a
        // complete body needs at least one more.
        Assert.True(handler.Chunks >= tree.Large.Length / (64 * 1024), $"only {handler.Chunks} chunks");
        Assert.True(handler.LargestChunk <= 64 * 1024);
        Assert.Equal("length " + tree.Large.Length, handler.Events[0]);
        Assert.Equal("complete", handler.Events[^1]);
        // The check before this one fixes the last event; this one rules out an earlier completion
        // as well.
        Assert.Equal(1, handler.Events.Count(e => e == "complete"));
        Assert.False(handler.OffThread);
        Assert.Equal(tree.Large.Length, r.ReceivedBytes);
    }

    [Fact]
    public void Chunked_body_without_length_completes_with_everything()
    {
        tree.Server.Faults.Set("/pkg/big.bin", Fault.Chunked(3000));
        var handler = new RecordingHandler();
        using var r = WebRequest.Get(tree.Url("pkg/big.bin"), handler).Send();
        Pump.UntilDone(r);

        Assert.Equal(WebRequestError.None, r.Error);
        // With no length announced the value is -1 and the handler's length callback is not
        // called.
        Assert.Equal(-1, r.ContentLength);
        Assert.Null(handler.AnnouncedLength);
        Assert.Equal("chunked", r.GetResponseHeader("Transfer-Encoding"));
        Assert.Equal(tree.Large, handler.Body);
        Assert.True(handler.Completed);
        // There is no length to divide by, so 1 has to come from completion itself.
        Assert.Equal(1f, r.Progress);
    }

    [Fact]
    public void Progress_follows_delivered_bytes_over_the_announced_length()
    {
        // The server sends one chunk's worth and then holds the connection, so the request stays half done.
        tree.Server.Faults.Set("/pkg/big.bin", Fault.Stall(250_000));
        var handler = new RecordingHandler(chunkSize: 250_000);
        using var r = WebRequest.Get(tree.Url("pkg/big.bin"), handler).Send();
        // Waits on the byte count because IsDone would not become true while the server holds the
        // connection.
        Pump.Until(() => r.ReceivedBytes == 250_000, "the first 250,000 bytes");

        Assert.False(r.IsDone);
        // 250,000 of 1,000,000 bytes, compared to three decimals.
        Assert.Equal(0.25f, r.Progress, 3);
        Assert.Equal(tree.Large.AsSpan(0, 250_000).ToArray(), handler.Body);
        Assert.False(handler.Completed);
    }

    [Fact]
    public void Handler_refusing_data_stops_the_transfer_with_a_processing_error()
    {
        // With StopAfter = 1 the handler takes the first chunk and then returns false, which is
        // why one chunk is expected below and not zero.
        var handler = new RecordingHandler(chunkSize: 16 * 1024) { StopAfter = 1 };
        using var r = WebRequest.Get(tree.Url("pkg/big.bin"), handler).Send();
        Pump.UntilDone(r);
        // Gives chunks that were already queued a chance to run, so a late delivery would show in
        // the count.
        MainThread.Drain();

        Assert.Equal(WebRequestError.DataProcessingError, r.Error);
        Assert.NotNull(r.ErrorText);
        Assert.Equal(1, handler.Chunks);
        Assert.False(handler.Completed);
    }

    [Fact]
    public void Handler_throwing_is_a_processing_error_naming_the_handler()
    {
        var handler = new RecordingHandler { ThrowOnData = true };
        using var log = Log.Capture();
        using var r = WebRequest.Get(tree.Url("pkg/big.bin"), handler).Send();
        Pump.UntilDone(r);

        Assert.Equal(WebRequestError.DataProcessingError, r.Error);
        // The text has to carry both the handler's type name and the message of its exception.
        Assert.Contains("RecordingHandler", r.ErrorText);
        Assert.Contains("cannot take this", r.ErrorText);
        Assert.False(handler.Completed);
    }

    [Fact]
    public void A_handler_serves_one_request()
    {
        var handler = new RecordingHandler();
        using var first = WebRequest.Get(tree.Url("small.txt"), handler);
        // The first request is never sent: building it is enough to claim the handler.
        Assert.Throws<ArgumentException>(() => WebRequest.Get(tree.Url("small.txt"), handler));
    }
}
