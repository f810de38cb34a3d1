/*
 * Exercises SingleStreamingWebRequest, which streams one served file of 1000 bytes straight to a
 * target path. Start creates the request and Finish runs frames until keepWaiting turns false,
 * which happens after success and failure alike, so tests then ask IsError. Server faults are set
 * before Start.
 */
using Hub.Packages;
using Vexa.ContentServer;
using VexaEngine;

namespace Hub.Tests.Packages;

public sealed class StreamingTransferTests : PackageTest
{
    readonly byte[] body = new byte[1000];
    readonly string target;

    public StreamingTransferTests()
    {
        // The fixed seed gives the same body in every run.
        new Random(3).NextBytes(body);
        Served.Write("x/big.bin", body);
        target = Path.Combine(P, "big.bin");
    }

    SingleStreamingWebRequest Start(int size = 0) => new(Served.BaseUrl + "x/big.bin", target, size);

    void Finish(SingleStreamingWebRequest t) => RunUntil(() => !t.keepWaiting, "transfer end");

    [Fact]
    public void A_whole_body_lands_in_the_file_and_replaces_what_was_there()
    {
        File.WriteAllText(target, "stale content that is longer than nothing");
        var t = Start();
        var seen = new List<float>();
        t.OnProgress = seen.Add;
        Finish(t);
        // Dispose comes before the file is read; IsError and Progress must still answer
        // afterwards.
        t.Dispose();
        Assert.False(t.IsError());
        Assert.Equal(body, File.ReadAllBytes(target));
        Assert.Equal(1f, t.Progress);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void The_announced_length_replaces_the_callers_size_for_progress()
    {
        // The answer stops after 500 of the 1000 bytes, so progress rests at 0.5. The caller's
        // size of 0 could not give that fraction; the announced length must be the divisor.
        Served.Server.Faults.Set("/x/big.bin", Fault.Stall(500));
        var t = Start(0);
        RunUntil(() => t.Progress > 0, "first bytes");
        Assert.Equal(0.5f, t.Progress);
        t.Dispose();
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void An_error_status_is_logged_with_its_code_and_reported(int status)
    {
        // A 404 comes from really removing the file, other statuses from a fault.
        if (status != 404) Served.Server.Faults.Set("/x/big.bin", Fault.Status(status));
        else Served.Delete("x/big.bin");
        var t = Start();
        Finish(t);
        t.Dispose();
        Assert.True(t.IsError());
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message == "SingleStreamingWebRequest:" + status);
    }

    public static TheoryData<string> BrokenTransfers => new() { "drop", "truncate", "stall" };

    [Theory]
    [MemberData(nameof(BrokenTransfers))]
    public void A_transfer_that_ends_without_a_whole_answer_is_an_error(string kind)
    {
        Served.Server.Faults.Set("/x/big.bin", kind switch
        {
            "drop" => Fault.Drop(),
            "truncate" => Fault.Truncate(300),
            _ => Fault.Stall(300),
        });
        // A stalled transfer ends only through this limit, so it is shortened before the request
        // starts. It is a time, while the 300 given to the faults counts bytes.
        StallWatch.Limit = TimeSpan.FromMilliseconds(300);
        var t = Start();
        Finish(t);
        t.Dispose();
        Assert.True(t.IsError());
    }
}
