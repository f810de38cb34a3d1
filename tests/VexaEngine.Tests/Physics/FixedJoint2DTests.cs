/*
 * Runs 2D fixed joints through the simulation and checks when they hold, when they break and what
 * force they report. Body builds each scene object with a rigid body and a BreakListener, and the
 * listeners write into one shared list, which the tests read after running frames. The constructor
 * sets frame and physics step alike to 0.02 s, so a frame count can be read as a step count.
 */
using System.Numerics;

namespace VexaEngine.Tests.Physics;

public class FixedJoint2DTests : EngineTest
{
    readonly List<string> breaks = new();

    public FixedJoint2DTests()
    {
        Host.FrameDelta = 0.02f;
        Time.FixedDeltaTime = 0.02f;
    }

    sealed class BreakListener : Component, IContact2DReceiver
    {
        public List<string>? Breaks;
        /// <summary>
        /// Records the joint's name and the step it broke in, since fixed time over step length
        /// counts steps: 0.04 / 0.02 gives "a@2".
        /// </summary>
        public void JointBroke2D(FixedJoint2D joint) => Breaks!.Add($"{joint.Name}@{MathF.Round(Time.FixedTime / Time.FixedDeltaTime)}");
    }

    RigidBody2D Body(string name, Vector2 at, float mass)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        var b = o.AddComponent<RigidBody2D>();
        b.Mass = mass;
        o.AddComponent<BreakListener>().Breaks = breaks;
        return b;
    }

    // Holding 2 kg in place against gravity takes 2 × 9.81 = 19.62 N.
    [Theory]
    [InlineData(25f, false)]
    [InlineData(15f, true)]
    public void A_body_held_in_place_breaks_free_only_when_its_weight_exceeds_the_break_force(float breakForce, bool breaks)
    {
        var body = Body("lamp", new Vector2(0, 5), 2);
        var joint = body.AddComponent<FixedJoint2D>();
        joint.BreakForce = breakForce;
        Host.RunFrames(10);
        // The parameter hides the field of the same name, hence this.breaks for the recorded list.
        if (breaks)
        {
            Assert.Equal(new[] { "lamp@1" }, this.breaks);
            Assert.True(joint.IsDestroyed);
            Assert.True(body.Transform.Position.Y < 5);    // falling since
        }
        else
        {
            Assert.Empty(this.breaks);
            Assert.Equal(19.62f, joint.ReactionForce, 2);
            Assert.Equal(5f, body.Transform.Position.Y, 5);
            Assert.Equal(Vector2.Zero, body.Velocity);
        }
    }

    [Theory]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(100f, true)]   // the kick needs (4 − 1) m/s × 1 kg / 0.02 s = 150 N
    public void Welded_bodies_share_momentum_and_keep_their_offset(float breakForce, bool breaks)
    {
        var a = Body("a", Vector2.Zero, 1);
        var b = Body("b", new Vector2(1, 0), 3);
        // Without gravity the kick is the joint's only load.
        a.GravityScale = b.GravityScale = 0;
        var joint = a.AddComponent<FixedJoint2D>();
        joint.ConnectedBody = b;
        joint.BreakForce = breakForce;
        Host.RunFrames(1);
        a.AddImpulse(new Vector2(4, 0));
        Host.RunFrames(5);
        if (breaks)
        {
            // It held through the step that broke it; since then a kick moves only the body kicked.
            Assert.Equal(new[] { "a@2" }, this.breaks);
            a.AddImpulse(new Vector2(2, 0));
            Host.RunFrames(2);
            Assert.Equal(3f, a.Velocity.X, 4);
            Assert.Equal(1f, b.Velocity.X, 4);
        }
        else
        {
            // The kick gives a momentum of 4, shared by 1 + 3 kg: 1 m/s each.
            Assert.Equal(1f, a.Velocity.X, 5);
            Assert.Equal(1f, b.Velocity.X, 5);
            Assert.Equal(1f, b.Transform.Position.X - a.Transform.Position.X, 5);
            Assert.Empty(this.breaks);
        }
    }

    [Fact]
    public void A_body_welded_to_a_kinematic_one_is_carried_along()
    {
        var carrier = Body("carrier", Vector2.Zero, 1);
        carrier.Kind = BodyKind.Kinematic;
        carrier.Velocity = new Vector2(0, 1);
        var load = Body("load", new Vector2(0, -2), 1.5f);
        var joint = carrier.AddComponent<FixedJoint2D>();
        joint.ConnectedBody = load;
        // 50 steps of 0.02 s at 1 m/s carry both bodies up by 1.
        Host.RunFrames(50);
        Assert.Equal(1f, carrier.Transform.Position.Y, 4);
        Assert.Equal(-1f, load.Transform.Position.Y, 4);
        Assert.Equal(new Vector2(0, 1), load.Velocity);
        // At constant velocity the joint carries only the load's weight, 14.715 N.
        Assert.Equal(1.5f * 9.81f, joint.ReactionForce, 2);
    }
}
