using System.Numerics;

namespace VexaEngine.Tests.Physics;

public class RigidBodyTests : EngineTest
{
    readonly RigidBody body;

    public RigidBodyTests()
    {
        Host.FrameDelta = 0.02f;
        Time.FixedDeltaTime = 0.02f;
        var o = new SceneObject("body");
        o.Transform.Position = new Vector3(1, 2, 3);
        body = o.AddComponent<RigidBody>();
    }

    [Theory]
    // angular velocity, centre of mass (local), world point, expected velocity there (linear velocity (1, 0, 0))
    [InlineData(0, 0, 0, 0, 0, 0, 5, 5, 5, 1, 0, 0)]
    [InlineData(0, 0, 2, 0, 0, 0, 2, 2, 3, 1, 2, 0)]     // ω × (1, 0, 0) = (0, 2, 0)
    [InlineData(0, 0, 2, 1, 0, 0, 2, 2, 3, 1, 0, 0)]     // the point is the centre of mass
    [InlineData(3, 0, 0, 0, 0, 0, 1, 2, 4, 1, -3, 0)]    // ω × (0, 0, 1) = (0, -3, 0)
    public void Velocity_at_a_point_adds_the_spin_about_the_centre_of_mass(float wx, float wy, float wz, float cx, float cy, float cz, float px, float py, float pz, float vx, float vy, float vz)
    {
        body.Velocity = Vector3.UnitX;
        body.AngularVelocity = new Vector3(wx, wy, wz);
        body.CenterOfMass = new Vector3(cx, cy, cz);
        var v = body.VelocityAtPoint(new Vector3(px, py, pz));
        Assert.Equal(vx, v.X, 5);
        Assert.Equal(vy, v.Y, 5);
        Assert.Equal(vz, v.Z, 5);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Dynamic_bodies_fall_and_kinematic_ones_keep_their_velocity(bool kinematic, bool gravity, bool falls)
    {
        body.IsKinematic = kinematic;
        body.UseGravity = gravity;
        body.Velocity = new Vector3(0, 0, 1);
        Host.RunFrames(10);
        // Free fall for 0.2 s: v = -g t, y = 2 - g t² / 2 (the step's integration is within a step's worth of that).
        float g = falls ? 9.81f * 0.02f : 0f; // a step's worth of gravity
        Assert.InRange(body.Velocity.Y, -10 * g - 1e-3f, -9 * g + 1e-3f);
        Assert.Equal(falls ? 2 - 9.81f * 0.02f : 2f, body.Transform.Position.Y, 1);
        Assert.InRange(body.Transform.Position.Y, falls ? 1.78f : 2f, falls ? 1.83f : 2f);
        Assert.Equal(3.2f, body.Transform.Position.Z, 4);
    }

    [Fact]
    public void Spin_turns_the_body_about_its_centre_of_mass()
    {
        body.UseGravity = false;
        body.CenterOfMass = new Vector3(1, 0, 0);      // world (2, 2, 3)
        body.AngularVelocity = new Vector3(0, 0, MathF.PI / 2);
        Host.RunFrames(50);                             // a quarter turn in one second
        Assert.Equal(2f, body.WorldCenterOfMass.X, 3);
        Assert.Equal(2f, body.WorldCenterOfMass.Y, 3);
        Assert.Equal(2f, body.Transform.Position.X, 3);  // the origin swung from the left to below the centre
        Assert.Equal(1f, body.Transform.Position.Y, 3);
    }

    [Fact]
    public void Mass_scales_forces_and_impulses()
    {
        body.UseGravity = false;
        body.Mass = 4;
        body.AddImpulse(new Vector3(8, 0, 0));
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);
        body.AddForce(new Vector3(0, 200, 0));
        Host.RunFrames(1);
        Assert.Equal(1f, body.Velocity.Y, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = -1);
    }
}
