/*
 * Puts the 3D dynamics through landing, sleeping, stacking, bouncing, triggers and meshes, and
 * checks that a run repeats exactly. The constructor lays the floor, Box adds a body with a box
 * collider, and a test steps the host, one fixed step per frame, before it reads transforms, body
 * state or a Contact3DJournal. Two tests bring in triangle meshes, once as the fixed ground and
 * once as the moving body.
 */
using System.Numerics;

namespace VexaEngine.Tests.Physics;

/// <summary>Bodies under gravity at 60 fixed steps a second over a fixed 40 × 1 × 40 floor whose top is at y 0.5.</summary>
public class Dynamics3DTests : EngineTest
{
    readonly BoxCollider floor;

    public Dynamics3DTests()
    {
        Host.FrameDelta = 1 / 60f;
        Time.FixedDeltaTime = 1 / 60f;
        floor = new SceneObject("floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(40, 1, 40);
    }

    static RigidBody Box(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        // Keeps the default size, one unit a side: the resting height of 1 is the floor top 0.5
        // plus half of that.
        o.AddComponent<BoxCollider>();
        return o.AddComponent<RigidBody>();
    }

    [Fact]
    public void A_box_dropped_on_the_floor_comes_to_rest_on_it_and_falls_asleep()
    {
        var box = Box("box", new Vector3(0, 5, 0));
        var journal = box.SceneObject.AddComponent<Contact3DJournal>();
        journal.Label = "B";
        Host.RunFrames(400);
        var p = box.Transform.Position;
        Assert.InRange(p.Y, 0.97f, 1.01f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0, 0.01f);
        Assert.True(box.Velocity.Length() < 0.01f);
        Assert.True(box.IsSleeping);
        Assert.StartsWith("B:began@", journal.Journal[0]);
        Assert.All(journal.Journal.Skip(1), e => Assert.StartsWith("B:stays@", e));
        var last = journal.Contacts[^1];
        Assert.Equal(1f, last.Normal.Y, 3);              // from the floor up towards the box
        Assert.InRange(last.Point.Y, 0.45f, 0.55f);
        Assert.Same(floor, last.OtherCollider);
    }

    [Fact]
    public void A_stack_of_five_boxes_stands()
    {
        // Box i starts at 1.02 × (i + 1) and settles near i + 1 as the 0.02 gaps close; box 4
        // drops from 5.1 to about 5.
        var boxes = Enumerable.Range(0, 5).Select(i => Box("box" + i, new Vector3(0, 1.02f + i * 1.02f, 0))).ToArray();
        Host.RunFrames(600);
        for (int i = 0; i < 5; i++)
        {
            var p = boxes[i].Transform.Position;
            Assert.InRange(p.Y, i + 0.9f, i + 1.05f);
            if (i > 0) Assert.InRange(p.Y - boxes[i - 1].Transform.Position.Y, 0.97f, 1.03f);
            Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0, 0.02f);
        }
        Assert.All(boxes, b => Assert.True(b.IsSleeping, b.Name));
    }

    [Fact]
    public void A_ball_with_restitution_bounces_lower_each_time()
    {
        var o = new SceneObject("ball");
        o.Transform.Position = new Vector3(0, 6, 0);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Restitution = 0.7f;
        var ball = o.AddComponent<RigidBody>();
        var apexes = new List<float>();
        // The ball starts at rest, so nothing counts as a landing or an apex until it has fallen
        // and turned.
        float previous = 0;
        bool landed = false;
        for (int i = 0; i < 600; i++)
        {
            Host.RunFrames(1);
            float vy = ball.Velocity.Y;
            if (previous < 0 && vy > 0) landed = true;
            // First frame at or past the top of a flight; the fall before the first landing is
            // left out.
            if (landed && previous > 0 && vy <= 0) apexes.Add(o.Transform.Position.Y);
            previous = vy;
        }
        Assert.True(apexes.Count >= 3, string.Join(", ", apexes));
        Assert.True(apexes[0] < 6 && apexes[0] > 2.5f, $"first bounce reached {apexes[0]}");
        for (int i = 1; i < apexes.Count; i++) Assert.True(apexes[i] < apexes[i - 1], string.Join(", ", apexes));
    }

