/*
 * Checks a component that slides a panel in and out, at once or over time, and switches its object
 * on and off. Panel builds a fresh one at home position (10, 20); a hidden panel waits at home
 * minus its direction times the distance. Host.RunFrames then plays the animation at 60 frames a
 * second, and the tests look at position, active state and completion callbacks.
 */
using System.Numerics;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

public class AppearAnimTests : HostTest
{
    /// <summary>
    /// The object stays inactive until the fields are set, because the component reads them when it
    /// is activated; with initAppear false it then moves away and deactivates itself.
    /// </summary>
    AppearAnim Panel(AppearAnim.AppearDirection direction, float distance, bool initAppear, bool ui = true)
    {
        var o = new SceneObject("panel", ui ? typeof(UIRect) : typeof(Transform));
        o.SetActive(false);
        if (ui) ((UIRect)o.Transform).AnchoredPosition = new Vector2(10, 20);
        else o.Transform.LocalPosition = new Vector3(10, 20, 3);
        var anim = o.AddComponent<AppearAnim>();
        anim.direction = direction;
        anim.moveDistance = distance;
        anim.initAppear = initAppear;
        o.SetActive(true);
        return anim;
    }

    /// <summary>
    /// Only for panels built with a UIRect; the cast throws for a plain transform.
    /// </summary>
    static Vector2 At(AppearAnim a) => ((UIRect)a.Transform).AnchoredPosition;

    /// <summary>
    /// Left moves towards smaller X, so the panel waits at 10 + 100 = 110; Up moves towards larger
    /// Y, so it waits at 20 - 100 = -80.
    /// </summary>
    [Theory]
    [InlineData(AppearAnim.AppearDirection.Left, 110, 20)]
    [InlineData(AppearAnim.AppearDirection.Right, -90, 20)]
    [InlineData(AppearAnim.AppearDirection.Up, 10, -80)]
    [InlineData(AppearAnim.AppearDirection.Down, 10, 120)]
    public void A_panel_that_starts_hidden_waits_against_its_direction(AppearAnim.AppearDirection direction, float x, float y)
    {
        var anim = Panel(direction, 100, initAppear: false);
        Assert.False(anim.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(x, y), At(anim));
        // The home position is remembered before the panel is moved away.
        Assert.Equal(new Vector3(10, 20, 0), anim.appearPosition);
    }

    [Fact]
    public void Up_slides_in_over_its_appear_time_and_reports_completion()
    {
        var anim = Panel(AppearAnim.AppearDirection.Up, 100, initAppear: false);
        int done = 0;
        anim.Appear(true, () => done++);
        Assert.True(anim.SceneObject.ActiveSelf);
        Host.RunFrames(18); // 0.3 s of 0.6
        var half = At(anim);
        // Strictly between start and end, without assuming how the movement is eased.
        Assert.InRange(half.Y, -79f, 19f);
        Assert.Equal(10f, half.X);
        Assert.Equal(0, done);
        // 18 + 19 = 37 frames, one more than the 36 of the full 0.6 s, so rounding cannot leave it
        // unfinished.
        Host.RunFrames(19);
        Assert.Equal(new Vector2(10, 20), At(anim));
        Assert.Equal(1, done);
    }

    [Fact]
    public void Disappearing_at_once_never_calls_its_completion_and_deactivates()
    {
        var anim = Panel(AppearAnim.AppearDirection.Down, 50, initAppear: true);
        Assert.True(anim.SceneObject.ActiveSelf);
        int done = 0;
        anim.Disappear(false, () => done++);
        Assert.False(anim.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(10, 70), At(anim));
        // The callback belongs to the animated way only; a caller that hides at once must not wait
        // for it.
        Assert.Equal(0, done);
    }

    [Fact]
    public void Animated_disappear_completes_then_deactivates()
    {
        var anim = Panel(AppearAnim.AppearDirection.Left, 200, initAppear: true);
        bool activeWhenCompleted = false;
        // Records the active state at the moment of the call, which proves the order: callback
        // first, deactivation second.
        anim.Disappear(true, () => activeWhenCompleted = anim.SceneObject.ActiveSelf);
        Host.RunFrames(12);
        Assert.True(anim.SceneObject.ActiveSelf);
        Host.RunFrames(20);
        Assert.True(activeWhenCompleted);
        Assert.False(anim.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(210, 20), At(anim));
    }

    [Fact]
    public void Appearing_stops_a_disappear_that_is_still_running()
    {
        var anim = Panel(AppearAnim.AppearDirection.Left, 200, initAppear: true);
        int hidden = 0;
        anim.Disappear(true, () => hidden++);
        Host.RunFrames(6);
        anim.Appear(false);
        // Long enough for the interrupted disappear to have finished, moved the panel and hidden
        // it, had it not been stopped.
        Host.RunFrames(60);
        Assert.Equal(0, hidden);
        Assert.True(anim.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(10, 20), At(anim));
    }

    [Fact]
    public void Without_a_rectangle_it_moves_the_local_position()
    {
        var anim = Panel(AppearAnim.AppearDirection.Right, 4, initAppear: false, ui: false);
        Assert.Null(anim.rect);
        // 10 - 4 = 6 in X, while Y and the depth of 3 stay as they were.
        Assert.Equal(new Vector3(6, 20, 3), anim.Transform.LocalPosition);
        anim.Appear(true);
        Host.RunFrames(40);
        Assert.Equal(new Vector3(10, 20, 3), anim.Transform.LocalPosition);
    }
}
