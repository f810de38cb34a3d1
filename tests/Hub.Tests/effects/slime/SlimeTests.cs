/*
 * Tests a deformable sheet and what acts on it. SlimeDeformer keeps a rest position, a displaced
 * position and a velocity per vertex; SlimeDeformerInput turns pointer rays into press and drag
 * forces on those velocities; SlimeAttachment rides on one vertex, and SlimeController sets the
 * stiffness and visibility of several slimes. The tests of the surface call LaidDownSlime, which
 * also sets the shared camera, then run a frame so that the deformer's arrays exist before they
 * are read or changed. Frames last Dt, set in the constructor, so the expected numbers can be
 * worked out by hand.
 */
using System.Numerics;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Effects.Slime;

/// <summary>
/// The slime toy's parts: the springs of the deformer, the forces of the pointer, decorations that
/// ride on the surface and the screen's controls. The slime lies on the world's x-z plane with its
/// local z pointing down, seen by a camera from above, as the toy sets it up.
/// </summary>
public class SlimeTests : HostTest
{
    const float Dt = 1f / 60f;
    readonly InputInjector pointer;
    /// <summary>
    /// Null until LaidDownSlime has run, and ScreenOf depends on it.
    /// </summary>
    Camera camera = null!;

    public SlimeTests()
    {
        Host.FrameDelta = Dt;
        pointer = InputInjector.Attach();
    }

