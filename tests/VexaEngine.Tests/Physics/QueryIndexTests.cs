/*
 * Scatters 301 randomly placed colliders and compares point and circle queries with a direct test
 * of each collider. Check runs 200 such comparisons, once on the fresh scene and once after some
 * colliders were moved and others disabled. Results are compared as sets, so order is not tested
 * here.
 */
using System.Numerics;

namespace VexaEngine.Tests.Physics;

/// <summary>The query index must answer exactly what testing every collider one by one answers, also after things move.</summary>
public class QueryIndexTests : EngineTest
{
    [Fact]
    public void Indexed_queries_match_testing_every_collider()
    {
        // The seed is fixed, so a failure can be repeated; both rounds draw from this one sequence
        // and therefore probe different points.
        var rng = new Random(3);
        var all = new List<Collider2D>();
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("c" + i) { Layer = i % 4 };
            o.Transform.Position = new Vector3((float)rng.NextDouble() * 40, (float)rng.NextDouble() * 40, i % 3);
            o.Transform.EulerAngles = new Vector3(0, 0, (float)rng.NextDouble() * 360);
            Collider2D c = (i % 3) switch
            {
                0 => o.AddComponent<BoxCollider2D>(),
                1 => o.AddComponent<CircleCollider2D>(),
                _ => o.AddComponent<PolygonCollider2D>(),
            };
            if (c is BoxCollider2D b) b.Size = new Vector2(0.5f + (float)rng.NextDouble() * 3, 0.5f + (float)rng.NextDouble());
            if (i == 7) o.AddComponent<CircleCollider2D>().Radius = 30; // one that spans most of the field
            // Collects from the object rather than adding c, because object 7 carries two
            // colliders.
            all.AddRange(o.GetComponents<Collider2D>());
        }

        void Check(int round)
        {
            for (int q = 0; q < 200; q++)
            {
                var p = new Vector2((float)rng.NextDouble() * 44 - 2, (float)rng.NextDouble() * 44 - 2);
                // Odd queries see only layers 0 and 2.
                int mask = q % 2 == 0 ? Physics2D.AllLayers : 0b0101;
                var expected = all.Where(c => (mask & (1 << c.Layer)) != 0 && c.OverlapPoint(p)).ToHashSet();
                Assert.True(expected.SetEquals(Physics2D.OverlapPointAll(p, mask)), $"round {round}, point {p}");
                float r = (float)rng.NextDouble() * 4;
                var probe = new SceneObject("probe");
                probe.Transform.Position = new Vector3(p, 0);
                var circle = probe.AddComponent<CircleCollider2D>();
                circle.Radius = r;
                // The set must be built before the probe is disabled on the next line: the direct
                // test needs the probe's circle, while the query would otherwise find the probe
                // itself.
                var touching = all.Where(c => c.Overlaps(circle)).ToHashSet();
                circle.Enabled = false;
                Assert.True(touching.SetEquals(Physics2D.OverlapCircleAll(p, r)), $"round {round}, circle {p} r {r}");
                SceneObject.Destroy(probe);
            }
        }

        Check(0);
        foreach (var c in all.Where((_, i) => i % 5 == 0)) c.Transform.Position += new Vector3(7, -3, 0);
        foreach (var c in all.Where((_, i) => i % 11 == 0)) c.Enabled = false;
        // The direct test does not look at Enabled, so disabled colliders must leave the list to
        // match what the queries skip.
        all.RemoveAll(c => !c.Enabled);
        Check(1);
    }
}
