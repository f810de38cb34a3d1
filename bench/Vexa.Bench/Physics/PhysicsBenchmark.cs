/*
 * Times the engine's 2D point queries and 3D ray casts against plain loops over the same seeded
 * inputs. Run mutes the log, hands over to FallingBoxesBenchmark, then gives each query test a
 * HeadlessHost of its own. PointQueries and RayCasts take the same path: they build colliders
 * together with plain copies of the shapes, check once that both sides give the same answers, then
 * time each side and report the pair. A disagreement goes to standard error and the timings are
 * still reported.
 */
using System.Numerics;
using VexaEngine;

namespace Vexa.Bench.Physics;

/// 2D point queries among 1,000 colliders and 3D ray casts on triangle meshes, each against a plain
/// C# loop that tests every shape or triangle in turn on the same inputs.
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";
    public string Description => "1,000 boxes falling onto a floor in 2D and 3D against the libraries driven directly; 2D point queries among 1,000 colliders; 3D ray casts on 2,000- and 3,000-triangle meshes";

    const int Colliders = 1_000;
    const int Queries = 10_000;

    public void Run(BenchReport report)
    {
        // The sink is static state shared with the rest of the process, so the finally block puts
        // it back even when a benchmark throws.
        var sink = Log.Sink;
        Log.Sink = null;
        try
        {
            FallingBoxesBenchmark.Run(report);
            using (var host = new HeadlessHost()) PointQueries(report);
            // 40 × 25 quads of two triangles make 2,000 triangles; 50 × 30 make 3,000.
            using (var host = new HeadlessHost()) RayCasts(report, 40, 25);
            using (var host = new HeadlessHost()) RayCasts(report, 50, 30);
        }
        finally { Log.Sink = sink; }
    }

    // Boxes and circles of 1..3 units scattered over 100 × 100; a point hits a handful at most.
    static void PointQueries(BenchReport report)
    {
        // The fixed seed gives the same layout on every run. Colliders and points draw from this
        // one sequence, so an extra draw anywhere shifts all the values after it.
        var rng = new Random(11);
        var boxes = new List<(Vector2 Center, Vector2 Half)>();
        var circles = new List<(Vector2 Center, float Radius)>();
        for (int i = 0; i < Colliders; i++)
        {
            var o = new SceneObject("c" + i);
            var p = new Vector2((float)rng.NextDouble() * 100, (float)rng.NextDouble() * 100);
            o.Transform.Position = new Vector3(p, 0);
            float size = 1 + (float)rng.NextDouble() * 2;
            // Even indices become boxes and odd ones circles, 500 of each. The plain lists hold
            // half extents and radii, so a size of 2 is kept as 1 in either list.
            if (i % 2 == 0) { o.AddComponent<BoxCollider2D>().Size = new Vector2(size); boxes.Add((p, new Vector2(size / 2))); }
            else { o.AddComponent<CircleCollider2D>().Radius = size / 2; circles.Add((p, size / 2)); }
        }
        var points = new Vector2[Queries];
        for (int i = 0; i < Queries; i++) points[i] = new Vector2((float)rng.NextDouble() * 100, (float)rng.NextDouble() * 100);

        var results = new List<Collider2D>();
        long engineHits = 0;
        foreach (var p in points) engineHits += Physics2D.OverlapPoint(p, results);
        long plainHits = 0;
        foreach (var p in points) plainHits += PlainPoint(p, boxes, circles);
        // The check compares the hit totals summed over all 10,000 points.
        if (engineHits != plainHits) Console.Error.WriteLine($"physics: point queries disagree ({engineHits} engine hits, {plainHits} plain)");

        double engine = BenchReport.NanosPerOp(n =>
        {
            // The modulo lets n run past the array: operation 10,000 starts again at point 0.
            for (long i = 0; i < n; i++) Physics2D.OverlapPoint(points[i % Queries], results);
        }, Queries * 5L);
        double plain = BenchReport.NanosPerOp(n =>
        {
            for (long i = 0; i < n; i++) PlainPoint(points[i % Queries], boxes, circles);
        }, Queries * 5L);
        report.Add($"2D point query, all hits, {Colliders} colliders", engine, "ns", plain, "brute-force loop");
        // Nanoseconds per query times 1,000 queries, divided by a million for milliseconds: 500 ns
        // per query becomes 0.5 ms.
        report.Add("  1,000 point queries (one frame's worth)", engine * 1000 / 1e6, "ms", plain * 1000 / 1e6, "brute-force loop");
    }

    /// <summary>
    /// Counts the shapes holding the point, borders included. Boxes compare the distance from the
    /// centre with the half extent on each axis; circles compare squared distances, which saves a
    /// square root.
    /// </summary>
    static int PlainPoint(Vector2 p, List<(Vector2 Center, Vector2 Half)> boxes, List<(Vector2 Center, float Radius)> circles)
    {
        int hits = 0;
        foreach (var (c, h) in boxes)
            if (MathF.Abs(p.X - c.X) <= h.X && MathF.Abs(p.Y - c.Y) <= h.Y) hits++;
        foreach (var (c, r) in circles)
            if (Vector2.DistanceSquared(p, c) <= r * r) hits++;
        return hits;
    }

    // A bumpy grid of nx × ny quads (two triangles each) with texture coordinates, cast at from above.
    static void RayCasts(BenchReport report, int nx, int ny)
    {
        // nx quads need nx + 1 columns of vertices, and ny quads ny + 1 rows: 40 × 25 quads take
        // 41 × 26 = 1,066 vertices.
        var verts = new Vector3[(nx + 1) * (ny + 1)];
        var uv = new Vector2[verts.Length];
        for (int i = 0; i <= nx; i++)
            for (int j = 0; j <= ny; j++)
            {
                // Vertices run along j first, so a step in j adds 1 and a step in i adds ny + 1.
                // The triangle indices below rely on this layout.
                int k = i * (ny + 1) + j;
                verts[k] = new Vector3(i * 0.1f, j * 0.1f, MathF.Sin(i * 0.5f) * MathF.Cos(j * 0.7f) * 0.2f);
                uv[k] = new Vector2((float)i / nx, (float)j / ny);
            }
        var tris = new List<int>();
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
            {
                int a = i * (ny + 1) + j;
                // Both triangles share the edge from a + 1 to a + ny + 1. With ny = 25 the first
                // quad gives 0, 1, 26 and 1, 27, 26. Both wind the same way, with their normals
                // towards negative z, where the rays start.
                tris.AddRange([a, a + 1, a + ny + 1, a + 1, a + ny + 2, a + ny + 1]);
            }
        var triangles = tris.ToArray();
        var mesh = new SceneObject("mesh").AddComponent<MeshCollider>();
        mesh.SetGeometry(verts, triangles, uv);

        var rng = new Random(5);
        var rays = new Ray[Queries];
        for (int i = 0; i < Queries; i++)
        {
            // Rays start at z = -2 over the grid, whose heights stay within 0.2 of zero, and lean
            // up to 0.2 sideways per unit of depth. One that starts near the border can therefore
            // pass beside the mesh.
            var origin = new Vector3((float)rng.NextDouble() * nx * 0.1f, (float)rng.NextDouble() * ny * 0.1f, -2);
            rays[i] = new Ray(origin, new Vector3((float)rng.NextDouble() * 0.4f - 0.2f, (float)rng.NextDouble() * 0.4f - 0.2f, 1));
        }

        int agree = 0;
        foreach (var r in rays)
        {
            var hit = Physics3D.Raycast(r);
            int plainTri = PlainCast(r, verts, triangles, uv, out _);
            // A miss is null from the engine and -1 from the loop, so null is mapped to -1 and two
            // misses count as agreement.
            if ((hit?.TriangleIndex ?? -1) == plainTri) agree++;
        }
        if (agree != Queries) Console.Error.WriteLine($"physics: {Queries - agree} of {Queries} ray casts disagree with the brute-force loop");

        int count = triangles.Length / 3;
        double engine = BenchReport.NanosPerOp(n =>
        {
            for (long i = 0; i < n; i++) Physics3D.Raycast(rays[i % Queries]);
        }, Queries);
        double plain = BenchReport.NanosPerOp(n =>
        {
            for (long i = 0; i < n; i++) PlainCast(rays[i % Queries], verts, triangles, uv, out _);
        }, Queries / 10);
        report.Add($"3D ray cast with texture coordinate, {count} triangles", engine, "ns", plain, "brute-force loop");
        report.Add("  1,000 ray casts (one frame's worth)", engine * 1000 / 1e6, "ms", plain * 1000 / 1e6, "brute-force loop");
    }

    // Every triangle in turn, from either side; the nearest wins and its coordinate is interpolated.
    static int PlainCast(Ray ray, Vector3[] v, int[] t, Vector2[] uv, out Vector2 coord)
    {
        float best = float.PositiveInfinity;
        int bestTri = -1;
        float bu = 0, bv = 0;
        var o = ray.Origin; var d = ray.Direction;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 p0 = v[t[i]], e1 = v[t[i + 1]] - p0, e2 = v[t[i + 2]] - p0;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            // A determinant near zero means the ray runs parallel to the triangle or the triangle
            // has no area; dividing by it would give useless weights. Taking the absolute value is
            // what admits hits from both sides.
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1 / det;
            var s = o - p0;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) * inv;
            if (w < 0 || u + w > 1) continue;
            float dist = Vector3.Dot(e2, q) * inv;
            // Hits behind the origin are dropped. The strict comparison keeps the earlier triangle
            // when two lie at the same distance, as on a shared edge.
            if (dist >= 0 && dist < best) { best = dist; bestTri = i / 3; bu = u; bv = w; }
        }
        // The three weights sum to 1: with bu = 0.25 and bv = 0.5 the first corner counts for
        // 0.25.
        coord = bestTri < 0 ? default : uv[t[3 * bestTri]] * (1 - bu - bv) + uv[t[3 * bestTri + 1]] * bu + uv[t[3 * bestTri + 2]] * bv;
        return bestTri;
    }
}
