using System.Numerics;

namespace VexaEngine;

/// <summary>A box in world space: centre, three unit axes and the half-size along each.</summary>
internal readonly struct OrientedBox
{
    public readonly Vector3 Center, X, Y, Z, Half;

    public OrientedBox(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half)
    {
        Center = center; X = x; Y = y; Z = z; Half = half;
    }

    /// <summary>A local box (centre and size) under a local-to-world matrix without shear.</summary>
    public static OrientedBox From(Matrix4x4 toWorld, Vector3 localCenter, Vector3 size)
    {
        var c = Vector3.Transform(localCenter, toWorld);
        var ax = Vector3.TransformNormal(Vector3.UnitX, toWorld);
        var ay = Vector3.TransformNormal(Vector3.UnitY, toWorld);
        var az = Vector3.TransformNormal(Vector3.UnitZ, toWorld);
        float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
        return new OrientedBox(c, Unit(ax, Vector3.UnitX), Unit(ay, Vector3.UnitY), Unit(az, Vector3.UnitZ),
            new Vector3(size.X * 0.5f * lx, size.Y * 0.5f * ly, size.Z * 0.5f * lz));
    }

    static Vector3 Unit(Vector3 v, Vector3 fallback) => v.LengthSquared() > 0 ? Vector3.Normalize(v) : fallback;

    public Vector3 ClosestPoint(Vector3 p)
    {
        var d = p - Center;
        return Center
            + X * Math.Clamp(Vector3.Dot(d, X), -Half.X, Half.X)
            + Y * Math.Clamp(Vector3.Dot(d, Y), -Half.Y, Half.Y)
            + Z * Math.Clamp(Vector3.Dot(d, Z), -Half.Z, Half.Z);
    }

    /// <summary>Half the box's extent along a unit axis.</summary>
    public float Radius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(X, axis)) + Half.Y * MathF.Abs(Vector3.Dot(Y, axis)) + Half.Z * MathF.Abs(Vector3.Dot(Z, axis));
}
