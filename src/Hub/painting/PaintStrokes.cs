using System.Numerics;
using VexaEngine;

namespace Hub.Painting;

/// <summary>
/// How every painter lays strokes into a render texture: canvas pixels with the origin at the top
/// left and y down, stamp runs, disc-capped vector segments, single stamps, clears and copies. Each
/// drawing call binds its target and projection and puts back what it found.
/// </summary>
internal static class PaintStrokes
{
    /// <summary>Angle step of a vector segment's end discs, in radians.</summary>
    const float DiscStep = 0.2f;
    const float FullTurn = 6.28318f;

    /// <summary>The target bound under its canvas projection (left 0, right w, bottom h, top 0) until disposed.</summary>
    internal readonly struct CanvasScope : IDisposable
    {
        readonly RenderTexture? previous;

        internal CanvasScope(RenderTexture target, float width, float height)
        {
            previous = RenderTexture.Active;
            RenderTexture.Active = target;
            ImmediateDraw.ModelMatrix = Matrix4x4.Identity;
            ImmediateDraw.PushPixelProjection(0, width, height, 0);
        }

        public void Dispose()
        {
            ImmediateDraw.PopProjection();
            RenderTexture.Active = previous;
        }
    }

    internal static CanvasScope Into(RenderTexture target) => new(target, target.Width, target.Height);

    /// <summary>
    /// One piece of a stroke from the previous point to the current one, with the target bound under its
    /// canvas projection: a vector segment or a stamp run (a stroke standing still stamps once when the
    /// pen says so). Misuse (no brush for stamps, a scale or spacing that is not
    /// positive) is reported once per component and draws nothing.
    /// </summary>
    internal static void Segment(RenderTexture target, Vector3 from, Vector3 to, in StrokePen pen, PaintReports reports, Component owner)
    {
        if (!pen.Usable(reports, owner)) return;
        using var scope = Into(target);
        if (pen.Vector)
        {
            float r = pen.Brush is { } b ? pen.BrushScale * b.Width * 0.5f : pen.BrushScale;
            VectorSegment(from, to, r, pen.Colour, pen.Material, pen.Cull);
            return;
        }
        var brush = pen.Brush!;
        if (from == to && pen.StampWhenStill) StampAt(to, brush, pen.BrushScale, pen.Material, pen.Cull);
        else StampRun(from, to, brush, pen.BrushScale, pen.Damp, pen.Material, pen.Cull);
    }

    /// <summary>A texture coordinate (v up) as a canvas point (y down).</summary>
    internal static Vector3 CanvasPoint(Vector2 uv, float width, float height) => new(uv.X * width, height - uv.Y * height, 0);

    /// <summary>
    /// Stamps of the brush along A to B, at s = 0, step, 2 step... while s &lt; d; B itself is the next
    /// run's first stamp. With <paramref name="cull"/>, stamps that miss the canvas rectangle are skipped.
    /// All stamps of a run go to the device as one batch. Returns how many were laid.
    /// </summary>
    internal static int StampRun(Vector3 a, Vector3 b, Texture brush, float brushScale, float damp, Material material, Rect? cull)
    {
        float d = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        if (!(d > 0)) return 0;
        float sw = brushScale * brush.Width, sh = brushScale * brush.Height;
        float step = MathF.Min(sw, sh) * damp;
        if (!(step > 0)) return 0;
        var saved = SwapMainTexture(material, brush);
        int laid = 0;
        ImmediateDraw.SetMaterial(material);
        ImmediateDraw.Color(Color.White);
        ImmediateDraw.Begin(ImmediatePrimitive.Quads);
        for (int i = 0; ; i++)
        {
            float s = i * step;
            if (!(s < d)) break;
            var c = a + (s / d) * (b - a);
            var rect = new Rect(c.X - sw / 2, c.Y - sh / 2, sw, sh);
            if (cull is { } canvas && !rect.Overlaps(canvas)) continue;
            AddQuad(rect);
            laid++;
        }
        ImmediateDraw.End();
        RestoreMainTexture(material, saved);
        return laid;
    }

    /// <summary>One stamp of the brush centred on the point (the brush image into its rectangle).</summary>
    internal static void StampAt(Vector3 c, Texture brush, float brushScale, Material material, Rect? cull)
    {
        float sw = brushScale * brush.Width, sh = brushScale * brush.Height;
        var rect = new Rect(c.X - sw / 2, c.Y - sh / 2, sw, sh);
        if (cull is { } canvas && !rect.Overlaps(canvas)) return;
        DrawImage(rect, brush, material);
    }

    /// <summary>The whole image into a rectangle of canvas pixels, upright, with the material.</summary>
    internal static void DrawImage(Rect rect, Texture image, Material material)
    {
        var saved = SwapMainTexture(material, image);
        ImmediateDraw.SetMaterial(material);
        ImmediateDraw.Color(Color.White);
        ImmediateDraw.Begin(ImmediatePrimitive.Quads);
        AddQuad(rect);
        ImmediateDraw.End();
        RestoreMainTexture(material, saved);
    }

