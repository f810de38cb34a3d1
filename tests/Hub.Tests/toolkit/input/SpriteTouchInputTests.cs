/*
 * Exercises sprite touch input from the pointer inwards: a test injects presses, moves and
 * releases, lets frames run, and compares the order of what was reported. Reports collect in the
 * shared Journal, as "A:OnDown" for a message to a listened object and as "A:down" for an event of
 * the one-sprite component. The dispatcher or component must be on its object before the tap it is
 * to report. The last tests leave sprites behind and check a UI trigger listener and a button's
 * delay lock, the latter by counting frames.
 */
using System.Numerics;
using KivoSprite;
using KivoUtils;
using VexaEngine;
using TouchEvent = KivoSprite.SpriteLayerInputManager.TouchEvent;

namespace Hub.Tests.Toolkit.Input;

/// <summary>The sprite input dispatcher, the one-sprite touch component and the pointer-over-UI helpers.</summary>
public class SpriteTouchInputTests : InputScene
{
    /// <summary>
    /// The sprites are 1 unit wide and centred at x -2 and 2, so A spans -2.5 to -1.5. The tests
    /// use (0, 3) as a point where there is neither.
    /// </summary>
    readonly SceneObject a, b;

    public SpriteTouchInputTests()
    {
        // A fixed step turns frame counts into seconds: 25 frames are 1.25 s.
        Host.FrameDelta = 0.05f;
        a = Sprite("A", new Vector3(-2, 0, 0), new Vector2(1, 1));
        b = Sprite("B", new Vector3(2, 0, 0), new Vector2(1, 1));
        Listen(a);
        Listen(b);
    }

    /// <summary>
    /// The set-up runs before the new manager sees a frame, so a receiver given there is in force
    /// from the first press.
    /// </summary>
    SpriteLayerInputManager Manager(Action<SpriteLayerInputManager>? setUp = null)
    {
        var m = new SceneObject("Input").AddComponent<SpriteLayerInputManager>();
        setUp?.Invoke(m);
        return m;
    }

    /// <summary>
    /// The pointer jumps to the target in one step and rests there for the held frames. With one
    /// held frame the dispatcher raises down and a first move on the press, a second move on the
    /// held frame, and click and up on the release.
    /// </summary>
    void Tap(Vector2 from, Vector2 to, int heldFrames = 1)
    {
        Press(from);
        MoveTo(to, heldFrames);
        Release();
    }

    [Fact]
    public void A_tap_on_a_sprite_is_down_moves_click_then_up_with_one_event_record()
    {
        var m = Manager();
        var seen = new List<TouchEvent>();
        Tap(ScreenOf(-2, 0), ScreenOf(-2.1f, 0.2f));
        Assert.Equal(["A:OnDown", "A:OnMove", "A:OnMove", "A:OnClick", "A:OnUp"], Journal);
        // The first tap had no handlers, so its reports came as messages. Adding one for the up
        // event alone shows that a handler takes over from the message of the same event.
        m.OnUp += seen.Add;
        Journal.Clear();
        Tap(ScreenOf(-2, 0), ScreenOf(-2.1f, 0.2f));
        var e = Assert.Single(seen);
        Assert.Same(a, e.pressObject);
        Assert.Equal(-2, e.pressPosition.X, 3);
        Assert.Equal(-2.1f, e.position.X, 3);
        Assert.Equal(0.2f, e.position.Y, 3);
        Assert.Equal(0.2f, e.detal.Y, 3); // the second move, against the press frame's
        Assert.DoesNotContain("A:OnUp", Journal); // the handler replaced the message
    }

    [Fact]
    public void A_tap_on_empty_space_raises_click_none_with_handlers_and_sends_no_message_and_no_down()
    {
        var m = Manager();
        // With no sprite hit and no receiver set there is nobody to send to, so even the moves
        // leave no entry.
        Tap(ScreenOf(0, 3), ScreenOf(0, 3));
        Assert.Empty(Journal);
        int none = 0;
        m.OnClickNone += _ => none++;
        m.OnDown += _ => Journal.Add("down");
        Tap(ScreenOf(0, 3), ScreenOf(0, 3));
        Assert.Equal(1, none);
        Assert.Empty(Journal);
    }

    [Fact]
    public void Click_none_reaches_the_message_receiver_when_one_is_set()
    {
        var receiver = new SceneObject("Receiver");
        Listen(receiver);
        // The receiver stands in where no sprite is hit. It gets the moves, the click-none and the
        // up, but no OnDown, because a press on empty space is not a down.
        Manager(m => m.messageReceiver = receiver);
        Tap(ScreenOf(0, 3), ScreenOf(0, 3));
        Assert.Equal(["Receiver:OnMove", "Receiver:OnMove", "Receiver:OnClickNone", "Receiver:OnUp"], Journal);
    }

