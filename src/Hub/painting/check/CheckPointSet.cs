using System.Numerics;

namespace Hub.Painting;

/// <summary>
/// The check points of a progress checker: those not yet painted, those a tap cleared (kept so a
/// reversed tap can restore them), and the count at the last reset. Strokes sweep centres along each
/// move and discard every point within reach of one; progress is the share of points gone.
/// </summary>
internal sealed class CheckPointSet
{
    internal List<Vector2> m_checkPoints = [];
    internal List<Vector2> m_removePoints = [];
    internal int m_totalCount;
    internal bool m_isDown;
    internal Vector3 m_prevMousePosition;
    bool loaded;

    /// <summary>Starts again from a template: a copy of its points, or (when not copying) its own list, which painting then consumes.</summary>
    internal void Reset(List<Vector2>? template, bool copy)
    {
        if (template == null) return;
        loaded = true;
        m_totalCount = template.Count;
        m_checkPoints = copy ? new List<Vector2>(template) : template;
        m_removePoints = [];
    }

    internal float Progress => !loaded || m_totalCount == 0 ? 0 : 1 - (float)m_checkPoints.Count / m_totalCount;

    /// <summary>A tap: points within reach move to the end of the cleared list, or back when reversed.</summary>
    internal void Tap(Vector2 centre, float radius, bool reverse)
    {
        var (from, to) = reverse ? (m_removePoints, m_checkPoints) : (m_checkPoints, m_removePoints);
        int kept = 0;
        for (int i = 0; i < from.Count; i++)
        {
            var p = from[i];
            if (Vector2.Distance(p, centre) < radius) to.Add(p);
            else from[kept++] = p;
        }
        from.RemoveRange(kept, from.Count - kept);
    }

    /// <summary>Whether a tap there would clear (or, reversed, restore) at least one point.</summary>
    internal bool AnyWithin(Vector2 centre, float radius, bool reverse)
    {
        foreach (var p in reverse ? m_removePoints : m_checkPoints)
            if (Vector2.Distance(p, centre) < radius) return true;
        return false;
    }

    /// <summary>One stroke sample: the first only sets the start; later ones sweep from the previous sample.</summary>
    internal void Stroke(Vector3 at, float step, float radius)
    {
        if (!m_isDown)
        {
            m_isDown = true;
            m_prevMousePosition = at;
        }
        Sweep(new Vector2(m_prevMousePosition.X, m_prevMousePosition.Y), new Vector2(at.X, at.Y), step, radius);
        m_prevMousePosition = at;
    }

    internal void EndStroke() => m_isDown = false;

    /// <summary>How many sweep centres lie on a move of length d: s = 0, step, 2 step... while s &lt; d.</summary>
    internal static int CentreCount(float d, float step)
    {
        if (!(d > 0) || !(step > 0)) return 0;
        int n = (int)Math.Min(int.MaxValue - 1, MathF.Ceiling(d / step));
        while (n > 1 && (n - 1) * step >= d) n--;
        while (n * step < d) n++;
        return Math.Max(1, n);
    }

    internal static Vector2 Centre(Vector2 a, Vector2 b, float d, float step, int k) => a + (k * step / d) * (b - a);

    /// <summary>
    /// Discards every point within reach of a centre A + (s / d)(B − A). A point's nearest centre is the
    /// one nearest along the move, so each point looks at that one and its neighbours only.
    /// </summary>
    internal void Sweep(Vector2 a, Vector2 b, float step, float radius)
    {
        float d = Vector2.Distance(a, b);
        int n = CentreCount(d, step);
        if (n == 0) return;
        var dir = (b - a) / d;
        m_checkPoints.RemoveAll(p =>
        {
            int k = (int)Math.Clamp(MathF.Round(Vector2.Dot(p - a, dir) / step), -1, n);
            for (int j = Math.Max(0, Math.Min(n - 1, k) - 1), last = Math.Min(n - 1, Math.Max(0, k) + 1); j <= last; j++)
                if (Vector2.Distance(p, Centre(a, b, d, step, j)) < radius) return true;
            return false;
        });
    }
}
