using System.Globalization;
using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
[LuaBind]
public struct Rect : IEquatable<Rect>
{
    /// <summary>Left edge (the minimum x).</summary>
    [LuaMember] public float X;
    /// <summary>Bottom edge (the minimum y; y grows upwards).</summary>
    [LuaMember] public float Y;
    /// <summary>Size along x.</summary>
    [LuaMember] public float Width;
    /// <summary>Size along y.</summary>
    [LuaMember] public float Height;

    /// <summary>A rectangle from its minimum corner (x, y) and its size.</summary>
    [LuaMember] public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>A rectangle from its minimum and maximum edges.</summary>
    [LuaMember] public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    public static Rect Zero => default;

    /// <summary>The left edge, x.</summary>
    [LuaMember] public readonly float XMin => X;
    /// <summary>The bottom edge, y.</summary>
    [LuaMember] public readonly float YMin => Y;
    /// <summary>The right edge, x + width.</summary>
    [LuaMember] public readonly float XMax => X + Width;
    /// <summary>The top edge, y + height.</summary>
    [LuaMember] public readonly float YMax => Y + Height;
    /// <summary>The minimum corner (XMin, YMin).</summary>
    [LuaMember] public readonly Vector2 Min => new(XMin, YMin);
    /// <summary>The maximum corner (XMax, YMax).</summary>
    [LuaMember] public readonly Vector2 Max => new(XMax, YMax);
    /// <summary>The minimum corner (x, y).</summary>
    [LuaMember] public readonly Vector2 Position => new(X, Y);
    /// <summary>(width, height).</summary>
    [LuaMember] public readonly Vector2 Size => new(Width, Height);
    /// <summary>The middle point.</summary>
    [LuaMember] public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Minimum edges inclusive, maximum edges exclusive, so tiled rectangles never both claim a point.</summary>
    [LuaMember] public readonly bool Contains(Vector2 p) => p.X >= XMin && p.X < XMax && p.Y >= YMin && p.Y < YMax;

    /// <summary>True when the interiors meet; rectangles that only touch along an edge do not overlap.</summary>
    [LuaMember] public readonly bool Overlaps(Rect o) => XMin < o.XMax && XMax > o.XMin && YMin < o.YMax && YMax > o.YMin;

    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString()
        => string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", X, Y, Width, Height);
}
