/*
 * Follows a UI drag from press to release by injecting pointer input and reading the card's
 * position, parent and events. A press starts the drag and already runs a first follow step; later
 * frames close a growing share of the gap to the pointer, which is why many tests wait 80 frames
 * for the card to settle. Hover searches happen on drag events, before the card glides, so they
 * see where it was and not where it is going. Settings go in through the helper before the first
 * press.
 */
using System.Numerics;
using KivoUGUI;
using VexaEngine;

namespace Hub.Tests.Toolkit.Input;

/// <summary>UI drags driven by injected mouse and touch input through the event system.</summary>
public class UGUIDragTests : InputScene
{
    readonly Image panel;
    readonly Image card;

    public UGUIDragTests()
    {
        panel = Element("Panel", new Vector2(300, 300), new Vector2(400, 400));
        Element("Before", new Vector2(200, 200), new Vector2(20, 20), panel.Transform);
        // The middle one of three siblings, so index 1 after a release proves that the card got
        // its old place back.
        card = Element("Card", new Vector2(300, 300), new Vector2(100, 100), panel.Transform);
        Element("After", new Vector2(400, 400), new Vector2(20, 20), panel.Transform);
    }

    /// <summary>
    /// The set-up runs before any frame, so the drag begins its life with the test's settings.
    /// Handlers can be added later on the returned drag.
    /// </summary>
    UGUIDrag Drag(Action<UGUIDrag>? setUp = null)
    {
        var d = card.SceneObject.AddComponent<UGUIDrag>();
        setUp?.Invoke(d);
        return d;
    }

    Vector2 CardAt => Xy(card.Transform.Position);

    [Fact]
    public void By_default_a_touch_starts_the_drag_under_Canvas_and_the_release_leaves_it_at_the_drop_under_its_old_parent()
    {
        var drag = Drag();
        // Ten px right of and below the card's centre. The offset of (-10, 10) from finger to
        // centre is kept, so a finger at (600, 400) puts the card at (590, 410).
        Press(new Vector2(310, 290));
        Assert.True(drag.isDragging);
        Assert.Same(Canvas.Transform, card.Transform.Parent);
        Assert.False(card.RaycastTarget); // pointer ray casts pass through it while it moves
        MoveTo(new Vector2(600, 400), frames: 80);
        Assert.Equal(new Vector2(590, 410), CardAt); // kept its touch-down offset
        Release();
        Assert.False(drag.isDragging);
        Assert.Same(panel.Transform, card.Transform.Parent);
        Assert.Equal(1, card.Transform.SiblingIndex);
        Assert.Equal(new Vector2(590, 410), CardAt);
        Assert.True(card.RaycastTarget);
        Assert.Same(panel.Transform, drag.prevParent);
    }

    [Fact]
    public void Without_a_scene_object_of_the_dragging_parent_name_the_element_stays_under_its_parent()
    {
        // The dragging parent is looked up by name. When the name finds nothing, the drag still
        // starts and just skips the change of parent.
        var drag = Drag(d => d.dragingParent = "NoSuchObject");
        Press(new Vector2(300, 300));
        Assert.True(drag.isDragging);
        Assert.Same(panel.Transform, card.Transform.Parent);
    }

    [Theory]
    [InlineData(false, 0, 0, 590, 410)]   // keeps the offset it had from the finger
    [InlineData(true, 0, 0, 600, 400)]    // the pivot goes to the finger
    [InlineData(true, 500, -300, 605, 397)] // plus the offset times 0.01
    public void The_element_keeps_its_touch_offset_or_puts_its_pivot_on_the_finger(bool originPoint, float ox, float oy, float x, float y)
    {
        Drag(d => { d.isDragOriginPoint = originPoint; d.dragOffset = new Vector2(ox, oy); });
        // Pressed off centre on purpose: at the centre, keeping the offset and moving the pivot to
        // the finger would give the same result. In the last row the offset (500, -300) adds (5,
        // -3) to (600, 400).
        Press(new Vector2(310, 290));
        MoveTo(new Vector2(600, 400), frames: 80);
        var at = CardAt;
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
    }

