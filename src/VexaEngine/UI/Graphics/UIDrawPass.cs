using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Walks one sorting canvas in hierarchy order (parents before children, siblings in order) and
/// hands each renderer's geometry to the drawer, with rect-mask clips, mask depth and group alpha.
/// Canvases below that override sorting are left to their own pass.
/// </summary>
internal sealed class UIDrawPass
{
    readonly UIDrawItem item = new();

    public void Draw(Canvas canvas, IUIDrawer drawer)
    {
        drawer.Begin(canvas);
        try { Walk(canvas.Transform, canvas, drawer, null, 0, root: true); }
        finally { drawer.End(canvas); }
    }

    void Walk(Transform t, Canvas canvas, IUIDrawer drawer, Rect? clip, int depth, bool root)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        if (!root && o.GetComponent<Canvas>() is { } nested && nested.Enabled && nested.OverrideSorting) return;
        var g = o.GetComponent<Graphic>();
        var mask = o.GetComponent<Mask>();
        bool masking = mask is not null && mask.MaskEnabled;
        if (g is not null && g.Enabled)
        {
            var cr = g.CanvasRenderer;
            cr.Cull = clip is { } cl && !Overlaps(cl, WorldBounds(g.UIRect, g.UIRect.Rect));
            if (!cr.Cull && cr.VertexCount > 0)
                Emit(drawer, canvas, g, cr, clip, masking ? depth + 1 : depth, masking, masking && !mask!.ShowMaskGraphic);
        }
        else if (o.GetComponent<CanvasRenderer>() is { } bare && bare.Enabled && bare.VertexCount > 0)
            Emit(drawer, canvas, null, bare, clip, depth, false, false);
        if (masking)
        {
            depth++;
            // Drawers without a stencil clip to the mask graphic's rectangle.
            var mr = WorldBounds(g!.UIRect, g.UIRect.Rect);
            clip = clip is { } mc ? Intersect(mc, mr) : mr;
        }
        // A rect mask clips what is below it, not its own graphic.
        if (o.GetComponent<RectMask>() is { } rm && rm.Enabled)
        {
            var r = rm.WorldClipRect;
            clip = clip is { } c ? Intersect(c, r) : r;
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), canvas, drawer, clip, depth, false);
    }

    void Emit(IUIDrawer drawer, Canvas canvas, Graphic? g, CanvasRenderer cr, Rect? clip, int depth, bool writes, bool hidden)
    {
        var verts = cr.Vertices;
        var idx = cr.Indices;
        if (item.VertexBuffer.Length < verts.Count) item.VertexBuffer = new UIVertex[verts.Count * 2];
        if (item.IndexBuffer.Length < idx.Count) item.IndexBuffer = new int[idx.Count * 2];
        var m = cr.Transform.LocalToWorld;
        for (int i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            v.Position = Vector3.Transform(v.Position, m);
            item.VertexBuffer[i] = v;
        }
        for (int i = 0; i < idx.Count; i++) item.IndexBuffer[i] = idx[i];
        item.VertexCount = verts.Count;
        item.IndexCount = idx.Count;
        item.Canvas = canvas;
        item.Renderer = cr;
        item.Graphic = g;
        // Asked at draw time, so an atlas that grew since the rebuild is uploaded first.
        item.Texture = g is not null ? g.MainTexture : cr.Texture;
        item.Material = cr.Material;
        item.Alpha = CanvasGroup.CombinedAlpha(cr.Transform);
        item.Clip = clip;
        item.StencilDepth = depth;
        item.WritesStencil = writes;
        item.ColorHidden = hidden;
        drawer.Draw(item);
    }

    /// <summary>The world-space x/y bounds of a local rectangle of this transform.</summary>
    public static Rect WorldBounds(Transform t, Rect local)
    {
        var m = t.LocalToWorld;
        Span<Vector3> c =
        [
            Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), m),
            Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), m),
            Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m),
            Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), m),
        ];
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && a.XMax > b.XMin && a.YMin < b.YMax && a.YMax > b.YMin;
}
