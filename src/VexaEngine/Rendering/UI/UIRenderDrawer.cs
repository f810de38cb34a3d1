using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Draws the UI's geometry through the rendering layer: overlay canvases in screen pixels on the
/// window, camera and world canvases through their camera (the main camera when none is set).
/// Vertices reach shaders in world space (screen pixels on overlays) with "_ObjectToWorld" the
/// identity, as batched sprites do.
/// Textures and materials the UI hands over must be this layer's; others draw white with the
/// default material. Rectangle clips cut the triangles exactly; consecutive items that share a
/// texture, material and mask level draw as one batch. Masks mark the device's stencil, one bit per
/// nesting level; past the device's levels (or without a stencil) masked items draw unmasked,
/// reported once.
/// </summary>
public sealed class UIRenderDrawer : IUIDrawer
{
    RenderVertex[] vertices = new RenderVertex[256];
    RenderVertex[] clipped = new RenderVertex[256];
    readonly RenderVertex[] poly = new RenderVertex[16], polyNext = new RenderVertex[16];
    Render.State saved;
    bool active, maskReported;
    // Targets without a stencil already reported, once each.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<RenderTexture, RenderTexture> shallowReported = new();

    public void Begin(Canvas sortingCanvas)
    {
        ArgumentNullException.ThrowIfNull(sortingCanvas);
        saved = Render.Save();
        active = true;
        if (sortingCanvas.IsScreenOverlay)
        {
            Render.ActiveTarget = null;
            Render.ViewProjection = Matrices.Orthographic(0, Screen.Width, 0, Screen.Height, -1000, 1000);
            return;
        }
        var camera = sortingCanvas.RootCanvas.WorldCamera ?? Camera.Main;
        if (camera == null) { active = false; return; }
        Render.ActiveTarget = camera.Target is { IsDisposed: false } t ? t : null;
        Render.SetViewport(camera.PixelRect);
        Render.SetView(camera.WorldToCamera, camera.ProjectionMatrix, camera.Transform.Position);
    }

    public void Draw(UIDrawItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!active || item.VertexCount == 0 || item.IndexCount < 3) return;
        int maskDepth = item.StencilDepth;
        int levels = Render.MaskLevels;
        if (maskDepth > levels)
        {
            if (Render.ActiveTarget is { Depth: 16 } shallow)
            {
                if (!shallowReported.TryGetValue(shallow, out _))
                {
                    shallowReported.Add(shallow, shallow);
                    Log.Warning($"UI masks drawn into render texture '{shallow.Name}', which has no stencil (16-bit depth); masked graphics clip to their mask's rectangle");
                }
            }
            else if (!maskReported)
            {
                maskReported = true;
                Log.Warning($"UI masks nest {maskDepth} deep but the {Render.Backend.Name} device has {levels} levels; deeper graphics draw unmasked");
            }
            if (item.WritesStencil || item.ColorHidden) return;
            maskDepth = 0;
        }
        mask = (maskDepth, item.WritesStencil && maskDepth > 0, item.ColorHidden);
        // A picture released, or made on a device no longer in use, is not this layer's: white.
        var texture = item.Texture as Texture is { IsDisposed: false } t && t.Device == Render.Backend ? t : Render.WhiteTexture;
        var material = item.Material as Material ?? Render.DefaultMaterial;

