/*
 * Runs test bodies one at a time on a single background thread, because a GL context belongs to
 * the thread it is current on. Run starts that thread on first use, queues the body and blocks
 * until it has finished; Loop opens the hidden window before the first body and hands success or
 * the exception back. Calling Run from inside a body would deadlock, since the loop would wait for
 * itself.
 */
using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace VexaEngine.Tests.Rendering;

/// <summary>
/// The one thread that owns the window and its GL context. Test bodies run on it in turn, with the
/// Raylib device in use; other tests get a fresh null device afterwards.
/// </summary>
public static class RenderThread
{
    static readonly BlockingCollection<(Action Body, TaskCompletionSource Done)> Queue = new();
    static readonly Lazy<Thread> Owner = new(Start);
    static Exception? openFailure;
    static RaylibWindow? window;

    public static void Run(Action body)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("DISPLAY is not set: rendering tests need an X display (./vexa test starts Xvfb; or run under xvfb-run -a)");
        _ = Owner.Value;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue.Add((body, done));
        // GetResult throws the body's own exception and not an AggregateException, so a failed
        // assertion reaches xUnit as itself.
        try { done.Task.GetAwaiter().GetResult(); }
        catch (Exception e) { ExceptionDispatchInfo.Capture(e).Throw(); }
    }

    static Thread Start()
    {
        var t = new Thread(Loop) { IsBackground = true, Name = "render tests" };
        t.Start();
        return t;
    }

    static void Loop()
    {
        foreach (var (body, done) in Queue.GetConsumingEnumerable())
        {
            try
            {
                // Opening is tried once: a failure is kept and fails each later body with the same
                // cause.
                if (window == null && openFailure == null)
                {
                    try { window = RaylibWindow.Open(new WindowOptions { Width = 64, Height = 64, Hidden = true, Resizable = false, Title = "vexa tests" }); }
                    catch (Exception e) { openFailure = e; }
                }
                if (openFailure != null) throw new InvalidOperationException("the test window could not be opened: " + openFailure.Message, openFailure);
                using (window!.UseDevice()) body();
                done.SetResult();
            }
            catch (Exception e) { done.SetException(e); }
        }
    }
}
