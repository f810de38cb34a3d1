/*
 * Checks how FastHull and LegacyHull divide a mesh by a plane, by counting triangles and measuring
 * caps instead of comparing whole meshes. Split gives the piece on the side the normal points to
 * first and the other piece second, and leaves the hull it was called on empty, so each cut starts
 * from a new hull or from a piece. In a piece, submesh 0 holds the surface and submesh 1 the cap.
 * Tests that run for both kinds get their hull from Make; the others pin down behaviour of
 * FastHull or the difference between the two.
 */
using System.Numerics;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Effects.Split;

/// <summary>Hulls split by planes: triangles to each side, the cut outline, caps facing out of their pieces, validation.</summary>
public class FastHullTests : HostTest
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so no mapper is shared between cases.
    /// </summary>
    readonly TargetUvMapper mapper;

    public FastHullTests() => mapper = new SceneObject("mapper").AddComponent<TargetUvMapper>();

    static int Triangles(IHull h, int submesh) => ((CutHull)h).submeshes[submesh].Count / 3;

    static int AllTriangles(IHull h) => ((CutHull)h).IndexCount / 3;

    /// <summary>
    /// Yields the corners in index order, because the winding decides which way EffectMeshes.Facing
    /// points.
    /// </summary>
    static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> TrianglesOf(CutHull h, int submesh)
    {
        var t = h.submeshes[submesh];
        for (int i = 0; i < t.Count; i += 3) yield return (h.vertices[t[i]], h.vertices[t[i + 1]], h.vertices[t[i + 2]]);
    }

    public static TheoryData<string> HullKinds => ["fast", "legacy"];

    /// <summary>
    /// Any name but "fast" gives the legacy hull, so a new kind needs a branch here as well as an
    /// entry in HullKinds.
    /// </summary>
    static CutHull Make(string kind, Mesh mesh) => kind == "fast" ? new FastHull(mesh) : new LegacyHull(mesh);

    [Theory, MemberData(nameof(HullKinds))]
    public void The_unit_cube_through_its_centre_gives_14_triangles_a_side_and_one_outline_of_8_cut_edges(string kind)
    {
        var hull = Make(kind, EffectMeshes.UnitCube());
        hull.Split(Vector3.Zero, Vector3.UnitY, false, mapper, out var a, out var b, Vector3.Zero);

        // The top face keeps its 2 triangles. Each of the 4 side faces has 2 crossed triangles,
        // one leaving 1 part above and the other 2, so 2 + 4 * 3 = 14; the lower half mirrors
        // this.
        Assert.Equal(14, AllTriangles(a));
        Assert.Equal(14, AllTriangles(b));
        // A split uses up its hull: the source is neither valid nor filled afterwards.
        Assert.False(hull.isValid);
        Assert.True(hull.IsEmpty);
        var top = (CutHull)a;
        Assert.All(top.vertices, v => Assert.True(v.Y >= 0));
        Assert.All(((CutHull)b).vertices, v => Assert.True(v.Y <= 0));

        var cut = top.CutEdges.ToList();
        // Each of the 8 crossed side triangles leaves one segment, stored as two points.
        Assert.Equal(16, cut.Count);
        var points = new List<Vector3>();
        var edges = new List<int>();
        CutHull.ChainOutlines(cut, points, edges);
        // Four points lie on the upright edges of the cube and four on the diagonals of its side
        // faces.
        Assert.Equal(8, points.Count);
        // Pairs of indices into points: each pair starts where the last one ended, and 7, 0 closes
        // the ring.
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 0], edges);
        // Chained: every segment ends where the next begins, round the whole square.
        for (int i = 0; i < 8; i++) Assert.True(Vector3.Distance(cut[2 * i + 1], cut[(2 * i + 2) % 16]) < 1e-6f);
        Assert.All(points, p => Assert.Equal(0, p.Y, 5));
    }

    [Theory, MemberData(nameof(HullKinds))]
    public void Caps_close_each_piece_and_face_out_of_it(string kind)
    {
        var hull = Make(kind, EffectMeshes.UnitCube());
        hull.Split(Vector3.Zero, Vector3.UnitY, true, mapper, out var a, out var b, Vector3.Zero);

        foreach (var (piece, outward) in new[] { ((CutHull)a, -Vector3.UnitY), ((CutHull)b, Vector3.UnitY) })
        {
            Assert.Equal(14, Triangles(piece, 0));
            // An outline of 8 points is filled by 8 - 2 = 6 triangles.
            Assert.Equal(6, Triangles(piece, piece.CapSubmesh));
            Assert.Equal(1, piece.CapSubmesh);
            float area = 0;
            foreach (var (p, q, r) in TrianglesOf(piece, 1))
            {
                var facing = EffectMeshes.Facing(p, q, r);
                area += facing.Length() / 2;
                // Zero is allowed because some outline points lie in a straight line along a side,
                // and a triangle of three such points has no area.
                Assert.True(Vector3.Dot(facing, outward) >= 0, $"a cap triangle faces {facing}, not along {outward}");
                Assert.Equal(0, p.Y, 5);
            }
            Assert.Equal(1, area, 4);
            // Cap vertices carry the outward normal.
            var capStart = piece.vertices.Count - 8;
            for (int i = capStart; i < piece.vertices.Count; i++) Assert.Equal(outward, piece.normals![i]);
            // Every surface triangle still faces out of the cube.
            foreach (var (p, q, r) in TrianglesOf(piece, 0))
            {
                var facing = EffectMeshes.Facing(p, q, r);
                // A triangle without area has no usable direction, so it is left out of the check.
                if (facing.LengthSquared() < 1e-12f) continue;
                // The cube is centred on the origin, so the vector to a triangle's centroid points
                // outwards and can stand for the outward direction.
                Assert.True(Vector3.Dot(facing, (p + q + r) / 3) > 0, $"surface triangle {p} {q} {r} faces inwards");
            }
        }
    }

    [Fact]
    public void A_piece_made_back_into_a_mesh_keeps_its_channels_and_puts_the_cap_in_the_second_submesh()
    {
        var hull = new FastHull(EffectMeshes.UnitCube());
        hull.Split(Vector3.Zero, Vector3.UnitY, true, mapper, out var a, out _, Vector3.Zero);
        // Making the mesh does not use up the piece, which is split again further down.
        var mesh = a.GetMesh()!;
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(14 * 3, mesh.TriangleData(0).Length);
        Assert.Equal(6 * 3, mesh.TriangleData(1).Length);
        // Cap vertices need normals and uvs too, or the channels would be shorter than the vertex
        // list.
        Assert.Equal(mesh.VertexCount, mesh.NormalData.Length);
        Assert.Equal(mesh.VertexCount, mesh.UvData.Length);
        Assert.Equal(0, mesh.Bounds.Min.Y, 5);
        Assert.Equal(0.5f, mesh.Bounds.Max.Y, 5);
        // The hull was emptied by the split, so it has no mesh to give.
        Assert.Null(hull.GetMesh());

        // Cut again, the old cap's triangles stay cap triangles and the new cap joins them.
        ((CutHull)a).Split(Vector3.Zero, Vector3.UnitX, true, mapper, out var left, out _, Vector3.Zero);
        var quarter = (CutHull)left;
        // A second cut adds no third submesh.
        Assert.Equal(1, quarter.CapSubmesh);
        Assert.Equal(2, quarter.submeshes.Length);
        float area = 0;
        foreach (var (p, q, r) in TrianglesOf(quarter, 1)) area += EffectMeshes.Facing(p, q, r).Length() / 2;
        Assert.Equal(0.5f + 0.5f, area, 4); // half the old cap and the new half-square
    }

    [Fact]
    public void A_vertex_on_the_plane_belongs_to_the_side_the_normal_points_to()
    {
        // Every vertex is on the plane x = 0.5 or behind its reversed normal: all go to A.
        var hull = new FastHull(EffectMeshes.UnitCube());
        // The corners at x = 0.5 are at distance 0 and all others in front of the reversed normal,
        // so no triangle is crossed and the 12 of the cube stay whole.
        hull.Split(new Vector3(0.5f, 0, 0), -Vector3.UnitX, false, mapper, out var a, out var b, Vector3.Zero);
        Assert.Equal(12, AllTriangles(a));
        Assert.True(b.IsEmpty);
        Assert.Empty(((CutHull)b).vertices);

        // One triangle with a corner on the plane and the others below it: that corner is A's.
        var tri = new Mesh();
        tri.SetVertices([new(0, 0, 0), new(1, -1, 0), new(-1, -1, 0)]);
        tri.SetTriangles([0, 1, 2]);
        new FastHull(tri).Split(Vector3.Zero, Vector3.UnitY, false, mapper, out var onPlane, out var below, Vector3.Zero);
        Assert.Contains(Vector3.Zero, ((CutHull)onPlane).vertices);
        // Only the first two vertices, the triangle's own lower corners, are checked: the cut
        // points that follow them fall on the corner at the origin.
        Assert.DoesNotContain(Vector3.Zero, ((CutHull)below).vertices.Take(2));
    }

    [Fact]
    public void A_plane_grazing_a_corner_leaves_only_the_other_piece()
    {
        var n = Vector3.Normalize(Vector3.One);
        // The corner (0.5, 0.5, 0.5) lies 0.866 along n; the cube spans 1.732 in all.
        var hull = new FastHull(EffectMeshes.UnitCube());
        // This leaves a tip only 0.006 deep, which is dropped as too small; the cut at 0.8 further
        // down leaves 0.066, which counts.
        hull.Split(n * 0.86f, n, true, mapper, out var sliver, out var rest, Vector3.Zero);
        Assert.True(sliver.IsEmpty);
        Assert.False(((CutHull)sliver).isValid);
        Assert.False(rest.IsEmpty);

        // Far enough in, both count.
        new FastHull(EffectMeshes.UnitCube()).Split(n * 0.8f, n, true, mapper, out var corner, out var body, Vector3.Zero);
        Assert.False(corner.IsEmpty);
        Assert.False(body.IsEmpty);
    }

    [Fact]
    public void A_hull_thinner_than_the_smallest_valid_length_gives_no_piece()
    {
        var flat = EffectMeshes.Box(new Vector3(1, 0.004f, 1));
        // Each half would be 0.002 thick, so both results come back empty.
        new FastHull(flat).Split(Vector3.Zero, Vector3.UnitY, true, mapper, out var a, out var b, Vector3.Zero);
        Assert.True(a.IsEmpty);
        Assert.True(b.IsEmpty);
    }

    [Fact]
    public void A_plane_missing_the_mesh_leaves_everything_on_one_side()
    {
        new FastHull(EffectMeshes.UnitCube()).Split(new Vector3(0, 3, 0), Vector3.UnitY, true, mapper, out var above, out var below, Vector3.Zero);
        Assert.True(above.IsEmpty);
        Assert.Equal(12, AllTriangles(below));
        // Filling was asked for, but with no triangle crossed there is no outline to fill.
        Assert.Equal(0, Triangles(below, 1));
    }

    [Fact]
    public void A_zero_normal_splits_along_up()
    {
        new FastHull(EffectMeshes.UnitCube()).Split(Vector3.Zero, Vector3.Zero, false, mapper, out var a, out var b, Vector3.Zero);
        Assert.All(((CutHull)a).vertices, v => Assert.True(v.Y >= 0));
        Assert.Equal(14, AllTriangles(b));
    }

    [Theory]
    [InlineData(9003, true)]
    [InlineData(9002, false)]
    [InlineData(9000, false)]
    public void More_than_9002_indices_log_the_size_warning_and_still_split(int indices, bool warned)
    {
        var hull = new FastHull(EffectMeshes.Sphere(1, 40, 40));
        // This is the hull's own index list, so changing it changes what gets split. The loop
        // repeats triangles until the list is long enough, and the trim below cuts it to the exact
        // count.
        var tris = hull.submeshes[0];
        while (tris.Count < indices) tris.AddRange(tris.GetRange(0, Math.Min(3, indices - tris.Count)));
        tris.RemoveRange(indices, tris.Count - indices);
        hull.Split(Vector3.Zero, Vector3.UnitY, true, mapper, out var a, out var b, Vector3.Zero);
        // The limit itself, 9002, gives no warning; 9003 is the first count that does.
        Assert.Equal(warned, Logs.Entries.Any(e => e.Level == LogLevel.Warning && e.Message == CutHull.TooManyTrianglesWarning));
        Assert.False(a.IsEmpty);
        Assert.False(b.IsEmpty);
    }

    [Fact]
    public void Results_carry_the_hulls_rotation_not_the_argument()
    {
        var hull = new FastHull(EffectMeshes.UnitCube(), new Vector3(0, 45, 0)) { cutZoneCount = 4 };
        hull.Split(Vector3.Zero, Vector3.UnitY, false, mapper, out var a, out _, new Vector3(10, 20, 30));
        // The pieces take the 45 degrees given to the constructor and ignore the rotation passed
        // to Split.
        Assert.Equal(new Vector3(0, 45, 0), ((FastHull)a).m_rot);
        Assert.Equal(4, ((FastHull)a).cutZoneCount);
    }

    [Fact]
    public void A_sphere_cut_anywhere_is_closed_by_caps_of_the_cut_circles_area()
    {
        var mesh = EffectMeshes.Sphere(1, 24, 32);
        foreach (var (point, normal) in new[] { (Vector3.Zero, Vector3.UnitY), (new Vector3(0.3f, 0.1f, 0), Vector3.Normalize(new Vector3(1, 0.4f, 0.2f))) })
        {
            new FastHull(mesh).Split(point, normal, true, mapper, out var a, out var b, Vector3.Zero);
            // A plane at distance d from the centre of a unit sphere cuts a circle with squared
            // radius 1 - d². The second plane has d of about 0.31, so r2 is about 0.90.
            float d = Vector3.Dot(point, normal), r2 = 1 - d * d;
            foreach (var (piece, outward) in new[] { ((CutHull)a, -normal), ((CutHull)b, normal) })
            {
                float area = 0;
                foreach (var (p, q, r) in TrianglesOf(piece, 1))
                {
                    var f = EffectMeshes.Facing(p, q, r);
                    area += f.Length() / 2;
                    Assert.True(Vector3.Dot(f, outward) >= -1e-6f);
                }
                // The polygon inscribed in the circle: a little under πr².
                Assert.InRange(area, MathF.PI * r2 * 0.95f, MathF.PI * r2 * 1.0001f);
            }
        }
    }

    [Fact]
    public void The_legacy_hull_shares_new_vertices_between_neighbouring_triangles()
    {
        var mesh = EffectMeshes.Sphere(1, 12, 16);
        new FastHull(mesh).Split(new Vector3(0, 0.1f, 0), Vector3.UnitY, false, mapper, out var fa, out _, Vector3.Zero);
        new LegacyHull(mesh).Split(new Vector3(0, 0.1f, 0), Vector3.UnitY, false, mapper, out var la, out _, Vector3.Zero);
        // Both kinds cut into the same triangles and differ only in sharing: 102 + 33 = 135
        // vertices for the legacy hull against 102 + 64 = 166 for the fast one.
        Assert.Equal(AllTriangles(fa), AllTriangles(la));
        // Six rows of 17 vertices lie above; the legacy hull adds one per crossed edge (17 upright, the
        // uv seam's twice, and 16 diagonals), the fast hull two per crossed triangle.
        Assert.Equal(6 * 17 + 17 + 16, ((CutHull)la).vertices.Count);
        Assert.Equal(6 * 17 + 32 * 2, ((CutHull)fa).vertices.Count);
    }
}
