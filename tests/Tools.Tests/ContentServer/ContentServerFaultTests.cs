/*
 * Sets faults on a running loopback server and checks, down to the raw bytes, what a client then
 * receives. A test registers a Fault for a path, sends a request through RawHttp, and compares the
 * answer with the file's known bytes and sometimes with the server's request log. RawHttp is used
 * because many of these answers are deliberately broken HTTP, and the tests must see exactly where
 * they stop. ServedFolder gives each test its own server, so faults and logged requests do not
 * carry over.
 */
using Vexa.ContentServer;

namespace Tools.Tests.ContentServer;

public sealed class ContentServerFaultTests : IDisposable
{
    readonly ServedFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(503)]
    public void Status_fault_answers_with_that_status_and_not_the_file(int status)
    {
        folder.Server.Faults.Set(ServedFolder.DataPath, Fault.Status(status));
        var r = RawHttp.Get(folder.Port, ServedFolder.DataPath);
        Assert.Equal(status, r.Status);
        // The body opens with the status number, which shows that the file's content was not sent
        // under an error status.
        Assert.StartsWith(status.ToString(), r.Text);
        Assert.Equal(status, folder.Server.Requests.Single().Status);
    }

    [Fact]
    public void Truncated_body_announces_the_full_length_and_stops_short()
    {
        folder.Server.Faults.Set(ServedFolder.DataPath, Fault.Truncate(1234));
        var r = RawHttp.Get(folder.Port, ServedFolder.DataPath);
        // The header promises the whole file although only 1234 bytes follow. That mismatch is how
        // a client can notice the cut.
        Assert.Equal(folder.Data.Length.ToString(), r.Headers["Content-Length"]);
        Assert.Equal(folder.Data.AsSpan(0, 1234).ToArray(), r.Body);
    }

    [Fact]
    public void Shortened_file_is_served_whole_as_if_it_were_that_long()
    {
        // Unlike Truncate, the announced length shrinks along with the body, so a client can
        // notice the loss only by knowing the right size or digest.
        folder.Server.Faults.Set(ServedFolder.DataPath, Fault.Shorten(1234));
        using var c = new RawHttp(folder.Port);
        for (int i = 0; i < 2; i++)
        {
            // The answer is complete, so the connection stays open for the next request.
            c.Send($"GET {ServedFolder.DataPath} HTTP/1.1\r\nHost: x\r\n\r\n");
            var r = c.ReadOne();
            Assert.Equal("1234", r.Headers["Content-Length"]);
            Assert.Equal(folder.Data.AsSpan(0, 1234).ToArray(), r.Body);
        }
    }

    [Fact]
    public void Chunked_body_has_no_length_and_the_whole_file()
    {
        folder.Server.Faults.Set(ServedFolder.DataPath, Fault.Chunked(7000));
        var r = RawHttp.Get(folder.Port, ServedFolder.DataPath);
        // A chunked answer must not also announce a length, so the client learns the end only from
        // the closing chunk.
        Assert.False(r.Headers.ContainsKey("Content-Length"));
        Assert.Equal("chunked", r.Headers["Transfer-Encoding"]);
        var (data, complete) = r.Dechunk();
        Assert.True(complete);
        Assert.Equal(folder.Data, data);
    }

    [Fact]
    public void Chunked_and_truncated_body_lacks_its_closing_chunk()
    {
        // 2500 is not a multiple of the chunk size, so the cut falls 500 bytes past the second
        // chunk. Dechunk still returns the data received and reports through its flag that the end
        // is missing.
        folder.Server.Faults.Set(ServedFolder.DataPath, Fault.Chunked(1000) with { TruncateAfter = 2500 });
        var (data, complete) = RawHttp.Get(folder.Port, ServedFolder.DataPath).Dechunk();
        Assert.False(complete);
        Assert.Equal(folder.Data.AsSpan(0, 2500).ToArray(), data);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(65_530, 20)] // across the server's write buffers
    [InlineData(199_999, 5)] // past the end: only the last byte changes
    public void Corrupted_body_flips_exactly_the_chosen_bytes(long offset, int count)
    {
        folder.Server.Faults.Set(ServedFolder.DataPath, Fault.Corrupt(offset, count));
        var r = RawHttp.Get(folder.Port, ServedFolder.DataPath);
        Assert.Equal(folder.Data.Length, r.Body.Length);
        // Collects the positions that differ, so a flip outside the chosen range fails just as a
        // missing one does.
        var changed = Enumerable.Range(0, r.Body.Length).Where(i => r.Body[i] != folder.Data[i]).ToArray();
        // Clips the range to the file. With 200,000 bytes, offset 199,999 and count 5 leave only
        // index 199,999, while 65,530 and 20 cover 65,530 to 65,549.
        var expected = Enumerable.Range((int)offset, count).Where(i => i < folder.Data.Length).ToArray();
        Assert.Equal(expected, changed);
        // A byte never equals its complement, so a flipped byte is sure to show up in the list
        // above.
        Assert.All(changed, i => Assert.Equal((byte)~folder.Data[i], r.Body[i]));
    }

    [Fact]
    public void Dropped_connection_resets_without_a_byte()
    {
        folder.Server.Faults.Set(ServedFolder.DataPath, Fault.Drop());
        using var c = new RawHttp(folder.Port);
        c.Send($"GET {ServedFolder.DataPath} HTTP/1.1\r\nHost: x\r\n\r\n");
        // The flag tells a reset from an orderly close, which would also give zero bytes.
        var (bytes, reset) = c.ReadToClose();
        Assert.Empty(bytes);
        Assert.True(reset);
        // The request is still logged, with status 0 since no answer was sent.
        Assert.Equal(0, folder.Server.Requests.Single().Status);
    }

    [Fact]
    public void Stalled_body_sends_its_bytes_and_the_server_keeps_serving_others()
    {
        folder.Server.Faults.Set(ServedFolder.DataPath, Fault.Stall(3000));
        using (var c = new RawHttp(folder.Port))
        {
            c.Send($"GET {ServedFolder.DataPath} HTTP/1.1\r\nHost: x\r\n\r\n");
            // Reads the head and just 3000 body bytes. Waiting for the announced length would
            // hang, because the rest does not come.
            var head = c.ReadHeadAndSome(3000);
            Assert.Equal(folder.Data.Length.ToString(), head.Headers["Content-Length"]);
            Assert.Equal(folder.Data.AsSpan(0, 3000).ToArray(), head.Body);
        }
        // The block above has closed the stalled connection by now. This request shows that the
        // server still answers after it.
        Assert.Equal(200, RawHttp.Get(folder.Port, "/mainapp.txt").Status);
    }

    [Fact]
    public void Fault_with_a_use_count_lifts_after_that_many_requests()
    {
        // The fault is set with one query and requested with others, so it must match on the path
        // alone. Two requests use it up, the third gets the file, and the spent fault leaves the
        // set.
        folder.Server.Faults.Set(ServedFolder.DataPath + "?ignored=1", Fault.Status(500).Times(2));
        var statuses = Enumerable.Range(0, 3).Select(_ => RawHttp.Get(folder.Port, ServedFolder.DataPath + "?ran=" + Guid.NewGuid()).Status).ToArray();
        Assert.Equal([500, 500, 200], statuses);
        Assert.Equal(0, folder.Server.Faults.Count);
    }

    [Fact]
    public void Removed_fault_no_longer_applies()
    {
        folder.Server.Faults.Set("/mainapp.txt", Fault.Status(500));
        Assert.True(folder.Server.Faults.Remove("/mainapp.txt"));
        Assert.Equal(200, RawHttp.Get(folder.Port, "/mainapp.txt").Status);
    }

    /// <summary>
    /// Most rows sit just outside a limit, such as 99 and 600 around the valid statuses, or a stall
    /// at 6 in a body cut at 5. These values are created while the test data is gathered, so the
    /// factories must accept them and leave the check to Set.
    /// </summary>
    public static TheoryData<Fault> Nonsense => new()
    {
        Fault.Status(99),
        Fault.Status(600),
        Fault.Truncate(-1),
        Fault.Stall(-5),
        Fault.Truncate(5) with { StallAfter = 6 },
        Fault.Chunked(0),
        Fault.Corrupt(-1),
        Fault.Corrupt(0, 0),
        Fault.Drop().Times(0),
        Fault.Delay(TimeSpan.FromSeconds(-1)),
    };

    [Theory]
    [MemberData(nameof(Nonsense))]
    public void Faults_that_make_no_sense_are_refused(Fault fault)
    {
        // Assert.Throws wants exactly ArgumentException. A derived type such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => folder.Server.Faults.Set("/x", fault));
        Assert.Equal(0, folder.Server.Faults.Count);
    }

    [Fact]
    public void Fault_paths_start_at_the_root()
    {
        Assert.Throws<ArgumentException>(() => folder.Server.Faults.Set("mainapp.txt", Fault.Drop()));
    }
}
