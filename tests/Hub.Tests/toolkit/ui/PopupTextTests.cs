/*
 * Checks two small UI behaviours: popups whose text outlines fade with their CanvasGroup, and
 * TipsController, which shows a hint after a time without touches. For popups, MCAnimator receives
 * start and finish calls, directly or as named messages, and between them TextEx sets the
 * outline's alpha each frame to half that of the group. For the hint, injected mouse input and a
 * fixed frame time let frames be counted as seconds.
 */
using Hub.Tests.App;
using MainApp;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

public class PopupTextTests : HostTest
{
    (SceneObject Popup, CanvasGroup Group, Outline Outline, MCAnimator Animator) Popup()
    {
        var popup = new SceneObject("popup", typeof(UIRect));
        // Kept inactive while it is put together, so the popup becomes active with its text,
        // outline and animator all in place.
        popup.SetActive(false);
        var group = popup.AddComponent<CanvasGroup>();
        var text = new SceneObject("text", typeof(UIRect));
        text.Transform.SetParent(popup.Transform, false);
        text.AddComponent<Text>();
        var outline = text.AddComponent<Outline>();
        outline.EffectColor = new Color(0.2f, 0.4f, 0.6f, 1);
        text.AddComponent<TextEx>();
        var animator = popup.AddComponent<MCAnimator>();
        popup.SetActive(true);
        return (popup, group, outline, animator);
    }

    /// <summary>
    /// The outline follows only between the two messages: 0.6 gives 0.3 with the colour itself
    /// unchanged, and the group's later return to 1 leaves it at 0.3.
    /// </summary>
    [Fact]
    public void While_the_popup_fades_its_outlines_take_half_the_group_alpha()
    {
        var (popup, group, outline, _) = Popup();
        Host.RunFrames(1);
        group.Alpha = 0.6f;
        Host.RunFrames(1);
        Assert.Equal(1f, outline.EffectColor.A); // not fading yet
        popup.SendNamedMessage("PopupStart");
        Host.RunFrames(1);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), outline.EffectColor);
        popup.SendNamedMessage("PopupFinish");
        group.Alpha = 1;
        Host.RunFrames(1);
        Assert.Equal(0.3f, outline.EffectColor.A, 5);
    }

    [Fact]
    public void Closing_fades_then_hides_the_popup()
    {
        var (popup, group, outline, animator) = Popup();
        Host.RunFrames(1);
        animator.PopupCloseStart();
        group.Alpha = 0.2f;
        Host.RunFrames(1);
        Assert.Equal(0.1f, outline.EffectColor.A, 5);
        animator.PopupCloseFinish();
        // No frame runs in between, so the finish call itself hides the popup.
        Assert.False(popup.ActiveSelf);
        // The popup is inactive by now, so the search has to include inactive objects.
        Assert.False(popup.GetComponentInChildren<TextEx>(true)!.fadingByCanvasGroup);
    }

    /// <summary>
    /// The first 12 frames have to pass the event at 0.1 seconds but not the one at 0.5, and the
    /// next 30 have to pass that one too. Half of the alpha of 0.5 gives 0.25.
    /// </summary>
    [Fact]
    public void Animation_events_reach_it_by_name()
    {
        var (popup, group, outline, _) = Popup();
        var clip = new AnimationClip("popup") { Length = 1 };
        clip.AddEvent(0.1f, "PopupStart");
        clip.AddEvent(0.5f, "Hide");
        var animator = popup.AddComponent<Animator>();
        animator.AddClip(clip);
        Assert.True(animator.Play("popup"));
        group.Alpha = 0.5f;
        Host.RunFrames(12);
        Assert.Equal(0.25f, outline.EffectColor.A, 5);
        Host.RunFrames(30);
        Assert.False(popup.ActiveSelf);
    }
}

public class TipsControllerTests : HostTest
{
    [Fact]
    public void The_hint_shows_after_five_idle_seconds_and_hides_at_the_next_touch()
    {
        var input = InputInjector.Attach();
        // At 0.1 seconds a frame, 49 frames are 4.9 seconds, just short of the five, and two more
        // make 5.1.
        Host.FrameDelta = 0.1f;
        var tip = new SceneObject("tip", typeof(UIRect));
        var own = tip.AddComponent<Image>();
        var child = new SceneObject("arrow", typeof(UIRect));
        child.Transform.SetParent(tip.Transform, false);
        var arrow = child.AddComponent<Image>();
        var hidden = new SceneObject("hidden", typeof(UIRect));
        hidden.Transform.SetParent(tip.Transform, false);
        var asleep = hidden.AddComponent<Image>();
        hidden.SetActive(false);
        // All three images start disabled, so an enabled one can only be the controller's work.
        own.Enabled = arrow.Enabled = asleep.Enabled = false;
        var tips = tip.AddComponent<TipsController>();

        Host.RunFrames(49);
        Assert.False(own.Enabled);
        Host.RunFrames(2);
        Assert.True(tips.isShow);
        Assert.True(own.Enabled && arrow.Enabled);
        Assert.False(asleep.Enabled); // only active children

        input.PressMouse();
        Host.RunFrames(1);
        Assert.False(own.Enabled || arrow.Enabled);
        Assert.True(tips.isTouch);
        Host.RunFrames(100); // held down: never shows
        Assert.False(own.Enabled);
        input.ReleaseMouse();
        Host.RunFrames(1);
        // The wait counts from the release, not from the press. The upper bound of 5.2 allows two
        // frames of delay.
        float releasedAt = tips.lastTouchTime;
        Host.RunUntil(() => own.Enabled, 200);
        Assert.InRange(Time.SinceStart - releasedAt, 5f, 5.2f);
    }
}
