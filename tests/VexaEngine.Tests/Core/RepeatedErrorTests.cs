/*
 * Drives throwing callbacks and listeners through Host.RunFrames and reads back what reached the
 * captured log, by level. The first occurrence of an error goes to the Exception level with its
 * stack. Its repeats are only counted, and the count comes out as a Warning, either while frames
 * still run or when the host is disposed. The tests therefore control the number of frames and the
 * frame length, since both decide when a summary appears.
 */
namespace VexaEngine.Tests.Core;

/// <summary>An error from a callback or a notification is logged with its stack once, its repeats counted, and the frame goes on.</summary>
public class RepeatedErrorTests : EngineTest
{
    sealed class Failing : Component
    {
        public string Message = "broken";
        public int Frames;
        protected internal override void OnFrame()
        {
            Frames++;
            throw new InvalidOperationException(Message);
        }
    }

    [Fact]
    public void An_error_every_frame_is_logged_once_then_counted_and_the_frames_go_on()
    {
        var failing = new SceneObject("f").AddComponent<Failing>();
        Host.RunFrames(100);
        Assert.Equal(100, failing.Frames);
        var logged = Assert.Single(Logs.Messages(LogLevel.Exception));
        Assert.Contains("Failing.OnFrame on 'f'", logged);
        Assert.Contains("broken", logged);
        Assert.Contains(" at ", logged); // with its stack
        Assert.Empty(Logs.Messages(LogLevel.Warning));
        // Disposing the host writes the count still pending, so the warning appears only from here
        // on. Of 100 throws one was logged in full, which leaves 99 repeats. The base class
        // disposes the host again after the test, so a second Dispose must be harmless.
        Host.Dispose();
        var count = Assert.Single(Logs.Messages(LogLevel.Warning));
        Assert.Contains("happened 99 more times (100 in all)", count);
    }

    [Fact]
    public void Repeats_are_summarised_every_so_often_while_they_go_on()
    {
        new SceneObject("f").AddComponent<Failing>();
        // At a delta of 1 the clock advances by one per frame, so SummaryInterval can be used as a
        // frame count.
        Host.FrameDelta = 1;
        // These frames give one first error and interval + 1 repeats, yet the summary reports just
        // the interval: it is written as soon as the interval has passed, without waiting for
        // Dispose.
        Host.RunFrames((int)RepeatedErrors.SummaryInterval + 2);
        var summary = Assert.Single(Logs.Messages(LogLevel.Warning));
        Assert.Contains($"happened {(int)RepeatedErrors.SummaryInterval} more times", summary);
    }

    [Fact]
    public void Different_errors_are_each_logged()
    {
        // Both components throw the same exception type from the same line, so only the message
        // and the object name tell the two errors apart.
        new SceneObject("a").AddComponent<Failing>().Message = "first";
        new SceneObject("b").AddComponent<Failing>().Message = "second";
        Host.RunFrames(10);
        var logged = Logs.Messages(LogLevel.Exception).ToList();
        Assert.Equal(2, logged.Count);
        Assert.Contains(logged, m => m.Contains("first"));
        Assert.Contains(logged, m => m.Contains("second"));
    }

    [Fact]
    public void A_failing_scene_load_listener_is_logged_and_the_others_are_still_told()
    {
        Scenes.Register("one", _ => { });
        var told = new List<string>();
        Action<Scene, LoadMode> failing = (_, _) => throw new InvalidOperationException("listener broke");
        Action<Scene, LoadMode> after = (s, _) => told.Add(s.Name);
        // The failing listener is added first: if its exception ended the notification, the second
        // one would never be told.
        Scenes.SceneLoaded += failing;
        Scenes.SceneLoaded += after;
        try
        {
            Scenes.Load("one");
            Host.RunFrames(2);
        }
        finally
        {
            Scenes.SceneLoaded -= failing;
            Scenes.SceneLoaded -= after;
        }
        Assert.Equal(["one"], told);
        Assert.Contains(Logs.Messages(LogLevel.Exception), m => m.Contains("scene \"one\" loaded listener") && m.Contains("listener broke"));
        Assert.Equal("one", Scenes.ActiveScene.Name);
    }
}
