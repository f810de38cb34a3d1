/*
 * Checks a JoystickController by pressing, dragging and releasing a simulated pointer, then
 * reading the knob's offset, the reported coordinates and the events. The constructor builds the
 * pad and knob and subscribes handlers that write to heard; xUnit makes a new instance for each
 * test case, so no state carries over. Frames must run between pointer changes and assertions,
 * because the return to the centre advances frame by frame.
 */
using System.Numerics;
using Hub.Tests.Toolkit.Input;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

public class JoystickTests : InputScene
{
    static readonly Vector2 Centre = new(300, 200);
    readonly JoystickController stick;
    readonly UIRect knob;
    readonly List<string> heard = new();

    // A 200 x 200 pad centred at (300, 200) with a 60 x 60 knob, both images, on an unscaled overlay canvas.
    public JoystickTests()
    {
        var pad = Element("pad", Centre, new Vector2(200, 200));
        var k = Element("knob", Centre, new Vector2(60, 60), pad.Transform);
        knob = k.UIRect;
        // With both anchors at the pad's middle, AnchoredPosition is the knob's offset from its
        // rest position, which the tests read directly.
        knob.AnchorMin = knob.AnchorMax = new Vector2(0.5f);
        knob.AnchoredPosition = Vector2.Zero;
        stick = pad.SceneObject.AddComponent<JoystickController>();
        stick.handle = knob;
        stick.pressedColor = new Color(1, 0, 0, 1);
        stick.pressedScale = 1.2f;
        // The three handlers write to one list, so the tests can check the order of events as well
        // as their values.
        stick.OnStartJoystickMovement += (_, c) => heard.Add($"start {c}");
        stick.OnJoystickMovement += (_, c) => heard.Add($"move {c}");
        stick.OnEndJoystickMovement += _ => heard.Add("end");
        Host.RunFrames(1);
    }

    /// <summary>
    /// The knob's reach is 50 units: a pull of 25 reports 25 / 50 = 0.5, while 80 and -200 are held
    /// at 50 and -50 and report 1 and -1.
    /// </summary>
    [Theory]
    [InlineData(80, 50, 1.0)]
    [InlineData(25, 25, 0.5)]
    [InlineData(-200, -50, -1.0)]
    public void The_knob_follows_the_pointer_inside_the_radius_and_reports_its_share_of_it(float right, float knobX, float reported)
    {
        Assert.Same(stick.Transform, knob.Parent);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        Press(Centre);
        for (int i = 1; i <= 4; i++) MoveTo(Centre + new Vector2(right * i / 4, 0));
        Assert.True(stick.IsDragging);
        Assert.Equal(knobX, knob.AnchoredPosition.X, 3);
        Assert.Equal(0, knob.AnchoredPosition.Y, 3);
        Assert.Equal(reported, stick.Coordinates.X, 3);
        Assert.Equal(Math.Abs(reported), stick.MoveValue, 3);
        Assert.Equal(new Color(1, 0, 0, 1), knob.GetComponent<Image>()!.Color);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), knob.LocalScale);
        // The start event must come first and carry zero, before any movement is reported; the
        // last entry must carry the final share.
        Assert.Equal($"start {Vector2.Zero}", heard[0]);
        Assert.Equal($"move {new Vector2(reported, 0)}", heard[^1]);
    }

    [Fact]
    public void A_diagonal_beyond_the_radius_keeps_the_direction()
    {
        Press(Centre);
        MoveTo(Centre + new Vector2(30, 30));
        // The pull (90, 120) is 150 long, so it is cut to a third, (30, 40), and divided by 50
        // gives (0.6, 0.8). Clamping each axis separately would give (50, 50) and lose the
        // direction.
        MoveTo(Centre + new Vector2(90, 120));
        Assert.Equal(50, knob.AnchoredPosition.Length(), 3);
        Assert.Equal(0.6f, stick.Coordinates.X, 3);
        Assert.Equal(0.8f, stick.Coordinates.Y, 3);
    }

    [Fact]
    public void Released_the_knob_loses_its_share_per_second_of_the_offset_each_frame_and_rests_at_the_centre()
    {
        stick.autoReturnSpeed = 6; // 6 x 1/60: a tenth of the offset each frame
        Press(Centre);
        MoveTo(Centre + new Vector2(20, 0));
        MoveTo(Centre + new Vector2(40, 0));
        Pointer.ReleaseMouse();
        Host.RunFrames(1); // the release frame already returns once
        Assert.Equal("end", heard[^1]);
        Assert.False(stick.IsDragging);
        Assert.Equal(Color.White, knob.GetComponent<Image>()!.Color);
        Assert.Equal(Vector3.One, knob.LocalScale);
        Assert.Equal(40 * 0.9f, knob.AnchoredPosition.X, 3);
        Host.RunFrames(1);
        Assert.Equal(40 * 0.81f, knob.AnchoredPosition.X, 3);
        // Shrinking by a tenth a frame takes 40 below 1e-20 in about 470 frames, so 1000 leave
        // ample room.
        Host.RunFrames(1000);
        var rest = knob.AnchoredPosition;
        Assert.True(rest.Length() < 1e-20f, $"rests at the centre, not {rest}");
        Host.RunFrames(10);
        Assert.Equal(rest, knob.AnchoredPosition); // stopped returning
    }

    [Fact]
    public void A_slow_frame_brings_the_knob_home_without_throwing_it_past_the_centre()
    {
        Press(Centre);
        MoveTo(Centre + new Vector2(20, 0));
        MoveTo(Centre + new Vector2(40, 0));
        // Set after the drag and before the release, so that the return itself meets the long
        // frame.
        Host.FrameDelta = 0.1f; // 30 x 0.1 = three times the offset
        Release();
        // Without a cap the knob would land at 40 - 3 x 40 = -80. An exact zero needs the share
        // limited to the whole offset.
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
        Host.RunFrames(3);
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Fact]
    public void The_pressed_knob_still_takes_the_pointer_and_a_failing_handler_is_logged_while_the_rest_run()
    {
        // Plain assignment drops the constructor's recorder and puts the throwing handler first,
        // so an "after" entry proves that the later handler still ran.
        stick.OnJoystickMovement = (_, _) => throw new InvalidOperationException("broken");
        stick.OnJoystickMovement += (_, c) => heard.Add($"after {c}");
        Press(Centre + new Vector2(10, 0));
        // Pressed, the knob is scaled: a ray cast still finds it, and drags still steer it.
        var hits = new List<RayCastResult>();
        Events.RayCastAll(new PointerEvent(Events) { Position = Centre + new Vector2(10, 0) }, hits);
        Assert.Equal("knob", hits[0].SceneObject!.Name);
        MoveTo(Centre + new Vector2(30, 0));
        MoveTo(Centre + new Vector2(35, 0));
        // The press was 10 off the centre and the pointer ends at 35: the knob takes the pointer's
        // offset from the centre, not the 25 travelled since the press.
        Assert.Equal(35, knob.AnchoredPosition.X, 3);
        Assert.Contains(heard, h => h.StartsWith("after"));
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("OnJoystickMovement"));
    }
}
