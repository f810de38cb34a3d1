/*
 * Runs ShatterTool on real scene objects and checks the pieces it leaves in the scene. Crate
 * builds the object to cut, with mesh, collider, body, mapper, tool and a listener. A frame has to
 * run before the first cut, since the tool has no hull until then. A split that goes ahead sends
 * PreSplit with the planes and then PostSplit with the resulting objects, which is how the tests
 * get at the pieces; another frame lets the source be removed. SplitHelper is tested as a way into
 * the same split from other forms of plane.
 */
using System.Numerics;
using Hub.Tests.App;
using VexaEngine;
using Plane = VexaEngine.Plane;

namespace Hub.Tests.Effects.Split;

/// <summary>The split component on a scene object: pieces made from the cut, with their share of mass and motion, and the messages around it.</summary>
public class ShatterToolTests : HostTest
{
    /// <summary>Hears the split component's messages on the cut object.</summary>
    public sealed class SplitListener : Component
    {
        /// <summary>
        /// Message names in the order they arrived; the arguments of the latest ones are kept
        /// below, and stay null until a message comes.
        /// </summary>
        public readonly List<string> Heard = new();
        public Plane[]? Planes;
        public SceneObject[]? Made;

        /// <summary>
        /// Nothing here calls these two methods: the tool's messages reach them by name, so
        /// renaming one would silently leave Heard without its entry.
        /// </summary>
        public void PreSplit(Plane[] planes) { Heard.Add("PreSplit"); Planes = planes; }
        public void PostSplit(SceneObject[] made) { Heard.Add("PostSplit"); Made = made; }
    }

    /// <summary>
    /// Set by Crate, so after several crates they refer to the materials of the last one.
    /// </summary>
    Material skin = null!, flesh = null!;

    /// <summary>
    /// Builds a crate that is ready to cut once a frame has run. No mesh means the unit cube;
    /// without the mapper the tool refuses to split.
    /// </summary>
    SceneObject Crate(Mesh? mesh = null, bool mapper = true, float mass = 3)
    {
        var o = new SceneObject("crate");
        o.AddComponent<MeshFilter>().Mesh = mesh ?? EffectMeshes.UnitCube();
        skin = new Material(Shader.Find(Shader.DefaultName)!) { Name = "skin" };
        flesh = new Material(Shader.Find(Shader.DefaultName)!) { Name = "flesh" };
        o.AddComponent<MeshRenderer>().Material = skin;
        // Filter and collider share one mesh, as the tests expect of the pieces as well.
        o.AddComponent<MeshCollider>().Mesh = o.GetComponent<MeshFilter>()!.Mesh;
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        // Without gravity the frames run by the tests do not change the body's velocity.
        body.UseGravity = false;
        if (mapper) o.AddComponent<TargetUvMapper>();
        var tool = o.AddComponent<ShatterTool>();
        // The tests see the result of a split only through these messages, so both are switched
        // on.
        tool.SendPreSplitMessage = tool.SendPostSplitMessage = true;
        o.AddComponent<SplitListener>();
        return o;
    }

    /// <summary>
    /// Looks at root objects only and skips destroyed ones, so it counts what is really left in the
    /// scene.
    /// </summary>
    static List<SceneObject> Named(string name) => Scenes.ActiveScene.RootObjects.Where(o => !o.IsDestroyed && o.Name == name).ToList();

