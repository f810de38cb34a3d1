/*
 * Checks the bend split of FastHull, which closes a cut with a stack of strips, and the two static
 * CutHull helpers that work on outlines. The split tests hand over StripRecorder as the mapper: it
 * notes its arguments and forwards to the base class, so the split still gets its tangents and
 * uvs. The other tests feed ClipToBand flat point lists, two points to a segment, and read what
 * lands in the result list. ChainOutlines is then used to show that the clipped segments join up
 * at their shared ends.
 */
using System.Numerics;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Effects.Split;

/// <summary>The bend split: the cap built strip by strip from the top of the cut down, each strip mapped with its progress.</summary>
public class BendSplitTests : HostTest
{
    /// <summary>Records what each strip of a bend cap is mapped with.</summary>
    public sealed class StripRecorder : TargetUvMapper
    {
        /// <summary>
        /// Holds the points array itself, not a copy; the tests read it only once the split has
        /// returned.
        /// </summary>
        public readonly List<(float Progress, float Offset, Vector3[] Points)> Strips = new();
        public int WholeCaps;

        /// <summary>
        /// The base call has to stay: it fills the four out arrays, and the recorder only listens
        /// in.
        /// </summary>
        public override void Map2(Vector3[] points, Vector3 planeNormal, out Vector4[] tangentsA, out Vector4[] tangentsB, out Vector2[] uvsA, out Vector2[] uvsB,
            float progress, float offset_block, Vector2 ref_min, Vector2 ref_max, Vector2 ref_largestExtent)
        {
            Strips.Add((progress, offset_block, points));
            base.Map2(points, planeNormal, out tangentsA, out tangentsB, out uvsA, out uvsB, progress, offset_block, ref_min, ref_max, ref_largestExtent);
        }

        public override void Map3(Vector3[] points, Vector3 planeNormal, out Vector2 rmin, out Vector2 rmax, out Vector2 largestExtent)
        {
            WholeCaps++;
            base.Map3(points, planeNormal, out rmin, out rmax, out largestExtent);
        }
    }

    [Fact]
    public void A_cut_from_y_minus_1_to_1_in_10_zones_fills_strips_of_0_2_from_the_top_with_progress_0_1_to_1()
    {
        var recorder = new SceneObject("mapper").AddComponent<StripRecorder>();
        // The box is 2 high and centred on the origin, so ten zones make strips of 2 / 10 = 0.2.
        var hull = new FastHull(EffectMeshes.Box(new Vector3(1, 2, 1))) { cutZoneCount = 10 };
        hull.SplitForBend(Vector3.Zero, Vector3.UnitX, true, recorder, out var a, out var b, Vector3.Zero);

        Assert.Equal(1, recorder.WholeCaps);
        Assert.Equal(10, recorder.Strips.Count);
        for (int i = 0; i < 10; i++)
        {
            var (progress, offset, points) = recorder.Strips[i];
            // Progress counts the strip's lower end, from 0.1 for the first to 1 for the last,
            // while the offset stays at one strip's share, 1 / 10.
            Assert.Equal((i + 1) / 10f, progress, 5);
            Assert.Equal(0.1f, offset, 5);
            // Strip 3, for example, runs from 1 - 0.6 = 0.4 down to 0.2.
            float hi = 1 - 0.2f * i, lo = hi - 0.2f;
            Assert.Equal(hi, points.Max(p => p.Y), 4);
            Assert.Equal(lo, points.Min(p => p.Y), 4);
        }
        // Together the strips cover the whole 2 x 1 cut, facing out of each piece.
        foreach (var (piece, outward) in new[] { ((CutHull)a, -Vector3.UnitX), ((CutHull)b, Vector3.UnitX) })
        {
            float area = 0;
            var t = piece.submeshes[piece.CapSubmesh];
            for (int k = 0; k < t.Count; k += 3)
            {
                // The facing vector is twice as long as the triangle's area, hence the halving
                // below. The small negative tolerance lets triangles of almost no area pass, whose
                // direction is only rounding.
                var f = EffectMeshes.Facing(piece.vertices[t[k]], piece.vertices[t[k + 1]], piece.vertices[t[k + 2]]);
                Assert.True(Vector3.Dot(f, outward) >= -1e-6f);
                area += f.Length() / 2;
            }
            Assert.Equal(2, area, 3);
        }
    }

