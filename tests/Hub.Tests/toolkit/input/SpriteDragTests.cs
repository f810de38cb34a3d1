/*
 * Drags small sprites with injected input, one frame at a time, and checks what SpriteDrag does to
 * position, sorting, events and messages. xUnit builds a new instance for each case, so the
 * constructor gives each one its own duck, wing and empty event list. A test attaches the
 * component through Drag, presses, moves and releases through the InputScene helpers, then reads
 * the events list, or the Journal that MessageLog listeners fill. Frame counts matter throughout:
 * the press frame only picks a sprite up, the next held frame begins the drag, and the sprite then
 * glides after the pointer over many frames.
 */
using System.Numerics;
using KivoSprite;
using VexaEngine;
using Effect = KivoSprite.SpriteDrag.DragBackEffect;

namespace Hub.Tests.Toolkit.Input;

/// <summary>World-space sprite drags polled from injected mouse and touch input.</summary>
public class SpriteDragTests : InputScene
{
    readonly SceneObject duck;
    readonly SpriteRenderer duckSprite, wing;
    /// <summary>
    /// Events in the order they were raised, as "object:event"; tests clear it before a release
    /// when only the release matters.
    /// </summary>
    readonly List<string> events = new();

    public SpriteDragTests()
    {
        // Timed checks below count on this step: a 0.5 s return takes 10 frames. The glide's share
        // per frame is also measured at it.
        Host.FrameDelta = 0.05f;
        SortingLayers.Add("Lift");
        duck = Sprite("Duck", new Vector3(-2, 0, 0), new Vector2(1, 1));
        duckSprite = duck.GetComponent<SpriteRenderer>()!;
        // The duck and its child wing get different orders, so a test can tell that a lift adds
        // the same amount to both and that each gets its own order back.
        duckSprite.SortingOrder = 3;
        var w = new SceneObject("Wing");
        w.Transform.SetParent(duck.Transform, false);
        wing = w.AddComponent<SpriteRenderer>();
        wing.SortingOrder = 4;
    }

    /// <summary>
    /// Subscribes to the five events before setUp runs, and setUp finishes before the test runs its
    /// next frame, so options are in place by the first press.
    /// </summary>
    SpriteDrag Drag(SceneObject o, Action<SpriteDrag>? setUp = null)
    {
        var d = o.AddComponent<SpriteDrag>();
        d.OnBeginDragAction += _ => events.Add(o.Name + ":begin");
        d.OnDragAction += _ => events.Add(o.Name + ":drag");
        d.OnEndDragAction += _ => events.Add(o.Name + ":end");
        d.OnTweenStartAction += _ => events.Add(o.Name + ":start");
        d.OnTweenBackAction += _ => events.Add(o.Name + ":back");
        setUp?.Invoke(d);
        return d;
    }

    Vector3 DuckAt => duck.Transform.Position;

    // The press frame picks the sprite up; the first held frame begins the drag, taking the offset from the pointer then.
    void PickUp(Vector2 at)
    {
        Press(at);
        Host.RunFrames(1);
    }

