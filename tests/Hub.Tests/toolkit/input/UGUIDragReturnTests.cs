/*
 * Checks what becomes of a dragged UI card once it is let go. The shared helper attaches the drag,
 * carries the card from its home at (300, 300) to (600, 400), forgets the events so far and
 * releases. The tests then step frames and look at the events, the parent, the sibling index, the
 * scale and whether the card still exists. Timing rests on the fixed step of 0.05 s and on the
 * release frame itself being the first step of a return.
 */
using System.Numerics;
using KivoUGUI;
using VexaEngine;
using Effect = KivoUGUI.UGUIDrag.DragBackEffect;

namespace Hub.Tests.Toolkit.Input;

/// <summary>The return effects of a UI drag released with releaseAutoBack, with their events.</summary>
public class UGUIDragReturnTests : InputScene
{
    readonly Image panel, card;
    /// <summary>
    /// Holds the drag's callbacks in the order they came, as "start", "end" and "over".
    /// </summary>
    readonly List<string> events = new();
    UGUIDrag drag = null!;

    public UGUIDragReturnTests()
    {
        Host.FrameDelta = 0.05f;
        panel = Element("Panel", new Vector2(300, 300), new Vector2(400, 400));
        Element("Before", new Vector2(200, 200), new Vector2(20, 20), panel.Transform);
        // Created between its two siblings, the card has sibling index 1. An index of 0 or 2 after
        // a return would show that it was merely put first or last.
        card = Element("Card", new Vector2(300, 300), new Vector2(100, 100), panel.Transform);
        Element("After", new Vector2(400, 400), new Vector2(20, 20), panel.Transform);
    }

    /// <summary>
    /// Ends just after the release frame, so callers see the state one step into the return. The
    /// set-up runs after the defaults here and may override them, as the test without auto back
    /// does.
    /// </summary>
    void DragAway(Effect effect, Action<UGUIDrag>? setUp = null)
    {
        drag = card.SceneObject.AddComponent<UGUIDrag>();
        drag.releaseAutoBack = true;
        drag.backEffect = effect;
        drag.dragOffsetZ = -5;
        drag.OnTweenStartAction += _ => events.Add("start");
        // The suffix would appear if the card were already destroyed when the event is raised. The
        // expected lists have a plain "over", so the destroying effects must raise it first.
        drag.OnTweenOverAction += _ => events.Add("over" + (card.IsDestroyed ? " (gone)" : ""));
        drag.OnEndDragAction += (_, _) => events.Add("end");
        setUp?.Invoke(drag);
        Press(new Vector2(300, 300));
        // 80 frames let the follow catch up fully. The press was on the card's centre, so the card
        // ends exactly on the pointer.
        MoveTo(new Vector2(600, 400), frames: 80);
        events.Clear();
        Release();
    }

    /// <summary>
    /// The z of 0 matters: a return must also undo the -5 that the drag added.
    /// </summary>
    Vector3 Home => new(300, 300, 0);

