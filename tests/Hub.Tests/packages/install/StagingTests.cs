/*
 * Drives PackageStaging directly, through ZipUtility and from a pool worker, and checks after each
 * failure that the target is as it was. Extract unpacks an archive into the staging folder,
 * Install compares the staged files with a list before they replace the installed ones, and
 * Dispose gives the folder up. InstallSteps.Reached is a static hook called as the steps go by, so
 * the test that sets it must clear it again.
 */
using Hub.Packages;

namespace Hub.Tests.Packages;

/// <summary>The staging folder: what it accepts from an archive, and that it never leaves anything half done.</summary>
public sealed class StagingTests : PackageTest
{
    /// <summary>
    /// Null means that the entry is skipped. Segments that are empty or a single dot fall away, so
    /// "./a//b.txt" becomes "a/b.txt", while a path that climbs out, starts at the root or names a
    /// drive is refused as a whole.
    /// </summary>
    [Theory]
    [InlineData("a/b.txt", "a/b.txt")]
    [InlineData("./a//b.txt", "a/b.txt")]
    [InlineData("dir/", "dir")]
    [InlineData("名字/ü.txt", "名字/ü.txt")]
    [InlineData("../x", null)]
    [InlineData("a/../../x", null)]
    [InlineData("/etc/x", null)]
    [InlineData("C:/x", null)]
    [InlineData("", null)]
    [InlineData("/", null)]
    public void An_entry_name_becomes_a_path_inside_the_target_or_is_skipped(string name, string? path)
        => Assert.Equal(path, PackageStaging.EntryPath(name));

    [Theory]
    [InlineData("truncated")]
    [InlineData("corrupted")]
    public void A_damaged_archive_changes_nothing_in_the_target_and_leaves_no_staging(string kind)
    {
        var target = Path.Combine(P, "t");
        Directory.CreateDirectory(Path.Combine(target, "game"));
        // Has the same path as the archive's first entry, so unpacking straight into the target
        // would overwrite it.
        File.WriteAllText(Path.Combine(target, "game", "f000.bin"), "installed");
        var files = Files("game", 6, size: 4096);
        // Stored entries are not compressed, so the bit flipped below damages the file's content
        // itself, and it is left to the checksum to notice.
        var zip = ServedPackages.Zip(files, stored: true);
        // Cutting off the last third removes the zip's directory, which stands at the end of the
        // archive.
        if (kind == "truncated") zip = zip[..(zip.Length * 2 / 3)];
        else zip[ServedPackages.EntryData(zip, "game/f004.bin").Offset + 100] ^= 1;
        var archive = Path.Combine(P, "game.zip");
        File.WriteAllBytes(archive, zip);

        Assert.False(ZipUtility.UnzipFile(archive, target));
        // In the corrupted case f004 is the fifth of six entries. The sound ones before it must
        // not reach the target either.
        Assert.Equal(["f000.bin"], Directory.GetFiles(Path.Combine(target, "game")).Select(Path.GetFileName));
        Assert.Equal("installed", File.ReadAllText(Path.Combine(target, "game", "f000.bin")));
        Assert.Empty(Directory.GetDirectories(target, "*.staging-*"));
    }

    [Fact]
    public void Giving_up_while_a_worker_extracts_stops_it_and_removes_the_folder()
    {
        var archive = Path.Combine(P, "game.zip");
        File.WriteAllBytes(archive, ServedPackages.Zip(Files("game", 20, size: 4096)));
        using var reached = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Runs on the worker's thread. It holds the worker at the third extracted entry until the
        // test releases it, and the timeout keeps a failed test from blocking the worker for good.
        InstallSteps.Reached = (step, n) =>
        {
            if (step != "extract" || n != 3) return;
            reached.Set();
            release.Wait(TimeSpan.FromSeconds(20));
        };
        try
        {
            var staging = new PackageStaging(P, "game");
            var job = new UnzipJob(archive, P, staging);
            ExtractionPool.Start(job);
            Assert.True(reached.Wait(TimeSpan.FromSeconds(20)));
            Assert.True(Directory.Exists(staging.Dir));
            // Disposing while the worker is still writing only asks it to stop. The removal is
            // left to the worker, which is why the folder is checked twice.
            staging.Dispose();
            // The worker still holds the folder; it goes once the worker stops.
            Assert.True(Directory.Exists(staging.Dir));
            release.Set();
            RunUntil(() => !job.IsRunning, "the worker");
            // The archive is sound, so this shows that giving up counts as not succeeded.
            Assert.False(job.Succeeded);
            Assert.False(Directory.Exists(staging.Dir));
            Assert.True(File.Exists(archive), "a given-up extraction keeps its archive for the next try");
            Assert.False(Directory.Exists(Path.Combine(P, "game")));
        }
        finally { InstallSteps.Reached = null; }
    }

    [Fact]
    public void A_staged_file_without_its_listed_digest_installs_nothing()
    {
        var files = Files("game", 3);
        Install("game", Files("game", 3, seed: 7));
        var before = File.ReadAllText(Path.Combine(P, "game.txt"));
        var archive = Path.Combine(P, "game.zip");
        File.WriteAllBytes(archive, ServedPackages.Zip(files));
        using var staging = new PackageStaging(P, "game");
        Assert.True(staging.Extract(archive, P));
        // Only f001's digest is replaced, by one of the right length, so the line stays well
        // formed and the mismatch is the only reason to refuse.
        var list = ServedPackages.ListText(files).Replace(ServedPackages.Md5(files["game/f001.bin"]), new string('0', 32));

        var outcome = staging.Install(Path.Combine(P, "game.txt"), list.Split('\n'));
        Assert.False(outcome.Installed);
        Assert.Contains("game/f001.bin", outcome.Problem);
        Assert.Equal(before, File.ReadAllText(Path.Combine(P, "game.txt")));
        // The installed files still match the old list, so the two staged files with correct
        // digests were not moved in ahead of the refusal.
        Assert.Empty(PackageCheck.Problems(P, "game"));
    }

    [Fact]
    public void A_sweep_removes_staging_folders_of_killed_processes_and_keeps_live_ones_and_everything_else()
    {
        Directory.CreateDirectory(Path.Combine(P, "game.staging-0123456789ab", "0"));
        Directory.CreateDirectory(Path.Combine(P, "gamestaging"));
        Directory.CreateDirectory(Path.Combine(P, "game"));
        using var live = new PackageStaging(P, "other");
        // Nothing is extracted in this test, so the live folder is created by hand.
        Directory.CreateDirectory(live.Dir);
        PackageStaging.SweepStale(P);
        // "gamestaging" lacks the ".staging-" marker and stays. The live folder carries the marker
        // but belongs to a staging object of this process. Ordinal sorting makes the comparison
        // independent of directory order and culture.
        Assert.Equal(["game", "gamestaging", Path.GetFileName(live.Dir)], Directory.GetDirectories(P).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
