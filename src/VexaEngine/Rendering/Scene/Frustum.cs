using System.Numerics;

namespace VexaEngine;

/// <summary>The six planes of a view-projection, inward-facing, for culling boxes.</summary>
internal readonly struct Frustum
{
    readonly Vector4[] planes;

    public Frustum(in Matrix4x4 viewProjection)
    {
        Vector4 r0 = Matrices.GetRow(viewProjection, 0), r1 = Matrices.GetRow(viewProjection, 1),
                r2 = Matrices.GetRow(viewProjection, 2), r3 = Matrices.GetRow(viewProjection, 3);
        planes = [r3 + r0, r3 - r0, r3 + r1, r3 - r1, r3 + r2, r3 - r2];
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(Bounds b)
    {
        var c = b.Center; var e = b.Extents;
        foreach (var p in planes)
        {
            float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (d + r < 0) return false;
        }
        return true;
    }
}
