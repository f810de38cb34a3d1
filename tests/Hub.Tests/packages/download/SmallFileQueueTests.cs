/*
 * Drives the shared DownloadSingleFiles queue against a local content server and checks what
 * reaches the disk, which callbacks fire and how many downloads run at once. The constructor
 * publishes five files, and Assets turns them into queue items whose local paths lie under P. Each
 * test queues items through LoadGroup or LoadAsset, then lets RunUntil go on until a callback has
 * counted or the files exist. Faults are set on the server before the items are queued, so the
 * first request already meets them.
 */
using Vexa.ContentServer;
using VexaEngine;

namespace Hub.Tests.Packages;

public sealed class SmallFileQueueTests : PackageTest
{
    readonly Dictionary<string, byte[]> files = Files("q", 5);

    public SmallFileQueueTests()
    {
        foreach (var (path, bytes) in files) Served.Write(path, bytes);
    }

    /// <summary>
    /// The keys are relative paths without a leading slash: joined to P they name the local file,
    /// appended to BaseUrl the download. Server faults need the same key with "/" in front. The
    /// digest comes from the bytes in memory, not from what the server sends.
    /// </summary>
    DownloadSingleFiles.Asset[] Assets(bool withDigest = true) => files
        .Select(f => new DownloadSingleFiles.Asset(Path.Combine(P, f.Key), Served.BaseUrl + f.Key, withDigest ? ServedPackages.Md5(f.Value) : null))
        .ToArray();

    [Fact]
    public void A_group_fetches_every_file_reports_progress_and_completes_once()
    {
        var q = DownloadSingleFiles.Instance;
        Assert.Equal("[DownloadManager]", q.SceneObject.Name);
        var progress = new List<float>();
        int loaded = 0, failed = 0;
        q.LoadGroup(Assets(), _ => loaded++, _ => failed++, (_, p) => progress.Add(p));
        RunUntil(() => loaded > 0, "group done");
        // A few more frames after the first completion give a second one the chance to show up in
        // the count.
        Host.RunFrames(3);

        Assert.Equal(1, loaded);
        Assert.Equal(0, failed);
        // Progress moves by whole files: one of five done gives 0.2, two give 0.4. Rounding
        // removes float noise before the comparison.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], progress.Select(p => MathF.Round(p, 2)));
        foreach (var (path, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(P, path)));
        Assert.Equal(0, q.RunningCount);
    }

    [Fact]
    public void The_second_of_five_failing_reports_failure_once_while_the_rest_still_run()
    {
        var second = files.Keys.ElementAt(1);
        Served.Server.Faults.Set("/" + second, Fault.Status(500));
        var q = DownloadSingleFiles.Instance;
        int loaded = 0, failed = 0;
        q.LoadGroup(Assets(), _ => loaded++, _ => failed++, null);
        // The failing answer may come after the others under load: wait for both.
        RunUntil(() => failed > 0 && files.Keys.Where(k => k != second).All(k => File.Exists(Path.Combine(P, k))), "others done and the failure reported");
        // The failure has already been counted once here; the extra frames would expose a repeated
        // report or a late completion.
        Host.RunFrames(5);

        Assert.Equal(1, failed);
        Assert.Equal(0, loaded);
        Assert.False(File.Exists(Path.Combine(P, second)));
        Assert.Contains(Logs.Entries, e => e.Message == "DownloadSingleFiles>> error:" + Path.Combine(P, second));
        Assert.Equal(1, q.RunningCount); // the failed item keeps its slot
    }

    [Fact]
    public void Bytes_that_do_not_match_the_listed_digest_are_a_failed_download_and_never_written()
    {
        var first = files.Keys.First();
        Served.Server.Faults.Set("/" + first, Fault.Corrupt(10));
        int failed = 0, loaded = 0;
        // The listed digest belongs to the unaltered bytes, so the corrupted answer cannot match
        // it.
        DownloadSingleFiles.Instance.LoadGroup(Assets().Take(1).ToArray(), _ => loaded++, _ => failed++, null);
        RunUntil(() => failed + loaded > 0, "item end");
        Assert.Equal(1, failed);
        Assert.False(File.Exists(Path.Combine(P, first)));
    }

    [Fact]
    public void An_existing_local_file_is_reported_done_and_left_as_it_is()
    {
        var first = files.Keys.First();
        var local = Path.Combine(P, first);
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        File.WriteAllText(local, "mine");
        int loaded = 0;
        // Without a digest, only the presence of the local file decides. The text "mine" differs
        // from the served bytes, so a download over it would show.
        DownloadSingleFiles.Instance.LoadGroup(Assets(withDigest: false).Take(1).ToArray(), _ => loaded++, null, null);
        RunUntil(() => loaded > 0, "item end");
        Assert.Equal("mine", File.ReadAllText(local));
    }

    /// <summary>
    /// Each row gives the value set and the limit that must result: 0 is raised to 1, 3 stays, and
    /// 50 is lowered to 10. The 14 files outnumber even the highest limit.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(50, 10)]
    public void At_most_max_loading_count_run_at_once_held_to_one_to_ten_and_one_starts_per_frame(int set, int limit)
    {
        var many = Files("m", 14);
        foreach (var (path, bytes) in many) Served.Write(path, bytes);
        var q = DownloadSingleFiles.Instance;
        q.maxLoadingCount = set;
        // The delayed first answer keeps its download running while the others queue up behind it.
        Served.Server.Faults.Set("/" + many.Keys.First(), Fault.Delay(TimeSpan.FromMilliseconds(200)));
        foreach (var (path, _) in many) q.LoadAsset(new DownloadSingleFiles.Asset(Path.Combine(P, path), Served.BaseUrl + path));
        int peak = 0;
        for (int frame = 0; frame < 3; frame++)
        {
            Host.RunFrames(1);
            // With one start per frame, at most 1 download runs after the first frame, 2 after the
            // second and 3 after the third.
            Assert.True(q.RunningCount <= frame + 1, "more than one download started in a frame");
        }
        RunUntil(() =>
        {
            // The peak is sampled whenever RunUntil evaluates this condition. It must stay within
            // the limit but need not reach it.
            peak = Math.Max(peak, q.RunningCount);
            return many.Keys.All(k => File.Exists(Path.Combine(P, k)));
        }, "all fetched");
        Assert.InRange(peak, 1, limit);
        Assert.Equal(limit, q.maxLoadingCount);
    }
}
