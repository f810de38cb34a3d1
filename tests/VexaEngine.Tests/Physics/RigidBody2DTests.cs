/*
 * Runs a RigidBody2D inside the headless host and compares its motion with values worked out by
 * hand. The constructor sets both the frame time and the fixed step to 0.02 s, so one frame stands
 * for one physics step. xUnit builds a new instance for each case, so a body starts at (1, 2, 3)
 * whatever ran before.
 */
using System.Numerics;

namespace VexaEngine.Tests.Physics;

public class RigidBody2DTests : EngineTest
{
    readonly RigidBody2D body;

    public RigidBody2DTests()
    {
        Host.FrameDelta = 0.02f;
        Time.FixedDeltaTime = 0.02f;
        var o = new SceneObject("body");
        o.Transform.Position = new Vector3(1, 2, 3);
        body = o.AddComponent<RigidBody2D>();
    }

    [Theory]
    [InlineData(BodyKind.Dynamic, 1f, true)]
    [InlineData(BodyKind.Dynamic, 0f, false)]
    [InlineData(BodyKind.Kinematic, 1f, false)]
    public void Gravity_pulls_only_dynamic_bodies_by_their_scale(BodyKind kind, float scale, bool falls)
    {
        body.Kind = kind;
        body.GravityScale = scale;
        body.Velocity = new Vector2(1, 0);
        Host.RunFrames(10);
        // Velocity first, then position, each step.
        float vy = 0, y = 2;
        // Ten steps give vy = -1.962 and y = 2 - 9.81 × 0.0004 × 55 = 1.784. Moving before
        // updating the velocity would put 45 in place of 55 and miss.
        for (int i = 0; i < 10; i++) { if (falls) vy += -9.81f * 0.02f; y += vy * 0.02f; }
        Assert.Equal(vy, body.Velocity.Y, 4);
        Assert.Equal(y, body.Transform.Position.Y, 4);
        Assert.Equal(1 + 10 * 0.02f, body.Transform.Position.X, 4);
        Assert.Equal(3f, body.Transform.Position.Z);
    }

    [Fact]
    public void A_static_body_stays_put_whatever_its_velocity()
    {
        body.Kind = BodyKind.Static;
        body.Velocity = new Vector2(5, 5);
        Host.RunFrames(5);
        Assert.Equal(new Vector3(1, 2, 3), body.Transform.Position);
    }

    [Fact]
    public void Impulses_and_forces_change_velocity_by_mass()
    {
        body.GravityScale = 0;
        body.Mass = 2;
        body.AddImpulse(new Vector2(4, 0));
        Assert.Equal(new Vector2(2, 0), body.Velocity);
        body.AddForce(new Vector2(0, 100)); // over one step of 0.02 s: dv = 100 / 2 × 0.02
        // The second frame shows that a force lasts one step: if it were kept, the speed would
        // reach 2.
        Host.RunFrames(2);
        Assert.Equal(1f, body.Velocity.Y, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
    }

    [Fact]
    public void Spin_turns_the_object_and_moves_points_around_it()
    {
        body.Kind = BodyKind.Kinematic;
        body.AngularVelocity = 90;
        // The point is one unit to the right of the body, so 90 degrees per second carries it
        // straight up at π/2.
        Assert.Equal(0f, body.VelocityAtPoint(new Vector2(2, 2)).X, 5);
        Assert.Equal(MathF.PI / 2, body.VelocityAtPoint(new Vector2(2, 2)).Y, 5);
        Host.RunFrames(50); // one second
        Assert.Equal(90f, body.Transform.EulerAngles.Z, 2);
    }
}
