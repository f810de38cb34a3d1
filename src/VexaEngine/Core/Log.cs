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
    public static void Exception(Exception e, string? context = null)
        => Write(new LogEntry(LogLevel.Exception, context == null ? e.ToString() : context + ": " + e) { Exception = e });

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
