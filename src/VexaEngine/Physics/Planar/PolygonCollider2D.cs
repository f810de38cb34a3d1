using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>A closed outline through the points in local units; it may be concave but must not cross itself.</summary>
[LuaBind]
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>A copy of the outline's corners in local units, in order; setting copies them. Fewer than 3 points, or one not finite, is an error.</summary>
    [LuaMember] public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3) throw new ArgumentException($"a polygon needs at least 3 points, got {value.Length}", nameof(value));
            foreach (var p in value)
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException("polygon points must be finite", nameof(value));
            points = (Vector2[])value.Clone();
            Invalidate();
        }
    }

    internal override Shape2D BuildWorldShape(Matrix4x4 m)
    {
        var w = new Vector2[points.Length];
        for (int i = 0; i < w.Length; i++) w[i] = ToWorld(m, Offset + points[i]);
        return Shape2D.Polygon(w);
    }
}
