/*
 * Appends quads and triangle fans to the vertex list that Image.OnPopulateMesh passes in, keeping
 * no state between calls. Sliced cuts the rectangle and the sprite by four matching lines per axis
 * and pairs up the cells. Filled draws a straight fill as one trimmed quad; for a radial one it
 * works in a unit square, where Radial gives the centre and start angle, BoundaryPoint finds where
 * the two ends of the sweep meet the border, and Map turns each unit point into a position and a
 * UV.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Geometry of sliced and filled images. Fill origins: horizontal 0 left, 1 right; vertical 0
/// bottom, 1 top; radial 90 0 bottom left, 1 top left, 2 top right, 3 bottom right; radial 180
/// and 360 0 bottom, 1 left, 2 top, 3 right.
/// </summary>
internal static class ImageFill
{
    public static void Sliced(VertexList vh, Rect r, UISprite s, float ppu, Color32 c, bool fillCenter)
    {
        var b = s.Border / ppu; // left, bottom, right, top in UI units
        // Borders wider than the rectangle shrink in proportion, so they never overlap.
        float sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1;
        float sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1;
        Span<float> xs = [r.XMin, r.XMin + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        var ts = s.TextureSize;
        var sr = s.Rect;
        // UVs use the unscaled pixel borders, so squeezed borders still show all their art. With
        // borders of 30 and 10 units in a width of 20, sx is 0.5: they draw 15 and 5 wide, and the
        // middle column is left empty.
        Span<float> us = [sr.XMin / ts.X, (sr.XMin + s.Border.X) / ts.X, (sr.XMax - s.Border.Z) / ts.X, sr.XMax / ts.X];
        Span<float> vs = [sr.YMin / ts.Y, (sr.YMin + s.Border.Y) / ts.Y, (sr.YMax - s.Border.W) / ts.Y, sr.YMax / ts.Y];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                vh.AddRect(Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]), c, Rect.MinMaxRect(us[x], vs[y], us[x + 1], vs[y + 1]));
            }
    }

    public static void Filled(VertexList vh, Rect r, Rect uv, Color32 c, FillMethod method, int origin, float amount, bool clockwise)
    {
        if (amount <= 0) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and UVs are cut at the same fractions, so the sprite is uncovered, not
                // squashed: origin 1 with amount 0.25 keeps 0.75 to 1 of both.
                var (a, b) = origin == 0 ? (0f, amount) : (1 - amount, 1f);
                vh.AddRect(Rect.MinMaxRect(float.Lerp(r.XMin, r.XMax, a), r.YMin, float.Lerp(r.XMin, r.XMax, b), r.YMax), c,
                    Rect.MinMaxRect(float.Lerp(uv.XMin, uv.XMax, a), uv.YMin, float.Lerp(uv.XMin, uv.XMax, b), uv.YMax));
                return;
            }
            case FillMethod.Vertical:
            {
                var (a, b) = origin == 0 ? (0f, amount) : (1 - amount, 1f);
                vh.AddRect(Rect.MinMaxRect(r.XMin, float.Lerp(r.YMin, r.YMax, a), r.XMax, float.Lerp(r.YMin, r.YMax, b)), c,
                    Rect.MinMaxRect(uv.XMin, float.Lerp(uv.YMin, uv.YMax, a), uv.XMax, float.Lerp(uv.YMin, uv.YMax, b)));
                return;
            }
        }
        if (amount >= 1 && method == FillMethod.Radial360) { vh.AddRect(r, c, uv); return; }
        var (centre, start, full) = Radial(method, origin);
        float sweep = full * amount;
        // Angles grow counter-clockwise, so a clockwise sweep is negative. A counter-clockwise
        // fill begins at the far end of the same span: Radial90 at origin 0 runs from 90 down to
        // 0, or from 0 up to 90.
        if (!clockwise) { start -= full; }
        else sweep = -sweep;
        var pts = new List<Vector2> { BoundaryPoint(centre, start) };
        var corners = new List<(float delta, Vector2 p)>();
        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) })
        {
            // A radial 90 centre is itself a corner, and Atan2(0, 0) would give it a meaningless
            // angle of 0.
            if (Vector2.DistanceSquared(corner, centre) < 1e-12f) continue;
            float a = MathF.Atan2(corner.Y - centre.Y, corner.X - centre.X) * 180 / MathF.PI;
            float delta = Normalise(sweep < 0 ? start - a : a - start);
            // Keeps corners strictly inside the sweep, as one at either end would repeat a
            // boundary point. Radial360 at origin 0, clockwise and half full, has corner deltas
            // 45, 135, 225 and 315 and keeps the first two, both on the left.
            if (delta > 1e-4f && delta < MathF.Abs(sweep) - 1e-4f) corners.Add((delta, corner));
        }
        // The fan needs its rim points in sweep order, but the corners were visited in a fixed
        // order.
        corners.Sort((x, y) => x.delta.CompareTo(y.delta));
        foreach (var (_, p) in corners) pts.Add(p);
        pts.Add(BoundaryPoint(centre, start + sweep));
        int first = vh.CurrentVertCount;
        vh.AddVert(Map(centre, r, uv, c));
        foreach (var p in pts) vh.AddVert(Map(p, r, uv, c));
        for (int i = 1; i < pts.Count; i++) vh.AddTriangle(first, first + i, first + i + 1);
    }

    static float Normalise(float deg) { deg %= 360; return deg < 0 ? deg + 360 : deg; }

    // Centre in the unit square, clockwise start angle in degrees, and the full sweep.
    static (Vector2 centre, float start, float full) Radial(FillMethod m, int origin) => m switch
    {
        FillMethod.Radial90 => origin switch
        {
            0 => (new Vector2(0, 0), 90f, 90f),
            1 => (new Vector2(0, 1), 0f, 90f),
            2 => (new Vector2(1, 1), -90f, 90f),
            _ => (new Vector2(1, 0), 180f, 90f),
        },
        FillMethod.Radial180 => origin switch
        {
            0 => (new Vector2(0.5f, 0), 180f, 180f),
            1 => (new Vector2(0, 0.5f), 90f, 180f),
            2 => (new Vector2(0.5f, 1), 0f, 180f),
            _ => (new Vector2(1, 0.5f), -90f, 180f),
        },
        _ => origin switch
        {
            0 => (new Vector2(0.5f, 0.5f), -90f, 360f),
            1 => (new Vector2(0.5f, 0.5f), 180f, 360f),
            2 => (new Vector2(0.5f, 0.5f), 90f, 360f),
            _ => (new Vector2(0.5f, 0.5f), 0f, 360f),
        },
    };

    // Where a ray from the centre at this angle leaves the unit square.
    static Vector2 BoundaryPoint(Vector2 c, float degrees)
    {
        float rad = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        // The nearest side ahead wins. Near-zero components are skipped: from a centre at X 0, a
        // tiny negative cosine left by rounding at 90 degrees would give distance 0 and collapse
        // the point onto the centre.
        if (MathF.Abs(d.X) > 1e-6f) { float tx = ((d.X > 0 ? 1 : 0) - c.X) / d.X; if (tx >= 0) t = MathF.Min(t, tx); }
        if (MathF.Abs(d.Y) > 1e-6f) { float ty = ((d.Y > 0 ? 1 : 0) - c.Y) / d.Y; if (ty >= 0) t = MathF.Min(t, ty); }
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }

    static UIVertex Map(Vector2 unit, Rect r, Rect uv, Color32 c)
        => new(new Vector3(r.XMin + unit.X * r.Width, r.YMin + unit.Y * r.Height, 0), c,
            new Vector2(uv.XMin + unit.X * uv.Width, uv.YMin + unit.Y * uv.Height));
}
