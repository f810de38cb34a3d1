/*
 * Yields name and value pairs describing the machine and software behind the figures. NoteStart
 * stores the load average in a static field, so it has to run before the measured cases for the
 * start figure to mean anything. Describe is an iterator that reads its sources as the caller
 * enumerates it; enumerating after the cases gives the end load and picks up a GLRenderer set
 * meanwhile. The probes read Linux text files or run dpkg-query, and return a substitute text for
 * the exceptions they catch.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vexa.Bench;

/// <summary>What the figures were measured on: processor, memory, system, runtimes, display and load.</summary>
public static class MachineInfo
{
    /// <summary>The OpenGL renderer, set by the first case that opens a window.</summary>
    public static string? GLRenderer { get; set; }
    static string? loadAtStart;

    public static void NoteStart() => loadAtStart = Load();

    public static IEnumerable<(string, string)> Describe()
    {
        yield return ("processor", $"{Cpu()}, {Environment.ProcessorCount} logical cores");
        yield return ("memory", Memory());
        yield return ("system", $"{Distro()}, kernel {Environment.OSVersion.Version}");
        yield return (".NET", $"{RuntimeInformation.FrameworkDescription} ({RuntimeInformation.ProcessArchitecture}), tiered compilation with PGO (defaults)");
        yield return ("LuaJIT", Package("libluajit-5.1-2"));
        yield return ("display", (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? "X display " + d : "none")
            + (GLRenderer is null ? "" : ", OpenGL renderer " + GLRenderer));
        // Without an earlier NoteStart the start figure is "?", while Load is read at this moment.
        yield return ("load average (1 min) at start, at end", $"{loadAtStart ?? "?"}, {Load()} (the machine is shared; ratios come from interleaved rounds of the same run)");
    }

    static string Cpu()
    {
        try
        {
            var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            // Splitting into at most two parts keeps any further colon inside the model name.
            return line?.Split(':', 2)[1].Trim() ?? "unknown processor";
        }
        catch (IOException) { return "unknown processor"; }
    }

    static string Memory()
    {
        try
        {
            var line = File.ReadLines("/proc/meminfo").First(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
            // The kernel pads this line with spaces, so empty parts are dropped and index 1 is the
            // number in kB: 16384000 gives about 15.6 GiB below.
            var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
            return $"{kb / 1024.0 / 1024.0:0.0} GiB";
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException) { return "unknown"; }
    }

    static string Distro()
    {
        try
        {
            var line = File.ReadLines("/etc/os-release").FirstOrDefault(l => l.StartsWith("PRETTY_NAME=", StringComparison.Ordinal));
            // The limit of two keeps a later equals sign in the value; the surrounding quotes are
            // then trimmed off.
            return line?.Split('=', 2)[1].Trim('"') ?? RuntimeInformation.OSDescription;
        }
        catch (IOException) { return RuntimeInformation.OSDescription; }
    }

    static string Load()
    {
        // The first of the space-separated fields is the one-minute average.
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    static string Package(string name)
    {
        try
        {
            var psi = new ProcessStartInfo("dpkg-query", ["-W", "-f=${Version}", name]) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            var v = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // dpkg-query exits with a non-zero code for a package it does not know, which becomes
            // "unknown".
            return p.ExitCode == 0 ? $"{name} {v}" : "unknown";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { return "unknown"; }
    }
}