    [Fact]
    public void The_follow_factor_starts_at_31_percent_and_grows_a_hundredth_a_frame_to_exactly_one_on_the_71st_frame()
    {
        var drag = Drag(d => d.isDragOriginPoint = true);
        int moves = 0;
        drag.OnDragTargetMoveAction += _ => moves++;
        Press(new Vector2(300, 300)); // begins the drag and runs the first follow step in the same frame
        Assert.Equal(0.31f, drag.m_dragMoveDamp, 5);
        MoveTo(new Vector2(400, 300));
        // The goal jumped 100 px: this frame closes 32 % of the gap.
        Assert.Equal(332, CardAt.X, 3);
        Host.RunFrames(1);
        // The gap left is 68 px and the factor has grown to 0.33, so the card moves on by 22.44 px
        // to 354.44.
        Assert.Equal(332 + 68 * 0.33f, CardAt.X, 2);
        // The press, the move and the single frame were three steps; these make it 70. Adding 0.01
        // seventy times to 0.3 would be exactly one on paper, but the float sum stops just short.
        Host.RunFrames(67);
        Assert.True(drag.m_dragMoveDamp < 1f, "just under one after 70 frames");
        Assert.Equal(0.99999934f, drag.m_dragMoveDamp);
        Host.RunFrames(1);
        // The clamp is there because another 0.01 can carry the raw field beyond one.
        Assert.Equal(1f, Math.Clamp(drag.m_dragMoveDamp, 0, 1));
        Assert.Equal(new Vector2(400, 300), CardAt);
        // The event stops long before the factor reaches one, as the remaining gap soon becomes
        // too small to count as a move. The range leaves room for where exactly that happens.
        Assert.InRange(moves, 10, 40); // raised while it still glides, then no more
        int settled = moves;
        Host.RunFrames(5);
        Assert.Equal(settled, moves);
    }

    [Fact]
    public void Once_the_follow_factor_is_one_every_frame_the_element_moves_still_raises_the_move_event()
    {
        var drag = Drag(d => d.isDragOriginPoint = true);
        var moved = new List<Vector2>();
        drag.OnDragTargetMoveAction += d => moved.Add(Xy(d.dragTarget!.Position));
        Press(new Vector2(300, 300));
        Host.RunFrames(80); // the factor is 1: each step lands on the goal
        Assert.Equal(1f, Math.Clamp(drag.m_dragMoveDamp, 0, 1));
        // Forgets what was raised up to here, so that the list holds the five moves below and
        // nothing else.
        moved.Clear();
        for (int i = 1; i <= 5; i++) MoveTo(new Vector2(300 + 10 * i, 300));
        Assert.Equal([new(310, 300), new(320, 300), new(330, 300), new(340, 300), new(350, 300)], moved);
        Host.RunFrames(5); // resting on the goal: nothing to tell
        Assert.Equal(5, moved.Count);
    }

