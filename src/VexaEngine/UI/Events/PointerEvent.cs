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

    /// <summary>A pointer event of one's own, to hand to a handler by hand; the event system argument is optional.</summary>
    [LuaMember] public PointerEvent(EventSystem? system = null) { EventSystem = system; }

    public EventSystem? EventSystem { get; }
    /// <summary>Finger id for touches; <see cref="MouseLeftId"/> and the others for the mouse.</summary>
    [LuaMember] public int PointerId { get; set; } = MouseLeftId;
    /// <summary>The mouse button of this pointer; touches are Left.</summary>
    [LuaMember] public PointerButton Button { get; set; }
    /// <summary>Where the pointer is, in screen pixels, origin bottom left, y up.</summary>
    [LuaMember] public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame.</summary>
    [LuaMember] public Vector2 Delta { get; set; }
    /// <summary>Where the pointer went down, in screen pixels.</summary>
    [LuaMember] public Vector2 PressPosition { get; set; }
    /// <summary>The mouse wheel's movement this frame, on the left button's event (zero on the others and on touches).</summary>
    [LuaMember] public Vector2 ScrollDelta { get; set; }
    /// <summary>Presses in a row on the same object, each within 0.3 s of real time of the last; 1 for a single press.</summary>
    [LuaMember] public int ClickCount { get; set; }
    /// <summary>Real time (`Time.UnscaledTime`) of the last press, in seconds.</summary>
    [LuaMember] public float ClickTime { get; set; }
    /// <summary>True from the press until the pointer is released or the gesture becomes a drag; a release then counts as a click.</summary>
    [LuaMember] public bool EligibleForClick { get; set; }
    /// <summary>True once the pointer has moved past the drag threshold with a drag handler under the press.</summary>
    [LuaMember] public bool Dragging { get; set; }
    /// <summary>False makes the drag begin on the first move, however small.</summary>
    [LuaMember] public bool UseDragThreshold { get; set; } = true;
    /// <summary>Whether the pointer moved since the last frame.</summary>
    [LuaMember] public bool IsPointerMoving => Delta.LengthSquared() > 0;
    /// <summary>A handler may mark the event as used; the system ignores it.</summary>
    [LuaMember] public bool Used { get; private set; }
    /// <summary>Marks the event as used (`Used` becomes true), for handlers that look; the engine goes on either way.</summary>
    [LuaMember] public void Use() => Used = true;

    /// <summary>The object the pointer is over (the one that heard the enter); nil over nothing.</summary>
    [LuaMember] public SceneObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (its down or click handler).</summary>
    [LuaMember] public SceneObject? PointerPress { get; set; }
    /// <summary>The object hit at press time, handler or not.</summary>
    [LuaMember] public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object that took the last completed press, for counting clicks.</summary>
    [LuaMember] public SceneObject? LastPress { get; set; }
    /// <summary>The object whose drag handler this press would drag; nil when none.</summary>
    [LuaMember] public SceneObject? PointerDrag { get; set; }
    /// <summary>Every object the pointer is over, from the hit up to the root.</summary>
    [LuaMember] public List<SceneObject> Hovered { get; } = new();
    /// <summary>The frontmost UI hit under the pointer this frame.</summary>
    [LuaMember] public RayCastResult PointerCurrentRaycast { get; set; }
    /// <summary>The frontmost UI hit when the pointer went down.</summary>
    [LuaMember] public RayCastResult PointerPressRaycast { get; set; }

    /// <summary>The camera of the canvas under the pointer; nil for overlays.</summary>
    [LuaMember] public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;
    /// <summary>The camera of the canvas hit at the press; nil for overlays.</summary>
    [LuaMember] public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"} dragging {Dragging}";
}
