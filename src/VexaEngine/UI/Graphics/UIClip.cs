/*
 * Applies four half-plane cuts in turn, left, right, bottom and top, each working on what the one
 * before left in poly, while scratch collects a cut's output before it is copied back, so the two
 * lists must be different objects.
 */
using System.Numerics;

namespace VexaEngine;

/// <summary>Cuts a convex polygon of UI vertices to an axis-aligned rectangle, interpolating colour and UVs.</summary>
internal static class UIClip
{
    public static void ClipPolygon(List<UIVertex> poly, List<UIVertex> scratch, Rect r)
    {
        Edge(poly, scratch, v => v.Position.X - r.XMin);
        Edge(poly, scratch, v => r.XMax - v.Position.X);
        Edge(poly, scratch, v => v.Position.Y - r.YMin);
        Edge(poly, scratch, v => r.YMax - v.Position.Y);
    }

    // Keeps the part where inside(v) >= 0.
    static void Edge(List<UIVertex> poly, List<UIVertex> scratch, Func<UIVertex, float> inside)
    {
        if (poly.Count == 0) return;
        scratch.Clear();
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            float da = inside(a), db = inside(b);
            if (da >= 0) scratch.Add(a);
            // The signs differ here, so the divisor is never zero. With a 3 inside and b 1
            // outside, t is 3 / (3 + 1) = 0.75 of the way to b.
            if ((da >= 0) != (db >= 0)) scratch.Add(Lerp(a, b, da / (da - db)));
        }
        poly.Clear();
        poly.AddRange(scratch);
    }

    static UIVertex Lerp(UIVertex a, UIVertex b, float t) => new()
    {
        Position = Vector3.Lerp(a.Position, b.Position, t),
        Color = Color32.Lerp(a.Color, b.Color, t),
        Uv0 = Vector2.Lerp(a.Uv0, b.Uv0, t),
        Uv1 = Vector2.Lerp(a.Uv1, b.Uv1, t),
    };
}
