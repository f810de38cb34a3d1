using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// A rectangle of a texture with a pivot, drawn in world units (pixels / pixels per unit).
/// The pivot is normalised within the rectangle: (0.5, 0.5) is its centre.
/// </summary>
[LuaBind]
public sealed class Sprite
{
    Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude, SpriteMeshType meshType)
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit; Extrude = extrude; MeshType = meshType;
        Name = texture.Name;
        // The quad's local corners and texture coordinates, worked out once: every draw reuses them.
        quadMin = new Vector2(-PivotPixels.X / pixelsPerUnit, -PivotPixels.Y / pixelsPerUnit);
        quadMax = quadMin + new Vector2(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit);
    }

    readonly Vector2 quadMin, quadMax;
    // The texture coordinates, remade when the texture's size changes (a reloaded image, a resized target).
    Rect uv;
    int uvWidth, uvHeight;

    /// <summary>A sprite over a rectangle of the texture (pixels, origin bottom left) with a pivot from (0, 0) bottom left to (1, 1) top right; the rectangle must lie inside the texture and pixels per unit be above 0, or it is an error. Extrude and mesh type are kept; every sprite draws as its rectangle.</summary>
    [LuaMember] public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, uint extrude = 0, SpriteMeshType meshType = SpriteMeshType.Tight)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentException($"sprite rectangle {rect} must be non-empty and inside the {texture.Width}x{texture.Height} texture", nameof(rect));
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be above 0");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, extrude, meshType);
    }

    /// <summary>A sprite over the whole texture.</summary>
    [LuaMember] public static Sprite Create(Texture texture, Vector2 pivot, float pixelsPerUnit = 100f)
        => Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit);

    /// <summary>The sprite's name; the texture's name unless changed.</summary>
    [LuaMember] public string Name { get; set; }
    /// <summary>The texture the sprite draws from.</summary>
    [LuaMember] public Texture Texture { get; }
    /// <summary>In texture pixels, origin bottom left.</summary>
    [LuaMember] public Rect Rect { get; }
    public Vector2 Pivot { get; }
    /// <summary>Texture pixels per world unit (100 by default).</summary>
    [LuaMember] public float PixelsPerUnit { get; }
    public uint Extrude { get; }
    public SpriteMeshType MeshType { get; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 PivotPixels => new(Pivot.X * Rect.Width, Pivot.Y * Rect.Height);

    /// <summary>The rectangle in normalised texture coordinates.</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Local-space extent in world units, centred where the pivot puts it.</summary>
    public Bounds Bounds => Bounds.FromMinMax(new Vector3(quadMin, 0), new Vector3(quadMax, 0));

    /// <summary>Four corners, clockwise from the bottom left, through the matrix.</summary>
    internal void WriteQuad(Span<RenderVertex> quad, in Matrix4x4 localToWorld, Color32 color, bool flipX, bool flipY)
    {
        float x0 = quadMin.X, y0 = quadMin.Y, x1 = quadMax.X, y1 = quadMax.Y;
        if (uvWidth != Texture.Width || uvHeight != Texture.Height) { uv = UvRect; uvWidth = Texture.Width; uvHeight = Texture.Height; }
        float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        // The quad is flat: one corner through the matrix, the others along its x and y axes.
        var xAxis = new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13);
        var yAxis = new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23);
        var corner = localToWorld.Translation + xAxis * x0 + yAxis * y0;
        var across = xAxis * (x1 - x0);
        var up = yAxis * (y1 - y0);
        quad[0] = new RenderVertex(corner, new Vector2(u0, v0), color);
        quad[1] = new RenderVertex(corner + up, new Vector2(u0, v1), color);
        quad[2] = new RenderVertex(corner + up + across, new Vector2(u1, v1), color);
        quad[3] = new RenderVertex(corner + across, new Vector2(u1, v0), color);
    }

    public override string ToString() => $"Sprite '{Name}' {Rect}";
}