    /// <summary>A flat w × h grid of unit squares centred in local x-y, facing local -z (up in the world once laid down).</summary>
    static Mesh Sheet(int w, int h)
    {
        var verts = new List<Vector3>();
        // Rows run along x, so the vertex at column x and row y has index y × (w + 1) + x. On a 20
        // × 20 sheet a row has 21 vertices and the centre is 10 × 21 + 10 = 220.
        for (int y = 0; y <= h; y++)
            for (int x = 0; x <= w; x++) verts.Add(new Vector3(x - w / 2f, y - h / 2f, 0));
        var tris = new List<int>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int a = y * (w + 1) + x, b = a + w + 1;
                // Going up, then right gives a cross product along -z, the side the sheet must
                // face; the reverse order would turn the recomputed normals over.
                tris.AddRange([a, b, b + 1, b + 1, a + 1, a]);
            }
        var m = new Mesh { Name = "sheet" };
        m.SetVertices(verts.ToArray());
        m.SetTriangles(tris.ToArray());
        m.RecomputeNormals();
        return m;
    }

    SceneObject LaidDownSlime(int w = 20, int h = 20, float scale = 1)
    {
        var o = new SceneObject("slime");
        // A quarter turn about x sends local z to world -y and local y to world z, so at scale 1
        // local (x, y, 0) lies at world (x, 0, y).
        o.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        o.Transform.LocalScale = new Vector3(scale);
        var mesh = Sheet(w, h);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        // Filter and collider start with the same mesh; the deformer then works on a different
        // one, so pointer rays keep hitting the flat sheet.
        o.AddComponent<MeshCollider>().Mesh = mesh;
        o.AddComponent<SlimeDeformer>();
        var eye = new SceneObject("eye");
        eye.Transform.Position = new Vector3(0, 20, 0);
        eye.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 15;
        return o;
    }

    Vector2 ScreenOf(Vector3 world) { var s = camera.WorldToScreen(world); return new Vector2(s.X, s.Y); }

    [Fact]
    public void The_slime_is_laid_out_as_the_tests_assume()
    {
        var slime = LaidDownSlime();
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), slime.Transform.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), camera.Transform.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), slime.Transform.TransformDirection(Vector3.UnitY)) < 1e-5f);
    }

    [Fact]
    public void A_displaced_vertex_swings_back_as_a_damped_spring_at_60_frames_a_second()
    {
        var slime = LaidDownSlime(2, 2);
        Host.RunFrames(1);
        var d = slime.GetComponent<SlimeDeformer>()!;
        Assert.Equal((20f, 5f), (d.springForce, d.damping));
        // A 2 × 2 sheet has 9 vertices, and number 4 is the middle one.
        var rest = d.originalVertices[4];
        d.displacedVertices[4] = rest + new Vector3(0, 0, 1);
        float x = 1, v = 0;
        bool crossed = false;
        for (int frame = 0; frame < 120; frame++)
        {
            Host.RunFrames(1);
            // The order is part of the expectation: spring, damping, then the move with the new
            // velocity. On the first frame v = -0.3333 × 0.9167 = -0.3056 and x = 1 - 0.3056 / 60
            // = 0.9949.
            v += -20 * x / 60;
            v *= 1 - 5f / 60;
            x += v / 60;
            crossed |= x < 0;
            Assert.Equal(x, d.displacedVertices[4].Z - rest.Z, 4);
            Assert.Equal(v, d.vertexVelocities[4].Z, 4);
        }
        Assert.True(crossed, "an underdamped spring swings past its rest");
        // The swing shrinks at about half the damping rate, as e^(-2.5 t), so after 2 seconds
        // roughly 0.7 percent of it is left.
        Assert.True(MathF.Abs(x) < 0.05f);
        // The mesh shows the positions, with normals worked out again.
        Assert.Equal(d.displacedVertices[4], d.deformingMesh!.VertexData[4]);
        Assert.NotSame(slime.GetComponent<MeshCollider>()!.Mesh, d.deformingMesh);
    }

    [Fact]
    public void The_scale_stiffens_the_spring_and_slows_the_motion()
    {
        var slime = LaidDownSlime(2, 2, scale: 2);
        Host.RunFrames(1);
        var d = slime.GetComponent<SlimeDeformer>()!;
        d.displacedVertices[0] += new Vector3(0, 0, 1);
        Host.RunFrames(1);
        // The local offset of 1 counts as 2 at this scale, so v = -2 × 20 / 60 × 0.9167 = -0.611.
        // The move is divided by the scale again, which leaves the vertex at 0.9949, the same
        // local place as at scale 1.
        float v = -1 * 2 * 20 * Dt * (1 - 5 * Dt);
        Assert.Equal(2, d.uniformScale);
        Assert.Equal(v, d.vertexVelocities[0].Z, 5);
        Assert.Equal(1 + v * Dt / 2, d.displacedVertices[0].Z - d.originalVertices[0].Z, 5);
    }

    /// <summary>
    /// The values follow cos(90° × d / r): half the radius gives cos 45° = 0.7071. For 12 of 10 the
    /// cosine would be about -0.31, so it has to be cut to 0 or the force would pull the other way.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1f)]
    [InlineData(5f, 10f, 0.70710677f)]
    [InlineData(9.99f, 10f, 0.0015708f)]
    [InlineData(10f, 10f, 0f)]
    [InlineData(12f, 10f, 0f)]
    public void The_falloff_is_one_at_the_centre_and_nothing_from_the_radius_on(float d, float r, float w)
        => Assert.Equal(w, SlimeMath.Falloff(d, r), 4);

    /// <summary>
    /// Past an end, the distance is to that end and not to the endless line: (5, 0, 0) lies on the
    /// line through the segment but is 1 away from b.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 1f)]      // beside the middle
    [InlineData(-2, 0, 0, 2f)]     // beyond a
    [InlineData(5, 0, 0, 1f)]      // beyond b (b at x = 4)
    [InlineData(0, 0, 0, 0f)]      // on a: a zero dot counts as inside
    [InlineData(2, 0, 3, 3f)]
    public void Distance_to_a_segment(float x, float y, float z, float expected)
        => Assert.Equal(expected, SlimeMath.DistanceToSegment(new Vector3(x, y, z), Vector3.Zero, new Vector3(4, 0, 0)), 5);

    /// <summary>
    /// Projecting onto a segment of length zero would divide 0 by 0, so this case has to give the
    /// plain distance. The offset from the point is (3, 4, 0), hence 5.
    /// </summary>
    [Fact]
    public void A_segment_of_no_length_is_a_point()
        => Assert.Equal(5, SlimeMath.DistanceToSegment(new Vector3(4, 5, 1), Vector3.One, Vector3.One), 5);

    [Fact]
    public void The_first_frame_of_contact_only_records_then_every_held_frame_presses_along_local_z()
    {
        var slime = LaidDownSlime();
        var input = new SceneObject("input").AddComponent<SlimeDeformerInput>();
        input.camera = camera;
        input.pressRadius = 3;
        var events = new List<string>();
        input.OnBeginInputAction += () => events.Add("begin");
        input.OnInputAction += () => events.Add("input");
        input.OnEndInputAction += () => events.Add("end");
        input.OnHoverAction += () => events.Add("hover");
        Host.RunFrames(1);
        var d = slime.GetComponent<SlimeDeformer>()!;
        int centre = 10 * 21 + 10;

        pointer.MoveMouse(ScreenOf(Vector3.Zero));
        pointer.PressMouse();
        Host.RunFrames(1);
        // The begin event comes before hover and input in the same frame; later frames of the hold
        // raise just the last two.
        Assert.Equal(["begin", "hover", "input"], events);
        Assert.NotNull(input.lastPos);
        Assert.Same(d, input.currentDeformer);
        // The first contact has no earlier point to start from, so it stores one and applies no
        // force.
        Assert.All(d.vertexVelocities, v => Assert.True(v.Length() < 1e-3f, "nothing pressed on the first frame"));

        // Held still: a point press. The centre vertex gains force × dt along z, then is damped as it moves.
        events.Clear();
        var before = d.vertexVelocities[centre];
        Host.RunFrames(1);
        Assert.Equal(["hover", "input"], events);
        Assert.True(d.vertexVelocities[centre].Z > 0, "pressed into the slime");
        // A vertex at the radius (3 units away) gets nothing; one 2 away less than the centre.
        Assert.True(MathF.Abs(d.vertexVelocities[centre + 3].Z - before.Z) < 1e-6f);
        Assert.True(d.vertexVelocities[centre + 2].Z < d.vertexVelocities[centre].Z);
        Assert.Equal(0, d.vertexVelocities[centre].X, 5);
        Host.RunFrames(1);
        Assert.True(d.displacedVertices[centre].Z > d.originalVertices[centre].Z, "sunk in, away from the camera");

        events.Clear();
        pointer.ReleaseMouse();
        Host.RunFrames(1);
        // Release raises the end event alone and forgets the point, so the next touch starts with
        // a recording frame again.
        Assert.Equal(["end"], events);
        Assert.Null(input.lastPos);
    }

    [Fact]
    public void A_press_force_is_the_falloff_times_force_times_frame_time()
    {
        var slime = LaidDownSlime();
        Host.RunFrames(1);
        var d = slime.GetComponent<SlimeDeformer>()!;
        int centre = 10 * 21 + 10;
        // Both ends are the same point, which makes this a point press. It lies halfway between
        // two vertices, so each gets cos(22.5°) × 500 / 60, about 7.70, while the vertex at 3 is
        // 2.5 away, outside the radius of 2. No frame follows, so no damping has touched the
        // velocities.
        d.AddPressForce(slime.Transform.TransformPoint(new Vector3(0.5f, 0, 0)), slime.Transform.TransformPoint(new Vector3(0.5f, 0, 0)), 2, 500);
        Assert.Equal(SlimeMath.Falloff(0.5f, 2) * 500 * Dt, d.vertexVelocities[centre].Z, 4);
        Assert.Equal(SlimeMath.Falloff(0.5f, 2) * 500 * Dt, d.vertexVelocities[centre + 1].Z, 4);
        Assert.Equal(0, d.vertexVelocities[centre + 3].Z);
    }

    [Theory]
    [InlineData(1.0f, false)]   // exactly the threshold
    [InlineData(0.99f, true)]
    public void Only_a_movement_beyond_the_drag_threshold_drags(float thresholdShare, bool drags)
    {
        var slime = LaidDownSlime();
        var input = new SceneObject("input").AddComponent<SlimeDeformerInput>();
        input.camera = camera;
        input.pressForce = 0;
        input.dragRadius = 4;
        Host.RunFrames(1);
        var d = slime.GetComponent<SlimeDeformer>()!;
        pointer.MoveMouse(ScreenOf(Vector3.Zero));
        pointer.PressMouse();
        Host.RunFrames(1);
        // Where the next frame's ray will hit: the movement it makes in world x and z, set as the threshold.
        var from = input.lastPos!.Value;
        var to = ScreenOf(new Vector3(1.2f, 0, 0.3f));
        // Casting the ray that the input will cast gives the movement with the same rounding, so a
        // share of 1 equals the threshold exactly and shows that the comparison is strict.
        var next = Physics3D.Raycast(camera.RayThroughScreen(new Vector3(to, 0)))!.Point;
        float moved = new Vector2(next.X - from.X, next.Z - from.Z).Length();
        input.dragThreshold = moved * thresholdShare;
        pointer.MoveMouse(to);
        Host.RunFrames(1);
        int centre = 10 * 21 + 10;
        float sideways = d.vertexVelocities[centre].X;
        if (drags) Assert.True(sideways > 0, $"dragged along +x: {sideways}");
        else Assert.Equal(0, sideways, 6);
    }

    [Fact]
    public void Held_over_empty_space_the_pointer_hovers_out_every_frame_and_pushes_nothing()
    {
        var slime = LaidDownSlime();
        var input = new SceneObject("input").AddComponent<SlimeDeformerInput>();
        input.camera = camera;
        int outs = 0, hovers = 0;
        input.OnHoverOutAction += () => outs++;
        input.OnHoverAction += () => hovers++;
        Host.RunFrames(1);
        // The sheet ends at 10, so 13 is beside it. The unpressed frame before adds nothing to the
        // count: five pressed frames give five calls.
        pointer.MoveMouse(ScreenOf(new Vector3(13, 0, 13)));
        pointer.PressMouse();
        Host.RunFrames(5);
        Assert.Equal(5, outs);
        Assert.Equal(0, hovers);
        Assert.Null(input.lastPos);
        Assert.All(slime.GetComponent<SlimeDeformer>()!.vertexVelocities, v => Assert.Equal(Vector3.Zero, v));
    }

    [Fact]
    public void Leaving_the_slime_while_pressed_keeps_the_last_point_for_the_way_back()
    {
        var slime = LaidDownSlime();
        var input = new SceneObject("input").AddComponent<SlimeDeformerInput>();
        input.camera = camera;
        Host.RunFrames(1);
        pointer.MoveMouse(ScreenOf(new Vector3(2, 0, 0)));
        pointer.PressMouse();
        Host.RunFrames(1);
        var last = input.lastPos;
        pointer.MoveMouse(ScreenOf(new Vector3(13, 0, 13)));
        Host.RunFrames(2);
        // Letting go clears the point, but going off the surface does not, so it still holds the
        // hit near (2, 0, 0).
        Assert.Equal(last, input.lastPos);
    }

    [Fact]
    public void Decorations_follow_their_nearest_vertex_and_sink_deeper_where_pressed()
    {
        var slime = LaidDownSlime();
        var bead = new SceneObject("bead");
        bead.Transform.SetParent(slime.Transform, false);
        // Nearest with z counted at half: (3, 2, 0.6) picks (3, 2, 0).
        bead.Transform.LocalPosition = new Vector3(3.2f, 2.1f, 0.6f);
        var spin = new SceneObject("spin");
        spin.Transform.SetParent(bead.Transform, false);
        var a = bead.AddComponent<SlimeAttachment>();
        a.rotatable = spin.Transform;
        a.sinkFactor = 0.5f;
        Host.RunFrames(1);
        var d = slime.GetComponent<SlimeDeformer>()!;
        // Row 2 + 10 = 12 and column 3 + 10 = 13 give 12 × 21 + 13 = 265.
        int vertex = (2 + 10) * 21 + (3 + 10);
        Assert.Equal(vertex, a.vertexIdx);
        Assert.Equal(new Vector3(3, 2, 0), a.originalPos);
        Assert.Equal(new Vector3(3, 2, 0), bead.Transform.LocalPosition);

        d.displacedVertices[vertex] += new Vector3(0, 0, 0.4f);
        Host.RunFrames(1);
        // Read after the frame, because the spring has moved the vertex from 0.4 to about 0.398
        // and the decoration uses that later position: with a sink factor of 0.5 it sits at about
        // 0.597.
        var p = d.displacedVertices[vertex];
        Assert.Equal(p.Z + 0.5f * (p.Z - 0), bead.Transform.LocalPosition.Z, 5);
        // Lying on the surface: its forward runs along the negated normal (into the slime).
        var n = d.deformingMesh!.NormalData[vertex];
        Assert.True(Vector3.Distance(-n, Vector3.Transform(Vector3.UnitZ, bead.Transform.LocalRotation)) < 1e-4f);
        var z = spin.Transform.LocalEulerAngles.Z;
        Assert.InRange(z, 0, 360);
    }

    [Fact]
    public void A_placeholder_puts_one_of_its_decorations_where_it_stood_and_goes()
    {
        var slime = new SceneObject("slime");
        var star = new SceneObject("star");
        star.SetActive(false);
        var heart = new SceneObject("heart");
        heart.SetActive(false);
        var spot = new SceneObject("spot");
        // The placeholder stays inactive until its choices are assigned, and acts once it is
        // switched on.
        spot.SetActive(false);
        spot.Transform.SetParent(slime.Transform, false);
        spot.Transform.LocalPosition = new Vector3(1, 2, 0);
        spot.AddComponent<AttachmentPos>().attachments = [star, heart];
        spot.SetActive(true);
        Host.RunFrames(1);
        Assert.True(spot.IsDestroyed);
        // One child means that the placeholder is gone and a single decoration took its place;
        // which of the two it is stays open.
        Assert.Equal(1, slime.Transform.ChildCount);
        var decoration = slime.Transform.GetChild(0).SceneObject;
        Assert.Contains(decoration.Name, new[] { "star", "heart" });
        Assert.True(decoration.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), decoration.Transform.LocalPosition);
    }

    [Fact]
    public void The_controls_show_one_slime_mark_its_icon_and_set_every_stiffness()
    {
        var slimes = Enumerable.Range(0, 3).Select(i => { var o = new SceneObject("slime" + i); return o.AddComponent<SlimeDeformer>(); }).ToArray();
        // Unlike the default of 20, so the slider's 12 below shows that it was read from the first
        // slime.
        slimes[0].springForce = 12;
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var slider = new SceneObject("slider", typeof(UIRect)).AddComponent<Slider>();
        var icons = Enumerable.Range(0, 3).Select(i => new SceneObject("icon" + i, typeof(UIRect)).AddComponent<Image>()).ToArray();
        Sprite Pic(string name) { var s = Sprite.Create(Render.WhiteTexture, new Vector2(0.5f, 0.5f), pixelsPerUnit: 1); s.Name = name; return s; }
        var normal = new[] { Pic("n0"), Pic("n1"), Pic("n2") };
        var selected = new[] { Pic("s0"), Pic("s1"), Pic("s2") };
        var buttons = Enumerable.Range(0, 3).Select(i => new SceneObject("button" + i, typeof(UIRect)).AddComponent<Button>()).ToArray();
        var c = new SceneObject("controls").AddComponent<SlimeController>();
        c.slider = slider;
        c.deformers = slimes;
        c.icons = icons;
        c.normalIcons = normal;
        c.sellectedIcons = selected;
        c.buttons = buttons;
        Host.RunFrames(1);

        Assert.Equal((0f, 25f, 12f), (slider.MinValue, slider.MaxValue, slider.Value));
        Assert.Equal([true, false, false], slimes.Select(s => s.SceneObject.ActiveSelf));
        Assert.Equal(["s0", "n1", "n2"], icons.Select(i => i.Sprite!.Name));

        buttons[2].Press();
        Assert.Equal([false, false, true], slimes.Select(s => s.SceneObject.ActiveSelf));
        Assert.Equal(["n0", "n1", "s2"], icons.Select(i => i.Sprite!.Name));

        // Two of the slimes are inactive by now and must receive the stiffness all the same.
        slider.Value = 7;
        Assert.All(slimes, s => Assert.Equal(7, s.springForce));
    }

    [Fact]
    public void A_step_of_a_settled_slime_allocates_nothing()
    {
        var slime = LaidDownSlime(49, 49);
        Host.RunFrames(3);
        var d = slime.GetComponent<SlimeDeformer>()!;
        Assert.Equal(2500, d.displacedVertices.Length);
        // Calls the deformer directly and not through Host, so that just its own work is counted.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                d.AddPressForce(Vector3.Zero, Vector3.One, 5, 500);
                d.AddDragForce(Vector3.Zero, 5, Vector3.UnitX, 100);
                d.Step(Dt);
            }
        }
        Frames(100);
        // The runtime may still be compiling the loops into faster code on this thread's time: a frame
        // that allocates shows in every round, a late compilation in one.
        var rounds = new List<long>();
        // Stops at the first round that allocates nothing, after five at the latest. The empty
        // list is tested first because rounds[^1] would throw on it.
        for (int r = 0; r < 5 && (rounds.Count == 0 || rounds[^1] != 0); r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(200);
            // The difference is worked out before Add runs, so growth of the list is not counted.
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(rounds[^1] == 0, "bytes allocated by 200 frames, round by round: " + string.Join(", ", rounds));
    }
}