    [Fact]
    public void Held_frames_lift_the_sprite_and_glide_it_after_the_pointer_and_the_release_puts_it_down_where_it_is()
    {
        // The lift adds to the order each renderer already has: 3 + 10 = 13 for the duck and 4 +
        // 10 = 14 for the wing.
        var drag = Drag(duck, d => { d.dragSortLayerName = "Lift"; d.dragChangeOrder = 10; d.dragOffsetZ = -1; });
        // The press lands off-centre but inside the 1 x 1 box. The duck's centre is (0.2, -0.1)
        // from the pointer, so with the pointer at (1, 1) it settles at (1.2, 0.9).
        Press(ScreenOf(-2.2f, 0.1f));
        Assert.Empty(events); // the press frame only picks it up
        Host.RunFrames(1);
        Assert.Equal(["Duck:begin", "Duck:drag"], events);
        Assert.Equal(("Lift", 13), (duckSprite.SortingLayerName, duckSprite.SortingOrder));
        Assert.Equal(("Lift", 14), (wing.SortingLayerName, wing.SortingOrder));
        Assert.True(drag.isDragging);
        // The glide only closes part of the gap in a frame, so 80 frames are run to let it settle
        // to three decimals.
        MoveTo(ScreenOf(1, 1), frames: 80);
        Assert.Equal(1.2f, DuckAt.X, 3);  // kept its offset from the pointer
        Assert.Equal(0.9f, DuckAt.Y, 3);
        Assert.Equal(-1, DuckAt.Z, 3);
        Release();
        Assert.Equal("Duck:end", events[^1]);
        Assert.Equal(("Default", 3), (duckSprite.SortingLayerName, duckSprite.SortingOrder));
        Assert.Equal(("Default", 4), (wing.SortingLayerName, wing.SortingOrder));
        // Only the added depth is taken back on release; x and y stay where the drag left them.
        Assert.Equal(0, DuckAt.Z, 3);
        Assert.Equal(1.2f, DuckAt.X, 3);
    }

    /// <summary>
    /// The press frame is followed directly by the release frame, so no held frame comes after the
    /// pick-up to begin a drag.
    /// </summary>
    [Fact]
    public void A_tap_within_one_held_frame_raises_no_drag_event()
    {
        Drag(duck);
        Press(ScreenOf(-2, 0));
        Release();
        Assert.Empty(events);
        Assert.Equal(new Vector3(-2, 0, 0), DuckAt);
    }

