/*
 * Unpacks small archives both directly with ZipUtility.UnzipFile and through UnZip tasks that run
 * on the extraction pool. The direct calls show where entries land and what an unreadable archive
 * returns and logs. The task tests start work with StartTask and poll with RunUntil, watching
 * ExtractionPool's counters from the test thread while workers run. A finished task says only that
 * the work has ended, so success is read from the files.
 */
using Hub.Packages;
using VexaEngine;

namespace Hub.Tests.Packages;

public sealed class ZipExtractionTests : PackageTest
{
    /// <summary>
    /// Contains a nested folder and names outside ASCII, so both directory creation and name
    /// decoding are exercised.
    /// </summary>
    static readonly Dictionary<string, byte[]> Content = new()
    {
        ["game/a.lua"] = "print(1)"u8.ToArray(),
        ["game/deep/b.bin"] = [1, 2, 3],
        ["名字/ü.txt"] = "utf8"u8.ToArray(),
    };

    /// <summary>
    /// Writes to the same path each time, so a test that needs a second archive has to place it
    /// itself.
    /// </summary>
    string Archive(byte[] bytes)
    {
        var path = Path.Combine(P, "game.zip");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Entries_land_under_the_target_and_those_that_would_leave_it_are_skipped()
    {
        var target = Path.Combine(P, "t");
        // From the target "t", "game/../../escaped2.txt" climbs past "game" and then past "t",
        // which would put it directly in the data folder, where it is looked for below. The GUID
        // keeps the absolute name from matching a file that already exists.
        var zip = Archive(ServedPackages.Zip(Content, ["../escaped.txt", "game/../../escaped2.txt", "/tmp/vexa-abs-" + Guid.NewGuid().ToString("N")]));
        // Skipped entries do not count as a failure, so the answer is still true.
        Assert.True(ZipUtility.UnzipFile(zip, target));
        foreach (var (path, bytes) in Content) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(target, path)));
        Assert.False(File.Exists(Path.Combine(P, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(P, "escaped2.txt")));
        // The exact count shows that the refused entries were not written under the target by
        // another name either.
        Assert.Equal(Content.Count, Directory.GetFiles(target, "*", SearchOption.AllDirectories).Length);
    }

    [Theory]
    [InlineData("missing", "[ZipUtility.UnzipFile]: file not Exist:")]
    [InlineData("empty", "[ZipUtility.UnzipFile]: file length <= 0:")]
    [InlineData("garbage", "[ZipUtility.UnzipFile]: ")]
    public void An_archive_that_cannot_be_read_answers_false_with_its_log_line(string kind, string line)
    {
        var path = Path.Combine(P, "game.zip");
        if (kind == "empty") File.WriteAllBytes(path, []);
        if (kind == "garbage") File.WriteAllBytes(path, "this is not a zip archive at all"u8.ToArray());
        // Nothing is written for "missing", so the path does not exist in that case.
        Assert.False(ZipUtility.UnzipFile(path, P));
        // For the missing and empty cases the path follows the prefix directly. For garbage the
        // text after the prefix is not fixed, so only the prefix is compared.
        Assert.Contains(Logs.Entries, e => e.Message.StartsWith(line + (kind == "garbage" ? "" : path)));
    }

    [Fact]
    public void Worker_extraction_ends_the_task_when_done_and_deletes_an_archive_that_failed()
    {
        var m = AppUpdateAndDownloader.Instance;
        var good = Archive(ServedPackages.Zip(Content));
        var bad = Path.Combine(P, "bad.zip");
        File.WriteAllBytes(bad, "not a zip"u8.ToArray());
        var t1 = m.StartTask(m.UnZip(good, P));
        var t2 = m.StartTask(m.UnZip(bad, P));
        RunUntil(() => t1.IsDone && t2.IsDone, "extractions");
        Assert.Equal(Content["game/a.lua"], File.ReadAllBytes(Path.Combine(P, "game/a.lua")));
        Assert.True(File.Exists(good));
        // Both tasks end as done. What tells them apart is the archive: a good one stays for the
        // caller to remove, a failed one is deleted.
        Assert.False(File.Exists(bad));
    }

    [Fact]
    public void The_pool_runs_at_most_eight_extractions_at_once()
    {
        var files = Files("big", 40, size: 64 * 1024);
        var zip = ServedPackages.Zip(files);
        var m = AppUpdateAndDownloader.Instance;
        var tasks = new List<FrameTask>();
        int peak = 0;
        // Twelve jobs are more than the pool's limit, so some have to wait. Each has its own
        // archive and output folder, so they do not disturb one another.
        for (int i = 0; i < 12; i++)
        {
            var path = Path.Combine(P, "z" + i + ".zip");
            File.WriteAllBytes(path, zip);
            tasks.Add(m.StartTask(m.UnZip(path, Path.Combine(P, "out" + i))));
            peak = Math.Max(peak, ExtractionPool.ActiveJobs);
        }
        RunUntil(() =>
        {
            // The peak is sampled after each start and at each poll, since jobs may begin in
            // either place.
            peak = Math.Max(peak, ExtractionPool.ActiveJobs);
            return tasks.All(t => t.IsDone);
        }, "all extractions");
        Assert.InRange(peak, 1, ExtractionPool.MaxJobs);
        // Each finished job must hand its slot back, or later extractions would never get a turn.
        Assert.Equal(0, ExtractionPool.ActiveJobs);
        for (int i = 0; i < 12; i++) Assert.Equal(40, Directory.GetFiles(Path.Combine(P, "out" + i, "big")).Length);
    }

    [Fact]
    public void An_archive_is_marked_as_being_extracted_until_its_worker_is_done()
    {
        var zip = Archive(ServedPackages.Zip(Files("big", 50, size: 64 * 1024)));
        var m = AppUpdateAndDownloader.Instance;
        var task = m.StartTask(m.UnZip(zip, Path.Combine(P, "out")));
        // A fast worker may be finished before this line runs, so a task already done is accepted
        // as well.
        Assert.True(ExtractionPool.IsExtracting(zip) || task.IsDone);
        RunUntil(() => task.IsDone, "extraction");
        Assert.False(ExtractionPool.IsExtracting(zip));
        Assert.Equal(50, Directory.GetFiles(Path.Combine(P, "out", "big")).Length);
    }
}
