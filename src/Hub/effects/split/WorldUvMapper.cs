using System.Numerics;

/// <summary>
/// Maps caps in world units (times <see cref="scale"/>) from the cap's lower corner, so a texture
/// keeps its size on caps of every size. Strips of a bend cap get zeros.
/// </summary>
public class WorldUvMapper : UvMapper
{
    /// <summary>Texture coordinates per unit of the cut plane, on each axis.</summary>
    public Vector2 scale = Vector2.One;

    public override void Map(Vector3[] points, Vector3 planeNormal, out Vector4[] tangentsA, out Vector4[] tangentsB, out Vector2[] uvsA, out Vector2[] uvsB)
    {
        ProjectionAxes(planeNormal, out var u, out var v);
        SideTangents(points.Length, u, out tangentsA, out tangentsB);
        var q = Project(points, u, v, out var min, out _);
        var uv = new Vector2[q.Length];
        for (int i = 0; i < q.Length; i++) uv[i] = (q[i] - min) * scale;
        uvsA = uvsB = uv;
    }

    public override void Map2(Vector3[] points, Vector3 planeNormal, out Vector4[] tangentsA, out Vector4[] tangentsB, out Vector2[] uvsA, out Vector2[] uvsB,
        float progress, float offset_block, Vector2 ref_min, Vector2 ref_max, Vector2 ref_largestExtent)
    {
        tangentsA = new Vector4[points.Length];
        tangentsB = new Vector4[points.Length];
        uvsA = uvsB = new Vector2[points.Length];
    }

    public override void Map3(Vector3[] points, Vector3 planeNormal, out Vector2 rmin, out Vector2 rmax, out Vector2 largestExtent)
    {
        rmin = rmax = largestExtent = Vector2.Zero;
    }
}
