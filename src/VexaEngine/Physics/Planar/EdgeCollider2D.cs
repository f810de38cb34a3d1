using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>An open chain of segments through the points; it has no inside, so only what crosses or touches it overlaps.</summary>
[LuaBind]
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] points = [new(-0.5f, 0), new(0.5f, 0)];

    /// <summary>A copy of the chain's points in local units; setting copies them. Fewer than 2 points, or one not finite, is an error.</summary>
    [LuaMember] public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 2) throw new ArgumentException($"an edge needs at least 2 points, got {value.Length}", nameof(value));
            foreach (var p in value)
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException("edge points must be finite", nameof(value));
            points = (Vector2[])value.Clone();
            Invalidate();
        }
    }

    internal override Shape2D BuildWorldShape(Matrix4x4 m)
    {
        var w = new Vector2[points.Length];
        for (int i = 0; i < w.Length; i++) w[i] = ToWorld(m, Offset + points[i]);
        return Shape2D.Chain(w);
    }
}
