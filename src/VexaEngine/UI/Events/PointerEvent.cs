using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// The state of one pointer (the mouse buttons, or one finger) as the event system tracks it,
/// handed to every pointer handler. Lua reads it in handlers and makes its own to raise a
/// handler by hand.
/// </summary>
[LuaBind]
public sealed class PointerEvent
{
    public const int MouseLeftId = -1, MouseRightId = -2, MouseMiddleId = -3;

    [LuaMember] public PointerEvent(EventSystem? system = null) { EventSystem = system; }

    public EventSystem? EventSystem { get; }
    /// <summary>Finger id for touches; <see cref="MouseLeftId"/> and the others for the mouse.</summary>
    [LuaMember] public int PointerId { get; set; } = MouseLeftId;
    [LuaMember] public PointerButton Button { get; set; }
    [LuaMember] public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame.</summary>
    [LuaMember] public Vector2 Delta { get; set; }
    [LuaMember] public Vector2 PressPosition { get; set; }
    [LuaMember] public Vector2 ScrollDelta { get; set; }
    [LuaMember] public int ClickCount { get; set; }
    [LuaMember] public float ClickTime { get; set; }
    [LuaMember] public bool EligibleForClick { get; set; }
    [LuaMember] public bool Dragging { get; set; }
    /// <summary>False makes the drag begin on the first move, however small.</summary>
    [LuaMember] public bool UseDragThreshold { get; set; } = true;
    [LuaMember] public bool IsPointerMoving => Delta.LengthSquared() > 0;
    /// <summary>A handler may mark the event as used; the system ignores it.</summary>
    [LuaMember] public bool Used { get; private set; }
    [LuaMember] public void Use() => Used = true;

    [LuaMember] public SceneObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (its down or click handler).</summary>
    [LuaMember] public SceneObject? PointerPress { get; set; }
    /// <summary>The object hit at press time, handler or not.</summary>
    [LuaMember] public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object that took the last completed press, for counting clicks.</summary>
    [LuaMember] public SceneObject? LastPress { get; set; }
    [LuaMember] public SceneObject? PointerDrag { get; set; }
    /// <summary>Every object the pointer is over, from the hit up to the root.</summary>
    [LuaMember] public List<SceneObject> Hovered { get; } = new();
    [LuaMember] public RayCastResult PointerCurrentRaycast { get; set; }
    [LuaMember] public RayCastResult PointerPressRaycast { get; set; }

    [LuaMember] public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;
    [LuaMember] public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"} dragging {Dragging}";
}
