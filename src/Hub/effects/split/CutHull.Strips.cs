using System.Numerics;
using VexaEngine;

public abstract partial class CutHull
{
    /// <summary>The warning strip clipping logs when two points of a band line coincide.</summary>
    public const string SamePointWarning = "same ===";

    /// <summary>
    /// A bend cap: the cut's y range in <see cref="cutZoneCount"/> strips from the top down, each
    /// strip clipped from the cut and capped on its own, mapped with its progress within the cap.
    /// </summary>
    void FillInStrips(CutHull a, CutHull b, List<Vector3> segments, Vector3 normal, UvMapper uvMapper)
    {
        float max = -999, min = 999;
        foreach (var p in segments)
        {
            if (p.Y > max) max = p.Y;
            if (p.Y < min) min = p.Y;
        }
        var outline = new List<Vector3>();
        ChainOutlines(segments, outline, new List<int>());
        uvMapper.Map3(outline.ToArray(), normal, out var refMin, out var refMax, out var refExtent);
        int zones = cutZoneCount;
        if (zones <= 0) return;
        float step = (max - min) / zones, hi = max;
        var strip = new List<Vector3>();
        for (int i = 0; i < zones; i++)
        {
            float lo = hi - step;
            ClipToBand(segments, lo, hi, strip);
            FillCut(a, b, strip, normal, uvMapper, new StripMapping((i + 1) / (float)zones, 1f / zones, refMin, refMax, refExtent));
            hi = lo;
        }
    }

    /// <summary>
    /// The parts of the segments inside the band lo ≤ y ≤ hi, followed by segments along the band's
    /// lines that close them again (where as many segments leave as enter along a line).
    /// </summary>
    public static void ClipToBand(List<Vector3> segments, float lo, float hi, List<Vector3> result)
    {
        result.Clear();
        var topIn = new List<Vector3>();
        var topOut = new List<Vector3>();
        var bottomIn = new List<Vector3>();
        var bottomOut = new List<Vector3>();
        for (int j = 0; j + 1 < segments.Count; j += 2)
        {
            Vector3 p0 = segments[j], p1 = segments[j + 1];
            float y0 = p0.Y, y1 = p1.Y;
            if (lo <= y0 && y0 <= hi && lo <= y1 && y1 <= hi) Keep(result, p0, p1);
            else if ((y0 > hi && y1 > hi) || (y0 < lo && y1 < lo)) { }
            else if (lo <= y1 && y1 <= hi && hi <= y0)
            {
                var q = OnLine(p0, p1, hi);
                Keep(result, q, p1);
                topIn.Add(q);
            }
            else if (y1 <= lo && lo <= y0 && y0 <= hi)
            {
                var q = OnLine(p0, p1, lo);
                Keep(result, p0, q);
                bottomOut.Add(q);
            }
            else if (y1 <= lo && hi <= y0)
            {
                Vector3 qh = OnLine(p0, p1, hi), ql = OnLine(p0, p1, lo);
                Keep(result, qh, ql);
                topIn.Add(qh);
                bottomOut.Add(ql);
            }
            else if (y0 <= lo && lo <= y1 && y1 <= hi)
            {
                var q = OnLine(p0, p1, lo);
                Keep(result, q, p1);
                bottomIn.Add(q);
            }
            else if (lo <= y0 && y0 <= hi && hi <= y1)
            {
                var q = OnLine(p0, p1, hi);
                Keep(result, p0, q);
                topOut.Add(q);
            }
            else if (y0 <= lo && hi < y1)
            {
                Vector3 ql = OnLine(p0, p1, lo), qh = OnLine(p0, p1, hi);
                Keep(result, ql, qh);
                bottomIn.Add(ql);
                topOut.Add(qh);
            }
        }
        SortByX(topIn);
        SortByX(topOut);
        SortByX(bottomIn);
        SortByX(bottomOut);
        if (bottomIn.Count == bottomOut.Count)
            for (int k = 0; k < bottomIn.Count; k++) Keep(result, bottomOut[k], bottomIn[k]);
        if (topIn.Count == topOut.Count)
            for (int k = 0; k < topIn.Count; k++) Keep(result, topOut[k], topIn[k]);
    }

    static void Keep(List<Vector3> into, Vector3 from, Vector3 to)
    {
        into.Add(from);
        into.Add(to);
    }

    /// <summary>The point of the segment at height y: x interpolated in y, z that of the segment's end.</summary>
    static Vector3 OnLine(Vector3 p0, Vector3 p1, float y)
    {
        float dy = p1.Y - p0.Y;
        float x = dy == 0 ? p0.X : p0.X + (p1.X - p0.X) * (y - p0.Y) / dy;
        return new Vector3(x, y, p1.Z);
    }

    /// <summary>Ascending x; equal x keeps the order the points came in.</summary>
    static void SortByX(List<Vector3> line)
    {
        for (int i = 1; i < line.Count; i++)
        {
            var p = line[i];
            int j = i - 1;
            while (j >= 0 && line[j].X > p.X) { line[j + 1] = line[j]; j--; }
            line[j + 1] = p;
        }
        for (int i = 1; i < line.Count; i++)
            if (line[i] == line[i - 1]) Log.Warning(SamePointWarning);
    }
}
