/*
 * Lets the 2D dynamics run over many steps and checks where bodies end up: resting, stacking,
 * bouncing, sliding, being pushed, being moved by script, and repeating exactly. The constructor
 * lays the floor; Box, Ball and Listen add bodies and journals, and a test then steps the host and
 * reads positions, velocities or reports. Many expected values come from plain mechanics with g =
 * 9.81, and the ranges leave room for small gaps and overlaps at rest.
 */
using System.Numerics;

namespace VexaEngine.Tests.Physics;

/// <summary>
/// Bodies in the x-y plane under gravity at 60 fixed steps a second, over a fixed floor: a 40 × 1
/// box without a body whose top is at y 0.5.
/// </summary>
public class Dynamics2DTests : EngineTest
{
    readonly BoxCollider2D floor;

    public Dynamics2DTests()
    {
        // Equal to the fixed step, so RunFrames(60) simulates one second.
        Host.FrameDelta = 1 / 60f;
        Time.FixedDeltaTime = 1 / 60f;
        var f = new SceneObject("floor");
        floor = f.AddComponent<BoxCollider2D>();
        floor.Size = new Vector2(40, 1);
    }

    /// <summary>
    /// With side 1 a box rests with its centre at y 1: floor top 0.5 plus half the side.
    /// </summary>
    static RigidBody2D Box(string name, Vector2 at, float size = 1)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(size);
        return o.AddComponent<RigidBody2D>();
    }

    static RigidBody2D Ball(string name, Vector2 at, float restitution)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = 0.5f;
        c.Restitution = restitution;
        return o.AddComponent<RigidBody2D>();
    }

    static ContactJournal Listen(Component c, string label)
    {
        var j = c.SceneObject.AddComponent<ContactJournal>();
        j.Label = label;
        return j;
    }

    [Fact]
    public void A_box_dropped_on_the_floor_comes_to_rest_on_it_and_falls_asleep()
    {
        var box = Box("box", new Vector2(0, 5));
        var journal = Listen(box, "B");
        // Falling 4 units takes about √(8 / 9.81) = 0.9 s, which leaves some 4 s to settle and
        // fall asleep.
        Host.RunFrames(300);
        Assert.Equal(1f, box.Position.Y, 1);
        Assert.InRange(box.Position.Y, 0.98f, 1.02f);
        Assert.Equal(0f, box.Position.X, 3);
        Assert.Equal(0f, box.Rotation, 1);
        Assert.True(box.Velocity.Length() < 0.01f);
        Assert.True(box.IsSleeping);
        // One landing, then touching every step since, asleep or not.
        Assert.StartsWith("B:began:floor@", journal.Journal[0]);
        Assert.All(journal.Journal.Skip(1), e => Assert.StartsWith("B:stays:floor@", e));
        var last = journal.Contacts[^1];
        Assert.Equal(1f, last.Normal.Y, 3);                 // from the floor up towards the box
        Assert.InRange(last.Point.Y, 0.45f, 0.55f);
        Assert.Same(floor, last.OtherCollider);
    }

    [Fact]
    public void A_stack_of_five_boxes_stands()
    {
        // Boxes start 0.05 apart and 0.05 above the floor, so each has to land. ToArray makes them
        // once; a lazy query would build new boxes each time it is read.
        var boxes = Enumerable.Range(0, 5).Select(i => Box("box" + i, new Vector2(0, 1.05f + i * 1.05f))).ToArray();
        Host.RunFrames(600);
        Assert.InRange(boxes[0].Position.Y, 0.98f, 1.02f);
        for (int i = 0; i < 5; i++)
        {
            // Each rests on the one below, a hair apart: the dynamics keep a thin skin round outlines.
            if (i > 0) Assert.InRange(boxes[i].Position.Y - boxes[i - 1].Position.Y, 0.99f, 1.02f);
            Assert.InRange(boxes[i].Position.X, -0.01f, 0.01f);
            Assert.InRange(boxes[i].Rotation, -0.5f, 0.5f);
        }
        Assert.All(boxes, b => Assert.True(b.IsSleeping, b.Name));
    }

    /// <summary>Heights of the tops of the flights after the first landing, over the given frames.</summary>
    List<float> Apexes(RigidBody2D ball, int frames)
    {
        var apexes = new List<float>();
        float previousVy = ball.Velocity.Y;
        bool landed = false;
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrames(1);
            float vy = ball.Velocity.Y;
            // A landing shows as vy turning from down to up between two frames, an apex as the
            // turn back. The landed flag keeps out any top before the first bounce, and the height
            // is read one frame at most after the turn.
            if (previousVy < 0 && vy > 0) landed = true;
            if (landed && previousVy > 0 && vy <= 0) apexes.Add(ball.Position.Y);
            previousVy = vy;
        }
        return apexes;
    }

    [Fact]
    public void A_ball_with_restitution_bounces_lower_each_time()
    {
        var ball = Ball("ball", new Vector2(0, 6), restitution: 0.7f);
        var apexes = Apexes(ball, 600);
        Assert.True(apexes.Count >= 3, string.Join(", ", apexes));
        // Height goes with the square of speed: a 5 unit drop bouncing at 0.7 returns 0.49 × 5 =
        // 2.45, to about y 3.45.
        Assert.True(apexes[0] < 6 && apexes[0] > 3, $"first bounce reached {apexes[0]}");
        for (int i = 1; i < apexes.Count; i++) Assert.True(apexes[i] < apexes[i - 1], string.Join(", ", apexes));
    }

    [Fact]
    public void A_ball_without_restitution_stays_down()
    {
        var ball = Ball("ball", new Vector2(0, 6), restitution: 0);
        Assert.DoesNotContain(Apexes(ball, 300), y => y > 1.05f);
        Assert.InRange(ball.Position.Y, 0.99f, 1.01f);
    }

    [Fact]
    public void Friction_decides_how_far_a_sliding_box_goes()
    {
        float Slide(float friction)
        {
            var box = Box("slider", new Vector2(-10, 1.0f));
            // Friction pulls at the bottom edge and could tip the box; this leaves only sliding to
            // measure.
            box.FreezeRotation = true;
            box.GetComponent<BoxCollider2D>()!.Friction = friction;
            box.Velocity = new Vector2(5, 0);
            Host.RunFrames(120);
            float travelled = box.Position.X + 10;
            SceneObject.Destroy(box.SceneObject);
            // Lets the destroyed box go before the next one starts in the same place.
            Host.RunFrames(1);
            return travelled;
        }
        floor.Friction = 1;
        float none = Slide(0), some = Slide(0.2f), much = Slide(0.8f);
        Assert.Equal(10f, none, 0);      // 5 units/s for 2 s, nothing holding it back
        // With a pair friction of √(0.2 × 1) = 0.447 the box stops after about 25 / (2 × 0.447 ×
        // 9.81) = 2.85 units.
        Assert.True(some < none - 1, $"{some} against {none}");
        Assert.True(much < some - 1, $"{much} against {some}");
        // Kinetic friction stops it at v² / (2 µ g): 25 / (2 × 0.8 × 9.81) = 1.59 (the pair's friction is √(0.8 × 1)).
        Assert.InRange(much, 1.3f, 1.9f);
    }

    [Fact]
    public void A_trigger_reports_a_body_falling_through_it_and_does_not_stop_it()
    {
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 5, 0);
        var trigger = zone.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(4, 1);
        trigger.IsTrigger = true;
        var ball = Ball("ball", new Vector2(0, 8), restitution: 0);
        var journal = Listen(ball, "B");
        Listen(trigger, "Z").Journal = journal.Journal;
        // Below y 2 the ball has left the zone, whose underside is at 4.5, but has not reached the
        // floor, so no contact lines get into the journal.
        Host.RunUntil(() => ball.Position.Y < 2, 300);
        // Cuts "B:inside:zone@45" to "B:inside" and keeps first occurrences, leaving the order of
        // the kinds.
        var kinds = journal.Journal.Select(e => string.Join(":", e.Split(':').Take(2))).Distinct().ToList();
        Assert.Equal(new[] { "Z:entered", "B:entered", "Z:inside", "B:inside", "Z:left", "B:left" }, kinds);
        Assert.Contains(journal.Journal, e => e.StartsWith("B:inside:zone"));
        Assert.True(journal.Journal.Count(e => e.StartsWith("B:inside")) > 2);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed_back()
    {
        var box = Box("box", new Vector2(0, 1));
        var pusher = Box("pusher", new Vector2(-3, 1));
        pusher.Kind = BodyKind.Kinematic;
        pusher.Velocity = new Vector2(2, 0);
        Host.RunFrames(120);                         // the pusher travels 4 units
        Assert.Equal(1f, pusher.Position.X, 2);
        Assert.Equal(new Vector2(2, 0), pusher.Velocity);
        // The pusher ends at x 1 and both are 1 wide, so the box belongs at 2 or beyond; 0.05
        // allows for overlap.
        Assert.True(box.Position.X >= 1.95f, $"box at {box.Position.X}");
    }

    [Fact]
    public void Moving_the_object_from_a_script_moves_its_body_there()
    {
        var box = Box("box", new Vector2(0, 1));
        Host.RunFrames(120);
        Assert.True(box.IsSleeping);
        box.Transform.Position = new Vector3(5, 4, 0);
        box.Transform.EulerAngles = new Vector3(0, 0, 30);
        Host.RunFrames(1);
        Assert.Equal(5f, box.Position.X, 3);
        // One step of gravity adds only 9.81 / 60² = 0.0027 units of fall.
        Assert.InRange(box.Position.Y, 3.9f, 4f);       // falling again from there
        Assert.Equal(30f, box.Rotation, 1);
        Assert.False(box.IsSleeping);
        Host.RunFrames(200);
        Assert.InRange(box.Position.Y, 0.98f, 1.02f);
    }

    // A 30° slope made by a child collider of a turned parent; a box laid on it grips or slides.
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, true)]
    public void A_box_on_a_slope_grips_it_with_friction_and_slides_down_without(float friction, bool slides)
    {
        floor.Enabled = false;
        var ramp = new SceneObject("ramp");
        ramp.Transform.EulerAngles = new Vector3(0, 0, 30);
        var part = new SceneObject("part");
        // With keepWorld false the part takes on the parent's 30° turn, while its own local
        // transform stays unturned.
        part.Transform.SetParent(ramp.Transform, keepWorld: false);
        var slope = part.AddComponent<BoxCollider2D>();
        slope.Size = new Vector2(20, 1);
        slope.Friction = friction;
        // Unit normal of the slope, (-sin 30°, cos 30°). The centres are 0.5 + 0.5 = 1 apart when
        // touching, so 1.02 leaves a gap of 0.02.
        var up = new Vector2(-0.5f, MathF.Sqrt(3) / 2);
        var box = Box("box", up * 1.02f);
        box.Transform.EulerAngles = new Vector3(0, 0, 30);
        box.GetComponent<BoxCollider2D>()!.Friction = friction;
        Host.RunFrames(60);
        Assert.Equal(30f, box.Rotation, 0);
        // The vector points up the slope, so the minus makes downhill positive. Friction 1 holds
        // the box because it exceeds tan 30° = 0.58.
        float downhill = -Vector2.Dot(box.Position - up * 1.02f, new Vector2(MathF.Sqrt(3) / 2, 0.5f));
        // Without friction: half of g along the slope, 0.5 × 4.9 × 1² = 2.45 units in a second.
        if (slides) Assert.InRange(downhill, 2.2f, 2.6f);
        else Assert.InRange(downhill, -0.05f, 0.05f);
    }

    [Fact]
    public void The_same_scene_steps_the_same_way_every_time()
    {
        static string Run()
        {
            using var host = new HeadlessHost { FrameDelta = 1 / 60f };
            Time.FixedDeltaTime = 1 / 60f;
            new SceneObject("floor").AddComponent<BoxCollider2D>().Size = new Vector2(40, 1);
            var rng = new Random(3);
            // ToList creates the bodies before the frames run; left lazy, they would first appear
            // while the result is being written.
            var bodies = Enumerable.Range(0, 20).Select(i =>
            {
                var b = Box("b" + i, new Vector2((float)rng.NextDouble() * 6 - 3, 2 + i * 1.2f), 0.6f);
                b.AngularVelocity = (float)rng.NextDouble() * 90;
                return b;
            }).ToList();
            host.RunFrames(240);
            // R writes floats so that they read back exactly, and the smallest difference between
            // runs shows.
            return string.Join(";", bodies.Select(b => $"{b.Position.X:R},{b.Position.Y:R},{b.Rotation:R}"));
        }
        // Objects and Time are used without naming a host, so the fixture's own is closed before
        // Run opens another.
        Host.Dispose();
        Assert.Equal(Run(), Run());
    }
}
