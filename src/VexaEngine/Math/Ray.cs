using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>A half-line; the direction is kept normalised.</summary>
[LuaBind]
public readonly struct Ray
{
    /// <summary>Where the ray starts.</summary>
    [LuaMember] public Vector3 Origin { get; }
    /// <summary>Unit direction.</summary>
    [LuaMember] public Vector3 Direction { get; }

    /// <summary>A ray from origin along direction (normalised); a zero or infinite direction is an error.</summary>
    [LuaMember] public Ray(Vector3 origin, Vector3 direction)
    {
        if (direction.LengthSquared() == 0 || !float.IsFinite(direction.LengthSquared()))
            throw new ArgumentException("a ray needs a finite, non-zero direction", nameof(direction));
        Origin = origin;
        Direction = Vector3.Normalize(direction);
    }

    /// <summary>The point this far along the ray.</summary>
    [LuaMember] public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
