/*
 * Starts the built ContentServer.dll as a child dotnet process and judges it by what a caller
 * sees: the first line of standard output, HTTP answers, exit code and standard error. The
 * constructor fills a temporary root with a short text file and a 5000-byte zip, which Dispose
 * deletes again. The serving test must read the printed address before it can send a request, and
 * it kills the process itself when done. The argument tests instead expect the process to end on
 * its own.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tools.Tests.ContentServer;

public sealed class ServeCommandTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "vexa-cli-" + Guid.NewGuid().ToString("N"));

    public ServeCommandTests()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "mainapp.txt"), "list\n");
        File.WriteAllBytes(Path.Combine(root, "mainapp.zip"), new byte[5000]);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public async Task Serves_the_root_on_a_free_port_it_prints_and_applies_the_fault_file()
    {
        // The fault file lies beside the root, not in it, so the recursive delete in Dispose does
        // not reach it and the finally block has to remove it.
        var faults = Path.Combine(root, "..", Path.GetFileName(root) + "-faults.json");
        File.WriteAllText(faults, """{"/mainapp.zip": {"status": 503}}""");
        var dll = Path.Combine(AppContext.BaseDirectory, "ContentServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--root", root, "--faults", faults, "--quiet" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        try
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var m = Regex.Match(line ?? "", @"^serving (.+) at (http://127\.0\.0\.1:(\d+)/)$");
            // Standard error is read only once the process has exited, since ReadToEnd on a
            // running process would block until it closes the stream.
            Assert.True(m.Success, $"first line was '{line}'; stderr: {(process.HasExited ? process.StandardError.ReadToEnd() : "")}");
            Assert.Equal(Path.GetFullPath(root), m.Groups[1].Value);

            using var http = new HttpClient();
            Assert.Equal("list\n", await http.GetStringAsync(m.Groups[2].Value + "mainapp.txt"));
            var zip = await http.GetAsync(m.Groups[2].Value + "mainapp.zip");
            Assert.Equal(503, (int)zip.StatusCode);
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
            File.Delete(faults);
        }
    }

    [Theory]
    [InlineData("", "--root DIR is required")]
    [InlineData("--root", "needs a value")]
    [InlineData("--root /nonexistent/vexa", "not a directory")]
    [InlineData("--root . --port 70000", "not a port number")]
    [InlineData("--root . --host 10.1.2.3", "only loopback")]
    [InlineData("--root . --what", "unknown option --what")]
    [InlineData("--root . --faults /nonexistent/f.json", "/nonexistent/f.json")]
    public async Task Bad_arguments_exit_2_with_the_reason(string args, string message)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ContentServer.dll"));
        // Splitting turns "" into no argument at all and "--root . --port 70000" into four. The
        // "." means the temporary root, which is the working directory set above.
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(2, process.ExitCode);
        Assert.Contains(message, stderr);
    }
}
