using System.Numerics;

namespace VexaEngine;

/// <summary>
/// The state of one pointer (the mouse buttons, or one finger) as the event system tracks it,
/// handed to every pointer handler.
/// </summary>
public sealed class PointerEvent
{
    public const int MouseLeftId = -1, MouseRightId = -2, MouseMiddleId = -3;

    public PointerEvent(EventSystem? system = null) { EventSystem = system; }

    public EventSystem? EventSystem { get; }
    /// <summary>Finger id for touches; <see cref="MouseLeftId"/> and the others for the mouse.</summary>
    public int PointerId { get; set; } = MouseLeftId;
    public PointerButton Button { get; set; }
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    /// <summary>False makes the drag begin on the first move, however small.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool IsPointerMoving => Delta.LengthSquared() > 0;
    /// <summary>A handler may mark the event as used; the system ignores it.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;

    public SceneObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object hit at press time, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }
    /// <summary>The object that took the last completed press, for counting clicks.</summary>
    public SceneObject? LastPress { get; set; }
    public SceneObject? PointerDrag { get; set; }
    /// <summary>Every object the pointer is over, from the hit up to the root.</summary>
    public List<SceneObject> Hovered { get; } = new();
    public RayCastResult PointerCurrentRaycast { get; set; }
    public RayCastResult PointerPressRaycast { get; set; }

    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"} dragging {Dragging}";
}
