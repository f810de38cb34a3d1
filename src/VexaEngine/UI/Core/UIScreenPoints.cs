using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Screen points (pixels, origin bottom left, y up) to points on UI rectangles, through a camera or none.</summary>
[LuaBind]
public static class UIScreenPoints
{
    /// <summary>The ray a screen point casts: through the camera, or straight into the screen without one.</summary>
    public static Ray RayThroughScreen(Vector2 screenPoint, Camera? camera)
        => camera is null ? new Ray(new Vector3(screenPoint, -1_000_000f), Vector3.UnitZ) : camera.RayThroughScreen(new Vector3(screenPoint, 0));

    /// <summary>Where the point's ray meets the rectangle's plane, in world space; false when it misses the plane.</summary>
    public static bool ScreenPointToWorldPointInRect(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var m = rect.CachedLocalToWorld;
        var normal = Vector3.TransformNormal(Vector3.UnitZ, m);
        var origin = m.Translation;
        Vector3 rayOrigin, dir;
        if (camera is null) { rayOrigin = new Vector3(screenPoint, -1_000_000f); dir = Vector3.UnitZ; }
        else { var ray = camera.RayThroughScreen(new Vector3(screenPoint, 0)); rayOrigin = ray.Origin; dir = ray.Direction; }
        float denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-12f) { world = default; return false; }
        float enter = Vector3.Dot(origin - rayOrigin, normal) / denom;
        if (enter < 0) { world = default; return false; }
        world = rayOrigin + dir * enter;
        return true;
    }

    /// <summary>The point in the rectangle's own units (its pivot at the origin), through its canvas's camera or none; false when the ray misses.</summary>
    [LuaMember]
    public static bool ScreenPointToLocalPointInRect(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        if (!ScreenPointToWorldPointInRect(rect, screenPoint, camera, out var world)) { local = default; return false; }
        var l = Vector3.Transform(world, rect.CachedWorldToLocal);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>True when the point falls inside the rectangle (edges included).</summary>
    [LuaMember]
    public static bool RectContainsScreenPoint(UIRect rect, Vector2 screenPoint, Camera? camera)
    {
        if (!ScreenPointToLocalPointInRect(rect, screenPoint, camera, out var p)) return false;
        var r = rect.Rect;
        return p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
    }

    /// <summary>A world point seen through the camera (or on an overlay, its x and y).</summary>
    public static Vector2 WorldToScreen(Camera? camera, Vector3 world)
        => camera is null ? new Vector2(world.X, world.Y) : Xy(camera.WorldToScreen(world));

    static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
