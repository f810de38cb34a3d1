/*
 * Checks helpers that address a Matrix4x4 by row and column as if it multiplied column vectors,
 * although System.Numerics uses row vectors. Reading, writing and building by rows all have to
 * agree on that swap. Composition still follows the System.Numerics order, and the projections are
 * tested by sending points through MultiplyPoint.
 */
using System.Numerics;

namespace VexaEngine.Tests.MathTypes;

public class MatricesTests
{
    /// <summary>
    /// System.Numerics stores the translation in M41 to M43, its last row, so these helpers must
    /// swap the two indexes.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 5f)]  // translation x lives in row 0, column 3
    [InlineData(1, 3, 6f)]
    [InlineData(2, 3, 7f)]
    [InlineData(3, 0, 0f)]
    [InlineData(3, 3, 1f)]
    public void Translation_sits_in_the_last_column(int row, int column, float expected)
        => Assert.Equal(expected, Matrices.Get(Matrix4x4.CreateTranslation(5, 6, 7), row, column));

    [Fact]
    public void Set_then_transform_matches_the_column_vector_reading()
    {
        var m = Matrix4x4.Identity;
        Matrices.Set(ref m, 1, 1, 3f);  // vertical scale
        Matrices.Set(ref m, 1, 3, 0.5f); // vertical offset
        // Row 1 produces y, so 4 becomes 3 * 4 + 0.5 = 12.5 while x and z pass through.
        Assert.Equal(new Vector3(2, 3 * 4 + 0.5f, 1), Matrices.MultiplyPoint(m, new Vector3(2, 4, 1)));
    }

    [Fact]
    public void Rows_and_columns_read_back_what_FromRows_wrote()
    {
        var m = Matrices.FromRows(new(1, 2, 3, 4), new(5, 6, 7, 8), new(9, 10, 11, 12), new(13, 14, 15, 16));
        Assert.Equal(new Vector4(5, 6, 7, 8), Matrices.GetRow(m, 1));
        Assert.Equal(new Vector4(3, 7, 11, 15), Matrices.GetColumn(m, 2));
        Assert.Equal(8f, Matrices.Get(m, 1, 3));
        Matrices.SetRow(ref m, 3, new(0, 0, 0, 1));
        Assert.Equal(new Vector4(0, 0, 0, 1), Matrices.GetRow(m, 3));
    }

    [Fact]
    public void Composition_order_matches_column_vector_product()
    {
        // Column-vector T * S applies S first; in System.Numerics that is S * T.
        var s = Matrix4x4.CreateScale(2);
        var t = Matrix4x4.CreateTranslation(1, 0, 0);
        // The point is doubled to (2, 2, 2) and then moved to (3, 2, 2). The other order would
        // give (4, 2, 2).
        var p = Matrices.MultiplyPoint(s * t, new Vector3(1, 1, 1));
        Assert.Equal(new Vector3(3, 2, 2), p);
        Assert.Equal(1f, Matrices.Get(s * t, 0, 3));
    }

    /// <summary>
    /// Row and column are each checked: row 0 with column 4 would still fall within 16 elements if
    /// only a combined index were tested.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    public void Element_numbers_outside_0_to_3_are_rejected(int row, int column)
        => Assert.Throws<ArgumentOutOfRangeException>(() => Matrices.Get(Matrix4x4.Identity, row, column));

    [Theory]
    [InlineData(0f, 0f, -1f, -1f)]
    [InlineData(200f, 100f, 1f, 1f)]
    [InlineData(100f, 50f, 0f, 0f)]
    public void Pixel_orthographic_maps_corners_to_clip_space(float x, float y, float cx, float cy)
    {
        // x maps to x / 100 - 1 and y to y / 50 - 1, so pixel (0, 0) lands at the bottom left.
        var p = Matrices.MultiplyPoint(Matrices.Orthographic(0, 200, 0, 100, -1, 1), new Vector3(x, y, 0));
        Assert.Equal(cx, p.X, 5);
        Assert.Equal(cy, p.Y, 5);
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_gl_depth_range()
    {
        var m = Matrices.Perspective(60, 1.5f, 0.3f, 1000f);
        // The view looks along negative z, so the near plane lies at -0.3. Depth runs from -1
        // there to 1 at the far plane.
        Assert.Equal(-1f, Matrices.MultiplyPoint(m, new Vector3(0, 0, -0.3f)).Z, 4);
        Assert.Equal(1f, Matrices.MultiplyPoint(m, new Vector3(0, 0, -1000f)).Z, 3);
        // The angle is the full vertical one in degrees: half of 60 is 30, or pi / 6, which puts
        // the upper edge of the near plane at about 0.173.
        float top = 0.3f * MathF.Tan(MathF.PI / 6);
        Assert.Equal(1f, Matrices.MultiplyPoint(m, new Vector3(0, top, -0.3f)).Y, 4);
    }
}
