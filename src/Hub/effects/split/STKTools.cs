using System.Numerics;

/// <summary>Small geometry helpers of the split toolkit.</summary>
public static class STKTools
{
    /// <summary>
    /// Whether p lies inside the triangle or on its border, seen along the triangle's own normal;
    /// a degenerate triangle (zero normal) contains nothing.
    /// </summary>
    public static bool IsPointInsideTriangle(Vector3 p, Vector3 t0, Vector3 t1, Vector3 t2)
    {
        var m = Vector3.Cross(t1 - t0, t2 - t0);
        if (m == Vector3.Zero) return false;
        Vector3 a = t0 - p, b = t1 - p, c = t2 - p;
        return Vector3.Dot(Vector3.Cross(a, b), m) >= 0
            && Vector3.Dot(Vector3.Cross(b, c), m) >= 0
            && Vector3.Dot(Vector3.Cross(c, a), m) >= 0;
    }
}
