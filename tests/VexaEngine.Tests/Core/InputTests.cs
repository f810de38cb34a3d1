/*
 * Feeds made-up mouse and touch events through an InputInjector and checks what the static Input
 * class reports. Tests inject events, run a frame and only then read Input, because button edges
 * and touch phases are tied to single frames. The last test stands apart and covers Screen size
 * changes and their event.
 */
using System.Numerics;

namespace VexaEngine.Tests.Core;

public class InputTests : EngineTest
{
    readonly InputInjector input;

    // After the host exists: a new host starts with no input source.
    public InputTests() => input = InputInjector.Attach();

    [Fact]
    public void Mouse_button_down_and_up_last_exactly_one_frame()
    {
        input.MoveMouse(new Vector2(10, 20));
        input.PressMouse(0);
        Host.RunFrames(1);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new Vector2(10, 20), Input.MousePosition);
        // With no new event the down edge is gone after one frame, while the held state stays
        // until the release.
        Host.RunFrames(1);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        input.ReleaseMouse(0);
        Host.RunFrames(1);
        Assert.True(Input.GetMouseButtonUp(0));
        Host.RunFrames(1);
        Assert.False(Input.GetMouseButtonUp(0));
        // A button that was never pressed answers false and does not throw.
        Assert.False(Input.GetMouseButton(5));
    }

    [Fact]
    public void Touches_carry_finger_ids_phases_and_deltas()
    {
        input.TouchDown(3, new Vector2(5, 5));
        Host.RunFrames(1);
        // The comparison covers the whole touch, so its DeltaTime is zeroed first to keep timing
        // out of it.
        Assert.Equal(new Touch(3, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began), Input.GetTouch(0) with { DeltaTime = 0 });
        // The delta is measured from the last position: (8,9) less (5,5) gives (3,4).
        input.TouchMove(3, new Vector2(8, 9));
        input.TouchDown(7, new Vector2(100, 100));
        Host.RunFrames(1);
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal((3, TouchPhase.Moved, new Vector2(3, 4)), (Input.GetTouch(0).FingerId, Input.GetTouch(0).Phase, Input.GetTouch(0).DeltaPosition));
        Assert.Equal((7, TouchPhase.Began), (Input.GetTouch(1).FingerId, Input.GetTouch(1).Phase));
        // Ended and cancelled touches stay listed for one frame so that they can be seen. After
        // the next frame the list is empty and index 0 is out of range.
        input.TouchUp(3);
        input.TouchCancel(7);
        Host.RunFrames(1);
        Assert.Equal(new[] { (3, TouchPhase.Ended), (7, TouchPhase.Canceled) }, Input.Touches.Select(t => (t.FingerId, t.Phase)));
        Host.RunFrames(1);
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void A_held_still_finger_is_stationary_and_single_touch_mode_keeps_the_first()
    {
        input.TouchDown(1, new Vector2(1, 1));
        // The first frame reports Began; the second, without movement, reports Stationary.
        Host.RunFrames(2);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        Input.MultiTouchEnabled = false;
        // Finger 1 is still down, so in single-touch mode this second finger is left out.
        input.TouchDown(2, new Vector2(2, 2));
        Host.RunFrames(1);
        Assert.Equal(1, Input.TouchCount);
        // The injector itself throws for a finger that was never put down.
        Assert.Throws<InvalidOperationException>(() => input.TouchMove(9, Vector2.Zero));
    }

    [Fact]
    public void Primary_pointer_prefers_the_first_touch_over_the_mouse()
    {
        input.MoveMouse(new Vector2(50, 50));
        input.PressMouse();
        Host.RunFrames(1);
        Assert.True(Input.TryGetPrimaryPointer(out var p, out var phase));
        Assert.Equal((new Vector2(50, 50), TouchPhase.Began), (p, phase));
        // The mouse button is still held and in its second frame, so the Began phase as well as
        // the position must come from the touch.
        input.TouchDown(0, new Vector2(7, 7));
        Host.RunFrames(1);
        Input.TryGetPrimaryPointer(out p, out phase);
        Assert.Equal((new Vector2(7, 7), TouchPhase.Began), (p, phase));
    }

    [Fact]
    public void Screen_resize_notifies_listeners_and_rejects_nonsense()
    {
        var seen = new List<(int, int)>();
        Screen.Resized += (w, h) => seen.Add((w, h));
        Screen.SetSize(800, 600);
        // Setting the same size again raises no event, so only one entry is expected.
        Screen.SetSize(800, 600);
        Assert.Equal(new[] { (800, 600) }, seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetSize(0, 10));
    }
}