    [Fact]
    public void A_second_finger_does_not_restart_the_drag_moves_it_and_its_lift_ends_it()
    {
        // While dragged, the card lets ray casts through, so a second finger would miss it. The
        // label is its child, still hit, and passes the touch on to the card's drag.
        var label = Element("Label", new Vector2(300, 300), new Vector2(80, 80), card.Transform); // still hit while the card is not
        var drag = Drag(d => d.isDragOriginPoint = true);
        var events = new List<string>();
        drag.OnBeginDragAction += (_, e) => events.Add("begin " + e!.PointerId);
        drag.OnEndDragAction += (_, e) => events.Add("end " + e!.PointerId);
        Pointer.TouchDown(1, new Vector2(300, 300)); Host.RunFrames(1);
        Pointer.TouchMove(1, new Vector2(320, 300)); Host.RunFrames(30);
        // The label has travelled with the card, so its position is read now instead of using the
        // one it was created at.
        Pointer.TouchDown(2, Xy(label.Transform.Position)); Host.RunFrames(1);
        Assert.Equal(["begin 1"], events);
        Pointer.TouchMove(2, new Vector2(500, 500)); Host.RunFrames(80);
        Assert.Equal(new Vector2(500, 500), CardAt); // the second finger's drag events move it
        Pointer.TouchUp(2); Host.RunFrames(1);
        Assert.Equal(["begin 1", "end 2"], events);
        Assert.False(drag.isDragging);
        // The drag ended with finger 2, so the lift of the finger that began it must not raise a
        // second end.
        Pointer.TouchUp(1); Host.RunFrames(1);
        Assert.Equal(["begin 1", "end 2"], events);
    }

    [Fact]
    public void With_an_empty_mask_hover_out_goes_to_the_own_object_on_every_drag_event_and_nothing_on_release()
    {
        var basket = Element("Basket", new Vector2(600, 300), new Vector2(200, 200));
        Box(basket.SceneObject, new Vector2(200, 200));
        Listen(basket.SceneObject);
        Listen(card.SceneObject);
        Drag(d => d.sendHoverEvent = true);
        Press(new Vector2(300, 300));               // one drag step with the dragging flag
        // Each call moves the pointer once and then rests, so it counts as one drag event whatever
        // its number of frames. With the one from the press that makes the five hover-outs
        // expected.
        for (int i = 1; i <= 4; i++) MoveTo(new Vector2(300 + 80 * i, 300), frames: 20); // four drag events
        // The pointer is at x 620, inside the basket's 500 to 700, yet no drop is sent: with an
        // empty mask the search finds nothing.
        Release();
        Assert.Equal(Enumerable.Repeat("Card:OnHoverOut", 5), Journal);
    }

    [Fact]
    public void Targets_under_the_trigger_get_hover_and_drop_with_the_dragged_object_and_the_own_object_gets_the_array()
    {
        var basket = Element("Basket", new Vector2(600, 300), new Vector2(200, 200));
        Box(basket.SceneObject, new Vector2(200, 200), layer: 8);
        Box(card.SceneObject, new Vector2(100, 100), layer: 8); // its own collider is found, but gets no per-collider message
        Listen(basket.SceneObject);
        Listen(card.SceneObject);
        // The mask 1 << 8 selects layer 8, where both boxes were put.
        Drag(d => { d.sendHoverEvent = true; d.rayCastMask = 1 << 8; d.isDragOriginPoint = true; });
        Press(new Vector2(300, 300));
        MoveTo(new Vector2(600, 300), frames: 80);
        Journal.Clear();
        // The previous move was searched while the card was still at its start. This small one is
        // searched with the card settled over the basket, so it brings the hover.
        MoveTo(new Vector2(610, 300));
        Release();
        // Each collider found is told who is being dragged, and then the card receives the whole
        // array. The card is in that array, but "Card:OnHover(Card)" is missing, since it is not
        // told about itself.
        Assert.Equal([
            "Basket:OnHover(Card)", "Card:OnHover[Basket,Card]",
            "Basket:OnDrop(Card)", "Card:OnDrop[Basket,Card]",
        ], Journal);
    }