        var src = item.Vertices;
        if (vertices.Length < src.Length) vertices = new RenderVertex[src.Length * 2];
        float alpha = Math.Clamp(item.Alpha, 0, 1);
        for (int i = 0; i < src.Length; i++)
        {
            var c = src[i].Color;
            if (alpha < 1) c.A = (byte)MathF.Round(c.A * alpha);
            vertices[i] = new RenderVertex(src[i].Position, src[i].Uv0, c);
        }
        var idx = item.Indices;
        if (item.Clip is { } clip)
        {
            int n = Clip(vertices.AsSpan(0, src.Length), idx, clip);
            Append(material, texture, clipped.AsSpan(0, n), default, n);
            return;
        }
        foreach (int k in idx)
            if ((uint)k >= (uint)src.Length) throw new InvalidOperationException($"UI item index {k} is past its {src.Length} vertices");
        Append(material, texture, vertices.AsSpan(0, src.Length), idx, idx.Length - idx.Length % 3);
    }

    // Consecutive items with the same texture and unchanged material go out as one draw.
    RenderVertex[] batchVertices = new RenderVertex[1024];
    ushort[] batchIndices = new ushort[1536];
    int batchVertexCount, batchIndexCount;
    Material? batchMaterial;
    int batchVersion;
    Texture? batchTexture;
    (int Depth, bool Writes, bool Hide) mask, batchMask;

    /// <summary>Adds triangles: indexed when indices are given, else the vertices taken three at a time.</summary>
    void Append(Material material, Texture texture, ReadOnlySpan<RenderVertex> verts, ReadOnlySpan<int> idx, int indexCount)
    {
        if (indexCount == 0) return;
        bool indexed = !idx.IsEmpty;
        int vertexCount = indexed ? verts.Length : indexCount;
        if (vertexCount > 65536)
        {
            // Too big for 16-bit indices: straight to the device as a plain list.
            Flush();
            var list = new RenderVertex[indexCount];
            for (int i = 0; i < indexCount; i++) list[i] = indexed ? verts[idx[i]] : verts[i];
            Render.Submit(material, Matrix4x4.Identity, list, [], texture, null, false, mask.Depth, mask.Writes, mask.Hide);
            return;
        }
        // A mask marks before anything inside it draws, so it never shares a batch.
        if (batchIndexCount > 0 && (material != batchMaterial || material.Version != batchVersion || texture != batchTexture
            || mask != batchMask || mask.Writes || batchMask.Writes || batchVertexCount + vertexCount > 65536)) Flush();
        if (batchIndexCount == 0) { batchMaterial = material; batchVersion = material.Version; batchTexture = texture; batchMask = mask; }
        if (batchVertices.Length < batchVertexCount + vertexCount) Array.Resize(ref batchVertices, Math.Max(batchVertices.Length * 2, batchVertexCount + vertexCount));
        if (batchIndices.Length < batchIndexCount + indexCount) Array.Resize(ref batchIndices, Math.Max(batchIndices.Length * 2, batchIndexCount + indexCount));
        verts[..vertexCount].CopyTo(batchVertices.AsSpan(batchVertexCount));
        for (int i = 0; i < indexCount; i++)
            batchIndices[batchIndexCount + i] = (ushort)(batchVertexCount + (indexed ? idx[i] : i));
        batchVertexCount += vertexCount;
        batchIndexCount += indexCount;
    }

    void Flush()
    {
        if (batchIndexCount == 0) return;
        var m = batchMaterial!; var t = batchTexture!; var k = batchMask;
        int nv = batchVertexCount, ni = batchIndexCount;
        batchVertexCount = batchIndexCount = 0; batchMaterial = null; batchTexture = null;
        Render.Submit(m, Matrix4x4.Identity, batchVertices.AsSpan(0, nv), batchIndices.AsSpan(0, ni), t, null, false, k.Depth, k.Writes, k.Hide);
    }

    public void End(Canvas sortingCanvas)
    {
        Flush();
        Render.Restore(saved);
        saved = default;
        active = false;
    }

    /// <summary>Each triangle cut to the rectangle (in world x and y), as a plain triangle list in <see cref="clipped"/>.</summary>
    int Clip(ReadOnlySpan<RenderVertex> v, ReadOnlySpan<int> idx, Rect r)
    {
        int count = 0;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = v[idx[t]]; var b = v[idx[t + 1]]; var c = v[idx[t + 2]];
            int n = 3;
            poly[0] = a; poly[1] = b; poly[2] = c;
            n = ClipEdge(n, 0, r.XMin, +1);
            n = ClipEdge(n, 0, r.XMax, -1);
            n = ClipEdge(n, 1, r.YMin, +1);
            n = ClipEdge(n, 1, r.YMax, -1);
            if (n < 3) continue;
            if (clipped.Length < count + (n - 2) * 3) Array.Resize(ref clipped, Math.Max(clipped.Length * 2, count + (n - 2) * 3));
            for (int i = 1; i + 1 < n; i++)
            {
                clipped[count++] = poly[0];
                clipped[count++] = poly[i];
                clipped[count++] = poly[i + 1];
            }
        }
        return count;
    }

    /// <summary>Keeps the part of the polygon in poly where sign × (coordinate − limit) ≥ 0.</summary>
    int ClipEdge(int n, int axis, float limit, float sign)
    {
        if (n == 0) return 0;
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i]; var q = poly[(i + 1) % n];
            float dp = sign * ((axis == 0 ? p.Position.X : p.Position.Y) - limit);
            float dq = sign * ((axis == 0 ? q.Position.X : q.Position.Y) - limit);
            if (dp >= 0) polyNext[m++] = p;
            if ((dp >= 0) != (dq >= 0)) polyNext[m++] = Lerp(p, q, dp / (dp - dq));
        }
        Array.Copy(polyNext, poly, m);
        return m;
    }

    static RenderVertex Lerp(in RenderVertex a, in RenderVertex b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Vector2.Lerp(a.Uv, b.Uv, t),
        Color32.Lerp(a.Color, b.Color, t));
}
