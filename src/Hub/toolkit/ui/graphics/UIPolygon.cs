using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>An image that takes a touch only inside the polygon collider on its own object.</summary>
[LuaBind]
public class UIPolygon : Image, IRaycastFilter
{
    public PolygonCollider2D? _polygon;

    public PolygonCollider2D? polygon => _polygon ??= GetComponent<PolygonCollider2D>();

    /// <summary>
    /// Whether the screen point, seen through the camera (the main one when none is given), lies in
    /// the polygon. On an overlay canvas the world is the screen itself, so no camera is used.
    /// </summary>
    [LuaMember]
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RaycastTarget) return false;
        var p = polygon;
        if (p == null || !p.Enabled) return false;
        Vector2 world;
        if (eventCamera == null && Canvas is { IsScreenOverlay: true }) world = screenPoint;
        else
        {
            var camera = eventCamera ?? Camera.Main;
            if (camera == null) return false;
            // The point on the plane of this graphic, as far in front of the camera as the graphic is.
            float depth = Vector3.Dot(Transform.Position - camera.Transform.Position, camera.Transform.Forward);
            var w = camera.ScreenToWorld(new Vector3(screenPoint, depth));
            world = new Vector2(w.X, w.Y);
        }
        return p.OverlapPoint(world);
    }
}
