using System.Numerics;
using VexaEngine.Lua;

namespace KivoUtils;

/// <summary>
/// A 2D affine matrix: a point (x, y) maps to (a·x + c·y + tx, b·x + d·y + ty). Each operation
/// changes the matrix in place and applies after what it already does.
/// </summary>
[LuaBind]
public sealed class Matrix2D
{
    /// <summary>How x feeds the new x (1 by default).</summary>
    [LuaMember] public float a = 1;
    /// <summary>How x feeds the new y.</summary>
    [LuaMember] public float b;
    /// <summary>How y feeds the new x.</summary>
    [LuaMember] public float c;
    /// <summary>How y feeds the new y (1 by default).</summary>
    [LuaMember] public float d = 1;
    /// <summary>Offset added to the new x.</summary>
    [LuaMember] public float tx;
    /// <summary>Offset added to the new y.</summary>
    [LuaMember] public float ty;

    /// <summary>The identity matrix.</summary>
    [LuaMember] public Matrix2D() { }

    /// <summary>Resets to the identity (a = d = 1, the rest 0).</summary>
    [LuaMember]
    public void Identity()
    {
        a = 1; b = 0; c = 0; d = 1; tx = 0; ty = 0;
    }

    /// <summary>Moves by (dx, dy) after what the matrix does.</summary>
    [LuaMember]
    public void Translate(float dx, float dy)
    {
        tx += dx;
        ty += dy;
    }

    /// <summary>Multiplies a and tx by sx, d and ty by sy; b and c are kept, so after a rotation this is not a pure scale.</summary>
    [LuaMember]
    public void Scale(float sx, float sy)
    {
        a *= sx;
        tx *= sx;
        d *= sy;
        ty *= sy;
    }

    /// <summary>Rotates by <paramref name="angle"/> radians about the origin (counter-clockwise with y up).</summary>
    [LuaMember]
    public void Rotate(float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        (a, b) = (a * cos - b * sin, a * sin + b * cos);
        (c, d) = (c * cos - d * sin, c * sin + d * cos);
        (tx, ty) = (tx * cos - ty * sin, tx * sin + ty * cos);
    }

    public Vector2 TransformPoint(Vector2 p) => new(a * p.X + c * p.Y + tx, b * p.X + d * p.Y + ty);

    public override string ToString() => $"(a={a}, b={b}, c={c}, d={d}, tx={tx}, ty={ty})";
}
