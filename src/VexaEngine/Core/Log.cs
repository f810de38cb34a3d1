using System.Text;

namespace VexaEngine;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message)
{
    /// <summary>The exception an exception-level line was written for, so readers need not parse the text.</summary>
    public Exception? Exception { get; init; }
}

/// <summary>The engine's one log. Lines go to stderr (or a sink) and to any open capture.</summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<LogCapture> Captures = new();

    /// <summary>Where lines go besides captures; null silences them (tests, benchmarks).</summary>
    public static Action<LogEntry>? Sink { get; set; } = e => Console.Error.WriteLine(Format(e));

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    /// <summary>
    /// Logs an exception with its stack (a Lua error with its Lua traceback). Under a running host
    /// the same error from the same place is logged once; its repeats are counted and summarised.
    /// </summary>
    public static void Exception(Exception e, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        var first = FirstLine(e.Message);
        var repeats = EngineHost.Current?.RepeatedErrors;
        if (repeats != null)
        {
            var key = context + "\n" + e.GetType().FullName + "\n" + e.Message;
            var text = context == null ? first : context + ": " + first;
            if (!repeats.First(key, text, EngineHost.Current!.RealTimeExact, out var summary))
            {
                if (summary != null) Warning(summary);
                return;
            }
        }
        Write(new LogEntry(LogLevel.Exception, context == null ? e.ToString() : context + ": " + e) { Exception = e });
        try { ExceptionLogged?.Invoke(e, context); }
        catch (Exception inner) { Write(LogLevel.Error, "exception listener failed: " + inner.Message); }
    }

    /// <summary>Raised after an exception is logged (once per repeating error), on the thread that logged it.</summary>
    public static event Action<Exception, string?>? ExceptionLogged;

    static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }

    public static string Format(LogEntry e) => e.Level switch
    {
        LogLevel.Info => e.Message,
        LogLevel.Warning => "warning: " + e.Message,
        _ => "error: " + e.Message,
    };

    static void Write(LogLevel level, string message) => Write(new LogEntry(level, message));

    static void Write(LogEntry entry)
    {
        LogCapture[] open;
        lock (Gate) open = Captures.ToArray();
        foreach (var c in open) c.Add(entry);
        Sink?.Invoke(entry);
    }

    /// <summary>Records every line written until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (Gate) Captures.Add(c);
        return c;
    }

    internal static void Release(LogCapture c) { lock (Gate) Captures.Remove(c); }
}

public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();

    internal void Add(LogEntry e) { lock (entries) entries.Add(e); }

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var e in Entries) sb.AppendLine(Log.Format(e));
        return sb.ToString();
    }

    public void Dispose() => Log.Release(this);
}