    // Corners clockwise on the target (the canvas projection mirrors y), the image's top at yMin.
    static void AddQuad(Rect r)
    {
        ImmediateDraw.TexCoord(0, 1); ImmediateDraw.Vertex(r.XMin, r.YMin);
        ImmediateDraw.TexCoord(1, 1); ImmediateDraw.Vertex(r.XMax, r.YMin);
        ImmediateDraw.TexCoord(1, 0); ImmediateDraw.Vertex(r.XMax, r.YMax);
        ImmediateDraw.TexCoord(0, 0); ImmediateDraw.Vertex(r.XMin, r.YMax);
    }

    /// <summary>
    /// A solid segment of radius r from A to B: both end discs and the hull between them as one
    /// triangle strip (angles from -0.2 in steps of 0.2 while below 2π), then a quad across the segment.
    /// Every vertex carries the pen colour; the material's own colour is set aside meanwhile, so the
    /// current pen colour is what shows. Each triangle is turned to face the canvas, so face culling
    /// never drops part of a stroke. With <paramref name="cull"/>, a segment whose end disc misses the
    /// canvas rectangle is skipped. Returns whether it was drawn.
    /// </summary>
    internal static bool VectorSegment(Vector3 a, Vector3 b, float r, Color pen, Material material, Rect? cull)
    {
        if (!(Vector3.Distance(a, b) > 0)) return false;
        if (cull is { } canvas && !new Rect(b.X - r, b.Y - r, 2 * r, 2 * r).Overlaps(canvas)) return false;
        var strip = Strip;
        strip.Clear();
        for (float angle = -DiscStep; angle < FullTurn; angle += DiscStep)
        {
            var p = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0) * r;
            var q = new Vector3(MathF.Sin(angle + DiscStep), MathF.Cos(angle + DiscStep), 0) * r;
            strip.Add(a); strip.Add(a + p); strip.Add(a + q);
            strip.Add(b); strip.Add(b + p); strip.Add(b + q);
        }
        var n = Vector3.Normalize(b - a);
        var o = new Vector3(-r * n.Y, r * n.X, 0);
        bool hadColor = material.HasProperty(Material.ColorProperty);
        var materialColor = material.GetColor(Material.ColorProperty);
        material.SetColor(Material.ColorProperty, Color.White);
        ImmediateDraw.SetMaterial(material);
        ImmediateDraw.Color(pen);
        ImmediateDraw.TexCoord(0.5f, 0.5f);
        ImmediateDraw.Begin(ImmediatePrimitive.Triangles);
        for (int i = 0; i + 2 < strip.Count; i++) Facing(strip[i], strip[i + 1], strip[i + 2]);
        Facing(a + o, a - o, b - o);
        Facing(b - o, b + o, a + o);
        ImmediateDraw.End();
        if (hadColor) material.SetColor(Material.ColorProperty, materialColor);
        return true;
    }

    static readonly List<Vector3> Strip = new(33 * 6);

    // Counter-clockwise in canvas numbers is clockwise on the target, which is what faces it.
    static void Facing(Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        ImmediateDraw.Vertex(p0);
        if (cross >= 0) { ImmediateDraw.Vertex(p1); ImmediateDraw.Vertex(p2); }
        else { ImmediateDraw.Vertex(p2); ImmediateDraw.Vertex(p1); }
    }

    /// <summary>
    /// One step of the colour cycle: the pen drifts from its colour towards the colour at the index by
    /// frame time × rate; the step ends (and the index advances, wrapping) once its time exceeds 1.
    /// </summary>
    internal static Color CycleColour(Color pen, Color[] colours, ref int index, ref float time, float deltaTime, float rate)
    {
        if ((uint)index >= (uint)colours.Length) index = 0;
        var next = Color.Lerp(pen, colours[index], Math.Clamp(deltaTime * rate, 0, 1));
        time += deltaTime * rate;
        if (time > 1)
        {
            time = 0;
            index = index + 1 >= colours.Length ? 0 : index + 1;
        }
        return next;
    }

    /// <summary>Clears a whole render texture (colour and depth) and leaves the target as it was.</summary>
    internal static void Clear(RenderTexture target, Color color)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = target;
        Render.Clear(color, true);
        RenderTexture.Active = previous;
    }

    /// <summary>The pen image centred on a texture coordinate of a render texture, under its own pixel projection.</summary>
    internal static void StampAtUv(RenderTexture target, Vector2 uv, Texture pen, float penScale, Material material)
    {
        float rw = target.Width, rh = target.Height, pw = pen.Width * penScale, ph = pen.Height * penScale;
        using (Into(target)) DrawImage(new Rect(uv.X * rw - pw / 2, rh - uv.Y * rh - ph / 2, pw, ph), pen, material);
    }

    /// <summary>The whole of one texture drawn over the whole of another through a material, under the source's pixel projection; nothing when one is missing.</summary>
    internal static void DrawWhole(Texture? source, RenderTexture? target, Material? material)
    {
        if (source == null || target == null || material == null) return;
        using (new CanvasScope(target, source.Width, source.Height))
            Render.DrawTexture(new Rect(0, 0, source.Width, source.Height), source, material);
    }

    static Texture? SwapMainTexture(Material material, Texture texture)
    {
        var previous = material.GetTexture(Material.MainTexture);
        if (previous != texture) material.MainTex = texture;
        return previous;
    }

    static void RestoreMainTexture(Material material, Texture? previous)
    {
        if (material.GetTexture(Material.MainTexture) != previous) material.MainTex = previous;
    }
}
