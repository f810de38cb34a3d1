/*
 * Checks what the reporter sends for a log entry, using a channel that only records. In test mode
 * an exception becomes a toast; otherwise it becomes an analytics event with a shortened trace
 * plus a full crash record. Some tests call HandleLog or OnUnhandledException directly, while
 * others log through the engine and so also cover the log sink that Install puts in place. Started
 * sets the mode first, then installs the reporter and runs the frame in which it reads that mode.
 */
using VexaEngine;

namespace Hub.Tests.App;

public sealed class ReportTests : HostTest
{
    readonly RecordingReportChannel channel = new();

    /// <summary>
    /// The channel is static and would outlive the test, so Dispose puts a platform channel back.
    /// </summary>
    public ReportTests() => Report.Channel = channel;

    public override void Dispose()
    {
        Report.Channel = new PlatformReportChannel();
        base.Dispose();
    }

    /// <summary>
    /// Gives the engine an exception to catch and log by itself, with a trace that names OnFrame.
    /// </summary>
    public sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("frame went wrong");
    }

    Report Started(bool testMode)
    {
        channel.TestMode = testMode;
        var report = Report.Install();
        Host.RunFrames(1);
        return report;
    }

    /// <summary>
    /// Runs through a to z again and again, so Trace(28) ends in "zab". Varied text shows which end
    /// was cut, which a run of one letter could not.
    /// </summary>
    static string Trace(int length) => string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));

    [Theory]
    [InlineData(40, 40)]
    [InlineData(99, 99)]
    [InlineData(100, 99)]
    [InlineData(500, 99)]
    public void Outside_test_builds_the_event_carries_at_most_99_characters_and_the_crash_record_all(int length, int sent)
    {
        var report = Started(testMode: false);
        var trace = Trace(length);

        report.HandleLog("NullReferenceException: thing was null", trace, LogLevel.Exception);

        var (name, parameters) = Assert.Single(channel.Events);
        Assert.Equal("exception", name);
        // A trace of 99 characters passes whole and one of 100 loses its last; the crash record
        // below is never cut.
        Assert.Equal(new Dictionary<string, string> { ["stackTrace"] = trace[..sent] }, parameters);
        Assert.Equal(("NullReferenceException", "thing was null", trace), Assert.Single(channel.Exceptions));
        Assert.Empty(channel.Toasts);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(500)]
    public void In_test_builds_a_toast_shows_the_message_and_the_whole_stack_trace_and_nothing_is_sent(int length)
    {
        var report = Started(testMode: true);
        var trace = Trace(length);

        report.HandleLog("Boom: bad", trace, LogLevel.Exception);

        Assert.Equal(new[] { "Boom: bad\n" + trace }, channel.Toasts);
        Assert.Empty(channel.Events);
        Assert.Empty(channel.Exceptions);
    }

    [Fact]
    public void In_test_builds_an_exception_without_a_trace_toasts_its_message()
    {
        var report = Started(testMode: true);
        // An exception that was never thrown has a null StackTrace, so the toast must be the
        // message alone, with no line break after it.
        report.OnUnhandledException(this, new UnhandledExceptionEventArgs(new InvalidOperationException("never thrown"), false));
        Assert.Equal(new[] { "System.InvalidOperationException: never thrown" }, channel.Toasts);
    }

    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void Entries_below_the_exception_level_produce_nothing(LogLevel level)
    {
        foreach (var testMode in new[] { false, true })
        {
            channel.TestMode = testMode;
            var report = Report.Install();
            // No frame is run here, so the mode is set by hand. The second pass gets the same
            // reporter back from Install and only switches its mode.
            report._isTest = testMode;
            report.HandleLog("X: y", "trace", level);
        }
        Assert.Empty(channel.Events);
        Assert.Empty(channel.Exceptions);
        Assert.Empty(channel.Toasts);
    }

    /// <summary>
    /// Both parts are trimmed and later colons stay in the text. Without a colon the name falls
    /// back to "Exception"; a colon in first place gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("NullReferenceException: Object reference not set", "NullReferenceException", "Object reference not set")]
    [InlineData("  Name  :  text : with colons ", "Name", "text : with colons")]
    [InlineData("no colon at all", "Exception", "no colon at all")]
    [InlineData(": only text", "", "only text")]
    public void Messages_split_at_the_first_colon(string message, string name, string text)
        => Assert.Equal((name, text), Report.getMessageParts(message));

    [Fact]
    public void An_exception_the_engine_logs_is_reported_with_its_stack_trace()
    {
        Started(testMode: false);
        new SceneObject("bad").AddComponent<Thrower>();
        Host.RunFrames(1);

        var (_, parameters) = Assert.Single(channel.Events);
        var record = Assert.Single(channel.Exceptions);
        // Named after the exception, not after the place the engine caught it.
        Assert.Equal(("System.InvalidOperationException", "frame went wrong"), (record.Name, record.Message));
        Assert.Contains("Thrower.OnFrame", record.StackTrace);
        // Min keeps the range inside a trace shorter than 99 characters, where a fixed end would
        // throw.
        Assert.Equal(record.StackTrace[..Math.Min(99, record.StackTrace.Length)], parameters["stackTrace"]);
    }

    [Fact]
    public void An_exception_logged_on_a_worker_is_reported_on_the_main_thread_at_the_next_frame()
    {
        Started(testMode: false);
        var worker = new Thread(() => Log.Exception(new IOException("disk gone"), "extract"));
        worker.Start();
        // After Join the exception has surely been logged, so the empty list shows that delivery
        // waits for the frame and is not merely late.
        worker.Join();
        Assert.Empty(channel.Exceptions);

        Host.RunFrames(1);

        var record = Assert.Single(channel.Exceptions);
        Assert.Equal(("System.IO.IOException", "disk gone"), (record.Name, record.Message));
    }

    [Fact]
    public void A_message_with_colons_and_lines_reaches_the_crash_record_whole()
    {
        Started(testMode: false);
        // Logged on the main thread, so the record is there without another frame. The message has
        // colons of its own, which the split after the type name must leave alone, and the context
        // text must not enter the record.
        Log.Exception(new FormatException("line 1: bad\nline 2: worse"), "LuaManager.OnCreated on '[LuaManager]'");
        var record = Assert.Single(channel.Exceptions);
        Assert.Equal(("System.FormatException", "line 1: bad\nline 2: worse"), (record.Name, record.Message));
    }

    [Fact]
    public void An_unhandled_exception_is_reported_under_its_type_name()
    {
        var report = Started(testMode: false);
        Exception thrown;
        // Only throwing fills in the stack trace, and the last assertion looks for this method's
        // name in it.
        try { throw new ArgumentException("bad argument"); }
        catch (ArgumentException e) { thrown = e; }

        report.OnUnhandledException(this, new UnhandledExceptionEventArgs(thrown, true));

        var record = Assert.Single(channel.Exceptions);
        Assert.Equal("System.ArgumentException", record.Name);
        Assert.Equal("bad argument", record.Message);
        Assert.Contains(nameof(An_unhandled_exception_is_reported_under_its_type_name), record.StackTrace);
    }

    [Fact]
    public void Test_mode_is_read_when_the_reporter_starts_and_defaults_to_test_without_a_native_layer()
    {
        Assert.False(Started(testMode: false)._isTest);
        // The old reporter has to be gone first, since Install would otherwise hand it back with
        // its mode already read as false. The frame lets the removal take effect.
        SceneObject.Destroy(SceneObject.Find(Report.ObjectName));
        Host.RunFrames(1);

        Report.Channel = new PlatformReportChannel();
        var report = Report.Install();
        Host.RunFrames(1);
        Assert.True(report._isTest);
    }

    [Fact]
    public void Install_makes_one_kept_reporter_and_its_removal_gives_the_log_back()
    {
        // Taken before Install replaces the sink, to compare with after the removal.
        var before = Log.Sink;
        var report = Started(testMode: false);
        Assert.Same(report, Report.Install());
        Assert.True(report.SceneObject.KeepAcrossLoads);
        Assert.NotSame(before, Log.Sink);

        SceneObject.Destroy(report.SceneObject);
        Host.RunFrames(1);
        Assert.Same(before, Log.Sink);
        // The reporter no longer listens, so this entry must not reach the channel.
        Log.Exception(new InvalidOperationException("after"));
        Assert.Empty(channel.Events);
    }
}
