/*
 * Runs the loopback content server from the command line until it is interrupted. Main parses the
 * options, checks the root, loads any faults into the server's table, and only then starts
 * listening, so the first request already meets the configured faults. It then blocks on an event
 * that the SIGINT and SIGTERM handlers set, and stops the server in order. Bad options, a bad
 * fault file and a port that cannot be opened all go through Fail and exit with 2.
 */
using System.Net;
using System.Runtime.InteropServices;

namespace Vexa.ContentServer;

public static class Program
{
    const string Usage = """
        usage: vexa serve --root DIR [--port N] [--host ADDRESS] [--faults FILE] [--quiet]
          --root DIR      the built tree to serve (plain static files)
          --port N        port to listen on; 0 or absent picks a free one
          --host ADDRESS  loopback address to listen on (default 127.0.0.1)
          --faults FILE   JSON object from request path to fault settings:
                          status, delayMs, drop, truncate, stall, shorten, chunked, chunkSize,
                          corrupt, corruptCount, times
          --quiet         do not print a line per request
        """;

    public static int Main(string[] args)
    {
        string? root = null, faults = null;
        int port = 0;
        var host = IPAddress.Loopback;
        bool quiet = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's i past the value; with nothing left, i is unchanged and the
            // message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--root": root = Value(); break;
                    case "--faults": faults = Value(); break;
                    case "--quiet": quiet = true; break;
                    case "--port":
                        var p = Value();
                        if (!int.TryParse(p, out port) || port is < 0 or > 65535) throw new ArgumentException($"--port {p}: not a port number");
                        break;
                    case "--host":
                        var h = Value();
                        // IPAddress.TryParse accepts only numeric addresses, so the one supported
                        // host name is translated first.
                        if (h == "localhost") h = "127.0.0.1";
                        if (!IPAddress.TryParse(h, out var a) || !IPAddress.IsLoopback(a)) throw new ArgumentException($"--host {h}: only loopback addresses are served");
                        host = a;
                        break;
                    case "-h" or "--help": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (ArgumentException e) { return Fail(e.Message); }
        }
        if (root == null) return Fail("--root DIR is required");
        // Tested here because the server's constructor would throw DirectoryNotFoundException,
        // which Main does not catch.
        if (!Directory.Exists(root)) return Fail($"--root {root}: not a directory");

        // Recording is off because the request list would grow for as long as the server runs.
        using var server = new LoopbackContentServer(root, port, host) { RecordRequests = false };
        if (faults != null)
        {
            try { foreach (var (path, fault) in FaultFile.Load(faults)) server.Faults.Set(path, fault); }
            catch (FormatException e) { return Fail(e.Message); }
        }
        // Request lines go to standard error, leaving standard output to the line with the
        // address. Status 0 is how the server records a dropped connection.
        if (!quiet) server.RequestServed = r => Console.Error.WriteLine($"{r.Method} {r.Target} {(r.Status == 0 ? "dropped" : r.Status)}");
        try { server.Start(); }
        catch (System.Net.Sockets.SocketException e) { return Fail($"cannot listen on {host}:{port}: {e.Message}"); }

        using var stop = new ManualResetEventSlim();
        // Setting Cancel suppresses the default termination, so Main can wake up and shut down
        // normally.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Set(); });
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        // Printed after Start, since BaseUrl throws before it and a port of 0 has only now become
        // a real number.
        Console.WriteLine($"serving {server.Root} at {server.BaseUrl}");
        Console.Out.Flush();
        stop.Wait();
        server.Stop();
        return 0;
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine("serve: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
