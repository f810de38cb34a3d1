/*
 * Times two mesh operations of the engine, a capped split and a slime deformation frame, against
 * the plain versions in ReferenceSplit and ReferenceSlime. Run silences the log and keeps a
 * headless host alive while Split and Slime run in turn. Each gives both sides the same input and
 * hands two loops to Alternately, which warms them up and times them through BenchReport. Split
 * first compares the results of both sides, so that the times stand for equal work.
 */
using System.Numerics;
using VexaEngine;

namespace Vexa.Bench.Effects;

/// A 3,000-triangle sphere split with caps into two meshes, and a frame of a pressed 2,500-vertex slime,
/// each against a straightforward reference written here that does the same work with plain lists.
public sealed class MeshBenchmark : IBenchmark
{
    public string Name => "mesh";
    public string Description => "3,000-triangle split with caps into two meshes; a 2,500-vertex slime frame (press, drag, springs, normals, mesh rewrite)";

    public void Run(BenchReport report)
    {
        var sink = Log.Sink;
        Log.Sink = null;
        try
        {
            // Disposed at the end of the try block, before the log sink comes back, so what the
            // host logs on closing stays quiet too.
            using var host = new HeadlessHost();
            Split(report);
            Slime(report, host);
        }
        finally { Log.Sink = sink; }
    }

    static readonly Vector3 CutPoint = new(0.05f, 0.1f, -0.02f);
    /// <summary>
    /// The unit length matters to ReferenceSplit, which stores this vector as the normal of the cap
    /// vertices and derives the cap's uv axes from it.
    /// </summary>
    static readonly Vector3 CutNormal = Vector3.Normalize(new Vector3(0.3f, 1, 0.2f));

    static void Split(BenchReport report)
    {
        var sphere = Hub.Tests.Effects.EffectMeshes.Sphere(1, 31, 50);
        int triangles = sphere.TriangleData(0).Length / 3;
        var mapper = new SceneObject("mapper").AddComponent<TargetUvMapper>();

        // Both sides agree on what they make before anything is timed.
        var (a, b) = EngineSplit(sphere, mapper);
        var (ra, rb) = ReferenceSplit.Run(sphere, CutPoint, CutNormal);
        foreach (var (engine, reference, side) in new[] { (a, ra, "A"), (b, rb, "B") })
        {
            // These are index counts over the surface and the cap, three to a triangle. A
            // difference of up to a fifth is accepted: against 6,000 reference indices, 1,200
            // either way, or 400 triangles. A mismatch is only printed to the error stream and the
            // timing goes on.
            int e = engine.TriangleData(0).Length + engine.TriangleData(1).Length, r = reference.TriangleData(0).Length + reference.TriangleData(1).Length;
            if (Math.Abs(CapArea(engine) - CapArea(reference)) > 1e-3f)
                Console.Error.WriteLine($"mesh: side {side} caps differ ({CapArea(engine)} against {CapArea(reference)})");
            if (Math.Abs(e - r) > r / 5) Console.Error.WriteLine($"mesh: side {side} has {e / 3} triangles against the reference's {r / 3}");
        }

        var (engineTime, referenceTime) = Alternately(
            n => { for (long i = 0; i < n; i++) EngineSplit(sphere, mapper); },
            n => { for (long i = 0; i < n; i++) ReferenceSplit.Run(sphere, CutPoint, CutNormal); }, 40);
        report.Add($"split of {triangles:#,0} triangles with caps, into two meshes", engineTime.Millis, "ms", referenceTime.Millis,
            "straightforward clip, chain and fan", engineTime.BytesPerOp, "split", target: "≤ 1.2x");
    }

    /// <summary>
    /// The hull is built anew on each call and both meshes are fetched from it, so the time covers
    /// the whole way from mesh to meshes, as it does for the reference.
    /// </summary>
    static (Mesh A, Mesh B) EngineSplit(Mesh mesh, UvMapper mapper)
    {
        new FastHull(mesh).Split(CutPoint, CutNormal, true, mapper, out var a, out var b, Vector3.Zero);
        return (a.GetMesh()!, b.GetMesh()!);
    }