    [Fact]
    public void Split_through_the_middle_makes_two_pieces_announces_it_and_removes_the_source()
    {
        var crate = Crate();
        // The tool gets its hull in this frame; a split before it would do nothing.
        Host.RunFrames(1);
        var tool = crate.GetComponent<ShatterTool>()!;
        var listener = crate.GetComponent<SplitListener>()!;
        tool.Split([new Plane(Vector3.UnitY, Vector3.Zero)]);

        Assert.Equal(["PreSplit", "PostSplit"], listener.Heard);
        Assert.Equal(Vector3.UnitY, listener.Planes![0].Normal);
        var made = listener.Made!;
        Assert.Equal(2, made.Length);
        Assert.Contains(ShatterTool.SplitLog, Logs.Messages(LogLevel.Info));
        // The source is checked after a frame, which gives its removal time to take effect.
        Host.RunFrames(1);
        Assert.True(crate.IsDestroyed);
        foreach (var piece in made)
        {
            Assert.False(piece.IsDestroyed);
            var mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
            Assert.Equal(2, mesh.SubMeshCount);
            // These are the counts of a halved unit cube: 14 surface triangles and a cap of 6.
            Assert.Equal(14 * 3, mesh.TriangleData(0).Length);
            Assert.Equal(6 * 3, mesh.TriangleData(1).Length);
            // The collider must follow the new shape and not keep the whole cube.
            Assert.Same(mesh, piece.GetComponent<MeshCollider>()!.Mesh);
            // The cap takes the object's one material until it is given one of its own.
            Assert.Equal(["skin", "skin"], piece.GetComponent<MeshRenderer>()!.Materials.Select(m => m!.Name));
            // The halves have equal bounds, so the mass of 3 is divided evenly.
            Assert.Equal(1.5f, piece.GetComponent<RigidBody>()!.Mass, 4);
        }
        // The piece on the side the normal points to comes first, here the upper half, with its
        // centre at y = 0.25.
        Assert.Equal(0.25f, made[0].GetComponent<ShatterTool>()!.Center.Y, 4);
        Assert.Equal(-0.25f, made[1].GetComponent<ShatterTool>()!.Center.Y, 4);
    }

    [Fact]
    public void Pieces_share_the_mass_by_the_volume_of_their_bounds_and_keep_the_motion()
    {
        var crate = Crate(mass: 4);
        // With a second material on the source, the cap submesh is drawn with it instead of
        // repeating the first.
        crate.GetComponent<MeshRenderer>()!.Materials = [skin, flesh];
        var body = crate.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(1, 0, 0);
        body.AngularVelocity = new Vector3(0, 2, 0);
        Host.RunFrames(1);
        // The cut at y = 0.25 leaves parts 0.25 and 0.75 high, so the mass of 4 divides into 1 and
        // 3.
        crate.GetComponent<ShatterTool>()!.Split([new Plane(Vector3.UnitY, new Vector3(0, 0.25f, 0))]);
        var made = crate.GetComponent<SplitListener>()!.Made!;
        var masses = made.Select(p => p.GetComponent<RigidBody>()!.Mass).ToArray();
        Assert.Equal(1f, masses[0], 3);
        Assert.Equal(3f, masses[1], 3);
        Assert.Equal(4f, masses.Sum(), 3);
        foreach (var p in made)
        {
            var rb = p.GetComponent<RigidBody>()!;
            Assert.Equal(new Vector3(0, 2, 0), rb.AngularVelocity);
            // A piece moves as that point of the turning source did, so the expected value
            // combines velocity and spin at the piece's own centre of mass. No frame has run since
            // the split, so the source's body can still be asked.
            Assert.Equal(body.VelocityAtPoint(rb.WorldCenterOfMass), rb.Velocity);
            Assert.Equal(["skin", "flesh"], p.GetComponent<MeshRenderer>()!.Materials.Select(m => m!.Name));
        }
    }

