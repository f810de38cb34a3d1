/*
 * Checks how a request ends when the status is an error, the body breaks off, the time-out passes,
 * nothing listens or the address is unusable. A test sets a fault on its own server where it needs
 * one, sends, pumps the main-thread queue until the request is done, then reads the request and
 * its handler. One test shows the limit of this detection: altered bytes in a transfer of the
 * right length count as success.
 */
using Vexa.ContentServer;

namespace VexaEngine.Tests.Web;

public sealed class WebRequestFailureTests : IDisposable
{
    readonly ServedTree tree = new();

    /// <summary>
    /// The main-thread queue is shared between tests, so actions left over from an earlier one
    /// would otherwise run in this one's first drain.
    /// </summary>
    public WebRequestFailureTests() => MainThread.Clear();
    public void Dispose() => tree.Dispose();

    /// <summary>
    /// Path, injected status, streamed. An injected status of 0 sets no fault, and the server's own
    /// 404 for the missing file is expected.
    /// </summary>
    public static TheoryData<string, int, bool> StatusCases => new()
    {
        { "missing.txt", 0, false },
        { "missing.txt", 0, true },
        { "pkg/big.bin", 500, false },
        { "pkg/big.bin", 500, true },
        { "pkg/big.bin", 403, true },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void Status_400_and_above_is_a_protocol_error_and_no_body_reaches_the_handler(string path, int injected, bool streamed)
    {
        if (injected != 0) tree.Server.Faults.Set("/" + path, Fault.Status(injected));
        int expected = injected == 0 ? 404 : injected;
        var handler = new RecordingHandler();
        using var r = (streamed ? WebRequest.Get(tree.Url(path), handler) : WebRequest.Get(tree.Url(path))).Send();
        Pump.UntilDone(r);

        Assert.Equal(WebRequestError.ProtocolError, r.Error);
        Assert.Equal(expected, r.ResponseCode);
        Assert.Contains(expected.ToString(), r.ErrorText);
        // The request is done, yet its progress must not read as a finished download.
        Assert.NotEqual(1f, r.Progress);
        if (streamed) Assert.Empty(handler.Events);
        else Assert.Empty(r.Data);
    }

    public static TheoryData<string, bool> BrokenBodies => new()
    {
        { "truncate", false },
        { "truncate", true },
        { "drop", false },
        { "drop", true },
        { "chunked-then-cut", false },
        { "chunked-then-cut", true },
    };

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public void Broken_transfer_is_a_connection_error_never_success(string kind, bool streamed)
    {
        // The file has 1,000,000 bytes, so a cut at 300,000 falls inside the body.
        // "chunked-then-cut" takes the default arm: a chunked answer announces no length, so the
        // break has to be noticed without a byte count to compare with.
        var fault = kind switch
        {
            "truncate" => Fault.Truncate(300_000),
            "drop" => Fault.Drop(),
            _ => Fault.Chunked(5000) with { TruncateAfter = 300_000 },
        };
        tree.Server.Faults.Set("/pkg/big.bin", fault);
        var handler = new RecordingHandler();
        using var r = (streamed ? WebRequest.Get(tree.Url("pkg/big.bin"), handler) : WebRequest.Get(tree.Url("pkg/big.bin"))).Send();
        Pump.UntilDone(r);

        Assert.Equal(WebRequestError.ConnectionError, r.Error);
        Assert.False(string.IsNullOrEmpty(r.ErrorText));
        // Says something only in the streamed cases; otherwise the handler was never attached to
        // the request.
        Assert.False(handler.Completed);
        if (!streamed) Assert.Empty(r.Data);
        // A dropped connection brings no status line, so the code keeps its 0.
        if (kind == "drop") Assert.Equal(0, r.ResponseCode);
        // The head came through intact, so the length is the announced 1,000,000 and not the
        // number of bytes received.
        if (kind == "truncate") Assert.Equal(tree.Large.Length, r.ContentLength);
    }

    [Fact]
    public void Truncated_body_delivers_what_came_but_never_completes()
    {
        tree.Server.Faults.Set("/pkg/big.bin", Fault.Truncate(100));
        var handler = new RecordingHandler();
        using var r = WebRequest.Get(tree.Url("pkg/big.bin"), handler).Send();
        Pump.UntilDone(r);

        Assert.Equal(WebRequestError.ConnectionError, r.Error);
        // How much gets through before the break is not fixed: anything from 0 to 100 bytes
        // passes, as long as it is a true prefix of the file.
        Assert.True(handler.Body.Length <= 100);
        Assert.Equal(tree.Large.AsSpan(0, handler.Body.Length).ToArray(), handler.Body);
        Assert.DoesNotContain("complete", handler.Events);
    }

    [Fact]
    public void Corrupted_bytes_are_delivered_as_sent_for_the_digest_check_to_catch()
    {
        tree.Server.Faults.Set("/pkg/big.bin", Fault.Corrupt(500_000, 3));
        using var r = WebRequest.Get(tree.Url("pkg/big.bin")).Send();
        Pump.UntilDone(r);

        Assert.Equal(WebRequestError.None, r.Error);
        var got = r.Data;
        Assert.Equal(tree.Large.Length, got.Length);
        // Collects the positions that differ; the fault alters three bytes from offset 500,000 on
        // and leaves the length alone.
        var differing = Enumerable.Range(0, got.Length).Where(i => got[i] != tree.Large[i]).ToArray();
        Assert.Equal([500_000, 500_001, 500_002], differing);
    }

    [Theory]
    [InlineData("before-answer")]
    [InlineData("mid-body")]
    public void Time_out_ends_the_request_with_a_timeout_error(string when)
    {
        // Both faults outlast the 300 ms time-out: the first holds back the whole answer for 60 s,
        // the second stops after 1,000 bytes.
        tree.Server.Faults.Set("/pkg/big.bin", when == "before-answer" ? Fault.Delay(TimeSpan.FromSeconds(60)) : Fault.Stall(1000));
        var handler = new RecordingHandler();
        using var r = WebRequest.Get(tree.Url("pkg/big.bin"), handler);
        r.Timeout = TimeSpan.FromMilliseconds(300);
        r.Send();
        Pump.UntilDone(r);
        // Counted before one more drain, to show that nothing still queued reaches the handler
        // after the time-out.
        int events = handler.Events.Count;
        MainThread.Drain();

        Assert.Equal(WebRequestError.Timeout, r.Error);
        Assert.Equal("Request timeout", r.ErrorText);
        Assert.False(handler.Completed);
        Assert.Equal(events, handler.Events.Count);
    }

    [Fact]
    public void Nothing_listening_is_a_connection_error()
    {
        // Remembered so that the request can aim at the port the server has just given up.
        int port = tree.Server.Port;
        tree.Server.Stop();
        using var r = WebRequest.Get($"http://127.0.0.1:{port}/small.txt").Send();
        Pump.UntilDone(r);

        Assert.Equal(WebRequestError.ConnectionError, r.Error);
        Assert.Equal(0, r.ResponseCode);
        Assert.False(string.IsNullOrEmpty(r.ErrorText));
    }

    [Theory]
    [InlineData("not an address", "malformed")]
    [InlineData("ftp://127.0.0.1/x.txt", "unsupported")]
    [InlineData("file://otherhost/x.txt", "host")]
    public void Bad_address_fails_at_once_with_a_clear_text(string url, string text)
    {
        using var r = WebRequest.Get(url).Send();
        // Checked without a drain: a bad address is settled inside Send and does not wait for the
        // queue.
        Assert.True(r.IsDone);
        Assert.Equal(WebRequestError.ConnectionError, r.Error);
        Assert.Contains(text, r.ErrorText);
    }
}