    [Fact]
    public void Pressing_A_and_releasing_on_B_tells_both_of_the_up_and_clicks_nothing()
    {
        Manager();
        Tap(ScreenOf(-2, 0), ScreenOf(2, 0));
        // The press frame gives A its down and first move. After that both objects are told, first
        // the one under the pointer and then the pressed one, hence B before A in the move and
        // again in the up.
        Assert.Equal(["A:OnDown", "A:OnMove", "B:OnMove", "A:OnMove", "B:OnUp", "A:OnUp"], Journal);
    }

    [Fact]
    public void Pressing_a_sprite_and_releasing_on_empty_space_is_an_up_to_the_sprite_only()
    {
        Manager();
        Tap(ScreenOf(-2, 0), ScreenOf(0, 3));
        // The second move and the up still reach A although the pointer has left it, because the
        // pressed object is remembered until the release. A click would need the release on the
        // same sprite.
        Assert.Equal(["A:OnDown", "A:OnMove", "A:OnMove", "A:OnUp"], Journal);
    }

    [Theory]
    [InlineData(8, true)]   // 0.40 s
    [InlineData(9, false)]  // 0.50 s: not under the limit
    public void Only_the_time_limit_blocks_a_click_with_the_default_movement_limits(int heldFrames, bool clicks)
    {
        Manager();
        Press(ScreenOf(-2, 0));
        // The target is 0.4 units off the centre on both axes, still inside A's half width of 0.5,
        // so leaving the sprite cannot be what prevents the click.
        MoveTo(ScreenOf(-2.4f, 0.4f), heldFrames);
        Release();
        Assert.Equal(clicks, Journal.Contains("A:OnClick"));
    }

    [Fact]
    public void With_isOnUI_set_every_over_UI_question_answers_yes_and_sprite_presses_are_ignored()
    {
        Manager();
        InputUtil.isOnUI = true;
        Assert.True(InputUtil.CheckMouseOnUI());
        // No element lies at this point, so the yes can come from the flag alone.
        Assert.True(InputUtil.IsPointerOverGameObject(Canvas, new Vector2(5, 5)));
        Tap(ScreenOf(-2, 0), ScreenOf(-2, 0));
        Assert.Empty(Journal);
    }

    [Fact]
    public void A_press_that_starts_over_UI_gets_no_reports_at_all()
    {
        Manager();
        var cover = Element("Cover", ScreenOf(-2, 0), new Vector2(100, 100));
        MoveTo(ScreenOf(-2, 0)); // the event system sees the pointer over the cover first
        Assert.True(InputUtil.IsPointerOverGameObject());
        Assert.True(InputUtil.IsPointerOverGameObject(Canvas, ScreenOf(-2, 0)));
        Assert.False(InputUtil.IsPointerOverGameObject(Canvas, ScreenOf(2, 0)));
        // The press starts on the cover and ends at B, which is clear of UI. B still hears
        // nothing: where the press began decides for the whole touch.
        Tap(ScreenOf(-2, 0), ScreenOf(2, 0));
        Assert.Empty(Journal);
        cover.RaycastTarget = false;
        // As above, the event system needs a frame with the pointer here to notice that the cover
        // no longer counts.
        MoveTo(ScreenOf(-2, 0));
        Tap(ScreenOf(-2, 0), ScreenOf(-2, 0));
        Assert.Contains("A:OnDown", Journal);
    }

    [Fact]
    public void Without_an_event_system_nothing_is_over_UI()
    {
        SceneObject.Destroy(Events.SceneObject);
        // The frame lets the destruction take effect before the questions are asked.
        Host.RunFrames(1);
        Assert.False(InputUtil.IsPointerOverGameObject());
        Assert.False(InputUtil.IsPointerOverGameObject(Canvas, Vector2.Zero));
    }

    [Fact]
    public void Frames_with_two_touches_are_skipped_and_the_press_stays_open()
    {
        Manager();
        Pointer.TouchDown(1, ScreenOf(-2, 0)); Host.RunFrames(1);
        Pointer.TouchDown(2, ScreenOf(0, 3)); Host.RunFrames(1);
        // Finger 1 is now over B, but with two touches down the frame is skipped, so no move is
        // journaled. The position shows up later, when the release finds B under the finger.
        Pointer.TouchMove(1, ScreenOf(2, 0)); Host.RunFrames(1);
        Assert.Equal(["A:OnDown", "A:OnMove"], Journal);
        Pointer.TouchUp(2); Host.RunFrames(1);  // two touches this frame: the ended one still counts
        Pointer.TouchUp(1); Host.RunFrames(1);
        Assert.Equal(["A:OnDown", "A:OnMove", "B:OnUp", "A:OnUp"], Journal);
    }

    // -- SpriteTouch --

