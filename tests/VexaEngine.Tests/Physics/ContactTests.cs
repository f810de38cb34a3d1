/*
 * Runs a moving circle past a fixed wall and compares, line by line, what both sides are told. The
 * constructor builds the same scene for each test and hangs a ContactJournal on either object,
 * both writing into one list, so a test can check the order between the sides as well as the
 * steps. A test then changes the scene if it needs to, runs frames and reads the list or the
 * contact records.
 */
using System.Numerics;

namespace VexaEngine.Tests.Physics;

/// <summary>
/// A circle of radius 0.5 on a kinematic body crosses a 2×2 box at the origin, one unit per fixed
/// step from x = -3: its centre is at -2, -1, 0, 1, 2 after steps 1..5, so it touches in steps 2..4.
/// The wall was enabled first, so it hears each report first.
/// </summary>
public class ContactTests : EngineTest
{
    readonly List<string> journal = new();
    readonly SceneObject mover, wall;
    readonly RigidBody2D body;
    readonly BoxCollider2D wallCollider;

    public ContactTests()
    {
        // One frame is one fixed step, and 50 units/s × 0.02 s moves the circle 1 unit in it.
        // Change either value and the step numbers after the @ no longer match.
        Host.FrameDelta = 0.02f;
        Time.FixedDeltaTime = 0.02f;
        wall = new SceneObject("wall");
        wallCollider = wall.AddComponent<BoxCollider2D>();
        wallCollider.Size = new Vector2(2, 2);
        mover = new SceneObject("mover");
        mover.Transform.Position = new Vector3(-3, 0, 0);
        mover.AddComponent<CircleCollider2D>().Radius = 0.5f;
        body = mover.AddComponent<RigidBody2D>();
        body.Kind = BodyKind.Kinematic;
        body.Velocity = new Vector2(50, 0);
        Listen(mover, "M");
        Listen(wall, "W");
    }

    ContactJournal Listen(SceneObject o, string label)
    {
        var j = o.AddComponent<ContactJournal>();
        // Only the text is shared; each journal keeps its own Contacts.
        j.Journal = journal; j.Label = label;
        return j;
    }

    [Fact]
    public void Contact_begins_stays_and_ends_over_fixed_steps_on_both_sides()
    {
        Host.RunFrames(6);
        Assert.Equal(new[]
        {
            "W:began:mover@2", "M:began:wall@2",
            "W:stays:mover@3", "M:stays:wall@3",
            "W:stays:mover@4", "M:stays:wall@4",
            "W:ended:mover@5", "M:ended:wall@5",
        }, journal);
    }

    [Fact]
    public void A_trigger_reports_entering_staying_and_leaving_instead()
    {
        wallCollider.IsTrigger = true;
        Host.RunFrames(6);
        Assert.Equal(new[]
        {
            "W:entered:mover@2", "M:entered:wall@2",
            "W:inside:mover@3", "M:inside:wall@3",
            "W:inside:mover@4", "M:inside:wall@4",
            "W:left:mover@5", "M:left:wall@5",
        }, journal);
    }

    // The side that left still hears the end while it exists; destruction waits for the end of the frame.
    [Theory]
    [InlineData("disable collider", "W:began:mover@2 M:began:wall@2 W:ended:mover@3 M:ended:wall@3")]
    [InlineData("deactivate object", "W:began:mover@2 M:began:wall@2 W:ended:mover@3 M:ended:wall@3")]
    [InlineData("destroy object", "W:began:mover@2 M:began:wall@2 M:ended:wall@3")]
    public void A_collider_leaving_the_world_while_touching_ends_the_contact(string how, string expected)
    {
        Host.RunFrames(2);
        switch (how)
        {
            case "disable collider": wallCollider.Enabled = false; break;
            case "deactivate object": wall.SetActive(false); break;
            // 0.01 s is half a fixed step, so the wall is gone before step 3 and only the mover
            // hears the end.
            default: SceneObject.Destroy(wall); Host.Step(0.01f); break; // a frame with no fixed step
        }
        Host.RunFrames(3);
        Assert.Equal(expected, string.Join(" ", journal));
    }

    [Fact]
    public void Colliders_without_a_moving_body_report_nothing()
    {
        body.Kind = BodyKind.Static;
        mover.Transform.Position = Vector3.Zero;
        Host.RunFrames(3);
        Assert.Empty(journal);
        // Shows that the shapes do overlap, so the silence comes from the body being static.
        Assert.True(mover.GetComponent<CircleCollider2D>()!.Overlaps(wallCollider));
    }

    [Fact]
    public void Reports_reach_the_body_object_for_colliders_on_its_children()
    {
        var child = new SceneObject("mover child");
        child.Transform.SetParent(mover.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 5, 0); // passes above the wall
        child.AddComponent<BoxCollider2D>();
        // Leaves the child's box as the only collider that can report for the mover.
        mover.GetComponent<CircleCollider2D>()!.Enabled = false;
        wall.Transform.Position = new Vector3(0, 5, 0);
        Host.RunFrames(3);
        // The wall is told the child's name, while the journal on the parent with the body hears
        // the other half. Step 3 adds further lines, hence the first two only.
        Assert.Equal(new[] { "W:began:mover child@2", "M:began:wall@2" }, journal.Take(2));
    }

    [Fact]
    public void Contact_record_names_both_sides_with_normal_and_relative_velocity()
    {
        var j = mover.GetComponent<ContactJournal>()!;
        Host.RunFrames(2);
        var c = Assert.Single(j.Contacts);
        Assert.Same(mover.GetComponent<CircleCollider2D>(), c.Collider);
        Assert.Same(wallCollider, c.OtherCollider);
        Assert.Same(body, c.Body);
        Assert.Null(c.OtherBody);
        // The mover's velocity less that of the wall, which has no body and counts as still.
        Assert.Equal(new Vector2(50, 0), c.RelativeVelocity);
        Assert.Equal(-1f, c.Normal.X, 4);   // from the wall towards the mover, which is on the left
        Assert.Equal(-1f, c.Point.X, 4);     // the wall's left edge, nearest the circle's centre
        var w = wall.GetComponent<ContactJournal>()!.Contacts.Single();
        // Each side's normal points towards itself, so the wall sees the opposite sign.
        Assert.Equal(1f, w.Normal.X, 4);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_hear()
    {
        var bad = wall.AddComponent<Thrower>();
        Host.RunFrames(2);
        Assert.Contains("W:began:mover@2", journal);
        Assert.True(Logs.Contains("contact report to Thrower"));
        _ = bad;
    }

    sealed class Thrower : Component, IContact2DReceiver
    {
        /// <summary>
        /// The other reports need no method here, as the interface supplies default bodies for
        /// them.
        /// </summary>
        public void ContactBegan2D(Contact2D c) => throw new InvalidOperationException("boom");
    }
}
