/*
 * Drives tweens, animation clips and audio sources from Lua and checks where they stand after a
 * set number of frames. The host's frame is 1/60 s here, so 30 frames are half of a one-second
 * tween and 70 frames run past its end. Objects that a later chunk reads are Lua globals, and the
 * constructor adds a rounding helper that those chunks share.
 */
namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>Tweens, animators and audio sources from Lua.</summary>
public class MotionSurfaceTests : EngineSurfaceTest
{
    /// <summary>
    /// The base constructor has already created the Lua state, so the helper can be defined here. r
    /// rounds to three decimals, which hides float noise from the exact comparisons.
    /// </summary>
    public MotionSurfaceTests() => Run("function r(x) return math.floor(x * 1000 + 0.5) / 1000 end");

    [Fact]
    public void A_move_runs_for_its_duration_with_its_ease_and_calls_the_Lua_completion_once()
    {
        // Linear easing makes the midpoint predictable: after 30 of 60 frames x is 10 * 0.5 = 5.
        // The counter, not a flag, is what would show a completion called twice.
        Run("""
            t = VexaEngine.SceneObject.New("mover").Transform
            done = 0
            tween = VexaEngine.Tweens.MoveTo(t, Vector3.New(10, 0, 0), 1):SetEase(VexaEngine.Ease.Linear):OnComplete(function() done = done + 1 end)
            """);
        Host.RunFrames(30);
        Assert.Equal(new object?[] { 5.0, 0.0, true }, Run("return r(t.Position.x), done, tween.IsActive"));
        Host.RunFrames(40);
        Assert.Equal(new object?[] { 10.0, 1.0, false, true }, Run("return r(t.Position.x), done, tween.IsActive, tween.IsComplete"));
    }

    /// <summary>
    /// The start expression is pasted into the setup chunk and the read expression runs in a later
    /// one, so t, u, g, img and value must be globals. The RotateTo quaternion uses the sine and
    /// cosine of half the angle, 45 degrees, and so means 90 degrees about z.
    /// </summary>
    [Theory]
    [InlineData("VexaEngine.Tweens.ScaleTo(t, 3, 1)", "r(t.LocalScale.y)", 3.0)]
    [InlineData("VexaEngine.Tweens.ScaleTo(t, Vector3.New(1, 4, 1), 1)", "r(t.LocalScale.y)", 4.0)]
    [InlineData("VexaEngine.Tweens.LocalMoveTo(t, Vector3.New(0, 7, 0), 1)", "r(t.LocalPosition.y)", 7.0)]
    [InlineData("VexaEngine.Tweens.LocalEulerTo(t, Vector3.New(0, 0, 90), 1)", "r(t.LocalEulerAngles.z)", 90.0)]
    [InlineData("VexaEngine.Tweens.RotateTo(t, Quaternion.New(0, 0, math.sin(math.pi / 4), math.cos(math.pi / 4)), 1)", "r(t.EulerAngles.z)", 90.0)]
    [InlineData("VexaEngine.UITweens.FadeTo(g, 0.2, 1)", "r(g.Alpha)", 0.2)]
    [InlineData("VexaEngine.UITweens.FadeTo(img, 0.4, 1)", "r(img.Color.a)", 0.4)]
    [InlineData("VexaEngine.UITweens.AnchoredMoveTo(u, Vector2.New(30, 0), 1)", "r(u.AnchoredPosition.x)", 30.0)]
    [InlineData("VexaEngine.UITweens.SizeTo(u, Vector2.New(50, 60), 1)", "r(u.SizeDelta.y)", 60.0)]
    [InlineData("VexaEngine.Tweens.To(nil, function() return value end, function(v) value = v end, 8, 1)", "r(value)", 8.0)]
    public void Every_tween_shortcut_reaches_its_end(string start, string read, double expected)
    {
        Run($"""
            t = VexaEngine.SceneObject.New("t").Transform
            local ui = VexaEngine.SceneObject.New("ui")
            u = ui:AddComponent("UIRect")
            g = ui:AddComponent("CanvasGroup")
            img = ui:AddComponent("Image")
            value = 0
            tween = {start}
            """);
        // 70 frames are about 1.17 s, past the one-second duration whatever the easing curve.
        Host.RunFrames(70);
        Assert.Equal(expected, Run("return " + read)[0]);
    }

    [Fact]
    public void Killed_tweens_stop_where_they_are_unless_completed()
    {
        Run("""
            a = VexaEngine.SceneObject.New("a").Transform
            b = VexaEngine.SceneObject.New("b").Transform
            completed = false
            ta = VexaEngine.Tweens.MoveTo(a, Vector3.New(10, 0, 0), 1):SetEase("Linear")
            VexaEngine.Tweens.MoveTo(b, Vector3.New(10, 0, 0), 1):OnComplete(function() completed = true end)
            """);
        Host.RunFrames(30);
        // Kill with true as its second argument finishes the tween first, and returns how many it
        // ended. The return list is evaluated from left to right, so "completed" already shows the
        // callback's effect.
        Assert.Equal(new object?[] { 1.0, true }, Run("ta:Kill() return VexaEngine.Tweens.Kill(b, true), completed"));
        Host.RunFrames(30);
        // A further half second must change nothing: a stays at its midpoint of 5, b stays at the
        // end it was completed to, and no tween is left running.
        Assert.Equal(new object?[] { 5.0, 10.0, 0.0 }, Run("return r(a.Position.x), r(b.Position.x), VexaEngine.Tweens.RunningCount"));
        Assert.Contains("Ease", Fails("VexaEngine.Tweens.MoveTo(a, Vector3.New(1, 0, 0), 1):SetEase('Wobbly')"));
    }

    [Fact]
    public void Animators_play_and_stop_clips_by_name()
    {
        var animator = new SceneObject("dancer").AddComponent<Animator>();
        animator.AddClip(new AnimationClip("spin") { Length = 1 });
        Lua["anim"] = animator;
        // The second argument of Play asks for looping, which is checked below on the clip itself.
        Assert.Equal(new object?[] { true, true, true }, Run("return anim:Play('spin'), anim.IsPlaying, anim:Play('spin', true)"));
        Assert.True(animator.CurrentClip!.Loop);
        // 15 frames of 1/60 s are 0.25 s, a quarter of the one-second clip.
        Host.RunFrames(15);
        Assert.Equal(new object?[] { 0.25, false, false }, Run("local n = r(anim.NormalizedTime) anim:Stop() return n, anim.IsPlaying, anim:Play('missing')"));
        Assert.True(Logs.Contains("no clip \"missing\""), Logs.ToString());
    }

    [Fact]
    public void Audio_sources_play_stop_loop_and_keep_volume_in_range()
    {
        // 44100 mono samples at 44100 Hz last exactly one second, the Length expected below. The
        // volume of 2 set in the chunk must read back as 1.
        var clip = AudioClip.Create("beep", new float[44100], 1, 44100);
        Lua["clip"] = clip;
        var r = Run("""
            local src = VexaEngine.SceneObject.New("speaker"):AddComponent("AudioSource")
            src.Clip = clip
            src.Loop = true
            src.Volume = 2
            src:Play()
            local playing = src.IsPlaying
            src:Pause()
            local paused = src.IsPaused
            src:Resume()
            src:Stop()
            return playing, paused, src.IsPlaying, src.Loop, src.Volume, src.Clip.Name, src.Clip.Length
            """);
        Assert.Equal(new object?[] { true, true, false, true, 1.0, "beep", 1.0 }, r);
    }
}