    SpriteTouch Touch(SceneObject o, Action<SpriteTouch>? setUp = null)
    {
        var t = o.AddComponent<SpriteTouch>();
        // A new component has an empty mask and would hit nothing, so the helper opens it to all
        // layers.
        t.layerMask = Physics2D.AllLayers;
        t.onDown.AddListener(() => Journal.Add(o.Name + ":down"));
        t.onUp.AddListener(() => Journal.Add(o.Name + ":up"));
        t.onClick.AddListener(() => Journal.Add(o.Name + ":click"));
        setUp?.Invoke(t);
        return t;
    }

    [Fact]
    public void A_sprite_touch_raises_down_click_and_up_and_up_without_click_off_the_sprite()
    {
        Touch(a);
        Tap(ScreenOf(-2, 0), ScreenOf(-2, 0.2f));
        Tap(ScreenOf(-2, 0), ScreenOf(0, 3));
        Assert.Equal(["A:down", "A:click", "A:up", "A:down", "A:up"], Journal);
    }

    [Fact]
    public void A_sprite_touch_under_another_collider_raises_nothing()
    {
        var cover = Sprite("Cover", new Vector3(-2, 0, -1), new Vector2(2, 2)); // nearer the camera
        Touch(a);
        Touch(cover);
        // Both objects carry the component and lie under the pointer; the nearest collider takes
        // the whole tap.
        Tap(ScreenOf(-2, 0), ScreenOf(-2, 0));
        Assert.Equal(["Cover:down", "Cover:click", "Cover:up"], Journal);
    }

    [Fact]
    public void A_new_sprite_touch_has_no_layers_and_hears_nothing_until_it_gets_some()
    {
        var t = a.AddComponent<SpriteTouch>();
        int downs = 0;
        t.onDown.AddListener(() => downs++);
        Tap(ScreenOf(-2, 0), ScreenOf(-2, 0));
        Assert.Equal(0, downs);
        // A mask of 1 has bit 0 set, which is layer 0, where the sprite lies.
        t.layerMask = 1;
        Tap(ScreenOf(-2, 0), ScreenOf(-2, 0));
        Assert.Equal(1, downs);
    }

    [Fact]
    public void With_several_fingers_a_sprite_touch_follows_the_finger_that_pressed_it()
    {
        Touch(a, t => t.supportMultiTouch = true);
        Pointer.TouchDown(1, ScreenOf(0, 3)); Host.RunFrames(1);
        Pointer.TouchDown(2, ScreenOf(-2, 0)); Host.RunFrames(1);
        Assert.Equal(["A:down"], Journal);
        // Finger 1 came down first but on empty space. Its lift must neither end nor click the
        // press that finger 2 holds on A.
        Pointer.TouchUp(1); Host.RunFrames(1);
        Assert.Equal(["A:down"], Journal);
        Pointer.TouchUp(2); Host.RunFrames(1);
        Assert.Equal(["A:down", "A:click", "A:up"], Journal);
    }

    // -- EventTriggerListener and ButtonHelper --

    [Fact]
    public void The_trigger_listener_is_one_per_object_and_hands_on_the_object_and_event()
    {
        var button = Element("Button", new Vector2(100, 100), new Vector2(80, 80));
        var listener = EventTriggerListener.Get(button.SceneObject);
        Assert.Same(listener, EventTriggerListener.Get(button.SceneObject));
        Assert.Single(button.SceneObject.GetComponents<EventTriggerListener>());
        listener.OnEnter += (go, e) => Journal.Add("enter " + go.Name);
        listener.OnDown += (go, e) => Journal.Add("down " + e!.Position);
        listener.OnUp += (go, e) => Journal.Add("up");
        listener.OnClick += (go, e) => Journal.Add("click");
        listener.OnExit += (go, e) => Journal.Add("exit");
        // The pointer arrives before it presses, so that the enter event comes in a frame of its
        // own ahead of the down.
        MoveTo(new Vector2(100, 100));
        Press(new Vector2(100, 100));
        Release();
        MoveTo(new Vector2(900, 600));
        Assert.Equal(["enter Button", "down <100, 100>", "up", "click", "exit"], Journal);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void The_button_helper_locks_the_button_for_its_delay_after_a_click(float delay, bool locksAfterTheFrame)
    {
        var image = Element("Play", new Vector2(100, 100), new Vector2(80, 80));
        var button = image.SceneObject.AddComponent<Button>();
        var helper = image.SceneObject.AddComponent<ButtonHelper>();
        helper.clickedDelayReset = delay;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The helper gets a first frame before the button is pressed.
        Host.RunFrames(1);
        button.Press();
        Assert.True(button.Interactable); // the lock waits for the end of the click's frame
        Host.RunFrames(1);
        Assert.Equal(!locksAfterTheFrame, button.Interactable);
        // This outlasts the 1 s delay, so the button must be usable again; with a delay of 0 it
        // was never locked.
        Host.RunFrames(25); // 1.25 s
        Assert.True(button.Interactable);
        Assert.Equal(1, clicks);
    }
}