    /// <summary>
    /// Sums half the cross product's length over sub-mesh 1, where the caps are. The sum doesn't
    /// depend on how an outline is cut into triangles, so caps triangulated differently can be
    /// compared. Without cap triangles it is 0.
    /// </summary>
    static float CapArea(Mesh m)
    {
        var v = m.VertexData;
        var t = m.TriangleData(1);
        float area = 0;
        for (int i = 0; i < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2;
        return area;
    }

    static void Slime(BenchReport report, HeadlessHost host)
    {
        const int Side = 49; // 50 × 50 = 2,500 vertices
        var grid = Grid(Side);
        var o = new SceneObject("slime");
        o.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        o.AddComponent<MeshFilter>().Mesh = grid;
        var deformer = o.AddComponent<SlimeDeformer>();
        host.RunFrames(2);
        const float Dt = 1f / 60;
        // The points are given in world space, since ReferenceSlime converts them back to local
        // space. The grid reaches from -4.9 to 4.9, and its farthest corner is about 9.1 from the
        // pressed line, so at scale 1 the radii of 10 and 20 take in every vertex.
        var press = o.Transform.TransformPoint(new Vector3(1, 2, 0));
        var pressTo = o.Transform.TransformPoint(new Vector3(3, 2, 0));

        // The reference rewrites its mesh on each step, so it gets a copy; the transform is
        // shared, which gives both sides the same conversions.
        var reference = new ReferenceSlime(grid.Copy(), o.Transform);
        var (engine, plain) = Alternately(n =>
        {
            for (long i = 0; i < n; i++)
            {
                // Forces come before the step that turns them into movement. The state carries
                // over from one frame to the next on both sides.
                deformer.AddPressForce(press, pressTo, 10, 500);
                deformer.AddDragForce(press, 20, Vector3.UnitX, 200);
                deformer.Step(Dt);
            }
        }, n =>
        {
            for (long i = 0; i < n; i++)
            {
                reference.Press(press, pressTo, 10, 500, Dt);
                reference.Drag(press, 20, Vector3.UnitX, 200, Dt);
                reference.Step(Dt);
            }
        }, 2_000);
        report.Add($"slime frame, {grid.VertexCount:#,0} vertices pressed and dragged", engine.Nanos / 1e3, "µs", plain.Nanos / 1e3,
            "straightforward loops and normals", engine.BytesPerOp, "frame", target: "≤ 1.2x");
        // A turn times 3 rounds of 2,000 frames, so stray allocations below 6,000 bytes in a turn
        // stay under one byte per frame and raise no note.
        if (engine.BytesPerOp >= 1) report.Note($"the slime frame allocated {engine.BytesPerOp:0.#} bytes per frame; it should allocate none");
    }

    /// Both warmed up, then timed in turns, so that a spell of load on a shared machine falls on both
    /// sides alike: each side's best time, and the most it allocated in any turn.
    static (BenchReport.Timing A, BenchReport.Timing B) Alternately(Action<long> a, Action<long> b, long iterations, int turns = 5)
    {
        BenchReport.WarmUp(a, iterations);
        BenchReport.WarmUp(b, iterations);
        BenchReport.Timing bestA = new(double.MaxValue, 0), bestB = new(double.MaxValue, 0);
        for (int t = 0; t < turns; t++)
        {
            var ta = BenchReport.Measure(a, iterations, warm: false);
            var tb = BenchReport.Measure(b, iterations, warm: false);
            // Measure already returns the best of three rounds, so the time kept is the best of
            // fifteen. Allocation takes the maximum instead, so that one allocating turn shows.
            bestA = new(Math.Min(bestA.Nanos, ta.Nanos), Math.Max(bestA.BytesPerOp, ta.BytesPerOp));
            bestB = new(Math.Min(bestB.Nanos, tb.Nanos), Math.Max(bestB.BytesPerOp, tb.BytesPerOp));
        }
        return (bestA, bestB);
    }

    /// A flat (side + 1)² grid of unit squares in x-y, centred, facing -z.
    static Mesh Grid(int side)
    {
        var verts = new List<Vector3>();
        // Vertices go row by row, so (x, y) has index y * (side + 1) + x. The spacing is 0.2: side
        // 49 spans -4.9 to 4.9.
        for (int y = 0; y <= side; y++)
            for (int x = 0; x <= side; x++) verts.Add(new Vector3(x - side / 2f, y - side / 2f, 0) * 0.2f);
        var tris = new List<int>();
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                // b is the vertex one row above a. With side 49 the first square has a = 0 and b =
                // 50 and gives 0, 50, 51 and 51, 1, 0, whose cross products point to -z.
                int a = y * (side + 1) + x, b = a + side + 1;
                tris.AddRange([a, b, b + 1, b + 1, a + 1, a]);
            }
        var mesh = new Mesh { Name = "grid" };
        mesh.SetVertices(verts.ToArray());
        mesh.SetTriangles(tris.ToArray());
        mesh.RecomputeNormals();
        return mesh;
    }
}
