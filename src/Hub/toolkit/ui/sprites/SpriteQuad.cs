using System.Numerics;

namespace Hub.Toolkit.UI;

/// <summary>
/// The sheared and tilted quad of the mesh sprites: vertex 0 top-right, 1 bottom-right,
/// 2 bottom-left, 3 top-left, triangles (0, 1, 2) and (2, 3, 0).
/// </summary>
internal static class SpriteQuad
{
    public static readonly int[] Triangles = [0, 1, 2, 2, 3, 0];

    /// <summary>
    /// Skew shears x in proportion to a corner's height above the pivot (and y to its distance right
    /// of it); the tilt narrows one edge and widens the opposite one by the sine of the object's own
    /// x (top and bottom) and y (left and right) rotation.
    /// </summary>
    public static void Vertices(Span<Vector3> v, float w, float h, Vector2 pivot, float skewX, float skewY,
        bool tilt, float range, Vector3 localEuler)
    {
        float px = pivot.X, py = pivot.Y;
        float l = 0, o = 0;
        if (tilt)
        {
            l = 0.05f * range * w * MathF.Sin(localEuler.X * MathF.PI / 180f);
            o = 0.05f * range * h * MathF.Sin(localEuler.Y * MathF.PI / 180f);
        }
        v[0] = new Vector3(w * (1 - px) + skewX * w * (1 - py) - l, h * (1 - py) + skewY * h * (1 - px) + o, 0);
        v[1] = new Vector3(w * (1 - px) - skewX * w * py + l, -h * py + skewY * h * (1 - px) - o, 0);
        v[2] = new Vector3(-w * px - skewX * w * py - l, -h * py - skewY * h * px + o, 0);
        v[3] = new Vector3(-w * px + skewX * w * (1 - py) + l, h * (1 - py) - skewY * h * px - o, 0);
    }

    /// <summary>Texture coordinates of the sprite's rectangle, in vertex order.</summary>
    public static void Uvs(Span<Vector2> uv, VexaEngine.Rect r, float textureWidth, float textureHeight)
    {
        uv[0] = new Vector2(r.XMax / textureWidth, r.YMax / textureHeight);
        uv[1] = new Vector2(r.XMax / textureWidth, r.YMin / textureHeight);
        uv[2] = new Vector2(r.XMin / textureWidth, r.YMin / textureHeight);
        uv[3] = new Vector2(r.XMin / textureWidth, r.YMax / textureHeight);
    }

    public static bool SkewAccepted(float s) => s >= -2 && s <= 2;

    /// <summary>Stores a setter's value in a field and its last-applied twin; false when both already held it.</summary>
    public static bool Assign<T>(ref T field, ref T twin, T value)
    {
        var same = EqualityComparer<T>.Default;
        if (same.Equals(field, value) && same.Equals(twin, value)) return false;
        field = twin = value;
        return true;
    }

    /// <summary>
    /// Takes edits made straight to the fields of a mesh sprite (skews within range, the pivot
    /// clamped, the tilt switch and, while it tilts, its strength and the object's own x and y
    /// rotation); true when the vertices must be rebuilt.
    /// </summary>
    public static bool TakeEdits(VexaEngine.Transform t, float skewX, ref float skewXTwin, float skewY, ref float skewYTwin,
        ref Vector2 pivot, ref Vector2 pivotTwin, bool tilt, ref bool tiltTwin, float range, ref float rangeTwin, ref float rotateX, ref float rotateY)
    {
        bool dirty = false;
        if (SkewAccepted(skewX) && skewX != skewXTwin) { skewXTwin = skewX; dirty = true; }
        if (SkewAccepted(skewY) && skewY != skewYTwin) { skewYTwin = skewY; dirty = true; }
        pivot = Clamp01(pivot);
        if (Assign(ref pivot, ref pivotTwin, pivot)) dirty = true;
        if (tilt != tiltTwin) { tiltTwin = tilt; dirty = true; }
        if (!tilt) return dirty;
        if (range != rangeTwin) { rangeTwin = range; dirty = true; }
        var e = t.LocalEulerAngles;
        if (e.X != rotateX || e.Y != rotateY)
        {
            rotateX = e.X;
            rotateY = e.Y;
            dirty = true;
        }
        return dirty;
    }

    public static Vector2 Clamp01(Vector2 p) => Vector2.Clamp(p, Vector2.Zero, Vector2.One);
}
