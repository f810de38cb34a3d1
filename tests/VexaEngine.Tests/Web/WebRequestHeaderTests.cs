/*
 * Compares the headers a test sets with those the server recorded, and reads one back from the
 * answer. The remaining tests expect SetHeader to refuse an unusable name or value on the spot,
 * and the request's settings to be locked by Send.
 */
namespace VexaEngine.Tests.Web;

public sealed class WebRequestHeaderTests : IDisposable
{
    readonly ServedTree tree = new();

    public WebRequestHeaderTests() => MainThread.Clear();
    public void Dispose() => tree.Dispose();

    [Fact]
    public void Headers_set_are_the_headers_sent_including_empty_ones()
    {
        // The query belongs to Target but not to Path, so the server still finds small.txt.
        using var r = WebRequest.Get(tree.Url("small.txt?ran=123"));
        r.SetHeader("X-Vexa-Test", "first");
        // Names are matched without regard to case, so this replaces "first" and the server sees
        // one value.
        r.SetHeader("x-vexa-test", "second");
        r.SetHeader("Accept-Encoding", "");
        r.Send();
        Pump.UntilDone(r);

        var seen = Assert.Single(tree.Server.Requests);
        Assert.Equal("/small.txt", seen.Path);
        Assert.Equal("/small.txt?ran=123", seen.Target);
        Assert.Equal("second", seen.Header("X-Vexa-Test"));
        Assert.Equal("", seen.Header("Accept-Encoding"));
        Assert.Equal("text/plain; charset=utf-8", r.GetResponseHeader("content-type"));
    }

    [Fact]
    public void No_compressed_transfer_is_asked_for_by_default()
    {
        using var r = WebRequest.Get(tree.Url("small.txt")).Send();
        Pump.UntilDone(r);
        var accept = Assert.Single(tree.Server.Requests).Header("Accept-Encoding");
        Assert.True(string.IsNullOrEmpty(accept), $"Accept-Encoding was '{accept}'");
    }

    /// <summary>
    /// A line break in a value would end the header line and could begin another, Content-Type
    /// describes a body, which a GET normally lacks, and a header name cannot hold a space.
    /// </summary>
    [Theory]
    [InlineData("X-Bad", "a\r\nX-Injected: 1")]
    [InlineData("X-Bad", "a\nb")]
    [InlineData("Content-Type", "text/plain")]
    [InlineData("Bad Name", "x")]
    public void Header_that_cannot_be_sent_is_refused_when_set(string name, string value)
    {
        using var r = WebRequest.Get(tree.Url("small.txt"));
        Assert.Throws<ArgumentException>(() => r.SetHeader(name, value));
    }

    [Fact]
    public void Headers_and_time_out_are_fixed_once_sent()
    {
        using var r = WebRequest.Get(tree.Url("small.txt")).Send();
        // Nothing has been pumped yet, so these calls meet a request still under way: Send sets
        // the lock, not the answer.
        Assert.Throws<InvalidOperationException>(() => r.SetHeader("X-Late", "1"));
        Assert.Throws<InvalidOperationException>(() => r.Timeout = TimeSpan.FromSeconds(1));
        Assert.Throws<InvalidOperationException>(() => r.Send());
        Pump.UntilDone(r);
    }
}
