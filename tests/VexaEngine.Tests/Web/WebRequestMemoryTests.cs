/*
 * Fetches served files without a custom handler and checks what the request itself then offers:
 * body, text, length, progress and wait state. Results appear once the main-thread queue is
 * drained, so a test can assert the unfinished state right after Send and the finished one after
 * pumping. The last test covers the opposite case, where a custom handler takes the body and Data
 * throws.
 */
namespace VexaEngine.Tests.Web;

public sealed class WebRequestMemoryTests : IDisposable
{
    readonly ServedTree tree = new();

    public WebRequestMemoryTests() => MainThread.Clear();
    public void Dispose() => tree.Dispose();

    [Theory]
    [InlineData("small.txt")]
    [InlineData("pkg/big.bin")]
    public void Body_arrives_whole_with_code_and_length(string path)
    {
        var expected = File.ReadAllBytes(Path.Combine(tree.Root, path));
        using var r = WebRequest.Get(tree.Url(path)).Send();

        // Results only change when the frame drains the queue, never behind its back.
        Assert.False(r.IsDone);
        Assert.True(r.KeepWaiting);
        Pump.UntilDone(r);

        Assert.Equal(WebRequestError.None, r.Error);
        Assert.Null(r.ErrorText);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal(expected.Length, r.ContentLength);
        Assert.Equal(expected.Length, r.ReceivedBytes);
        Assert.Equal(1f, r.Progress);
        Assert.False(r.KeepWaiting);
        Assert.Equal(expected, r.Data);
    }

    [Fact]
    public void Text_is_utf8_without_byte_order_mark()
    {
        // EF BB BF is the UTF-8 byte order mark, which Text must drop; "ñ" takes two bytes, so
        // decoding byte by byte would fail as well.
        tree.Write("t.txt", [0xEF, 0xBB, 0xBF, .. "añ\n"u8.ToArray()]);
        using var r = WebRequest.Get(tree.Url("t.txt")).Send();
        Pump.UntilDone(r);
        Assert.Equal("añ\n", r.Text);
    }

    [Fact]
    public void Frame_task_sees_it_as_a_wait_condition()
    {
        using var r = WebRequest.Get(tree.Url("small.txt")).Send();
        IWaitCondition wait = r;
        Assert.True(wait.KeepWaiting);
        Pump.Until(() => !wait.KeepWaiting, "the wait ending");
        Assert.True(r.IsDone);
        Assert.Equal(tree.Small, r.Data);
    }

    [Fact]
    public void Many_at_once_each_get_their_own_body()
    {
        // Seed and length both depend on i, from 100 bytes for 0 to 2,283 for 59, so a body given
        // to the wrong request cannot pass. ToArray writes the files before the first request goes
        // out.
        var bodies = Enumerable.Range(0, 60).Select(i => tree.Write($"many/{i}.bin", ServedTree.RandomBytes(100 + i * 37, i))).ToArray();
        // ToArray forces the whole set to be sent before any draining, which puts the requests in
        // flight together.
        var requests = bodies.Select((_, i) => WebRequest.Get(tree.Url($"many/{i}.bin")).Send()).ToArray();
        try
        {
            Pump.Until(() => requests.All(r => r.IsDone), "60 requests finishing");
            for (int i = 0; i < bodies.Length; i++)
            {
                Assert.Equal(WebRequestError.None, requests[i].Error);
                Assert.Equal(bodies[i], requests[i].Data);
            }
        }
        finally { foreach (var r in requests) r.Dispose(); }
    }

    [Fact]
    public void Streamed_request_has_no_memory_body()
    {
        using var r = WebRequest.Get(tree.Url("small.txt"), new RecordingHandler());
        // The request was never sent, so the refusal comes from the kind of handler and not from a
        // missing answer.
        var e = Assert.Throws<InvalidOperationException>(() => r.Data);
        Assert.Contains("RecordingHandler", e.Message);
    }
}
