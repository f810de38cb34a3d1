using System.Numerics;
using VexaEngine;

namespace KivoSprite;

/// <summary>
/// The screen's centre, edge midpoints and corners in world units, through the main orthographic
/// camera. W and H are the visible width and height less the camera's own x and y, so the points
/// are right wherever the camera stands. Without a main camera everything is zero.
/// </summary>
public static class Native2dScreenUtil
{
    static Vector3 World(float x, float y)
    {
        var camera = Camera.Main;
        return camera == null ? Vector3.Zero : camera.ScreenToWorld(new Vector3(x, y, 0));
    }

    static Vector2 C => Camera.Main is { } camera ? new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y) : Vector2.Zero;

    public static float GetScreenWidth() => -World(-Screen.Width * 0.5f, 0).X;
    public static float GetScreenHeight() => -World(0, -Screen.Height * 0.5f).Y;

    public static Vector3 GetScreenCenter() => new(C, 0);
    public static Vector3 GetScreenTopCenter() => new(C.X, Top, 0);
    public static Vector3 GetScreenBottomCenter() => new(C.X, Bottom, 0);
    public static Vector3 GetScreenMiddleLeft() => new(Left, C.Y, 0);
    public static Vector3 GetScreenMiddleRight() => new(Right, C.Y, 0);
    public static Vector3 GetScreenTopLeft() => new(Left, Top, 0);
    public static Vector3 GetScreenTopRight() => new(Right, Top, 0);
    public static Vector3 GetScreenBottomLeft() => new(Left, Bottom, 0);
    public static Vector3 GetScreenBottomRight() => new(Right, Bottom, 0);

    static float Top => (GetScreenHeight() + 3 * C.Y) * 0.5f;
    static float Bottom => (C.Y - GetScreenHeight()) * 0.5f;
    static float Left => (C.X - GetScreenWidth()) * 0.5f;
    static float Right => (GetScreenWidth() + 3 * C.X) * 0.5f;
}
