using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>A rectangle of the given size in local units, turned and scaled with the object.</summary>
[LuaBind]
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;

    /// <summary>Full width and height in local units, (1, 1) by default; a negative or infinite size is an error.</summary>
    [LuaMember] public Vector2 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a box size must be finite and not negative");
            size = value;
            Invalidate();
        }
    }

    internal override Shape2D BuildWorldShape(Matrix4x4 m)
    {
        var h = size * 0.5f;
        var o = Offset;
        return Shape2D.Polygon([
            ToWorld(m, o + new Vector2(-h.X, -h.Y)), ToWorld(m, o + new Vector2(h.X, -h.Y)),
            ToWorld(m, o + new Vector2(h.X, h.Y)), ToWorld(m, o + new Vector2(-h.X, h.Y))]);
    }
}
