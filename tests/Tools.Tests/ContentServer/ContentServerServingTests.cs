/*
 * Checks the ordinary behaviour of the loopback content server: exact files, kept connections,
 * refused paths, error statuses, the request log, and starting and stopping. Each test has its own
 * ServedFolder with a running server. Plain requests go through RawHttp.Get, while tests that need
 * a special request line or several requests on one connection write the raw text themselves. When
 * such a test reads to the close, the connection has to end or the read will not return.
 */
using System.Net;
using Vexa.ContentServer;

namespace Tools.Tests.ContentServer;

public sealed class ContentServerServingTests : IDisposable
{
    readonly ServedFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public void File_comes_byte_exact_with_its_length_and_type()
    {
        var r = RawHttp.Get(folder.Port, ServedFolder.DataPath + "?ran=0123");
        Assert.Equal(200, r.Status);
        Assert.Equal(folder.Data.Length.ToString(), r.Headers["Content-Length"]);
        Assert.Equal("application/zip", r.Headers["Content-Type"]);
        Assert.Equal(folder.Data, r.Body);
        // The log keeps the path without its query, so tests can match requests even when a client
        // adds a changing one.
        Assert.Equal("/android/production/3/mainapp.zip", folder.Server.Requests.Single().Path);
    }

    [Fact]
    public void Head_gives_the_length_without_the_body()
    {
        using var c = new RawHttp(folder.Port);
        // Asks for the connection to be closed, so that ReadToClose ends and shows that nothing
        // follows the head.
        c.Send($"HEAD {ServedFolder.DataPath} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");
        var r = Response.Parse(c.ReadToClose().Bytes);
        Assert.Equal(200, r.Status);
        Assert.Equal(folder.Data.Length.ToString(), r.Headers["Content-Length"]);
        Assert.Empty(r.Body);
    }

    [Fact]
    public void One_connection_carries_several_requests()
    {
        using var c = new RawHttp(folder.Port);
        // Two requests go out in one write, so the server must keep the bytes after the first head
        // and answer both in order. The third is sent only after those answers were read, which
        // shows the connection is still open.
        c.Send($"GET /mainapp.txt HTTP/1.1\r\nHost: x\r\n\r\nGET {ServedFolder.DataPath} HTTP/1.1\r\nHost: x\r\n\r\n");
        var first = c.ReadOne();
        var second = c.ReadOne();
        c.Send("GET /missing HTTP/1.1\r\nHost: x\r\n\r\n");
        var third = c.ReadOne();

        Assert.Equal("a.lua|0123456789abcdef0123456789abcdef\n", first.Text);
        Assert.Equal(folder.Data, second.Body);
        Assert.Equal(404, third.Status);
    }

    [Fact]
    public void Encoded_separators_name_the_same_file()
    {
        // %2F is decoded before the path is resolved, so it acts as a folder separator.
        var r = RawHttp.Get(folder.Port, "/android%2Fproduction%2F3%2Fmainapp.zip");
        Assert.Equal(200, r.Status);
        Assert.Equal(folder.Data, r.Body);
    }

    /// <summary>
    /// Folders get the same 404 as missing files, with or without the final slash, so there is no
    /// listing or index page.
    /// </summary>
    [Theory]
    [InlineData("/missing.txt")]
    [InlineData("/android")]
    [InlineData("/android/")]
    [InlineData("/")]
    public void Missing_files_and_folders_are_not_found(string target)
    {
        Assert.Equal(404, RawHttp.Get(folder.Port, target).Status);
    }

    /// <summary>
    /// The ways of climbing out are spelled with plain dots, encoded dots in either case, encoded
    /// slashes, and backslashes both plain and encoded. The last two matter because a backslash may
    /// also separate folders, depending on the system.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/android/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/android/%2E%2E/%2E%2E/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/android\\..\\..\\secret.txt")]
    [InlineData("/android/%5c..%5c..%5csecret.txt")]
    public void Paths_out_of_the_root_are_refused(string target)
    {
        var r = RawHttp.Get(folder.Port, target);
        Assert.Equal(403, r.Status);
        // Looks at the body as well, so an answer with the right status but the file's text would
        // still fail.
        Assert.DoesNotContain("top secret", r.Text);
    }

    /// <summary>
    /// Only the 404 row asks for the connection to be closed. The others rely on the server closing
    /// it by itself after the error, as ReadToClose waits for that.
    /// </summary>
    [Theory]
    [InlineData("POST /mainapp.txt HTTP/1.1\r\nHost: x\r\nContent-Length: 3\r\n\r\nabc", 405)]
    [InlineData("GARBAGE\r\n\r\n", 400)]
    [InlineData("GET /mainapp.txt HTTP/2.0\r\n\r\n", 400)]
    [InlineData("GET mainapp.txt HTTP/1.1\r\n\r\n", 400)]
    [InlineData("GET /%zz HTTP/1.1\r\nConnection: close\r\n\r\n", 404)]
    public void Requests_it_does_not_serve_get_an_error_answer(string raw, int status)
    {
        using var c = new RawHttp(folder.Port);
        c.Send(raw);
        Assert.Equal(status, Response.Parse(c.ReadToClose().Bytes).Status);
    }

    [Fact]
    public void Oversized_head_is_refused()
    {
        using var c = new RawHttp(folder.Port);
        // A single header of 20,000 characters pushes the head over the server's limit, which
        // status 431 reports.
        c.Send("GET /mainapp.txt HTTP/1.1\r\nX-Long: " + new string('a', 20_000) + "\r\n\r\n");
        Assert.Equal(431, Response.Parse(c.ReadToClose().Bytes).Status);
    }

    [Fact]
    public void Request_log_can_be_turned_off_and_the_callback_still_sees_requests()
    {
        var seen = new List<string>();
        folder.Server.RecordRequests = false;
        // The callback may run on a server thread, so the list is guarded by a lock here and when
        // it is read below.
        folder.Server.RequestServed = r => { lock (seen) seen.Add(r.Path + " " + r.Status); };
        RawHttp.Get(folder.Port, "/mainapp.txt");
        RawHttp.Get(folder.Port, "/nope");
        Assert.Empty(folder.Server.Requests);
        // Each Get finishes before the next starts, which is why a fixed order can be expected.
        lock (seen) Assert.Equal(["/mainapp.txt 200", "/nope 404"], seen);
    }

    [Fact]
    public void Base_url_is_loopback_with_the_chosen_port()
    {
        Assert.NotEqual(0, folder.Port);
        Assert.Equal($"http://127.0.0.1:{folder.Port}/", folder.Server.BaseUrl);
    }

    [Fact]
    public void Only_loopback_and_an_existing_root_are_accepted()
    {
        // IPAddress.Any would listen on all network interfaces, and must be refused even though
        // the root exists.
        Assert.Throws<ArgumentException>(() => new LoopbackContentServer(folder.Root, 0, IPAddress.Any));
        Assert.Throws<DirectoryNotFoundException>(() => new LoopbackContentServer(Path.Combine(folder.Root, "nope")));
    }

    [Fact]
    public void Stopped_server_refuses_connections()
    {
        // Read while the server is still running, for use after it has stopped.
        int port = folder.Port;
        folder.Server.Stop();
        Assert.False(folder.Server.IsRunning);
        // RawHttp connects in its constructor, so creating it is enough to see the refusal.
        // ThrowsAny also accepts types derived from SocketException.
        Assert.ThrowsAny<System.Net.Sockets.SocketException>(() => new RawHttp(port));
    }
}
