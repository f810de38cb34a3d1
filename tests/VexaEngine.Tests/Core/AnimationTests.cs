/*
 * Checks that an Animator applies curves, sends events and runs its root-motion and
 * inverse-kinematics passes as frames advance. The constructor fixes the frame step at 0.1 seconds
 * and attaches an Animator to one object, so the expected values follow from the number of frames
 * run. Tests add a clip, play it and step Host, then read transforms, logs or the calls noted by
 * EventSink.
 */
using System.Numerics;

namespace VexaEngine.Tests.Core;

public class AnimationTests : EngineTest
{
    /// <summary>
    /// Events find Step by its name, while the two pass methods come through the interface. Having
    /// this component also means the root-motion step is handed to it.
    /// </summary>
    public class EventSink : Component, IAnimatorPassReceiver
    {
        public readonly List<string> Seen = new();
        public void Step(string which) => Seen.Add($"{which}@{Time.FrameCount}");
        public void OnAnimatorMove() => Seen.Add("move");
        public void OnAnimatorIK(int layerIndex) => Seen.Add($"ik{layerIndex}");
    }

    readonly SceneObject obj;
    readonly Animator animator;

    public AnimationTests()
    {
        Host.FrameDelta = 0.1f;
        obj = new SceneObject("animated");
        animator = obj.AddComponent<Animator>();
    }

    [Fact]
    public void Curves_drive_transform_properties_of_the_object_and_its_children()
    {
        var child = new SceneObject("arm");
        child.Transform.SetParent(obj.Transform);
        var clip = new AnimationClip("wave")
            .SetCurve("", "localPosition.x", AnimationCurve.Linear((0, 0), (1, 10)))
            .SetCurve("arm", "localEulerAngles.z", AnimationCurve.Linear((0, 0), (1, 90)));
        animator.AddClip(clip);
        Assert.True(animator.Play("wave"));
        // Five frames reach 0.5 seconds, half of each curve: x is 5 and the angle is 45.
        Host.RunFrames(5);
        Assert.InRange(obj.Transform.LocalPosition.X, 4.99f, 5.01f);
        Assert.InRange(child.Transform.LocalEulerAngles.Z, 44.9f, 45.1f);
        // Time is now 1.5 seconds, past the 1 second clip, so the end value holds and playing
        // stops.
        Host.RunFrames(10);
        Assert.Equal(10, obj.Transform.LocalPosition.X, 3);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void Events_arrive_as_named_messages_once_per_pass_and_again_each_loop()
    {
        var sink = obj.AddComponent<EventSink>();
        var clip = new AnimationClip("steps") { Loop = true, Length = 1f };
        clip.AddEvent(0f, "Step", "start").AddEvent(0.45f, "Step", "left").AddEvent(0.95f, "Step", "right");
        animator.AddClip(clip);
        animator.IKLayers.Clear();
        animator.Play("steps");
        Host.RunFrames(15);
        var steps = sink.Seen.Where(s => s.StartsWith("start") || s.StartsWith("left") || s.StartsWith("right")).ToList();
        // An event fires in the frame whose step passes its time: 0.45 lies between 0.4 and 0.5,
        // hence frame 5. Frame 10 passes 0.95 and also wraps round, so "right" comes before the
        // next "start".
        Assert.Equal(new[] { "start@1", "left@5", "right@10", "start@10", "left@15" }, steps);
    }

    [Fact]
    public void Root_motion_step_and_inverse_kinematics_pass_run_per_frame_and_layer()
    {
        var sink = obj.AddComponent<EventSink>();
        animator.IKLayers.Add(2);
        animator.AddClip(new AnimationClip("idle") { Length = 5 });
        animator.Play("idle");
        Host.RunFrames(2);
        // Layer 0 is present by default; the added layer 2 follows it, after the move call in each
        // frame.
        Assert.Equal(new[] { "move", "ik0", "ik2", "move", "ik0", "ik2" }, sink.Seen);
    }

    [Fact]
    public void Root_motion_moves_the_object_when_no_component_takes_the_step()
    {
        animator.ApplyRootMotion = true;
        animator.AddClip(new AnimationClip("walk").SetCurve("", "rootMotion.x", AnimationCurve.Linear((0, 0), (1, 2))));
        animator.Play("walk");
        // Ten frames cover the full second, so the steps add up to the curve's total of 2.
        Host.RunFrames(10);
        Assert.Equal(2, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Unknown_clips_properties_and_paths_are_reported()
    {
        Assert.False(animator.Play("none"));
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("no clip \"none\""));
        Assert.Throws<ArgumentException>(() => new AnimationClip("x").SetCurve("", "colour.q", new AnimationCurve()));
        // A path that matches no child is accepted when the clip is built and gives a warning once
        // it is played, unlike the unknown property above, which throws at once.
        animator.AddClip(new AnimationClip("lost").SetCurve("missing/child", "localScale.x", AnimationCurve.Linear((0, 1), (1, 2))));
        animator.Play("lost");
        Host.RunFrames(2);
        Assert.Contains(Logs.Messages(LogLevel.Warning), m => m.Contains("\"missing/child\""));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void Ease_in_out_curve_is_smooth_and_held_outside(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 4);
    }
}
