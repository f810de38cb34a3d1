using System.Numerics;
using VexaEngine.Lua;

/// <summary>
/// Maps each cap onto one rectangle of the texture (targetStart, targetSize), stretched over the
/// cap's extent in the cut plane, or kept square, or centred on the mesh's origin.
/// </summary>
[LuaBind]
public class TargetUvMapper : UvMapper
{
    /// <summary>Lower corner of the texture rectangle the caps are mapped to.</summary>
    [LuaMember] public Vector2 targetStart = Vector2.Zero;
    /// <summary>Size of that rectangle.</summary>
    [LuaMember] public Vector2 targetSize = Vector2.One;
    /// <summary>Keep the cap's proportions: the box becomes square around the same centre.</summary>
    [LuaMember] public bool square;
    /// <summary>Make the box symmetric about the mesh's origin, so the origin maps to the rectangle's middle.</summary>
    [LuaMember] public bool centerMeshOrigo;

    public override void Map(Vector3[] points, Vector3 planeNormal, out Vector4[] tangentsA, out Vector4[] tangentsB, out Vector2[] uvsA, out Vector2[] uvsB)
    {
        ProjectionAxes(planeNormal, out var u, out var v);
        SideTangents(points.Length, u, out tangentsA, out tangentsB);
        var q = Project(points, u, v, out var min, out var max);
        if (square) Square(ref min, ref max);
        if (centerMeshOrigo)
        {
            max = new Vector2(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y)));
            min = -max;
        }
        uvsA = uvsB = ToTarget(q, min, max);
    }

    public override void Map2(Vector3[] points, Vector3 planeNormal, out Vector4[] tangentsA, out Vector4[] tangentsB, out Vector2[] uvsA, out Vector2[] uvsB,
        float progress, float offset_block, Vector2 ref_min, Vector2 ref_max, Vector2 ref_largestExtent)
    {
        ProjectionAxes(planeNormal, out var u, out var v);
        SideTangents(points.Length, u, out tangentsA, out tangentsB);
        var q = Project(points, u, v, out var min, out var max);
        if (square) Square(ref min, ref max);
        // A strip is placed within the whole cap, so the box is the cap's, not the strip's.
        if (centerMeshOrigo)
        {
            min = -ref_largestExtent;
            max = ref_largestExtent;
        }
        uvsA = uvsB = ToTarget(q, min, max);
    }

    public override void Map3(Vector3[] points, Vector3 planeNormal, out Vector2 rmin, out Vector2 rmax, out Vector2 largestExtent)
    {
        ProjectionAxes(planeNormal, out var u, out var v);
        Project(points, u, v, out var min, out var max);
        if (square) Square(ref min, ref max);
        rmin = min;
        rmax = max;
        largestExtent = new Vector2(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y)));
    }

    /// <summary>Widens the shorter side so the box is square around the same centre.</summary>
    public static void Square(ref Vector2 min, ref Vector2 max)
    {
        float w = max.X - min.X, h = max.Y - min.Y, s = MathF.Max(w, h);
        min.X -= (s - w) / 2;
        max.X += (s - w) / 2;
        min.Y -= (s - h) / 2;
        max.Y += (s - h) / 2;
    }

    Vector2[] ToTarget(Vector2[] q, Vector2 min, Vector2 max)
    {
        var size = max - min;
        var uv = new Vector2[q.Length];
        for (int i = 0; i < q.Length; i++)
        {
            // A cap without extent on an axis maps to the rectangle's start there rather than to NaN.
            var t = new Vector2(size.X == 0 ? 0 : (q[i].X - min.X) / size.X, size.Y == 0 ? 0 : (q[i].Y - min.Y) / size.Y);
            uv[i] = targetStart + targetSize * t;
        }
        return uv;
    }
}
