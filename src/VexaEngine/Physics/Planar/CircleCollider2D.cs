using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>A circle; under uneven scale it grows with the larger of the x and y scales.</summary>
[LuaBind]
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;

    /// <summary>Radius in local units, 0.5 by default; a negative or infinite radius is an error.</summary>
    [LuaMember] public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a radius must be finite and not negative");
            radius = value;
            Invalidate();
        }
    }

    internal override Shape2D BuildWorldShape(Matrix4x4 m)
    {
        var s = Transform.LossyScale;
        return Shape2D.Circle(ToWorld(m, Offset), radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }
}
