namespace VexaEngine.Tests.Web;

public sealed class WebRequestFileTests : IDisposable
{
    readonly ServedTree tree = new();

    public WebRequestFileTests() => MainThread.Clear();
    public void Dispose() => tree.Dispose();

    [Theory]
    [InlineData("small.txt")]
    [InlineData("dir with space/n.txt")]
    public void Existing_file_reads_whole_with_code_200(string relative)
    {
        var expected = tree.Write(relative, ServedTree.RandomBytes(5000, 3));
        // AbsoluteUri writes the space as %20, so the request has to unescape the path before
        // opening the file.
        using var r = WebRequest.Get(new Uri(Path.Combine(tree.Root, relative)).AbsoluteUri).Send();
        Pump.UntilDone(r);

        Assert.Equal(WebRequestError.None, r.Error);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal(expected.Length, r.ContentLength);
        Assert.Equal(expected, r.Data);
    }

    [Fact]
    public void Plain_prefix_and_absolute_path_works_too()
    {
        using var r = WebRequest.Get("file://" + Path.Combine(tree.Root, "small.txt")).Send();
        Pump.UntilDone(r);
        Assert.Equal(tree.Small, r.Data);
    }

    [Fact]
    public void File_streams_to_a_handler_with_its_length()
    {
        var handler = new RecordingHandler(chunkSize: 100_000);
        using var r = WebRequest.Get("file://" + Path.Combine(tree.Root, "pkg/big.bin"), handler).Send();
        Pump.UntilDone(r);

        Assert.Equal(WebRequestError.None, r.Error);
        Assert.Equal(tree.Large.Length, handler.AnnouncedLength);
        Assert.Equal(tree.Large, handler.Body);
        // 1,000,000 bytes in chunks of at most 100,000 need at least 10; shorter reads may add
        // more.
        Assert.True(handler.Chunks >= 10);
        Assert.Equal("complete", handler.Events[^1]);
    }

    /// <summary>
    /// The second case lacks the directory too, which .NET reports with a different exception than
    /// a missing file.
    /// </summary>
    [Theory]
    [InlineData("missing.txt")]
    [InlineData("nodir/missing.txt")]
    public void Missing_file_is_a_connection_error_naming_it(string relative)
    {
        var path = Path.Combine(tree.Root, relative);
        var handler = new RecordingHandler();
        using var r = WebRequest.Get("file://" + path, handler).Send();
        Pump.UntilDone(r);

        Assert.Equal(WebRequestError.ConnectionError, r.Error);
        Assert.Equal(0, r.ResponseCode);
        Assert.Contains(path, r.ErrorText);
        Assert.Empty(handler.Events);
    }
}