    [Fact]
    public void A_plane_that_cuts_nothing_off_leaves_the_object_as_it_was_and_reports_it_alone()
    {
        var crate = Crate();
        Host.RunFrames(1);
        var mesh = crate.GetComponent<MeshFilter>()!.Mesh;
        var tool = crate.GetComponent<ShatterTool>()!;
        tool.Split([new Plane(Vector3.UnitY, new Vector3(0, 5, 0))]);
        Host.RunFrames(1);

        Assert.False(crate.IsDestroyed);
        // The very same mesh is expected, not an equal one rebuilt from the hull.
        Assert.Same(mesh, crate.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(mesh, crate.GetComponent<MeshCollider>()!.Mesh);
        Assert.Single(Named("crate"));
        // PostSplit is still sent, with the source itself as the only result, so a listener must
        // not take each reported object for a new one.
        Assert.Equal([crate], crate.GetComponent<SplitListener>()!.Made!);
        // And it can still be cut.
        tool.Split([new Plane(Vector3.UnitY, Vector3.Zero)]);
        // A split empties the hull it works on, so this passes only if the tool has a usable hull
        // again after the cut that missed.
        Assert.Equal(2, crate.GetComponent<SplitListener>()!.Made!.Length);
    }

    [Fact]
    public void A_split_with_no_valid_piece_reports_none_and_keeps_the_object()
    {
        // Halves 0.0015 thick are too thin to be valid, so neither becomes a piece.
        var crate = Crate(EffectMeshes.Box(new Vector3(1, 0.003f, 1)));
        Host.RunFrames(1);
        crate.GetComponent<ShatterTool>()!.Split([new Plane(Vector3.UnitY, Vector3.Zero)]);
        Host.RunFrames(1);
        Assert.False(crate.IsDestroyed);
        Assert.NotNull(crate.GetComponent<MeshFilter>()!.Mesh);
        // An empty array, not null: PostSplit is sent even when nothing came out of the cut.
        Assert.Empty(crate.GetComponent<SplitListener>()!.Made!);
        Assert.Single(Named("crate"));
    }

    [Fact]
    public void Without_a_uv_mapper_nothing_is_cut_and_the_log_says_why()
    {
        var crate = Crate(mapper: false);
        Host.RunFrames(1);
        crate.GetComponent<ShatterTool>()!.Split([new Plane(Vector3.UnitY, Vector3.Zero)]);
        Assert.Contains("crate has no UvMapper attached! Please attach a UvMapper to use the ShatterTool.", Logs.Messages(LogLevel.Warning));
        // The check for a mapper comes before PreSplit, so listeners are not told of a split that
        // will not happen.
        Assert.Empty(crate.GetComponent<SplitListener>()!.Heard);
        Host.RunFrames(1);
        Assert.False(crate.IsDestroyed);
    }

    [Fact]
    public void An_empty_plane_list_or_a_missing_hull_does_nothing()
    {
        var crate = Crate();
        var tool = crate.GetComponent<ShatterTool>()!;
        tool.Split([new Plane(Vector3.UnitY, Vector3.Zero)]); // before the first frame: no hull yet
        Host.RunFrames(1);
        // The frame has built the hull by now, so here only the empty list can stop the split.
        tool.Split([]);
        // Covers both calls: the early one is dropped and not kept for when the hull exists.
        Assert.Empty(crate.GetComponent<SplitListener>()!.Heard);
    }

    [Fact]
    public void Two_planes_cut_every_piece_of_the_first_by_the_second()
    {
        var crate = Crate();
        Host.RunFrames(1);
        crate.GetComponent<ShatterTool>()!.Split([new Plane(Vector3.UnitY, Vector3.Zero), new Plane(Vector3.UnitX, Vector3.Zero)]);
        var made = crate.GetComponent<SplitListener>()!.Made!;
        // The first plane makes two pieces and the second cuts both, giving four quarters of 3 / 4
        // = 0.75 each.
        Assert.Equal(4, made.Length);
        Assert.All(made, p => Assert.Equal(0.75f, p.GetComponent<RigidBody>()!.Mass, 4));
    }

    [Fact]
    public void World_planes_are_taken_into_the_objects_turned_and_stretched_space()
    {
        var crate = Crate();
        crate.Transform.Position = new Vector3(10, 0, 0);
        crate.Transform.LocalScale = new Vector3(2, 1, 1);
        crate.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Host.RunFrames(1);
        // The cube's local x now runs along world y and spans 2 units: cut at world y = 0.5.
        crate.GetComponent<ShatterTool>()!.Split([new Plane(Vector3.UnitY, new Vector3(10, 0.5f, 0))]);
        var made = crate.GetComponent<SplitListener>()!.Made!;
        Assert.Equal(2, made.Length);
        var a = made[0].GetComponent<MeshFilter>()!.Mesh!.Bounds;
        // World y = 0.5 is half a unit from the centre along an axis stretched by 2, so it is
        // local x = 0.25. The first piece runs from there to the cube's side at 0.5.
        Assert.Equal(0.25f, a.Min.X, 4);
        Assert.Equal(0.5f, a.Max.X, 4);
        // The cut is made in local space, so a piece keeps the source's transform and only its
        // mesh differs.
        Assert.Equal(new Vector3(10, 0, 0), made[0].Transform.Position);
        Assert.Equal(new Vector3(2, 1, 1), made[0].Transform.LocalScale);
    }

    [Fact]
    public void Pieces_follow_the_parent_when_asked()
    {
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(0, 3, 0);
        var crate = Crate();
        crate.Transform.SetParent(holder.Transform, false);
        // Together with the holder this puts the cube's centre at (1, 3, 0) in the world, the
        // point the plane goes through below.
        crate.Transform.LocalPosition = new Vector3(1, 0, 0);
        var tool = crate.GetComponent<ShatterTool>()!;
        tool.FollowParent = true;
        Host.RunFrames(1);
        tool.Split([new Plane(Vector3.UnitX, new Vector3(1, 3, 0))]);
        foreach (var p in crate.GetComponent<SplitListener>()!.Made!)
        {
            Assert.Same(holder.Transform, p.Transform.Parent);
            // The position under the holder is kept; taking the world position as local would put
            // the piece at (1, 3, 0).
            Assert.Equal(new Vector3(1, 0, 0), p.Transform.LocalPosition);
        }
    }

    [Fact]
    public void Shatter_cuts_by_random_planes_through_the_point_until_the_generation_limit()
    {
        var crate = Crate();
        Host.RunFrames(1);
        var tool = crate.GetComponent<ShatterTool>()!;
        // One cut means one random plane and so two pieces. The plane's direction differs from run
        // to run, so only its distance to the point and its length are checked.
        tool.Cuts = 1;
        tool.GenerationLimit = 2;
        tool.Shatter(Vector3.Zero);
        var made = crate.GetComponent<SplitListener>()!.Made!;
        Assert.Equal(2, made.Length);
        // Shattering raises the generation on the source too, and the pieces start from the raised
        // value.
        Assert.Equal(2, tool.Generation);
        var planes = crate.GetComponent<SplitListener>()!.Planes!;
        Assert.Single(planes);
        Assert.Equal(0, planes[0].GetDistanceToPoint(Vector3.Zero), 5);
        Assert.Equal(1, planes[0].Normal.Length(), 4);
        // Gives the pieces their own hulls, so that the silence checked below comes from the
        // generation limit and not from a missing hull.
        Host.RunFrames(1);

        var piece = made[0].GetComponent<ShatterTool>()!;
        Assert.Equal(2, piece.Generation);
        Assert.True(piece.IsLastGeneration);
        Assert.False(piece.IsFirstGeneration);
        var listener = made[0].GetComponent<SplitListener>()!;
        // Clears anything heard earlier, so that an entry could only come from the next call.
        listener.Heard.Clear();
        piece.Shatter(made[0].Transform.Position);
        Assert.Empty(listener.Heard);
        // A refused shatter does not count as a generation.
        Assert.Equal(2, piece.Generation);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(5, 5)]
    public void Counts_below_one_are_stored_as_one(int given, int stored)
    {
        var tool = new SceneObject("t").AddComponent<ShatterTool>();
        tool.Cuts = given;
        tool.Generation = given;
        tool.GenerationLimit = given;
        tool.FastHullCutZoneCount = given;
        // One comparison of tuples covers all four properties, which keep the same lower bound of
        // one.
        Assert.Equal((stored, stored, stored, stored), (tool.Cuts, tool.Generation, tool.GenerationLimit, tool.FastHullCutZoneCount));
    }

    [Fact]
    public void The_hull_is_made_of_the_chosen_kind_with_the_objects_strip_count()
    {
        var crate = Crate();
        var tool = crate.GetComponent<ShatterTool>()!;
        // Set before the frame because the hull takes the count when it is built.
        tool.FastHullCutZoneCount = 4;
        Host.RunFrames(1);
        Assert.Equal(4, Assert.IsType<FastHull>(tool.hull).cutZoneCount);
        // Once the hull exists, this method changes the count on it directly.
        tool.SetCutZoneCount(7);
        Assert.Equal(7, ((FastHull)tool.hull!).cutZoneCount);

        var other = Crate();
        // The kind, too, must be chosen before the frame that builds the hull.
        other.GetComponent<ShatterTool>()!.InternalHullType = HullType.LegacyHull;
        Host.RunFrames(1);
        Assert.IsType<LegacyHull>(other.GetComponent<ShatterTool>()!.hull);
        other.GetComponent<ShatterTool>()!.Split([new Plane(Vector3.UnitY, Vector3.Zero)]);
        Assert.Equal(2, other.GetComponent<SplitListener>()!.Made!.Length);
    }

    [Fact]
    public void The_debug_point_lists_are_shared_with_the_pieces_and_hold_the_last_cut()
    {
        var crate = Crate();
        Host.RunFrames(1);
        var tool = crate.GetComponent<ShatterTool>()!;
        tool.Split([new Plane(Vector3.UnitY, Vector3.Zero)]);
        // Two points for each of the 8 segments of the cut, as in the hull tests.
        Assert.Equal(16, tool.testCutEdges.Count);
        // The pieces hold the same list object, so a later cut of one piece shows up in the
        // others' lists too.
        foreach (var p in crate.GetComponent<SplitListener>()!.Made!)
            Assert.Same(tool.testCutEdges, p.GetComponent<ShatterTool>()!.testCutEdges);
    }

    [Fact]
    public void The_helper_cuts_by_a_plane_in_each_of_its_forms()
    {
        // The three forms are a plane, a normal with a point, and three points. For the last, Z x
        // X = Y gives the up normal; swapping the last two points would turn it round.
        foreach (var split in new Action<SplitHelper>[]
        {
            h => h.Split(new Plane(Vector3.UnitY, Vector3.Zero)),
            h => h.Split(Vector3.UnitY, Vector3.Zero),
            h => h.Split(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX),
        })
        {
            var crate = Crate();
            var helper = crate.AddComponent<SplitHelper>();
            Host.RunFrames(1);
            split(helper);
            var listener = crate.GetComponent<SplitListener>()!;
            Assert.Equal(Vector3.UnitY, listener.Planes![0].Normal);
            Assert.Equal(2, listener.Made!.Length);
            // Lets the cut crate be removed before the next form builds its own.
            Host.RunFrames(1);
        }
    }

    [Fact]
    public void Planes_laid_out_under_the_container_cut_in_turn_and_a_marker_with_one_child_is_the_empty_plane()
    {
        var crate = Crate();
        crate.Transform.Position = new Vector3(0, 0.25f, 0);
        var helper = crate.AddComponent<SplitHelper>();
        var container = new SceneObject("planes");
        helper._shatterPlaneContainer = container.Transform;
        // A marker through x = 0 (its position and two children in the plane), and one with a single child.
        var marker = Marker(container, Vector3.Zero, new Vector3(0, 1, 0), new Vector3(0, 0, 1));
        var lone = new SceneObject("lone");
        lone.Transform.SetParent(container.Transform, false);
        new SceneObject("only child").Transform.SetParent(lone.Transform, false);
        Host.RunFrames(1);

        // One child is too few for a plane, so the result has a zero normal, which a hull splits
        // along up.
        Assert.Equal(default, SplitHelper.PlaneOf(lone.Transform));
        // The normal is the cross product of the directions to the first and second child, Y x Z =
        // X.
        Assert.Equal(Vector3.UnitX, SplitHelper.PlaneOf(marker.Transform).Normal);
        helper.StartSplit();
        var made = crate.GetComponent<SplitListener>()!.Made!;
        // x = 0, then the up plane through the local image of the world origin (local y = -0.25).
        Assert.Equal(4, made.Length);
        Assert.All(made, p =>
        {
            // The crate stands at y = 0.25, so the world origin is at local y = -0.25. Each piece
            // must touch that height with its lower or its upper side, which shows that the empty
            // plane did cut.
            var b = p.GetComponent<MeshFilter>()!.Mesh!.Bounds;
            Assert.True(MathF.Abs(b.Min.Y + 0.25f) < 1e-4f || MathF.Abs(b.Max.Y + 0.25f) < 1e-4f, $"piece bounds {b.Min}..{b.Max}");
        });
    }

    /// <summary>
    /// The order of a and b matters, since swapping them reverses the normal read from the marker.
    /// </summary>
    static SceneObject Marker(SceneObject container, Vector3 at, Vector3 a, Vector3 b)
    {
        var m = new SceneObject("marker");
        m.Transform.SetParent(container.Transform, false);
        // The marker is placed before its children; moving it afterwards would carry them along
        // and shift the plane.
        m.Transform.Position = at;
        foreach (var p in new[] { a, b })
        {
            var c = new SceneObject("point");
            c.Transform.SetParent(m.Transform, false);
            c.Transform.Position = p;
        }
        return m;
    }
}
