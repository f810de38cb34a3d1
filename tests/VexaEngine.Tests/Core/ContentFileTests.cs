/*
 * Checks how ContentFile reads regular files and turns away FIFOs, devices, directories and files
 * over a byte cap. Every test works in a temporary directory made with its instance, which Dispose
 * deletes with all its contents. Reads that could hang on a pipe or an endless device go through
 * Bounded, so a regression shows up as a failed assertion and not as a stuck run.
 */
using System.Diagnostics;

namespace VexaEngine.Tests.Core;

/// <summary>Only regular files are read as content, and none larger than its cap.</summary>
public sealed class ContentFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("vexa-content-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Runs the mkfifo program, so it needs a Unix-like system. The exit code is asserted so that a
    /// failed creation is not mistaken for a refused read.
    /// </summary>
    string Fifo()
    {
        var path = Path.Combine(dir, "pipe.vexa3d");
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    /// <summary>Runs a read on a worker and fails (instead of hanging) when it does not return in time.</summary>
    static T Bounded<T>(Func<T> read)
    {
        // A timeout does not cancel the worker: a blocked read keeps its thread after the
        // assertion has failed.
        var t = Task.Run(read);
        Assert.True(t.Wait(TimeSpan.FromSeconds(30)), "the read did not return: it is blocked");
        return t.Result;
    }

    [Fact]
    public void A_fifo_in_place_of_a_bundle_is_refused_at_once_instead_of_blocking()
    {
        var path = Fifo();
        var e = Bounded(() => Assert.Throws<ContentFileException>(() => ContentFile.ReadAllBytes(path)));
        Assert.Contains("it is a FIFO, not a regular file", e.Message);
        var r = Bounded(() => AssetBundle.TryLoadFromFile(path));
        Assert.Equal(BundleLoadError.Unreadable, r.Error);
        Assert.Contains("a FIFO", r.Message);
    }

    [Fact]
    public void A_link_to_a_device_is_refused_and_a_link_to_a_file_is_read()
    {
        var zero = Path.Combine(dir, "zero.vexa3d");
        // /dev/zero never reaches an end, so reading it to the end would not finish. The link's
        // target is what gets judged, as the message names the device.
        File.CreateSymbolicLink(zero, "/dev/zero");
        var e = Bounded(() => Assert.Throws<ContentFileException>(() => ContentFile.ReadAllBytes(zero)));
        Assert.Contains("a character device", e.Message);
        Assert.False(ContentFile.IsRegularFile(zero));

        var real = Path.Combine(dir, "real.txt");
        File.WriteAllText(real, "content");
        var link = Path.Combine(dir, "link.txt");
        File.CreateSymbolicLink(link, real);
        Assert.Equal("content", ContentFile.ReadAllText(link));
        Assert.True(ContentFile.IsRegularFile(link));
    }

    [Fact]
    public void A_directory_a_missing_file_and_a_file_over_its_cap_are_clear_errors()
    {
        Assert.Contains("it is a directory", Assert.Throws<ContentFileException>(() => ContentFile.ReadAllBytes(dir)).Message);
        Assert.Throws<FileNotFoundException>(() => ContentFile.ReadAllBytes(Path.Combine(dir, "none")));
        var big = Path.Combine(dir, "big.bytes");
        File.WriteAllBytes(big, new byte[5000]);
        // The counter covers only the calling thread, so this read must not go through Bounded. A
        // buffer for the 5000 bytes would break the 4096 limit, so the size has to be checked
        // before one is allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ContentFileException>(() => ContentFile.ReadAllBytes(big, 4096));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4096);
        Assert.Contains("it is 5000 bytes, more than the 4096 bytes allowed", e.Message);
        // The cap is inclusive: 5000 bytes pass a cap of 5000.
        Assert.Equal(5000, ContentFile.ReadAllBytes(big, 5000).Length);
    }

    [Fact]
    public void Text_loses_its_byte_order_mark()
    {
        var path = Path.Combine(dir, "bom.txt");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        Assert.Equal("hi", ContentFile.ReadAllText(path));
    }
}
