using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Geometry given vertex by vertex between <see cref="Begin"/> and <see cref="End"/>, drawn with the
/// material set by <see cref="SetMaterial"/> under the current view-projection (often a pixel
/// projection pushed for the purpose) and <see cref="ModelMatrix"/>.
/// </summary>
public static class ImmediateDraw
{
    static readonly List<RenderVertex> pending = new();
    static RenderVertex[] scratch = new RenderVertex[256];
    static ImmediatePrimitive primitive;
    static bool open;
    static Vector2 uv;
    static Color32 color = new(255, 255, 255, 255);
    static Material? material;

    public static Matrix4x4 ModelMatrix { get; set; } = Matrix4x4.Identity;

    /// <summary>Pixels of the active target, origin bottom left, y up.</summary>
    public static void PushPixelProjection() => Render.PushViewProjection(Render.PixelProjection());

    /// <summary>Any pixel mapping: e.g. (0, W, H, 0) puts the origin top left with y down.</summary>
    public static void PushPixelProjection(float left, float right, float bottom, float top)
        => Render.PushViewProjection(Matrices.Orthographic(left, right, bottom, top, -100, 100));

    public static void PopProjection() => Render.PopViewProjection();

    /// <summary>The material following draws use; its shaders have a single pass, 0.</summary>
    public static void SetMaterial(Material m, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(m);
        if (pass != 0) throw new ArgumentOutOfRangeException(nameof(pass), pass, $"material '{m.Name}' has one pass, 0");
        material = m;
    }

    public static void Begin(ImmediatePrimitive kind)
    {
        if (open) throw new InvalidOperationException("Begin called twice without End");
        open = true;
        primitive = kind;
        pending.Clear();
    }

    public static void TexCoord(Vector2 value) => uv = value;
    public static void TexCoord(float u, float v) => uv = new Vector2(u, v);
    public static void Color(Color value) => color = (Color32)value;

    public static void Vertex(Vector3 position)
    {
        if (!open) throw new InvalidOperationException("Vertex called outside Begin and End");
        pending.Add(new RenderVertex(position, uv, color));
    }

    public static void Vertex(float x, float y, float z = 0) => Vertex(new Vector3(x, y, z));

    /// <summary>Draws what was given; a trailing incomplete primitive is dropped.</summary>
    public static void End()
    {
        if (!open) throw new InvalidOperationException("End called without Begin");
        open = false;
        int n = pending.Count;
        int count = primitive switch
        {
            ImmediatePrimitive.Triangles => n / 3 * 3,
            ImmediatePrimitive.Quads => n / 4 * 6,
            _ => Math.Max(0, n - 2) * 3,
        };
        if (count == 0) return;
        if (scratch.Length < count) scratch = new RenderVertex[Math.Max(count, scratch.Length * 2)];
        var v = pending;
        int k = 0;
        switch (primitive)
        {
            case ImmediatePrimitive.Triangles:
                for (int i = 0; i < count; i++) scratch[k++] = v[i];
                break;
            case ImmediatePrimitive.Quads:
                for (int q = 0; q + 3 < n; q += 4)
                {
                    scratch[k++] = v[q]; scratch[k++] = v[q + 1]; scratch[k++] = v[q + 2];
                    scratch[k++] = v[q + 2]; scratch[k++] = v[q + 3]; scratch[k++] = v[q];
                }
                break;
            default:
                // Every other strip triangle is reversed so all keep the strip's winding.
                for (int i = 0; i + 2 < n; i++)
                {
                    if ((i & 1) == 0) { scratch[k++] = v[i]; scratch[k++] = v[i + 1]; }
                    else { scratch[k++] = v[i + 1]; scratch[k++] = v[i]; }
                    scratch[k++] = v[i + 2];
                }
                break;
        }
        Render.Flush();
        Render.Submit(material ?? Render.DefaultMaterial, ModelMatrix, scratch.AsSpan(0, count), [], null);
    }

    /// <summary>Forgets material, pending vertices and matrix (between tests, at shutdown).</summary>
    internal static void Reset()
    {
        pending.Clear(); open = false; material = null; uv = default; color = new(255, 255, 255, 255);
        ModelMatrix = Matrix4x4.Identity;
    }
}
