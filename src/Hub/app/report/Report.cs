using VexaEngine;

/// <summary>
/// Watches for exceptions, logged or unhandled, and passes them on: a toast in test builds,
/// otherwise an analytics event and a custom exception for the native crash reporter.
/// </summary>
public sealed class Report : Component
{
    public const string ObjectName = "[Report]";
    const int StackTraceLimit = 99;

    internal readonly Dictionary<string, string> _info = new();
    internal bool _isTest;

    /// <summary>The native side exceptions go to.</summary>
    internal static IReportChannel Channel = new PlatformReportChannel();

    Action<LogEntry>? _previousSink;
    Action<LogEntry>? _sink;
    bool _handling;

    /// <summary>The one reporter, on a kept object, so it sees exceptions from the first scene on.</summary>
    public static Report Install()
    {
        var existing = SceneObject.Find(ObjectName)?.GetComponent<Report>();
        if (existing != null) return existing;
        var holder = new SceneObject(ObjectName) { KeepAcrossLoads = true };
        return holder.AddComponent<Report>();
    }

    protected override void OnFirstFrame()
    {
        _previousSink = Log.Sink;
        var previous = _previousSink;
        _sink = entry => { previous?.Invoke(entry); OnLogEntry(entry); };
        Log.Sink = _sink;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        _isTest = Channel.IsTestMode();
    }

    protected override void OnDestroyed()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        // Put the old sink back only if nobody replaced ours in the meantime.
        if (_sink != null && Log.Sink == _sink) Log.Sink = _previousSink;
        _sink = null;
    }

    /// <summary>Acts on exception entries only; every other level is ignored.</summary>
    public void HandleLog(string logString, string stackTrace, LogLevel type)
    {
        if (type != LogLevel.Exception) return;
        stackTrace ??= "";
        logString ??= "";
        var channel = Channel;
        if (_isTest)
        {
            // The message first: an exception without a trace would otherwise toast a blank line.
            channel.MakeToast(stackTrace.Length == 0 ? logString : logString + "\n" + stackTrace);
            return;
        }
        _info.Clear();
        _info["stackTrace"] = stackTrace.Length > StackTraceLimit ? stackTrace[..StackTraceLimit] : stackTrace;
        channel.SendEvent("exception", _info);
        var (name, message) = getMessageParts(logString);
        channel.RecordCustomException(name, message, stackTrace);
    }

    /// <summary>Splits at the first ":" into a name and a text; without one the name is "Exception".</summary>
    public static (string name, string message) getMessageParts(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        int colon = message.IndexOf(':');
        if (colon < 0) return ("Exception", message);
        return (message[..colon].Trim(), message[(colon + 1)..].Trim());
    }

    static string LogString(Exception ex) => ex.GetType().FullName + ": " + ex.Message;

    internal void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex)
            HandleLog(LogString(ex), ex.StackTrace ?? "", LogLevel.Exception);
        else
            HandleLog(Convert.ToString(e.ExceptionObject) ?? "unknown error", "", LogLevel.Exception);
    }

    /// <summary>
    /// An engine exception line starts with where it was caught; the report goes by the exception
    /// itself (its type as the name, then its message) and its stack trace. A line without one
    /// holds the text first and the stack trace on the lines after it.
    /// </summary>
    void OnLogEntry(LogEntry entry)
    {
        if (entry.Level != LogLevel.Exception || this == null) return;
        // Workers log too; the native side is only called from the main thread.
        if (!MainThread.IsMainThread)
        {
            MainThread.Post(() => OnLogEntry(entry));
            return;
        }
        if (_handling) return;
        _handling = true;
        try
        {
            if (entry.Exception is { } ex)
            {
                HandleLog(LogString(ex), ex.StackTrace ?? "", entry.Level);
                return;
            }
            var text = entry.Message;
            int newline = text.IndexOf('\n');
            var logString = newline < 0 ? text : text[..newline].TrimEnd('\r');
            var stackTrace = newline < 0 ? "" : text[(newline + 1)..];
            HandleLog(logString, stackTrace, entry.Level);
        }
        finally { _handling = false; }
    }
}