    [Fact]
    public void Without_fill_a_bend_split_maps_nothing()
    {
        var recorder = new SceneObject("mapper").AddComponent<StripRecorder>();
        new FastHull(EffectMeshes.UnitCube()).SplitForBend(Vector3.Zero, Vector3.UnitX, false, recorder, out var a, out _, Vector3.Zero);
        Assert.Equal(0, recorder.WholeCaps);
        Assert.Empty(recorder.Strips);
        // The cap's submesh is still there without fill, only without indices.
        Assert.Empty(((CutHull)a).submeshes[1]);
    }

    /// <summary>
    /// Crossing points follow from y: from (0, 2) to (1, 0.5) the line y = 1 is met after 1 / 1.5
    /// of the way, at x = 2/3. The same row expects z = 7, the z of the end inside the band, where
    /// interpolation would give about 6.33.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3[]> BandCases => new()
    {
        // Segment, then what is kept of it in the band 0 ≤ y ≤ 1 (closing segments aside).
        { "inside", new(0, 0.2f, 0), new(1, 0.8f, 0), [new(0, 0.2f, 0), new(1, 0.8f, 0)] },
        { "above", new(0, 2, 0), new(1, 3, 0), [] },
        { "below", new(0, -2, 0), new(1, -1, 0), [] },
        { "enters from the top", new(0, 2, 5), new(1, 0.5f, 7), [new(2 / 3f, 1, 7), new(1, 0.5f, 7)] },
        { "leaves through the bottom", new(0, 0.5f, 0), new(1, -0.5f, 0), [new(0, 0.5f, 0), new(0.5f, 0, 0)] },
        { "crosses downwards", new(0, 2, 0), new(3, -1, 0), [new(1, 1, 0), new(2, 0, 0)] },
        { "enters from the bottom", new(0, -1, 0), new(1, 0.5f, 0), [new(2 / 3f, 0, 0), new(1, 0.5f, 0)] },
        { "leaves through the top", new(0, 0.5f, 0), new(1, 1.5f, 0), [new(0, 0.5f, 0), new(0.5f, 1, 0)] },
        { "crosses upwards", new(0, -1, 0), new(3, 2, 0), [new(1, 0, 0), new(2, 1, 0)] },
    };

    [Theory, MemberData(nameof(BandCases))]
    public void A_segment_is_clipped_to_the_band(string @case, Vector3 p0, Vector3 p1, Vector3[] kept)
    {
        var result = new List<Vector3>();
        CutHull.ClipToBand([p0, p1], 0, 1, result);
        // One segment alone never closes along a band line, so only the kept part comes back.
        Assert.True(result.Count == kept.Length, $"{@case}: {string.Join(" ", result)}");
        for (int i = 0; i < kept.Length; i++) Assert.True(Vector3.Distance(kept[i], result[i]) < 1e-5f, $"{@case}: {result[i]} for {kept[i]}");
    }

    [Fact]
    public void Band_lines_are_closed_between_points_in_order_of_x()
    {
        // A square from y -1 to 2 crossing the band 0..1 on both sides, running the way a cut does.
        List<Vector3> square = [new(0, -1, 0), new(0, 2, 0), new(0, 2, 0), new(3, 2, 0), new(3, 2, 0), new(3, -1, 0), new(3, -1, 0), new(0, -1, 0)];
        var strip = new List<Vector3>();
        // The upright sides are cut to y 0..1 and the sides at y = 2 and y = -1 drop out, which
        // leaves two segments. One closing segment on each band line makes four, so eight points.
        CutHull.ClipToBand(square, 0, 1, strip);
        Assert.Equal(8, strip.Count);
        // The kept sides, then bottom-out → bottom-in and top-out → top-in.
        Assert.Equal([new(0, 0, 0), new(0, 1, 0), new(3, 1, 0), new(3, 0, 0), new(3, 0, 0), new(0, 0, 0), new(0, 1, 0), new(3, 1, 0)], strip);
        var points = new List<Vector3>();
        // Each corner of the strip appears twice among the eight points, as the end of one segment
        // and the start of another, so chaining leaves four.
        CutHull.ChainOutlines(strip, points, new List<int>());
        Assert.Equal(4, points.Count);
    }

    [Fact]
    public void Coinciding_points_on_a_band_line_are_warned_about()
    {
        List<Vector3> twice = [new(0, 2, 0), new(0, 0.5f, 0), new(0, 2, 0), new(0, 0.5f, 0)];
        // Both segments enter through the top at (0, 1, 0), so ordering by x cannot tell the two
        // points apart. The clipper logs this and does not throw.
        CutHull.ClipToBand(twice, 0, 1, new List<Vector3>());
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Warning && e.Message == CutHull.SamePointWarning);
    }
}