    [Fact]
    public void Collider_handlers_replace_the_hover_and_drop_messages_and_hover_out_needs_its_own_handler()
    {
        var basket = Element("Basket", new Vector2(600, 300), new Vector2(200, 200));
        Box(basket.SceneObject, new Vector2(200, 200), layer: 8);
        Listen(basket.SceneObject);
        Listen(card.SceneObject);
        var drag = Drag(d => { d.sendHoverEvent = true; d.rayCastMask = 1 << 8; d.isDragOriginPoint = true; });
        var seen = new List<string>();
        drag.OnHoverColliderAction += (_, all) => seen.Add("hover " + all.Length);
        drag.OnDropColliderAction += (_, all) => seen.Add("drop " + all[0].Name);
        Press(new Vector2(300, 300));                 // nothing under it: hover-out still a message
        MoveTo(new Vector2(600, 300), frames: 80);    // searched before it glides: still nothing
        // No out handler exists yet, so both hover-outs arrive as messages, although handlers for
        // hover and drop are set. The choice between handler and message is made per event.
        Assert.Equal(["Card:OnHoverOut", "Card:OnHoverOut"], Journal);
        MoveTo(new Vector2(601, 300));                // over the basket: the handler, no message
        Assert.Equal(2, Journal.Count);
        Assert.Equal(["hover 1"], seen);
        drag.OnHoverColliderOutAction += _ => seen.Add("out");
        // Still a hover, because the search runs before the card leaves the basket. The next two
        // moves start from empty ground and give the two outs.
        MoveTo(new Vector2(100, 100), frames: 80);    // searched over the basket
        MoveTo(new Vector2(101, 100));                // away from it: the out handler, no message
        MoveTo(new Vector2(600, 300), frames: 80);
        Release();                                    // dropped on the basket: the drop handler
        Assert.Equal(2, Journal.Count);
        Assert.Equal(["hover 1", "hover 1", "out", "out", "drop Basket"], seen);
    }

    [Theory]
    [InlineData(UGUIDrag.TriggerType.Point, 0f, 0f, 1.4f, false)]
    [InlineData(UGUIDrag.TriggerType.Circle, 2f, 0f, 1.4f, true)]
    [InlineData(UGUIDrag.TriggerType.Range, 0f, 1f, 0.9f, true)]   // a 2 x 2 box reaches 1 unit out
    [InlineData(UGUIDrag.TriggerType.Range, 0f, 1f, 1.1f, false)]
    public void The_drop_search_takes_the_trigger_shape(UGUIDrag.TriggerType type, float radius, float range, float gap, bool found)
    {
        // Half the basket's width is added to the gap, so its near edge lies exactly the gap away
        // from the card's final centre at x 640. At a gap of 1.4 a point misses it and a circle of
        // radius 2 reaches it.
        var basket = Element("Basket", new Vector2(640 + gap + 0.5f, 360), new Vector2(1, 1));
        Box(basket.SceneObject, new Vector2(1, 1), layer: 8);
        var drag = Drag(d =>
        {
            d.sendHoverEvent = true; d.rayCastMask = 1 << 8; d.isDragOriginPoint = true;
            d.triggerType = type; d.triggerRadius = radius; d.triggerRange = new Vector2(range);
        });
        int hovers = 0;
        drag.OnHoverColliderAction += (_, _) => hovers++;
        Press(new Vector2(300, 300));
        MoveTo(new Vector2(640, 360), frames: 80);
        // A position that differs by the least bit still makes a drag event, and a float near 360
        // can hold this difference. The way back then gives one more event with the card settled.
        MoveTo(new Vector2(640, 360.0001f));
        // Drops the hovers of the approach, so that the last move alone decides between 1 and 0.
        hovers = 0;
        MoveTo(new Vector2(640, 360));
        Assert.Equal(found ? 1 : 0, hovers);
    }

    [Fact]
    public void Setting_canDrag_false_mid_drag_stops_the_follow_at_once_and_raises_no_end_event()
    {
        var drag = Drag(d => d.isDragOriginPoint = true);
        int ends = 0, prevEnds = 0;
        drag.OnEndDragAction += (_, _) => ends++;
        drag.OnPrevEndDragAction += (_, _) => prevEnds++;
        Press(new Vector2(300, 300));
        MoveTo(new Vector2(600, 300));
        drag.canDrag = false;
        // Read right after the drag was stopped and in mid glide. The follow had made two steps,
        // so a card that kept gliding during the next ten frames would show.
        var stoppedAt = CardAt;
        MoveTo(new Vector2(700, 300), frames: 10);
        Release();
        Assert.Equal(stoppedAt, CardAt);
        // Neither the end event nor the one before it is raised: stopping a drag this way is not a
        // release.
        Assert.Equal(0, ends + prevEnds);
        Assert.False(drag.isDragging);
        Assert.True(card.RaycastTarget); // a stopped drag leaves the element touchable again
        drag.canDrag = true;
        Press(CardAt);
        Assert.True(drag.isDragging);
    }

