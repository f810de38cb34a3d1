using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Ray casts against the 3D colliders of the running host. A layer mask selects layers (bit n for
/// layer n); hits come nearest first, equal distances in the order the colliders were enabled.
/// </summary>
[LuaBind]
public static class Physics3D
{
    /// <summary>The layer mask with every bit set (-1): every layer.</summary>
    [LuaMember] public const int AllLayers = ~0;

    /// <summary>The layers a ray cast searches when the caller names none.</summary>
    [LuaMember] public const int DefaultRaycastLayers = AllLayers;

    static Physics3DWorld World => Physics3DWorld.Current ?? throw new InvalidOperationException("no engine host is running");

    /// <summary>World units per second squared; each host starts with (0, -9.81, 0).</summary>
    [LuaMember] public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The nearest hit within maxDistance (unlimited by default), or none.</summary>
    [LuaMember] public static RayHit? Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Check(maxDistance);
        RayHit? best = null;
        float limit = maxDistance;
        var inv = new Vector3(1f / ray.Direction.X, 1f / ray.Direction.Y, 1f / ray.Direction.Z);
        foreach (var c in World.Colliders)
        {
            if ((layerMask & (1 << c.Layer)) == 0) continue;
            var b = c.WorldBounds;
            if (!TriangleTree.Slab(b.Min, b.Max, ray.Origin, inv, limit, out _)) continue;
            if (!c.Raycast(ray, limit, out var hit)) continue;
            if (best is { } cur && (hit.Distance > cur.Distance || (hit.Distance == cur.Distance && c.Sequence > cur.Collider.Sequence))) continue;
            best = hit;
            limit = hit.Distance;
        }
        return best;
    }

    /// <summary>The nearest hit of the ray from origin along direction within maxDistance (unlimited by default), or nil.</summary>
    [LuaMember] public static RayHit? Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(new Ray(origin, direction), maxDistance, layerMask);

    /// <summary>Every collider the ray meets within maxDistance, nearest first; one hit per collider.</summary>
    [LuaMember] public static RayHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Check(maxDistance);
        var hits = new List<RayHit>();
        var inv = new Vector3(1f / ray.Direction.X, 1f / ray.Direction.Y, 1f / ray.Direction.Z);
        foreach (var c in World.Colliders)
        {
            if ((layerMask & (1 << c.Layer)) == 0) continue;
            var b = c.WorldBounds;
            if (!TriangleTree.Slab(b.Min, b.Max, ray.Origin, inv, maxDistance, out _)) continue;
            if (c.Raycast(ray, maxDistance, out var hit)) hits.Add(hit);
        }
        hits.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Sequence.CompareTo(b.Collider.Sequence));
        return hits.ToArray();
    }

    static void Check(float maxDistance)
    {
        if (!(maxDistance >= 0)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "a ray distance must not be negative");
    }
}
