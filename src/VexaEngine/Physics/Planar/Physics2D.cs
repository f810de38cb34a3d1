using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Questions about the 2D colliders of the running host. Every query takes a layer mask (bit n
/// selects layer n) and a depth window: only colliders whose world z lies in [minDepth, maxDepth]
/// count. Only enabled colliders on active objects are seen.
///
/// Order of results: front first, by ascending world z (the camera looks along +z, so a lower z is
/// nearer), and among equal z the collider enabled first comes first. Ray casts order by distance
/// first, then the same way. The single-result forms answer the first of that order.
/// </summary>
[LuaBind]
public static class Physics2D
{
    /// <summary>The layer mask with every bit set (-1): every layer.</summary>
    [LuaMember] public const int AllLayers = ~0;

    [ThreadStatic] static List<Collider2D>? scratch;

    static Physics2DWorld World => Physics2DWorld.Current ?? throw new InvalidOperationException("no engine host is running");

    /// <summary>World units per second squared; each host starts with (0, -9.81).</summary>
    [LuaMember] public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The front collider containing the point (layer mask and depth window optional), or nil.</summary>
    [LuaMember] public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var list = Take();
        OverlapPoint(point, list, layerMask, minDepth, maxDepth);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Every collider containing the point, front first.</summary>
    [LuaMember] public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var list = Take();
        OverlapPoint(point, list, layerMask, minDepth, maxDepth);
        return list.ToArray();
    }

    /// <summary>Fills the list (cleared first) with every collider containing the point, in the documented order; returns the count.</summary>
    public static int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckPoint(point, nameof(point));
        results.Clear();
        World.Candidates(point, point, results);
        int kept = 0;
        for (int i = 0; i < results.Count; i++)
        {
            var c = results[i];
            if (Selected(c, layerMask, minDepth, maxDepth) && Geometry2D.Contains(c.Shape, point)) results[kept++] = c;
        }
        results.RemoveRange(kept, results.Count - kept);
        SortFrontFirst(results);
        return results.Count;
    }

    /// <summary>The front collider overlapping the circle (world centre and radius), or nil; a negative radius is an error.</summary>
    [LuaMember] public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var all = OverlapShape(CircleShape(center, radius), layerMask, minDepth, maxDepth);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every collider overlapping the circle, front first.</summary>
    [LuaMember] public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => OverlapShape(CircleShape(center, radius), layerMask, minDepth, maxDepth).ToArray();

    /// <summary>Colliders overlapping a box of the given full size centred on a point and turned by angle degrees (counter-clockwise).</summary>
    [LuaMember] public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var all = OverlapShape(BoxShape(center, size, angle), layerMask, minDepth, maxDepth);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every collider overlapping the box (full size, turned by angle degrees counter-clockwise), front first.</summary>
    [LuaMember] public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angle, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
        => OverlapShape(BoxShape(center, size, angle), layerMask, minDepth, maxDepth).ToArray();

    /// <summary>The nearest hit of a ray, or none. A zero direction or zero distance asks what contains the origin.</summary>
    [LuaMember] public static RayHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var all = RaycastAll(origin, direction, distance, layerMask, minDepth, maxDepth);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>
    /// Every collider the ray meets within the distance, nearest first. With a zero direction or a
    /// zero distance this is the point cast: every collider containing the origin, at distance 0.
    /// </summary>
    [LuaMember] public static RayHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        CheckPoint(origin, nameof(origin));
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) throw new ArgumentException("a ray direction must be finite", nameof(direction));
        if (!(distance >= 0)) throw new ArgumentOutOfRangeException(nameof(distance), distance, "a ray distance must not be negative");
        var list = Take();
        if (direction == Vector2.Zero || distance == 0)
        {
            OverlapPoint(origin, list, layerMask, minDepth, maxDepth);
            var back = direction == Vector2.Zero ? Vector2.Zero : -Vector2.Normalize(direction);
            return list.Select(c => new RayHit2D(c, origin, back, 0)).ToArray();
        }
        var dir = Vector2.Normalize(direction);
        if (float.IsFinite(distance))
        {
            var end = origin + dir * distance;
            World.Candidates(Vector2.Min(origin, end), Vector2.Max(origin, end), list);
        }
        else list.AddRange(World.Colliders);
        var hits = new List<RayHit2D>();
        foreach (var c in list)
        {
            if (!Selected(c, layerMask, minDepth, maxDepth)) continue;
            if (Geometry2D.Cast(c.Shape, origin, dir, distance, out float d, out var n))
                hits.Add(new RayHit2D(c, origin + dir * d, n, d));
        }
        hits.Sort((a, b) =>
        {
            int byDistance = a.Distance.CompareTo(b.Distance);
            return byDistance != 0 ? byDistance : FrontFirst(a.Collider, b.Collider);
        });
        return hits.ToArray();
    }

    static List<Collider2D> OverlapShape(Shape2D query, int layerMask, float minDepth, float maxDepth)
    {
        var list = Take();
        World.Candidates(query.Min, query.Max, list);
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Selected(c, layerMask, minDepth, maxDepth) && Geometry2D.Overlap(c.Shape, query)) list[kept++] = c;
        }
        list.RemoveRange(kept, list.Count - kept);
        SortFrontFirst(list);
        return list;
    }

    static Shape2D CircleShape(Vector2 center, float radius)
    {
        CheckPoint(center, nameof(center));
        if (!(radius >= 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "a radius must be finite and not negative");
        return Shape2D.Circle(center, radius);
    }

    static Shape2D BoxShape(Vector2 center, Vector2 size, float angle)
    {
        CheckPoint(center, nameof(center));
        if (!(size.X >= 0 && size.Y >= 0) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            throw new ArgumentOutOfRangeException(nameof(size), size, "a box size must be finite and not negative");
        if (!float.IsFinite(angle)) throw new ArgumentOutOfRangeException(nameof(angle), angle, "an angle must be finite");
        return Shape2D.Box(center, size, angle);
    }

    static bool Selected(Collider2D c, int layerMask, float minDepth, float maxDepth)
    {
        if ((layerMask & (1 << c.Layer)) == 0) return false;
        float z = c.Shape.Z;
        return z >= minDepth && z <= maxDepth;
    }

    static void SortFrontFirst(List<Collider2D> list)
    {
        if (list.Count > 1) list.Sort(FrontFirst);
    }

    static int FrontFirst(Collider2D a, Collider2D b)
    {
        int byZ = a.Shape.Z.CompareTo(b.Shape.Z);
        return byZ != 0 ? byZ : a.Sequence.CompareTo(b.Sequence);
    }

    static void CheckPoint(Vector2 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new ArgumentException($"{name} must be finite, got {p}", name);
    }

    static List<Collider2D> Take()
    {
        var l = scratch ??= new List<Collider2D>();
        l.Clear();
        return l;
    }
}
