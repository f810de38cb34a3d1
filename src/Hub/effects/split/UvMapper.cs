using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// Gives the cap faces of a cut their texture coordinates and tangents. Points are projected into
/// the cut's plane on two axes: u = normal × up (normal × forward when that is zero) and v = u × normal.
/// </summary>
[LuaBind]
public abstract class UvMapper : Component
{
    /// <summary>One tangent and one texture coordinate per cap point, for each side of the cut.</summary>
    [LuaMember]
    public abstract void Map(Vector3[] points, Vector3 planeNormal, out Vector4[] tangentsA, out Vector4[] tangentsB, out Vector2[] uvsA, out Vector2[] uvsB);

    /// <summary>As <see cref="Map"/>, for one strip of a cap built in strips; the references are the whole cap's (<see cref="Map3"/>).</summary>
    [LuaMember]
    public abstract void Map2(Vector3[] points, Vector3 planeNormal, out Vector4[] tangentsA, out Vector4[] tangentsB, out Vector2[] uvsA, out Vector2[] uvsB,
        float progress, float offset_block, Vector2 ref_min, Vector2 ref_max, Vector2 ref_largestExtent);

    /// <summary>The extents of a whole cap in the projection: lower and upper corner, and the largest distance from the origin on each axis.</summary>
    [LuaMember]
    public abstract void Map3(Vector3[] points, Vector3 planeNormal, out Vector2 rmin, out Vector2 rmax, out Vector2 largestExtent);

    /// <summary>The two projection axes of a cut with this normal.</summary>
    public static void ProjectionAxes(Vector3 planeNormal, out Vector3 u, out Vector3 v)
    {
        u = Vector3.Cross(planeNormal, Vector3.UnitY);
        if (u == Vector3.Zero) u = Vector3.Cross(planeNormal, Vector3.UnitZ);
        v = Vector3.Cross(u, planeNormal);
        u = Normalized(u);
        v = Normalized(v);
    }

    /// <summary>The points projected on the axes, with the component-wise lower and upper corners (zero for no points).</summary>
    public static Vector2[] Project(Vector3[] points, Vector3 u, Vector3 v, out Vector2 min, out Vector2 max)
    {
        ArgumentNullException.ThrowIfNull(points);
        var q = new Vector2[points.Length];
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < points.Length; i++)
        {
            q[i] = new Vector2(Vector3.Dot(points[i], u), Vector3.Dot(points[i], v));
            min = Vector2.Min(min, q[i]);
            max = Vector2.Max(max, q[i]);
        }
        if (points.Length == 0) min = max = Vector2.Zero;
        return q;
    }

    /// <summary>The tangent (u, 1) on side A and (u, -1) on side B for every point.</summary>
    protected static void SideTangents(int count, Vector3 u, out Vector4[] tangentsA, out Vector4[] tangentsB)
    {
        tangentsA = new Vector4[count];
        tangentsB = new Vector4[count];
        Array.Fill(tangentsA, new Vector4(u, 1));
        Array.Fill(tangentsB, new Vector4(u, -1));
    }

    // A zero vector stays zero instead of turning into NaNs.
    static Vector3 Normalized(Vector3 a) => a == Vector3.Zero ? a : Vector3.Normalize(a);
}
