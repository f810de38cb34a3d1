using System.Globalization;
using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>An axis-aligned box as centre and half-size. Faces count as inside.</summary>
[LuaBind]
public struct Bounds : IEquatable<Bounds>
{
    /// <summary>The middle of the box.</summary>
    [LuaMember] public Vector3 Center;
    /// <summary>Half the size on each axis.</summary>
    [LuaMember] public Vector3 Extents;

    /// <summary>A box of this full size round this centre.</summary>
    [LuaMember] public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>The full size on each axis (twice the extents).</summary>
    [LuaMember] public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    /// <summary>The lowest corner: centre minus extents.</summary>
    [LuaMember] public readonly Vector3 Min => Center - Extents;
    /// <summary>The highest corner: centre plus extents.</summary>
    [LuaMember] public readonly Vector3 Max => Center + Extents;

    /// <summary>Makes the box span from min to max.</summary>
    [LuaMember] public void SetMinMax(Vector3 min, Vector3 max) { Center = (min + max) * 0.5f; Extents = (max - min) * 0.5f; }

    /// <summary>Grows the box just enough to hold the point.</summary>
    [LuaMember] public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>Grows the size by the amount on every axis (the extents by half of it).</summary>
    [LuaMember] public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    /// <summary>Whether the point is inside or on a face.</summary>
    [LuaMember] public readonly bool Contains(Vector3 p)
    {
        Vector3 min = Min, max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    /// <summary>Whether the two boxes overlap or touch.</summary>
    [LuaMember] public readonly bool Intersects(Bounds o)
    {
        Vector3 a0 = Min, a1 = Max, b0 = o.Min, b1 = o.Max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>The point of the box nearest to p (p itself when inside).</summary>
    [LuaMember] public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public readonly bool Equals(Bounds o) => Center == o.Center && Extents == o.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString()
        => string.Format(CultureInfo.InvariantCulture, "Center: ({0:F2}, {1:F2}, {2:F2}), Extents: ({3:F2}, {4:F2}, {5:F2})",
            Center.X, Center.Y, Center.Z, Extents.X, Extents.Y, Extents.Z);
}
