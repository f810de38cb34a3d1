/*
 * Drives buttons and sliders the way a user does, through the injected pointer, and checks their
 * state, value and handler calls. Each pointer step is followed by a frame, in which the event
 * system passes it to the widget. Listeners are attached before the input, so counts and lists
 * hold what that input caused.
 */
using System.Numerics;

namespace VexaEngine.Tests.UI;

public class WidgetTests : UITest
{
    [Fact]
    public void Button_states_follow_the_pointer_and_its_click_handlers_run_while_interactable()
    {
        var img = Add("button", 200, 0, 100, 100);
        var button = img.SceneObject.AddComponent<Button>();
        var states = new List<SelectionState>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.RunFrames(1);
        // Called at each step because the button exposes only its present state; the list makes
        // the whole sequence comparable.
        void Note() => states.Add(button.CurrentSelectionState);
        Note();
        Pointer.MoveMouse(new Vector2(210, 10)); Host.RunFrames(1); Note();
        Pointer.PressMouse(); Host.RunFrames(1); Note();
        Pointer.ReleaseMouse(); Host.RunFrames(1); Note();
        // The earlier click selected the button, so leaving it gives Selected again and not
        // Normal.
        Pointer.MoveMouse(new Vector2(900, 10)); Host.RunFrames(1); Note();
        Pointer.PressMouse(); Host.RunFrames(1); Note(); // pressing elsewhere drops the selection
        Pointer.ReleaseMouse(); Host.RunFrames(1);
        button.Interactable = false; Note();
        Assert.Equal([SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Selected,
            SelectionState.Selected, SelectionState.Normal, SelectionState.Disabled], states);
        Assert.Equal(1, clicks);
        // A frame of one second carries the colour fade to its end, so the disabled colour can be
        // compared exactly.
        Host.FrameDelta = 1; Host.RunFrames(1); // fades use real time
        Assert.Equal(ColorBlock.Default.Disabled, img.Color);
        Click(new Vector2(210, 10));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_its_buttons()
    {
        var img = Add("button", 0, 0, 100, 100);
        var button = img.SceneObject.AddComponent<Button>();
        var group = img.SceneObject.AddComponent<CanvasGroup>();
        // The button's own Interactable is left alone: the group alone must stop the click and
        // show as Disabled.
        group.Interactable = false;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Click(new Vector2(10, 10));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
    }

    /// <summary>A slider with a 200-pixel track at x 100..300 and a fill.</summary>
    Slider MakeSlider()
    {
        var track = Add("track", 100, 100, 200, 20);
        var fill = Add("fill", 100, 100, 200, 20, track.Transform);
        var slider = track.SceneObject.AddComponent<Slider>();
        // The slider drives the fill through its anchors, so the size delta is zeroed to make the
        // width follow the value exactly. The fill covers the track, so it is taken out of ray
        // casts and the press lands on the track.
        slider.FillRect = fill.UIRect;
        fill.UIRect.SizeDelta = Vector2.Zero;
        fill.RaycastTarget = false;
        return slider;
    }

    /// <summary>
    /// At x 150 the pointer is 50 / 200 = 0.25 along the track, or 0.75 counted from the right. At
    /// 160, 0.3 of 0..10 is 3; at 250, 0.75 of -1..1 is 0.5.
    /// </summary>
    [Theory]
    [InlineData(Slider.SliderDirection.LeftToRight, 150f, 0f, 1f, false, 0.25f)]
    [InlineData(Slider.SliderDirection.RightToLeft, 150f, 0f, 1f, false, 0.75f)]
    [InlineData(Slider.SliderDirection.LeftToRight, 160f, 0f, 10f, true, 3f)]
    [InlineData(Slider.SliderDirection.LeftToRight, 250f, -1f, 1f, false, 0.5f)]
    public void Pressing_the_slider_track_sets_its_value(Slider.SliderDirection dir, float x, float min, float max, bool whole, float expected)
    {
        var slider = MakeSlider();
        slider.Direction = dir;
        slider.MinValue = min; slider.MaxValue = max; slider.WholeNumbers = whole;
        var seen = new List<float>();
        // Attached after the range is set, so only the press is recorded, and it must report
        // exactly once.
        slider.OnValueChanged.AddListener(seen.Add);
        Pointer.MoveMouse(new Vector2(x, 110)); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal([expected], seen.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Dragging_the_slider_clamps_to_its_range_and_moves_the_fill()
    {
        var slider = MakeSlider();
        Pointer.MoveMouse(new Vector2(200, 110)); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        Assert.Equal(0.5f, slider.Value, 4);
        // Still pressed, the pointer goes past the track's end at 300, and the value stops at 1.
        Pointer.MoveMouse(new Vector2(900, 110)); Host.RunFrames(1);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new Vector2(1, 1), slider.FillRect!.AnchorMax);
        // Height does not matter during a drag: far above the track, x 150 still gives 0.25, and
        // the fill is 0.25 x 200 = 50 wide.
        Pointer.MoveMouse(new Vector2(150, 300)); Host.RunFrames(1);
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal(50, slider.FillRect.Rect.Width, 3);
        Assert.Throws<ArgumentException>(() => slider.Value = float.NaN);
    }
}