    [Theory]
    [InlineData(true, new[] { "Front:begin" })]
    [InlineData(false, new[] { "Front:begin", "Back:begin" })]
    public void Overlapping_draggables_pick_up_the_front_one_only_unless_the_top_rule_is_off(bool ignoreTop, string[] begun)
    {
        // Both boxes cover the pressed point. The camera stands at z -10, so the sprite at z -1 is
        // the nearer one and comes first.
        var front = Sprite("Front", new Vector3(0, 0, -1), new Vector2(2, 2));
        var back = Sprite("Back", new Vector3(0, 0, 0), new Vector2(2, 2));
        Drag(front, d => d.dragIgnoreTop = ignoreTop);
        Drag(back, d => d.dragIgnoreTop = ignoreTop);
        Press(ScreenOf(0, 0));
        MoveTo(ScreenOf(1, 0));
        Assert.Equal(begun, events.Where(e => e.EndsWith(":begin", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_the_origin_rule_an_offset_of_one_keeps_the_sprite_one_unit_right_of_the_pointer()
    {
        // The press is off-centre by (-0.3, 0.3), but the origin rule drops that offset: the
        // sprite settles at the pointer (0, 2) plus dragOffset (1, 0), which is (1, 2).
        Drag(duck, d => { d.isDragOriginPoint = true; d.dragOffset = new Vector2(1, 0); });
        Press(ScreenOf(-2.3f, 0.3f));
        MoveTo(ScreenOf(0, 2), frames: 80);
        Assert.Equal(1, DuckAt.X, 3);
        Assert.Equal(2, DuckAt.Y, 3);
    }

    [Fact]
    public void The_sprite_moves_only_in_frames_with_the_pointer_held()
    {
        Drag(duck, d => d.isDragOriginPoint = true);
        Press(ScreenOf(-2, 0));
        MoveTo(ScreenOf(2, 0));
        float first = DuckAt.X;
        // One held frame covers 0.31 of the 4 units to the pointer, so the duck stands at -2 +
        // 1.24 = -0.76. The press frame adds no movement.
        Assert.Equal(-2 + 4 * 0.31f, first, 3);
        Release();
        Host.RunFrames(5);
        Assert.Equal(first, DuckAt.X, 3);
    }

    [Fact]
    public void With_keep_and_auto_back_the_sprite_keeps_the_lift_and_the_added_z()
    {
        // Keep overrides the putting back that a release otherwise does: layer, order and z stay
        // lifted, and no return starts.
        Drag(duck, d => { d.releaseAutoBack = true; d.backEffect = Effect.Keep; d.dragSortLayerName = "Lift"; d.dragChangeOrder = 10; d.dragOffsetZ = -1; });
        Press(ScreenOf(-2, 0));
        MoveTo(ScreenOf(1, 0), frames: 5);
        Release();
        Assert.Equal(("Lift", 13), (duckSprite.SortingLayerName, duckSprite.SortingOrder));
        Assert.Equal(-1, DuckAt.Z, 3);
        Assert.DoesNotContain("Duck:start", events);
    }

    /// <summary>
    /// Each row holds the effect, the events from the release on, and whether the duck ends
    /// destroyed. The undefined value 42 behaves like None, and the back event comes only from the
    /// three effects that animate.
    /// </summary>
    public static TheoryData<Effect, string[], bool> Effects() => new()
    {
        { Effect.None, ["Duck:start", "Duck:end"], false },
        { (Effect)42, ["Duck:start", "Duck:end"], false },
        { Effect.TweenPosition, ["Duck:start", "Duck:end", "Duck:back"], false },
        { Effect.TweenScale, ["Duck:start", "Duck:end", "Duck:back"], false },
        { Effect.ScaleDestroy, ["Duck:start", "Duck:end", "Duck:back"], true },
        { Effect.Destroy, ["Duck:start", "Duck:end"], true },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_return_effect_raises_its_events_and_ends_home_or_gone(Effect effect, string[] expected, bool destroyed)
    {
        var drag = Drag(duck, d => { d.releaseAutoBack = true; d.backEffect = effect; d.dragSortLayerName = "Lift"; d.dragChangeOrder = 10; d.dragOffsetZ = -1; });
        PickUp(ScreenOf(-2, 0));
        MoveTo(ScreenOf(1, 1), frames: 10);
        // Drops the begin and drag events, so the expected lists hold only what the release
        // causes.
        events.Clear();
        Release();
        // 12 frames are 0.6 s, enough for the 0.5 s return to finish.
        Host.RunFrames(12);
        Assert.Equal(expected, events);
        Assert.Equal(destroyed, duck.IsDestroyed);
        if (destroyed) return;
        Assert.Equal(new Vector3(-2, 0, 0), DuckAt);
        Assert.Equal(Vector3.One, duck.Transform.LocalScale);
        Assert.Equal(("Default", 3), (duckSprite.SortingLayerName, duckSprite.SortingOrder));
        Assert.True(drag.Enabled);
        Assert.True(drag.canDrag);
    }

    [Fact]
    public void A_tweened_return_is_disabled_on_its_way_and_keeps_its_depth_until_it_lands()
    {
        var drag = Drag(duck, d => { d.releaseAutoBack = true; d.backEffect = Effect.TweenPosition; d.dragOffsetZ = -1; });
        PickUp(ScreenOf(-2, 0));
        // The duck has to settle at x = 2 first, so that halfway home to -2 is exactly x = 0.
        MoveTo(ScreenOf(2, 0), frames: 80);
        Release();
        Assert.False(drag.Enabled);
        Host.RunFrames(4); // 0.25 s of 0.5, linear (the release frame was the first step)
        Assert.Equal(0, DuckAt.X, 2);
        Assert.Equal(-1, DuckAt.Z, 3);
        // With the release frame this makes 11 steps, 0.55 s, just past the end of the return;
        // only then are the depth and Enabled restored.
        Host.RunFrames(6);
        Assert.Equal(new Vector3(-2, 0, 0), DuckAt);
        Assert.True(drag.Enabled);
    }

    [Fact]
    public void A_fade_out_destroys_the_sprite_a_tenth_of_a_second_after_the_fade_and_raises_no_back_event()
    {
        Drag(duck, d => { d.releaseAutoBack = true; d.backEffect = Effect.FadeOutDestroy; d.backDuring = 0.5f; });
        Press(ScreenOf(-2, 0));
        MoveTo(ScreenOf(1, 1), frames: 5);
        events.Clear();
        Release();                 // the fade's first step; the destruction is due 0.6 s from now
        Host.RunFrames(4);         // the fade 0.25 s in, on the default ease
        // Halfway through, a linear fade would leave 0.5; the default ease runs ahead of it and
        // leaves 0.25. The child wing fades along with the duck.
        Assert.Equal(0.25f, duckSprite.Color.A, 2);
        Assert.Equal(0.25f, wing.Color.A, 2);
        Host.RunFrames(5);         // faded out, still there
        Assert.Equal(0, duckSprite.Color.A, 3);
        Assert.False(duck.IsDestroyed);
        Host.RunFrames(2);         // 0.55 s from the release
        Assert.False(duck.IsDestroyed);
        Host.RunFrames(2);         // 0.65 s
        Assert.True(duck.IsDestroyed);
        Assert.Equal(["Duck:start", "Duck:end"], events);
    }

    [Fact]
    public void With_an_immediate_return_the_drop_search_reports_what_lies_at_the_home_position()
    {
        // The nest lies at the duck's home and the pond where it is let go. The duck itself is on
        // layer 0, outside the mask 1 << 9, so the search can't find it.
        var nest = Sprite("Nest", new Vector3(-2, 0, 0), new Vector2(3, 3), layer: 9);
        var pond = Sprite("Pond", new Vector3(2, 0, 0), new Vector2(3, 3), layer: 9);
        Listen(nest);
        Listen(pond);
        Listen(duck);
        Drag(duck, d => { d.releaseAutoBack = true; d.backEffect = Effect.Immediately; d.sendHoverEvent = true; d.dropRayCastMask = 1 << 9; });
        PickUp(ScreenOf(-2, 0));
        MoveTo(ScreenOf(2, 0), frames: 80);
        Journal.Clear();
        Release();
        // The pond gets nothing although the duck was released over it, which shows that the
        // return happens before the search. The target hears first, then the dragged object gets
        // the list of colliders.
        Assert.Equal(["Nest:OnDrop(Duck)", "Duck:OnDrop[Nest]"], Journal);
    }

    [Theory]
    [InlineData(true, new[] { "Reed:OnHover(Duck)", "Duck:OnHover[Reed,Pond]" })]
    [InlineData(false, new[] { "Reed:OnHover(Duck)", "Pond:OnHover(Duck)", "Duck:OnHover[Reed,Pond]" })]
    public void Hover_messages_go_to_the_first_collider_only_unless_the_bottom_rule_is_off(bool ignoreBottom, string[] expected)
    {
        // The reed is nearer the camera than the pond, so it comes first in the list. ignoreBottom
        // limits who is told, while the duck's own message names both colliders either way.
        var reed = Sprite("Reed", new Vector3(2, 0, -0.5f), new Vector2(1, 1), layer: 9);
        var pond = Sprite("Pond", new Vector3(2, 0, 0), new Vector2(3, 3), layer: 9);
        Listen(reed);
        Listen(pond);
        Listen(duck);
        Drag(duck, d => { d.sendHoverEvent = true; d.dropRayCastMask = 1 << 9; d.dropIgnoreBottom = ignoreBottom; d.isDragOriginPoint = true; });
        Press(ScreenOf(-2, 0));
        MoveTo(ScreenOf(2, 0), frames: 80);
        Journal.Clear();
        // A single held frame after the clear leaves exactly one round of messages to compare.
        MoveTo(ScreenOf(2, 0.01f));
        Assert.Equal(expected, Journal);
    }

    [Fact]
    public void Nothing_under_the_sprite_sends_hover_out_to_its_own_object()
    {
        Listen(duck);
        Drag(duck, d => { d.sendHoverEvent = true; d.dropRayCastMask = 1 << 9; });
        Press(ScreenOf(-2, 0));
        MoveTo(ScreenOf(-1, 0), frames: 3);
        // The message repeats on each held frame, three here, and not just once on leaving
        // something.
        Assert.Equal(["Duck:OnHoverOut", "Duck:OnHoverOut", "Duck:OnHoverOut"], Journal);
    }

    [Fact]
    public void A_refused_check_is_asked_again_each_held_frame_until_it_passes()
    {
        var drag = Drag(duck);
        int asked = 0;
        // Refuses twice and passes on the third call. The press frame doesn't ask, so two held
        // frames make two calls.
        drag.DragValidCheckEvent += () => ++asked >= 3;
        Press(ScreenOf(-2, 0));
        MoveTo(ScreenOf(0, 0), frames: 2);
        Assert.Equal(2, asked);
        Assert.Empty(events);
        Host.RunFrames(1);
        Assert.Equal(3, asked);
        Assert.Equal(["Duck:begin", "Duck:drag"], events);
    }

    [Fact]
    public void Presses_over_UI_or_with_the_UI_flag_set_are_ignored()
    {
        Drag(duck);
        KivoUtils.InputUtil.isOnUI = true;
        Press(ScreenOf(-2, 0));
        MoveTo(ScreenOf(0, 0));
        Release();
        KivoUtils.InputUtil.isOnUI = false;
        // With the flag cleared, only this image can stop the second press. Its 100 pixels cover
        // the duck's box, which is 72 pixels wide.
        Element("Cover", ScreenOf(-2, 0), new Vector2(100, 100));
        MoveTo(ScreenOf(-2, 0));
        Press(ScreenOf(-2, 0));
        MoveTo(ScreenOf(0, 0));
        Release();
        Assert.Empty(events);
    }

    [Fact]
    public void Frames_with_two_touches_are_skipped_and_the_drag_resumes_with_one()
    {
        Drag(duck, d => d.isDragOriginPoint = true);
        Pointer.TouchDown(1, ScreenOf(-2, 0)); Host.RunFrames(1);
        Pointer.TouchMove(1, ScreenOf(0, 0)); Host.RunFrames(1);
        // The duck is partway through its glide here, so standing still for the next five frames
        // means they were skipped, not that it had arrived.
        var at = DuckAt;
        Pointer.TouchDown(2, ScreenOf(3, 3));
        Pointer.TouchMove(1, ScreenOf(2, 0)); Host.RunFrames(5);
        Assert.Equal(at, DuckAt);
        Pointer.TouchUp(2); Host.RunFrames(1); // the ended touch still counts this frame
        Host.RunFrames(80);
        Assert.Equal(2, DuckAt.X, 3);
    }

    [Fact]
    public void Setting_canDrag_false_mid_drag_stops_it_without_an_end_event()
    {
        var drag = Drag(duck, d => d.isDragOriginPoint = true);
        Press(ScreenOf(-2, 0));
        MoveTo(ScreenOf(2, 0));
        // Stops the drag at once where the duck is, and the later release has no drag left to end.
        drag.canDrag = false;
        var at = DuckAt;
        MoveTo(ScreenOf(3, 0), frames: 5);
        Release();
        Assert.Equal(at, DuckAt);
        Assert.DoesNotContain("Duck:end", events);
    }

    [Fact]
    public void Losing_focus_mid_drag_releases_the_sprite()
    {
        Drag(duck, d => { d.dragOffsetZ = -1; d.dragChangeOrder = 10; });
        PickUp(ScreenOf(-2, 0));
        MoveTo(ScreenOf(0, 0), frames: 5);
        // No frame is run before the checks, so the end event and the restored depth and order
        // come from the focus call itself.
        Host.SetFocus(false);
        Assert.Equal("Duck:end", events[^1]);
        Assert.Equal(0, DuckAt.Z, 3);
        Assert.Equal(3, duckSprite.SortingOrder);
        Host.SetFocus(true);
        // The button is still down when focus returns. Had the drag resumed, the release would
        // have added a second end event.
        MoveTo(ScreenOf(1, 0), frames: 3);
        Release();
        Assert.Single(events, e => e == "Duck:end");
    }
}
