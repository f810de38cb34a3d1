/*
 * Turns each item that UIDrawPass builds into at most one Render.Submit call. Begin must come
 * first, as it sets the target, viewport and projection and decides through the active flag
 * whether Draw does anything; End puts back the target and projection only if Begin got that far.
 * The vertex and index arrays and the two polygon lists are reused from item to item, so an
 * instance handles one canvas at a time. Stencil state is not read here: masks take effect through
 * the item's Clip, which the pass has already narrowed to their rectangles.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Draws UI items through the render layer: overlays in a pixel projection of the window, camera
/// and world canvases through their camera (or the main camera). Clips are applied to the
/// triangles on the CPU, so any backend clips alike; mask shapes clip as their rectangles.
/// </summary>
public sealed class RenderUIDrawer : IUIDrawer
{
    RenderVertex[] verts = new RenderVertex[256];
    ushort[] indices = new ushort[384];
    readonly List<UIVertex> poly = new(), next = new();
    bool active;
    RenderTexture? previousTarget;

    public void Begin(Canvas sortingCanvas)
    {
        Render.Flush();
        previousTarget = Render.ActiveTarget;
        active = true;
        if (sortingCanvas.IsScreenOverlay)
        {
            Render.ActiveTarget = null;
            var (w, h) = Render.TargetSize;
            Render.SetViewport(new Rect(0, 0, w, h));
            Render.PushViewProjection(Render.PixelProjection());
            return;
        }
        var cam = sortingCanvas.RootCanvas.WorldCamera ?? Camera.Main;
        // Nothing has been switched or pushed yet, so with active false End can return without a
        // matching pop.
        if (cam is null || !cam.IsActiveAndEnabled) { active = false; return; }
        Render.ActiveTarget = cam.Target is { IsDisposed: false } t ? t : null;
        Render.SetViewport(cam.PixelRect);
        Render.PushViewProjection(cam.ViewProjection);
    }

    public void End(Canvas sortingCanvas)
    {
        if (!active) return;
        Render.Flush();
        Render.PopViewProjection();
        Render.ActiveTarget = previousTarget;
        previousTarget = null;
        active = false;
    }

    public void Draw(UIDrawItem item)
    {
        if (!active || item.ColorHidden || item.Alpha <= 0) return;
        var src = item.Vertices;
        var idx = item.Indices;
        int n = 0, m = 0;
        if (item.Clip is not { } clip)
        {
            Ensure(src.Length, idx.Length);
            for (int i = 0; i < src.Length; i++) verts[i] = ToRender(src[i], item.Alpha);
            for (int i = 0; i < idx.Length; i++) indices[i] = (ushort)idx[i];
            n = src.Length; m = idx.Length;
        }
        else
        {
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                poly.Clear();
                poly.Add(src[idx[t]]); poly.Add(src[idx[t + 1]]); poly.Add(src[idx[t + 2]]);
                UIClip.ClipPolygon(poly, next, clip);
                if (poly.Count < 3) continue;
                // Each clipped triangle gets its own vertices. Four cuts can turn 3 corners into
                // at most 7, fanned from the first into 5 triangles, or 15 indices.
                Ensure(n + poly.Count, m + (poly.Count - 2) * 3);
                for (int k = 0; k < poly.Count; k++) verts[n + k] = ToRender(poly[k], item.Alpha);
                for (int k = 1; k + 1 < poly.Count; k++)
                {
                    indices[m++] = (ushort)n; indices[m++] = (ushort)(n + k); indices[m++] = (ushort)(n + k + 1);
                }
                n += poly.Count;
            }
        }
        if (n == 0 || m == 0) return;
        // 16-bit indices reach 65,536 vertices, numbered 0 to 65,535. Past that the casts above
        // may have wrapped, so the item is dropped before they reach Submit.
        if (n > ushort.MaxValue + 1)
        {
            Log.Warning($"UI item '{item.Renderer.Name}' has {n} vertices, more than one draw takes; it is not drawn");
            return;
        }
        Render.Submit(item.Material ?? Render.DefaultMaterial, Matrix4x4.Identity, verts.AsSpan(0, n), indices.AsSpan(0, m), item.Texture);
    }

    static RenderVertex ToRender(in UIVertex v, float alpha)
    {
        var c = v.Color;
        if (alpha < 1) c.A = (byte)MathF.Round(c.A * alpha);
        return new RenderVertex(v.Position, v.Uv0, c);
    }

    void Ensure(int vertexCount, int indexCount)
    {
        // Resize keeps the contents, which Draw needs because it grows the arrays between
        // triangles of one item.
        if (verts.Length < vertexCount) Array.Resize(ref verts, Math.Max(vertexCount, verts.Length * 2));
        if (indices.Length < indexCount) Array.Resize(ref indices, Math.Max(indexCount, indices.Length * 2));
    }
}
