/*
 * Covers canvas scaling and resizing, sorting of nested canvases, canvas groups, and animation of
 * UI properties. The layout and tween tests set values and then run frames through Host, since
 * scale, size and tween progress are checked after a frame. The sorting and group tests read their
 * results straight away, without a frame.
 */
using System.Numerics;

namespace VexaEngine.Tests.UI;

public class CanvasTests : EngineTest
{
    /// <summary>
    /// Against the 800 x 600 reference, a 1600 x 600 screen has a width ratio of 2 and a height
    /// ratio of 1. Match 0 takes the width's 2 and match 1 the height's 1. Match 0.5 gives the
    /// square root of 2, because the blend is between logarithms; a linear one would give 1.5.
    /// Expand takes the smaller ratio and Shrink the larger. At 1600 x 1200 both ratios are 2.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(1600, 600, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(1600, 600, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(1600, 600, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421356f)]
    [InlineData(1600, 600, CanvasScaler.ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(1600, 600, CanvasScaler.ScreenMatchMode.Shrink, 0f, 2f)]
    public void Scaler_matches_the_reference_resolution(int w, int h, CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        Screen.SetSize(w, h);
        var o = new SceneObject("Canvas", typeof(UIRect));
        var canvas = o.AddComponent<Canvas>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800, 600);
        scaler.MatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        Host.RunFrames(1);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(w, h) / expected, canvas.Rect.Size);
        // The canvas covers the screen exactly, in screen pixels.
        var c = canvas.Rect.GetWorldCorners();
        // Corner 0 is the lower left and corner 2 the upper right. Canvas size times scale must
        // come back to the screen: 1600 x 600 at scale 2 is 800 x 300 units.
        Assert.Equal(0, c[0].X, 3); Assert.Equal(0, c[0].Y, 3);
        Assert.Equal(w, c[2].X, 3); Assert.Equal(h, c[2].Y, 3);
    }

    [Fact]
    public void A_root_canvas_follows_a_screen_resize_and_its_children_stretch()
    {
        var o = new SceneObject("Canvas", typeof(UIRect));
        var canvas = o.AddComponent<Canvas>();
        var panel = (UIRect)new SceneObject("panel", typeof(UIRect)).Transform;
        panel.SetParent(canvas.Rect, false);
        // Anchors from zero to one with no size delta make the panel exactly as large as its
        // parent.
        panel.AnchorMin = Vector2.Zero; panel.AnchorMax = Vector2.One; panel.SizeDelta = Vector2.Zero; panel.AnchoredPosition = Vector2.Zero;
        Host.RunFrames(1);
        // Nothing has set the screen size yet, so this is the size the test starts with.
        Assert.Equal(new Vector2(1280, 720), panel.Size);
        Screen.SetSize(640, 480);
        Host.RunFrames(1);
        Assert.Equal(new Vector2(640, 480), panel.Size);
        // Without a scaler one canvas unit is one pixel, so the far corner equals the new screen
        // size.
        Assert.Equal(new Vector3(640, 480, 0), panel.GetWorldCorners()[2]);
    }

    [Fact]
    public void Nested_canvases_sort_under_their_root_unless_they_override()
    {
        var root = new SceneObject("root", typeof(UIRect)).AddComponent<Canvas>();
        root.SortingOrder = 5;
        var nestedObj = new SceneObject("nested", typeof(UIRect));
        nestedObj.Transform.SetParent(root.Transform, false);
        var nested = nestedObj.AddComponent<Canvas>();
        // The nested order is stored but has no effect until OverrideSorting is set; until then
        // the root's 5 counts.
        nested.SortingOrder = 99;
        Assert.False(nested.IsRootCanvas);
        Assert.Same(root, nested.RootCanvas);
        Assert.Equal(5, nested.EffectiveSortingOrder);
        nested.OverrideSorting = true;
        Assert.Equal(99, nested.EffectiveSortingOrder);
    }

    [Fact]
    public void Groups_multiply_alpha_and_stop_at_one_that_ignores_its_parents()
    {
        var a = new SceneObject("a", typeof(UIRect));
        var b = new SceneObject("b", typeof(UIRect)); b.Transform.SetParent(a.Transform);
        var c = new SceneObject("c", typeof(UIRect)); c.Transform.SetParent(b.Transform);
        var ga = a.AddComponent<CanvasGroup>(); ga.Alpha = 0.5f; ga.BlocksRaycasts = false;
        var gb = b.AddComponent<CanvasGroup>(); gb.Alpha = 0.5f;
        // c has no group of its own, so the result comes from walking up through b and a: 0.5 *
        // 0.5 = 0.25. The group on a also blocks ray casts for the whole branch.
        Assert.Equal(0.25f, CanvasGroup.CombinedAlpha(c.Transform));
        Assert.False(CanvasGroup.AllowsRaycasts(c.Transform));
        // The walk now ends at b, with b itself still counted. That leaves alpha 0.5, and a's
        // BlocksRaycasts no longer matters.
        gb.IgnoreParentGroups = true;
        Assert.Equal(0.5f, CanvasGroup.CombinedAlpha(c.Transform));
        Assert.True(CanvasGroup.AllowsRaycasts(c.Transform));
    }

    [Fact]
    public void Animation_properties_and_tweens_drive_rectangles_and_graphics()
    {
        var o = new SceneObject("img", typeof(UIRect));
        var g = o.AddComponent<Image>();
        var r = (UIRect)o.Transform;
        Assert.True(AnimationProperties.IsKnown("anchoredPosition.x"));
        // Bind returns a setter for the named property, which takes effect as soon as it is
        // called.
        AnimationProperties.Bind(o, "sizeDelta.y")!(42);
        AnimationProperties.Bind(o, "color.a")!(0.25f);
        Assert.Equal(42, r.SizeDelta.Y);
        Assert.Equal(0.25f, g.Color.A);
        // The name is known, but a plain object has no UIRect to hold it, so Bind returns null
        // instead of a setter.
        Assert.Null(AnimationProperties.Bind(new SceneObject("plain"), "anchoredPosition.x"));

        r.AnchoredMoveTo(new Vector2(100, 0), 1f).SetEase(Ease.Linear);
        g.ColorTo(Color.Red, 1f);
        // Half a second per frame puts the one-second linear move at 50 after one frame. Two more
        // frames overshoot the end, and the tweens must stop exactly on their final values.
        Host.FrameDelta = 0.5f;
        Host.RunFrames(1);
        Assert.Equal(50, r.AnchoredPosition.X, 3);
        Host.RunFrames(2);
        Assert.Equal(new Vector2(100, 0), r.AnchoredPosition);
        Assert.Equal(Color.Red, g.Color);
    }
}
