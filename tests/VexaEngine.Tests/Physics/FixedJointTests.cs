/*
 * Checks that a 3D fixed joint carries a hanging weight, breaks above its limit and drags a welded
 * body along when its holder is moved. Bodies come from Body, whose listeners add each reported
 * break to one list per test instance. One frame equals one physics step of 0.02 s, so ten frames
 * simulate 0.2 s.
 */
using System.Numerics;

namespace VexaEngine.Tests.Physics;

public class FixedJointTests : EngineTest
{
    readonly List<float> breaks = new();

    public FixedJointTests()
    {
        Host.FrameDelta = 0.02f;
        Time.FixedDeltaTime = 0.02f;
    }

    sealed class BreakListener : Component, IContactReceiver
    {
        public List<float>? Breaks;
        public void JointBroke(float breakForce) => Breaks!.Add(breakForce);
    }

    RigidBody Body(string name, Vector3 at, float mass)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        o.AddComponent<BreakListener>().Breaks = breaks;
        return b;
    }

    [Theory]
    [InlineData(25f, false)]
    [InlineData(15f, true)]
    public void A_hanging_body_breaks_its_joint_when_heavier_than_the_break_force(float breakForce, bool breaks)
    {
        var body = Body("lamp", new Vector3(0, 5, 0), 2);
        var joint = body.AddComponent<FixedJoint>();
        joint.BreakForce = breakForce;
        Host.RunFrames(10);
        // The reported value is the joint's limit, 15, not the 19.62 N that exceeded it; a single
        // entry also shows that the break is announced once.
        Assert.Equal(breaks ? new[] { breakForce } : [], this.breaks);
        Assert.Equal(breaks, joint.IsDestroyed);
        // Free fall over 0.2 s is about 0.2 m, so 4.9 asks for only half of that drop.
        if (breaks) Assert.True(body.Transform.Position.Y < 4.9f);
        else
        {
            // Held as by a stiff spring: it gives a hair under the weight it carries.
            Assert.Equal(5f, body.Transform.Position.Y, 3);
            Assert.Equal(19.62f, joint.ReactionForce, 1);
        }
    }

    [Fact]
    public void A_welded_body_turns_with_the_one_holding_it()
    {
        var holder = Body("holder", Vector3.Zero, 1);
        holder.IsKinematic = true;
        var part = Body("part", new Vector3(1, 0, 0), 1);
        part.UseGravity = false;
        var joint = holder.AddComponent<FixedJoint>();
        joint.ConnectedBody = part;
        Host.RunFrames(1);
        // A quarter turn about z takes the part's offset (1, 0, 0) to (0, 1, 0); with the holder
        // at z 2 the part belongs at (0, 1, 2).
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        holder.Transform.Position = new Vector3(0, 0, 2);
        Host.RunFrames(50);       // the weld pulls it round to where it belongs within a second
        var p = part.Transform.Position;
        Assert.Equal(0f, p.X, 1);
        Assert.Equal(1f, p.Y, 1);
        Assert.Equal(2f, p.Z, 1);
        Assert.Equal(90f, part.Transform.EulerAngles.Z, 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => joint.BreakForce = -1);
    }
}
