/*
 * Checks the progress bar in its three forms: a filled image, a slider with a number, and an image
 * that moves between two marks. Bar builds one while it is inactive, so its type and parts are set
 * before it wakes and resets its display. Tests then call SetProgress and run frames of 0.1
 * seconds, comparing the display with the share of time passed.
 */
using System.Numerics;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Toolkit;

public class MCProgressBarTests : HostTest
{
    public MCProgressBarTests() => Host.FrameDelta = 0.1f;

    /// <summary>
    /// The object is created with a UIRect, which is what lets callers cast its Transform to
    /// UIRect.
    /// </summary>
    static T Ui<T>(string name) where T : Component => new SceneObject(name, typeof(UIRect)).AddComponent<T>();

    MCProgressBar Bar(MCProgressBarType type, Action<MCProgressBar> wire)
    {
        var o = new SceneObject("bar", typeof(UIRect));
        o.SetActive(false);
        var bar = o.AddComponent<MCProgressBar>();
        bar._barType = type;
        wire(bar);
        o.SetActive(true);
        return bar;
    }

    [Fact]
    public void The_fill_glides_to_the_target_at_its_speed_and_never_moves_back()
    {
        var fill = Ui<Image>("fill");
        // A value other than zero makes the reset visible.
        fill.FillAmount = 0.7f;
        var bar = Bar(MCProgressBarType.InnerFill, b => b.fillImage = fill);
        Assert.Equal(0f, fill.FillAmount); // reset on creation
        bar.SetProgress(0.5f, 1f);
        Host.RunFrames(5);
        // Reaching 0.5 takes 1 second, so after 5 frames, or 0.5 seconds, half of it is shown.
        Assert.Equal(0.25f, fill.FillAmount, 3);
        bar.SetProgress(0.2f, 1f); // lower target: kept at 0.5, speed from here
        Assert.Equal(0.5f, bar._targetProgress);
        Host.RunFrames(20);
        Assert.Equal(0.5f, fill.FillAmount, 3);
    }

    [Fact]
    public void The_slider_form_shows_whole_percents()
    {
        var slider = Ui<Slider>("slider");
        var text = Ui<Text>("num");
        var bar = Bar(MCProgressBarType.SliderAndNumber, b => { b.slider = slider; b.numText = text; });
        Assert.Equal("0 %", text.Value);
        bar.SetProgress(0.5f, 1f);
        Host.RunFrames(7);
        // Seven frames are 0.7 of the second, and 0.7 of 0.5 is 0.35.
        Assert.Equal(0.35f, slider.Value, 3);
        Assert.Equal("35 %", text.Value);
    }

    /// <summary>
    /// 0.999 shows 99, so 100 appears only when the target is really full.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99 %")]
    [InlineData(0.5f, "50 %")]
    [InlineData(1f, "100 %")]
    public void The_percentage_is_rounded_down(float target, string shown)
    {
        var slider = Ui<Slider>("slider");
        var text = Ui<Text>("num");
        var bar = Bar(MCProgressBarType.SliderAndNumber, b => { b.slider = slider; b.numText = text; });
        bar.SetProgress(target, 0.5f);
        Host.RunFrames(20);
        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void The_moving_form_travels_between_its_marks()
    {
        var min = Ui<Marker>("min").Transform as UIRect;
        var max = Ui<Marker>("max").Transform as UIRect;
        var mover = Ui<Marker>("mover").Transform as UIRect;
        min!.AnchoredPosition = new Vector2(-100, 5);
        max!.AnchoredPosition = new Vector2(100, 5);
        var bar = Bar(MCProgressBarType.InnerMove, b => { b.moveImage = mover; b.moveMin = min; b.moveMax = max; });
        Assert.Equal(new Vector2(-100, 5), mover!.AnchoredPosition);
        bar.SetProgress(1f, 1f);
        Host.RunFrames(5);
        // Halfway from -100 to 100 is 0.
        Assert.Equal(0f, mover.AnchoredPosition.X, 2);
        Host.RunFrames(10);
        // These frames run past the end of the second, and the mover stops at the mark.
        Assert.Equal(100f, mover.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// An empty component that lets Ui create objects of which only the rect matters.
    /// </summary>
    public class Marker : Component { }
}
