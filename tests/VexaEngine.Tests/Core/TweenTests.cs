/*
 * Steps tweens by frames of fixed length and checks value, callbacks and running count after a
 * known number of them. A tween is started by a call on the shared transform, set up by chained
 * calls and then moved on by Host.RunFrames. The tests cover normal ends, early ends by Kill or a
 * destroyed target, and errors in callbacks. The last one checks the easing curves directly,
 * without frames.
 */
using System.Numerics;

namespace VexaEngine.Tests.Core;

public class TweenTests : EngineTest
{
    readonly Transform t;

    public TweenTests()
    {
        // A duration of 1 thus takes ten frames, and five frames are half way.
        Host.FrameDelta = 0.1f;
        t = new SceneObject("t").Transform;
    }

    /// <summary>
    /// Allows for rounding, since 0.1 has no exact float value and the error adds up over the
    /// frames.
    /// </summary>
    static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_reaches_its_end_exactly_at_its_duration_and_completes_once()
    {
        int completions = 0;
        t.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        Host.RunFrames(5);
        Near(5, t.LocalPosition.X);
        Host.RunFrames(5);
        // Compared exactly: the last step must land on the end value itself, whatever rounding the
        // elapsed time has gathered.
        Assert.Equal(new Vector3(10, 0, 0), t.LocalPosition);
        Assert.Equal(1, completions);
        Host.RunFrames(3);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void The_start_is_read_after_the_delay_and_the_default_ease_is_applied()
    {
        var tw = t.LocalMoveTo(new Vector3(0, 8, 0), 1f).SetDelay(0.5f);
        Host.RunFrames(3);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        t.LocalPosition = new Vector3(0, 4, 0); // moved while waiting: the tween starts from here
        // Two frames finish the delay of five and five more reach half of the duration. The start
        // is 4 and the span 4, so with OutQuad, which gives 0.75 at half way, y is 7.
        Host.RunFrames(2 + 5);
        Near(4 + 4 * Easing.Evaluate(Easing.Default, 0.5f), t.LocalPosition.Y);
        Assert.Equal(Ease.OutQuad, tw.Ease);
    }

    [Theory]
    [InlineData(false, 3f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_in_place_or_jumps_to_the_end_with_completion(bool complete, float x, int completions)
    {
        int done = 0;
        t.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Host.RunFrames(3);
        // Kill returns how many tweens it stopped. After three of ten linear frames x is 3 and
        // stays there, or jumps to 10 and runs the callback when complete is true.
        Assert.Equal(1, Tweens.Kill(t, complete));
        Host.RunFrames(3);
        Near(x, t.LocalPosition.X);
        Assert.Equal(completions, done);
        Assert.Equal(0, Tweens.Kill(t));
    }

    [Fact]
    public void A_tween_of_a_destroyed_target_ends_silently()
    {
        int done = 0;
        t.ScaleTo(2f, 1f).OnComplete(() => done++);
        Host.RunFrames(2);
        SceneObject.Destroy(t.SceneObject);
        // Goes well past the ten frames of the tween, so a completion that still fired would show
        // up.
        Host.RunFrames(12);
        Assert.Equal(0, done);
        Assert.Equal(0, Tweens.RunningCount);
        Assert.Empty(Logs.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Real_time_tweens_ignore_the_time_scale()
    {
        // With a scale of 0 the ordinary tween gets no time at all, while five real frames of 0.1
        // finish the other one.
        Time.TimeScale = 0;
        t.LocalMoveTo(Vector3.One, 0.5f).SetRealTime();
        var scaled = new SceneObject("s").Transform;
        scaled.LocalMoveTo(Vector3.One, 0.5f);
        Host.RunFrames(5);
        Assert.Equal(Vector3.One, t.LocalPosition);
        Assert.Equal(Vector3.Zero, scaled.LocalPosition);
    }

    [Fact]
    public void Euler_tweens_turn_the_shortest_way()
    {
        t.LocalEulerAngles = new Vector3(0, 0, 350);
        t.LocalEulerTo(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        Host.RunFrames(5);
        // From 350 to 10 the short way is 20 degrees up through 360, so half way is 0. The long
        // way would be at 180. DeltaAngle is used because z may read just below 360 as well as
        // just above 0.
        Assert.True(MathF.Abs(Angles.DeltaAngle(0, t.LocalEulerAngles.Z)) < 0.01f, $"at half way z is {t.LocalEulerAngles.Z}");
        Host.RunFrames(5);
        Near(10, t.LocalEulerAngles.Z);
    }

    [Fact]
    public void An_exception_in_a_completion_is_logged_and_other_tweens_go_on()
    {
        // This tween ends and throws in the second frame, while the other needs five and so must
        // survive the error.
        t.ScaleTo(3f, 0.2f).OnComplete(() => throw new InvalidOperationException("completion broke"));
        var other = new SceneObject("o").Transform;
        other.ScaleTo(2f, 0.5f);
        Host.RunFrames(6);
        Assert.Equal(new Vector3(2), other.LocalScale);
        Assert.Contains(Logs.Messages(LogLevel.Exception), m => m.Contains("completion broke"));
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0));
            Assert.Equal(1f, Easing.Evaluate(e, 1));
            // Guards against a curve that reaches 1 only through a special case at the very end,
            // which would show as a visible jump.
            Assert.True(MathF.Abs(1f - Easing.Evaluate(e, 0.99999f)) < 0.01f, $"{e} jumps at its end");
        }
        Near(0.5f, Easing.Evaluate(Ease.InOutQuad, 0.5f));
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f); // overshoots
        // A negative duration is refused by the call itself, before any frame runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.ScaleTo(1f, -1f));
    }
}
