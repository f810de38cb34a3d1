using System.Numerics;
using System.Runtime.CompilerServices;

namespace VexaEngine;

/// <summary>The six planes of a view-projection, inward-facing, for culling boxes. Held inline: making one allocates nothing.</summary>
internal readonly struct Frustum
{
    [InlineArray(6)]
    struct Planes { Vector4 first; }

    readonly Planes planes;

    public Frustum(in Matrix4x4 viewProjection)
    {
        Vector4 r0 = Matrices.GetRow(viewProjection, 0), r1 = Matrices.GetRow(viewProjection, 1),
                r2 = Matrices.GetRow(viewProjection, 2), r3 = Matrices.GetRow(viewProjection, 3);
        planes[0] = r3 + r0; planes[1] = r3 - r0;
        planes[2] = r3 + r1; planes[3] = r3 - r1;
        planes[4] = r3 + r2; planes[5] = r3 - r2;
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(in Bounds b)
    {
        var c = b.Center; var e = b.Extents;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (d + r < 0) return false;
        }
        return true;
    }
}
