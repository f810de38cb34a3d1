using System.Numerics;
using Jitter2.LinearMath;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace VexaEngine;

/// <summary>Conversions between the engine's vectors and the dynamics libraries' own.</summary>
internal static class LibraryMath
{
    public static AVector2 ToPlanar(Vector2 v) => new(v.X, v.Y);
    public static Vector2 FromPlanar(AVector2 v) => new(v.X, v.Y);

    public static JVector ToSpatial(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 FromSpatial(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToSpatial(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion FromSpatial(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>A rotation and scale as the library's matrix (column vectors; ours are rows).</summary>
    public static JMatrix ToSpatial(Matrix4x4 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);

    /// <summary>The turn about z, in radians, that carries the x axis where the rotation puts it.</summary>
    public static float PlanarAngle(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }
}
