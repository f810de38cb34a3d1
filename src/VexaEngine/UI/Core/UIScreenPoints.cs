using System.Numerics;

namespace VexaEngine;

/// <summary>Screen points (pixels, origin bottom left, y up) to points on UI rectangles, through a camera or none.</summary>
public static class UIScreenPoints
{
    /// <summary>The ray a screen point casts: through the camera, or straight into the screen without one.</summary>
    public static Ray RayThroughScreen(Vector2 screenPoint, Camera? camera)
        => camera is null ? new Ray(new Vector3(screenPoint, -1_000_000f), Vector3.UnitZ) : camera.RayThroughScreen(new Vector3(screenPoint, 0));

    /// <summary>Where the point's ray meets the rectangle's plane, in world space; false when it misses the plane.</summary>
    public static bool ScreenPointToWorldPointInRect(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ray = RayThroughScreen(screenPoint, camera);
        var normal = rect.TransformDirection(-Vector3.UnitZ);
        var plane = new Plane(normal, rect.Position);
        float denom = Vector3.Dot(ray.Direction, plane.Normal);
        if (MathF.Abs(denom) < 1e-8f) { world = default; return false; }
        float enter = -plane.GetDistanceToPoint(ray.Origin) / denom;
        if (enter < 0) { world = default; return false; }
        world = ray.GetPoint(enter);
        return true;
    }

    public static bool ScreenPointToLocalPointInRect(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        if (!ScreenPointToWorldPointInRect(rect, screenPoint, camera, out var world)) { local = default; return false; }
        var l = rect.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>True when the point falls inside the rectangle (edges included).</summary>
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
