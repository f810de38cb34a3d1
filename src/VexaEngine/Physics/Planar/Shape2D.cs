/*
 * Describes planar collider outlines, each with an axis-aligned bounding box. The factories work
 * that box out once: Circle from its centre and radius, the others through FromPoints, with Box
 * first turning its rectangle into four corners. The bounds tests read Min and Max alone, so a
 * true answer does not prove that the outline itself is touched. Points keeps the caller's array,
 * and editing it later leaves the box and Center as they were.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>A collider's outline in world space: a circle, a closed polygon or an open chain of segments.</summary>
internal sealed class Shape2D
{
    public Shape2DKind Kind;
    public Vector2 Center;
    public float Radius;
    public Vector2[] Points = [];
    public Vector2 Min, Max;
    public float Z;

    public static Shape2D Circle(Vector2 center, float radius, float z = 0)
    {
        var s = new Shape2D { Kind = Shape2DKind.Circle, Center = center, Radius = radius, Z = z };
        s.Min = center - new Vector2(radius);
        s.Max = center + new Vector2(radius);
        return s;
    }

    public static Shape2D Polygon(Vector2[] points, float z = 0) => FromPoints(Shape2DKind.Polygon, points, z);
    public static Shape2D Chain(Vector2[] points, float z = 0) => FromPoints(Shape2DKind.Chain, points, z);

    static Shape2D FromPoints(Shape2DKind kind, Vector2[] points, float z)
    {
        var s = new Shape2D { Kind = kind, Points = points, Z = z };
        // Inverted infinite bounds make both tests fail for finite input, and leaving here avoids
        // points[0] and a division by zero.
        if (points.Length == 0) { s.Min = new Vector2(float.PositiveInfinity); s.Max = new Vector2(float.NegativeInfinity); return s; }
        Vector2 min = points[0], max = points[0], sum = Vector2.Zero;
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); sum += p; }
        // Center is the mean of the points, not the middle of the box: x values 0, 1 and 5 give 2.
        s.Min = min; s.Max = max; s.Center = sum / points.Length;
        return s;
    }

    /// <summary>A box of the given full size centred on a point and turned by an angle in degrees.</summary>
    public static Shape2D Box(Vector2 center, Vector2 size, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        var ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * (size.X * 0.5f);
        var ay = new Vector2(-MathF.Sin(r), MathF.Cos(r)) * (size.Y * 0.5f);
        return Polygon([center - ax - ay, center + ax - ay, center + ax + ay, center - ax + ay]);
    }

    public bool BoundsOverlap(Shape2D o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    public bool BoundsContain(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}
