using System.Numerics;

namespace VexaEngine.Tests.Physics;

/// <summary>
/// A mover on a kinematic body (it passes through what it meets) crosses a fixed target at the
/// origin along x, one unit per fixed step from x = -3: after step k its centre is at x = k - 3.
/// </summary>
public class Contact3DTests : EngineTest
{
    readonly Contact3DJournal journal;
    readonly SceneObject mover;

    public Contact3DTests()
    {
        Host.FrameDelta = 0.02f;
        Time.FixedDeltaTime = 0.02f;
        mover = new SceneObject("mover");
        var body = mover.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Velocity = new Vector3(50, 0, 0);
        journal = mover.AddComponent<Contact3DJournal>();
        journal.Label = "M";
    }

    Collider Target(string kind)
    {
        var t = new SceneObject("target");
        switch (kind)
        {
            case "sphere": return Sized(t.AddComponent<SphereCollider>(), 1);
            case "box": t.AddComponent<BoxCollider>().Size = new Vector3(2); return t.GetComponent<BoxCollider>()!;
            case "turned box":
                t.Transform.EulerAngles = new Vector3(0, 0, 45);
                t.AddComponent<BoxCollider>().Size = new Vector3(2);
                return t.GetComponent<BoxCollider>()!;
            default:
                // A quad standing in the y-z plane at x = 0.
                var m = t.AddComponent<MeshCollider>();
                m.SetGeometry([new(0, 1, 1), new(0, -1, 1), new(0, -1, -1), new(0, 1, -1)], [0, 1, 2, 2, 3, 0]);
                return m;
        }
    }

    static SphereCollider Sized(SphereCollider s, float r) { s.Radius = r; return s; }

    [Theory]
    [InlineData("sphere", "sphere", 0, "M:began@2 M:stays@3 M:stays@4 M:ended@5")]
    [InlineData("box", "sphere", 0, "M:began@2 M:stays@3 M:stays@4 M:ended@5")]
    [InlineData("box", "box", 0, "M:began@2 M:stays@3 M:stays@4 M:ended@5")]
    [InlineData("box", "box", 1.9f, "")]                          // passes over the flat top at y 1
    [InlineData("turned box", "box", 1.9f, "M:began@3 M:ended@4")] // grazes the corner at y 1.41
    [InlineData("quad", "sphere", 0, "M:began@3 M:ended@4")]
    [InlineData("quad", "box", 0, "M:began@3 M:ended@4")]
    [InlineData("quad", "box", 1.6f, "")]                         // above the quad's top edge
    public void Shapes_report_contacts_while_they_overlap(string target, string moverShape, float y, string expected)
    {
        Target(target);
        mover.Transform.Position = new Vector3(-3, y, 0);
        if (moverShape == "sphere") mover.AddComponent<SphereCollider>().Radius = 0.5f;
        else mover.AddComponent<BoxCollider>();
        Host.RunFrames(6);
        Assert.Equal(expected, string.Join(" ", journal.Journal));
    }

    [Fact]
    public void A_trigger_reports_entering_staying_and_leaving_and_the_record_carries_velocity()
    {
        var t = Target("sphere");
        mover.Transform.Position = new Vector3(-3, 0, 0);
        mover.AddComponent<SphereCollider>().Radius = 0.5f;
        Host.RunFrames(2);
        var c = Assert.Single(journal.Contacts);
        Assert.Same(t, c.OtherCollider);
        Assert.Equal(new Vector3(50, 0, 0), c.RelativeVelocity);
        Assert.Equal(-1f, c.Normal.X, 4);
        Assert.Equal(-0.75f, c.Point.X, 4);  // halfway between the surfaces at -1 and -0.5

        journal.Journal.Clear();
        t.IsTrigger = true;
        Host.RunFrames(4);
        Assert.Equal("M:inside@3 M:inside@4 M:left@5", string.Join(" ", journal.Journal));
    }

    [Fact]
    public void Colliders_without_bodies_never_report()
    {
        Target("sphere");
        var other = new SceneObject("static");
        other.AddComponent<SphereCollider>();
        other.AddComponent<Contact3DJournal>().Label = "S";
        Host.RunFrames(3);
        Assert.Empty(other.GetComponent<Contact3DJournal>()!.Journal);
    }
}