    [Fact]
    public void A_refused_validity_check_starts_nothing_and_raises_no_event_and_the_last_handler_answers()
    {
        var drag = Drag();
        int begins = 0;
        drag.OnPrevBeginDragAction += (_, _) => begins++;
        bool allow = false;
        // A delegate with several handlers returns the value of the last one. This yes is
        // therefore overruled by the next handler until allow becomes true.
        drag.DragValidCheckEvent += _ => true;
        drag.DragValidCheckEvent += _ => allow;
        Press(new Vector2(300, 300));
        MoveTo(new Vector2(500, 300), frames: 5);
        Release();
        Assert.Equal(0, begins);
        Assert.Equal(new Vector2(300, 300), CardAt);
        allow = true;
        Press(new Vector2(300, 300));
        Assert.Equal(1, begins);
        Assert.True(drag.isDragging);
    }

    [Fact]
    public void Losing_focus_mid_drag_ends_it_with_an_empty_event()
    {
        var drag = Drag();
        var ended = new List<PointerEvent?>();
        drag.OnEndDragAction += (_, e) => ended.Add(e);
        Press(new Vector2(300, 300));
        MoveTo(new Vector2(400, 300), frames: 10);
        Host.SetFocus(false);
        // There is no pointer event behind a loss of focus, so handlers get null and must allow
        // for it.
        Assert.Equal([null], ended);
        Assert.False(drag.isDragging);
        Assert.Same(panel.Transform, card.Transform.Parent);
        Host.SetFocus(true);
        // The button was still held while focus was away. Its release must not end the drag a
        // second time.
        Release();
        Assert.Single(ended);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_drag_goes_on()
    {
        var drag = Drag();
        int later = 0;
        drag.OnBeginDragAction += (_, _) => throw new InvalidOperationException("broken game script");
        // A plain call of the combined delegate would stop at the first exception. That this
        // handler runs shows that handlers are called one by one, each failure being caught and
        // logged with the event and object name.
        drag.OnBeginDragAction += (_, _) => later++;
        Press(new Vector2(300, 300));
        Assert.True(drag.isDragging);
        Assert.Equal(1, later);
        Assert.True(Logs.Contains("UGUIDrag.OnBeginDragAction handler on 'Card'"), Logs.ToString());
    }

    [Fact]
    public void A_drag_target_destroyed_mid_drag_ends_the_drag_with_a_warning()
    {
        var mover = Element("Mover", new Vector2(800, 300), new Vector2(50, 50));
        // The card takes the press, but the mover is what follows the pointer, so it can vanish
        // while the pressed card lives on.
        var drag = Drag(d => d.dragTarget = (UIRect)mover.Transform);
        int ends = 0;
        drag.OnEndDragAction += (_, _) => ends++;
        Press(new Vector2(300, 300));
        SceneObject.Destroy(mover.SceneObject);
        // The follow needs a frame to notice that its target is gone.
        MoveTo(new Vector2(400, 300), frames: 3);
        Release();
        Assert.False(drag.isDragging);
        Assert.True(Logs.Contains("its drag target is gone"), Logs.ToString());
        drag.BackPosition(UGUIDrag.DragBackEffect.TweenPosition); // nothing to send back
        Host.RunFrames(2);
        // A tweened return disables the drag until it is over. Without a target it must not start,
        // or the drag would stay disabled.
        Assert.True(drag.Enabled);
    }
}
