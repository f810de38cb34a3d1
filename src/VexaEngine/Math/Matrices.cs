using System.Numerics;

namespace VexaEngine;

/// <summary>
/// The one place that maps between <see cref="Matrix4x4"/>, which multiplies row vectors
/// (translation in M41..M43), and the engine's element numbers (row, column), which follow the
/// column-vector convention (translation in elements (0,3), (1,3), (2,3)). Element (r, c) is the
/// System.Numerics field at row c, column r.
/// </summary>
public static class Matrices
{
    public static float Get(in Matrix4x4 m, int row, int column)
    {
        Check(row, column);
        return m[column, row];
    }

    public static void Set(ref Matrix4x4 m, int row, int column, float value)
    {
        Check(row, column);
        m[column, row] = value;
    }

    /// <summary>Row r of the column-vector matrix (a column of the System.Numerics one).</summary>
    public static Vector4 GetRow(in Matrix4x4 m, int row)
    {
        Check(row, 0);
        return new(m[0, row], m[1, row], m[2, row], m[3, row]);
    }

    public static void SetRow(ref Matrix4x4 m, int row, Vector4 v)
    {
        Check(row, 0);
        m[0, row] = v.X; m[1, row] = v.Y; m[2, row] = v.Z; m[3, row] = v.W;
    }

    public static Vector4 GetColumn(in Matrix4x4 m, int column)
    {
        Check(0, column);
        return new(m[column, 0], m[column, 1], m[column, 2], m[column, 3]);
    }

    /// <summary>Builds from rows written as a column-vector matrix reads on paper.</summary>
    public static Matrix4x4 FromRows(Vector4 r0, Vector4 r1, Vector4 r2, Vector4 r3)
        => Matrix4x4.Transpose(new Matrix4x4(r0.X, r0.Y, r0.Z, r0.W, r1.X, r1.Y, r1.Z, r1.W, r2.X, r2.Y, r2.Z, r2.W, r3.X, r3.Y, r3.Z, r3.W));

    /// <summary>
    /// The same matrix with its fields laid out as the column-vector form (Mij = element (i-1, j-1)),
    /// the layout Raylib-cs reads its matrices in.
    /// </summary>
    public static Matrix4x4 ToColumnVectorLayout(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>A point through the full matrix, with the perspective divide.</summary>
    public static Vector3 MultiplyPoint(in Matrix4x4 m, Vector3 p)
    {
        var v = Vector4.Transform(new Vector4(p, 1), m);
        return v.W == 0 ? new Vector3(v.X, v.Y, v.Z) : new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    /// <summary>A point through rotation, scale and translation only (no projective row).</summary>
    public static Vector3 MultiplyPoint3x4(in Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    public static Vector3 MultiplyVector(in Matrix4x4 m, Vector3 v) => Vector3.TransformNormal(v, m);

    /// <summary>Orthographic projection into OpenGL clip space (z from -1 at near to 1 at far).</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        if (left == right || bottom == top || near == far) throw new ArgumentException("an orthographic projection needs a non-empty volume");
        return FromRows(
            new(2 / (right - left), 0, 0, -(right + left) / (right - left)),
            new(0, 2 / (top - bottom), 0, -(top + bottom) / (top - bottom)),
            new(0, 0, -2 / (far - near), -(far + near) / (far - near)),
            new(0, 0, 0, 1));
    }

    /// <summary>Perspective projection into OpenGL clip space; fieldOfView is vertical, in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        if (fieldOfView <= 0 || fieldOfView >= 180 || aspect <= 0 || near <= 0 || far <= near)
            throw new ArgumentException("a perspective projection needs 0 < field of view < 180, aspect > 0 and 0 < near < far");
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return FromRows(
            new(f / aspect, 0, 0, 0),
            new(0, f, 0, 0),
            new(0, 0, (far + near) / (near - far), 2 * far * near / (near - far)),
            new(0, 0, -1, 0));
    }

    static void Check(int row, int column)
    {
        if ((uint)row > 3) throw new ArgumentOutOfRangeException(nameof(row), row, "matrix rows are 0 to 3");
        if ((uint)column > 3) throw new ArgumentOutOfRangeException(nameof(column), column, "matrix columns are 0 to 3");
    }
}
