using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>The points p with dot(Normal, p) + Distance = 0; the normal is kept normalised.</summary>
[LuaBind]
public readonly struct Plane
{
    /// <summary>Unit normal; its side is the positive side.</summary>
    [LuaMember] public Vector3 Normal { get; }
    /// <summary>The plane's offset along the normal: minus the signed distance from the origin to the plane.</summary>
    [LuaMember] public float Distance { get; }

    /// <summary>The plane dot(normal, p) + distance = 0; both are divided by the normal's length. A zero or infinite normal is an error.</summary>
    [LuaMember] public Plane(Vector3 normal, float distance)
    {
        float len = normal.Length();
        if (len == 0 || !float.IsFinite(len)) throw new ArgumentException("a plane needs a finite, non-zero normal", nameof(normal));
        Normal = normal / len;
        Distance = distance / len;
    }

    /// <summary>The plane through a point with this normal (normalised; zero is an error).</summary>
    [LuaMember] public Plane(Vector3 normal, Vector3 point) : this(normal, 0)
    {
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>Through three points; the normal follows the right-hand rule from a to b to c.</summary>
    [LuaMember] public Plane(Vector3 a, Vector3 b, Vector3 c) : this(Vector3.Cross(b - a, c - a), a) { }

    /// <summary>Signed distance from the plane to the point: positive on the normal's side.</summary>
    [LuaMember] public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(Normal, p) + Distance;

    /// <summary>True on the side the normal points to.</summary>
    [LuaMember] public bool GetSide(Vector3 p) => GetDistanceToPoint(p) > 0;

    /// <summary>The point's foot on the plane.</summary>
    [LuaMember] public Vector3 ClosestPointOnPlane(Vector3 p) => p - Normal * GetDistanceToPoint(p);

    /// <summary>The same plane facing the other way.</summary>
    [LuaMember] public Plane Flipped => new(-Normal, -Distance);

    /// <summary>
    /// Where the ray meets the plane. False when it runs parallel (enter is 0) or the plane lies
    /// behind the origin (enter is then the negative distance, still useful to callers).
    /// </summary>
    [LuaMember] public bool Raycast(Ray ray, out float enter)
    {
        float denom = Vector3.Dot(ray.Direction, Normal);
        float dist = -GetDistanceToPoint(ray.Origin);
        if (MathF.Abs(denom) < 1e-6f) { enter = 0; return false; }
        enter = dist / denom;
        return enter > 0;
    }

    /// <summary>Whether two points lie on the same side (both on the plane counts as the same side).</summary>
    [LuaMember] public bool SameSide(Vector3 a, Vector3 b) => GetDistanceToPoint(a) > 0 == GetDistanceToPoint(b) > 0;

    public override string ToString() => $"(normal:{Normal}, distance:{Distance})";
}