    /// <summary>
    /// An "over" is expected just for effects that take time. Those that act at once end with
    /// "start" and "end", and Keep, which makes no return, has no "start" either.
    /// </summary>
    public static TheoryData<Effect, string[], string[], bool> Effects() => new()
    {
        // effect, events at release, events by the end, element destroyed
        { Effect.None, ["start", "end"], ["start", "end"], false },
        { Effect.Immediately, ["start", "end"], ["start", "end"], false },
        { Effect.TweenPosition, ["start", "end"], ["start", "end", "over"], false },
        { Effect.TweenScale, ["start", "end"], ["start", "end", "over"], false },
        { Effect.ScaleDestroy, ["start", "end"], ["start", "end", "over"], true },
        { Effect.FadeOutDestroy, ["start", "end"], ["start", "end", "over"], true },
        { Effect.Destroy, ["start", "end"], ["start", "end"], true },
        { Effect.Keep, ["end"], ["end"], false },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_return_effect_raises_its_events_and_ends_home_or_gone(Effect effect, string[] atRelease, string[] atEnd, bool destroyed)
    {
        DragAway(effect);
        Assert.Equal(atRelease, events);
        Host.RunFrames(12); // 0.6 s, past the 0.5 s return
        Assert.Equal(atEnd, events);
        Assert.Equal(destroyed, card.IsDestroyed);
        // What follows describes a card that came home, which a destroyed or a kept one did not.
        if (destroyed || effect == Effect.Keep) return;
        Assert.Same(panel.Transform, card.Transform.Parent);
        Assert.Equal(1, card.Transform.SiblingIndex);
        Assert.Equal(Home, card.Transform.Position);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
        Assert.True(drag.Enabled);
        Assert.True(drag.canDrag);
        Assert.Null(card.GetComponent<Canvas>());
    }

    [Fact]
    public void A_tweened_return_is_disabled_on_its_way_draws_above_its_canvas_and_drops_the_sorting_canvas_at_the_end()
    {
        // The returning card must sort one above this, hence the 5 below.
        Canvas.SortingOrder = 4;
        DragAway(Effect.TweenPosition, d => d.backDuring = 1);
        Assert.False(drag.Enabled);
        Assert.False(drag.canDrag);
        var top = card.GetComponent<Canvas>();
        Assert.NotNull(top);
        Assert.True(top!.OverrideSorting);
        Assert.Equal(5, top.SortingOrder);
        Host.RunFrames(9); // half way, linear (the release frame was the first step)
        var at = card.Transform.Position;
        // Ten of the 20 steps that make up 1 s are done, so the card is midway between (600, 400)
        // and (300, 300).
        Assert.Equal(450, at.X, 0);
        Assert.Equal(350, at.Y, 0);
        Press(Xy(at)); // a press on the way back does nothing
        Assert.False(drag.isDragging);
        Release();
        // Together with the release step and the nine before, this makes at least 20 steps, the
        // full second, whatever the ignored press took.
        Host.RunFrames(10);
        Assert.Equal(["start", "end", "over"], events);
        // Removing the components takes a further frame after the over event.
        Host.RunFrames(1);
        Assert.Null(card.GetComponent<Canvas>());
        Assert.Null(card.GetComponent<GraphicRayCaster>()); // the one the sorting canvas came with goes too
        Assert.Equal(Home, card.Transform.Position);
    }

    [Fact]
    public void The_sorting_canvas_stays_when_the_element_has_its_own_ray_caster()
    {
        // The card owns both components before the drag is added, so the clean-up at the end of
        // the return must not take the canvas away.
        card.SceneObject.AddComponent<Canvas>();
        card.SceneObject.AddComponent<GraphicRayCaster>();
        DragAway(Effect.TweenScale, d => d.backKeepTop = true);
        Host.RunFrames(12);
        Assert.Equal(["start", "end", "over"], events);
        Assert.NotNull(card.GetComponent<Canvas>());
    }

    [Fact]
    public void A_tween_scale_return_jumps_home_at_scale_zero_and_grows_back()
    {
        DragAway(Effect.TweenScale);
        Assert.Equal(Home, card.Transform.Position);
        Assert.Equal(0.1f, card.Transform.LocalScale.X, 3); // from zero, one frame of 0.05 s in
        Host.RunFrames(4);
        // Five steps of 0.05 s are 0.25 s, half of the 0.5 s return.
        Assert.Equal(0.5f, card.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_fade_out_makes_the_element_transparent_to_pointers_and_fades_it_over_the_duration()
    {
        DragAway(Effect.FadeOutDestroy);
        var group = card.GetComponent<CanvasGroup>()!;
        Assert.False(group.BlocksRaycasts);
        Host.RunFrames(4);
        // Five steps in, the release frame included, half of the 0.5 s has passed and half of the
        // opacity is left.
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(["start", "end"], events);
        // Eleven steps make 0.55 s, just past the end.
        Host.RunFrames(6);
        Assert.Equal(["start", "end", "over"], events);
        Assert.True(card.IsDestroyed);
    }

    [Fact]
    public void Keep_leaves_the_element_under_the_dragging_parent_with_the_drag_z_still_added()
    {
        DragAway(Effect.Keep);
        Host.RunFrames(12);
        Assert.Same(Canvas.Transform, card.Transform.Parent);
        Assert.Equal(-5, card.Transform.Position.Z, 3);
        Assert.Equal(new Vector2(600, 400), Xy(card.Transform.Position));
    }

    [Fact]
    public void BackPosition_with_an_effect_leaves_the_back_effect_as_it_was()
    {
        DragAway(Effect.Keep);
        // The argument applies to this one call. It brings a kept card home although the drag's
        // own setting is still Keep.
        drag.BackPosition(Effect.Immediately);
        Assert.Equal(Effect.Keep, drag.backEffect);
        Assert.Equal(Home, card.Transform.Position);
        Assert.Same(panel.Transform, card.Transform.Parent);
    }

    [Fact]
    public void Without_auto_back_the_release_takes_the_drag_z_off_again()
    {
        // This overrides the helper's auto back, so the tween effect is never used: there is no
        // "start", and the card stays where it was dropped, under its old parent.
        DragAway(Effect.TweenPosition, d => d.releaseAutoBack = false);
        Assert.Equal(["end"], events);
        Assert.Equal(0, card.Transform.Position.Z, 3);
        Assert.Same(panel.Transform, card.Transform.Parent);
    }

    [Fact]
    public void An_effect_number_outside_the_enumeration_goes_back_at_once_with_a_warning()
    {
        // C# lets any number be cast to an enum, so such a value can reach the drag. It must still
        // bring the card home in the release frame.
        DragAway((Effect)42);
        Assert.Equal(Home, card.Transform.Position);
        Assert.True(Logs.Contains("back effect 42 is not a DragBackEffect"), Logs.ToString());
    }

    [Fact]
    public void The_defaults_recorded_before_the_first_frame_come_back_on_request()
    {
        DragAway(Effect.Keep, d => d.dragChangeRotate = 30);
        Host.RunFrames(12);
        card.Transform.LocalScale = new Vector3(2);
        // The recorded position is local. Card and panel share the centre (300, 300), so it is (0,
        // 0, 0), and under the canvas, where Keep left the card, that is the canvas's own
        // position, (640, 360).
        drag.SetDefaultPosition();
        drag.SetDefaultRotation();
        drag.SetDefaultScale();
        drag.SetDefaultIndex();
        Assert.Equal(Vector3.One, card.Transform.LocalScale);
        Assert.Equal(0, card.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(1, card.Transform.SiblingIndex);
        // The local position of the start, now read under the dragging parent.
        Assert.Equal(new Vector3(640, 360, 0), card.Transform.Position);
    }
}
