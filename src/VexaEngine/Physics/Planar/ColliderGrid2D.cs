using System.Numerics;

namespace VexaEngine;

/// <summary>
/// A uniform grid over the colliders' boxes, rebuilt on the first query after anything moved, so
/// a query tests only the colliders whose cells it touches.
/// </summary>
internal sealed class ColliderGrid2D
{
    const int MaxCellsPerCollider = 64;

    readonly Dictionary<(int, int), List<Collider2D>> cells = new();
    readonly List<Collider2D> oversized = new();
    float cell = 1f;
    int stamp;

    public void Rebuild(IReadOnlyList<Collider2D> colliders)
    {
        foreach (var l in cells.Values) l.Clear();
        oversized.Clear();
        if (colliders.Count == 0) return;
        double sum = 0;
        int counted = 0;
        foreach (var c in colliders)
        {
            var s = c.Shape;
            float size = MathF.Max(s.Max.X - s.Min.X, s.Max.Y - s.Min.Y);
            if (float.IsFinite(size)) { sum += size; counted++; }
        }
        cell = counted > 0 ? MathF.Max((float)(sum / counted), 1e-3f) : 1f;
        foreach (var c in colliders)
        {
            var s = c.Shape;
            if (!float.IsFinite(s.Min.X) || !float.IsFinite(s.Max.X)) continue;
            var (x0, y0, x1, y1) = Span(s.Min, s.Max);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider) { oversized.Add(c); continue; }
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                {
                    if (!cells.TryGetValue((x, y), out var list)) cells[(x, y)] = list = new List<Collider2D>();
                    list.Add(c);
                }
        }
    }

    (int, int, int, int) Span(Vector2 min, Vector2 max) =>
        (Cell(min.X), Cell(min.Y), Cell(max.X), Cell(max.Y));

    int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / cell), -1e9f, 1e9f);

    /// <summary>Every collider whose cells meet the box, each once; false when the box spans too many cells to be worth it.</summary>
    public bool Candidates(Vector2 min, Vector2 max, List<Collider2D> into)
    {
        var (x0, y0, x1, y1) = Span(min, max);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > 4096) return false;
        if (x0 == x1 && y0 == y1)
        {
            // One cell holds each collider once: nothing to weed out.
            if (cells.TryGetValue((x0, y0), out var only)) into.AddRange(only);
            into.AddRange(oversized);
            return true;
        }
        int mark = ++stamp;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                if (cells.TryGetValue((x, y), out var list))
                    foreach (var c in list)
                        if (c.QueryStamp != mark) { c.QueryStamp = mark; into.Add(c); }
        into.AddRange(oversized);
        return true;
    }
}
