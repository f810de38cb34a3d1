using System.Numerics;
using Hub.Toolkit.Input;
using VexaEngine;
using VexaEngine.Lua;

/// <summary>
/// Turns the primary pointer into press and drag forces on the slime under it: a ray from the
/// camera through the pointer finds the deformer; from the second frame of contact on, every held
/// frame presses along the path since the last frame, and a movement over the threshold drags.
/// </summary>
[LuaBind]
public class SlimeDeformerInput : Component
{
    /// <summary>Longest ray cast through the pointer.</summary>
    public const float RayLength = 100f;

    /// <summary>How far round the pointer a press dents the slime, in the slime's scaled units.</summary>
    [LuaMember] public float pressRadius = 10f;
    /// <summary>How hard a press pushes in; the dent falls off to nothing at the radius.</summary>
    [LuaMember] public float pressForce = 500f;
    /// <summary>How far round the pointer a drag pulls the slime, in the slime's scaled units.</summary>
    [LuaMember] public float dragRadius = 20f;
    /// <summary>Drag strength per unit of pointer movement.</summary>
    [LuaMember] public float dragForce = 2000f;
    /// <summary>Smallest movement between frames (world x and z) that drags.</summary>
    [LuaMember] public float dragThreshold = 1f;
    /// <summary>The camera the pointer ray is cast from; the main camera when unset.</summary>
    [LuaMember] public Camera? camera;
    /// <summary>Layers the ray may hit (bit n for layer n).</summary>
    [LuaMember] public int rayCastMask = Physics3D.DefaultRaycastLayers;
    /// <summary>Where the ray hit the slime on the previous frame of contact.</summary>
    public Vector3? lastPos;
    public SlimeDeformer? currentDeformer;

    /// <summary>The button went down.</summary>
    [LuaMember] public event Action? OnBeginInputAction;
    /// <summary>Every frame the button is held, after the forces.</summary>
    [LuaMember] public event Action? OnInputAction;
    /// <summary>The button came up.</summary>
    [LuaMember] public event Action? OnEndInputAction;
    /// <summary>A held frame with a slime under the pointer.</summary>
    [LuaMember] public event Action? OnHoverAction;
    /// <summary>A held frame with no slime under the pointer.</summary>
    [LuaMember] public event Action? OnHoverOutAction;

    protected override void OnFrame()
    {
        PointerPoints.Primary(out var screen, out bool down, out bool up, out bool held);
        if (down) OnBeginInputAction?.Invoke();
        if (held)
        {
            HandlePointer(screen);
            OnInputAction?.Invoke();
        }
        if (up)
        {
            lastPos = null;
            OnEndInputAction?.Invoke();
        }
    }

    void HandlePointer(Vector2 screen)
    {
        var cam = camera ?? Camera.Main;
        var hit = cam == null ? null : Physics3D.Raycast(cam.RayThroughScreen(new Vector3(screen, 0)), RayLength, rayCastMask);
        var deformer = hit?.Collider.SceneObject.GetComponent<SlimeDeformer>();
        if (hit == null || deformer == null)
        {
            OnHoverOutAction?.Invoke();
            return;
        }
        var point = hit.Point;
        if (lastPos is { } last)
        {
            deformer.AddPressForce(point, last, pressRadius, pressForce);
            var move = new Vector3(point.X - last.X, point.Z - last.Z, 0);
            float length = move.Length();
            if (length > dragThreshold) deformer.AddDragForce(point, dragRadius, move / length, dragForce * length);
        }
        lastPos = point;
        currentDeformer = deformer;
        OnHoverAction?.Invoke();
    }
}
