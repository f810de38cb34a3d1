using System.Numerics;
using VexaEngine;

namespace KivoSprite;

/// <summary>What the sprite masks share: the smallest size a mask keeps, and its corners in world space.</summary>
internal static class MaskRects
{
    public const float Tiny = 0.0001f;

    /// <summary>The rectangle with its width and height raised to at least <see cref="Tiny"/>.</summary>
    public static Rect AtLeastTiny(Rect r) => new(r.X, r.Y, MathF.Max(r.Width, Tiny), MathF.Max(r.Height, Tiny));

    /// <summary>The local corners (x, y) and (x + width, y + height) in world space.</summary>
    public static (Vector3 A, Vector3 B) WorldCorners(Transform t, Rect r)
        => (t.TransformPoint(new Vector3(r.X, r.Y, 0)), t.TransformPoint(new Vector3(r.XMax, r.YMax, 0)));
}
