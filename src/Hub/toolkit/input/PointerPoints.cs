using System.Numerics;
using VexaEngine;

namespace Hub.Toolkit.Input;

/// <summary>Screen points to world points for the sprite input components.</summary>
internal static class PointerPoints
{
    /// <summary>
    /// The world point under a screen point, at screen depth z (distance in front of the camera).
    /// Without a camera the screen is the world, as on an overlay canvas.
    /// </summary>
    public static Vector3 ToWorld(Camera? camera, Vector2 screen, float z = 0)
        => camera == null ? new Vector3(screen, z) : camera.ScreenToWorld(new Vector3(screen, z));

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>The primary pointer this frame: the first touch, or the mouse with its first button.</summary>
    public static bool Primary(out Vector2 position, out bool down, out bool up, out bool held)
    {
        bool any = VexaEngine.Input.TryGetPrimaryPointer(out position, out var phase);
        down = any && phase == TouchPhase.Began;
        up = any && phase is TouchPhase.Ended or TouchPhase.Canceled;
        held = any && !up;
        return any;
    }
}