    [Fact]
    public void A_trigger_reports_a_body_falling_through_it_and_does_not_stop_it()
    {
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 5, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4, 1, 4);
        trigger.IsTrigger = true;
        var box = Box("box", new Vector3(0, 8, 0));
        var journal = box.SceneObject.AddComponent<Contact3DJournal>();
        journal.Label = "B";
        // Ends the run with the box clear of the zone, whose underside is at 4.5, and still above
        // the floor, so the journal holds trigger lines only.
        Host.RunUntil(() => box.Transform.Position.Y < 2, 300);
        var kinds = journal.Journal.Select(e => e.Split('@')[0]).Distinct().ToList();
        Assert.Equal(new[] { "B:entered", "B:inside", "B:left" }, kinds);
        Assert.True(journal.Journal.Count(e => e.StartsWith("B:inside")) > 2);
    }

    [Fact]
    public void A_box_lands_on_a_fixed_triangle_mesh()
    {
        floor.Enabled = false;
        var ground = new SceneObject("ground").AddComponent<MeshCollider>();
        // Both triangles wind to face up: for the first, (v2 - v0) × (v1 - v0) = (0, 400, 0).
        ground.SetGeometry([new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)], [0, 2, 1, 0, 3, 2]);
        var box = Box("box", new Vector3(0, 3, 0));
        Host.RunFrames(300);
        // The mesh lies at y 0, so half a side, 0.5, is the resting height here.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(box.IsSleeping);
    }

    [Fact]
    public void A_moving_mesh_collider_is_its_hull_and_its_mass_centre_is_its_volume_centre()
    {
        // A unit cube of triangles standing off the object's origin, as a split piece carries it.
        var o = new SceneObject("piece");
        o.Transform.Position = new Vector3(0, 4, 0);
        var verts = new List<Vector3>();
        // The bits of i pick the corner: 5 is binary 101 and gives (3, 0, 1). The cube spans 2 to
        // 3 in x, so its centre is at 2.5, well off the object's origin.
        for (int i = 0; i < 8; i++) verts.Add(new Vector3(2 + (i & 1), (i >> 1) & 1, (i >> 2) & 1));
        int[] tris = [0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3];
        o.AddComponent<MeshCollider>().SetGeometry(verts.ToArray(), tris);
        var body = o.AddComponent<RigidBody>();
        body.Mass = 3;
        Host.RunFrames(1);
        // CenterOfMass is in the object's own space: the object is near y 4, yet 0.5 is expected.
        Assert.Equal(2.5f, body.CenterOfMass.X, 2);
        Assert.Equal(0.5f, body.CenterOfMass.Y, 2);
        Host.RunFrames(400);
        var centre = body.WorldCenterOfMass;
        Assert.InRange(centre.Y, 0.95f, 1.02f);       // resting on a face
        // Turning about the object's origin instead of the mass centre would swing the piece away
        // from x 2.5.
        Assert.InRange(centre.X, 2.4f, 2.6f);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void The_same_scene_steps_the_same_way_every_time()
    {
        static string Run()
        {
            using var host = new HeadlessHost { FrameDelta = 1 / 60f };
            Time.FixedDeltaTime = 1 / 60f;
            new SceneObject("floor").AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            var rng = new Random(3);
            // The fixed seed and this order of creation give both runs the same start; ToList
            // makes the bodies before the frames run.
            var bodies = Enumerable.Range(0, 12).Select(i =>
            {
                var b = Box("b" + i, new Vector3((float)rng.NextDouble() * 2 - 1, 2 + i * 1.2f, (float)rng.NextDouble() * 2 - 1));
                b.AngularVelocity = new Vector3((float)rng.NextDouble(), 0, (float)rng.NextDouble());
                return b;
            }).ToList();
            host.RunFrames(240);
            // Round-trip format, so that a difference in the last bit fails the comparison.
            return string.Join(";", bodies.Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Position.Z:R}"));
        }
        // Closes the fixture's host first, as Run opens its own and fills it without passing it to
        // the objects.
        Host.Dispose();
        Assert.Equal(Run(), Run());
    }
}
