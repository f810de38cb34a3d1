using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>The falloff and distance rules the slime forces share.</summary>
public static class SlimeMath
{
    const float Pi = 3.1415927f;

    /// <summary>1 at the centre, falling along a quarter cosine to 0 at the radius and beyond.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Falloff(float distance, float radius)
    {
        float x = distance / radius;
        return x < 1 ? MathF.Cos(x * 0.5f * Pi) : 0;
    }

    /// <summary>
    /// Distance from p to the segment a–b: to the nearer end when p lies beyond either end (a zero
    /// dot product counting as inside), else to the line; a segment of zero length gives |p − a|.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        if (ab == Vector3.Zero) return Vector3.Distance(p, a);
        bool pastA = Vector3.Dot(ab, p - a) >= 0, pastB = Vector3.Dot(a - b, p - b) >= 0;
        // One root of the smaller square: the same as the smaller distance, since the root keeps order.
        if (pastA != pastB) return MathF.Sqrt(MathF.Min(Vector3.DistanceSquared(p, a), Vector3.DistanceSquared(p, b)));
        var ap = p - a;
        var proj = ab * (Vector3.Dot(ap, ab) / ab.LengthSquared());
        return MathF.Sqrt(MathF.Max(0, ap.LengthSquared() - proj.LengthSquared()));
    }

    /// <summary>The rotation whose forward axis points along the direction (up kept as near to +y as it can be).</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        if (forward == Vector3.Zero) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var up = MathF.Abs(z.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
