using System.Numerics;
using Hub.Toolkit.Input;
using VexaEngine;
using VexaEngine.Lua;

namespace KivoSprite;

/// <summary>
/// Follows one pointer over the 2D sprites of a scene: finds the collider under it at press, move and
/// release, and reports "OnDown", "OnMove", "OnUp", "OnClick" and "OnClickNone" with one shared
/// <see cref="TouchEvent"/> per press, to the handler lists or, when a list is empty, as named messages.
/// </summary>
[LuaBind]
public class SpriteLayerInputManager : Component
{
    /// <summary>One press, from down to up, in world points.</summary>
    [LuaBind]
    public sealed class TouchEvent
    {
        /// <summary>World point of the pointer at the press.</summary>
        [LuaMember(ReadOnly = true)] public Vector3 pressPosition;
        /// <summary>World point of the pointer now.</summary>
        [LuaMember(ReadOnly = true)] public Vector3 position;
        /// <summary>Change of <see cref="position"/> since the previous move report.</summary>
        [LuaMember(ReadOnly = true)] public Vector3 detal;
        /// <summary>The object whose collider was under the pointer at the press, if any.</summary>
        [LuaMember(ReadOnly = true)] public SceneObject? pressObject;
        /// <summary>The object whose collider is under the pointer now, if any.</summary>
        [LuaMember(ReadOnly = true)] public SceneObject? pointerOnObject;
    }

    /// <summary>Ignore a press that starts over UI.</summary>
    [LuaMember] public bool isCheckOnUGUI = true;
    /// <summary>Layers of the sprites it reports (bit n for layer n).</summary>
    [LuaMember] public int layerMask = Physics2D.AllLayers;
    /// <summary>Turns the pointer into world points; the main camera when left empty.</summary>
    [LuaMember] public Camera? raycastCamera;
    /// <summary>When set, every message goes to this object alone.</summary>
    [LuaMember] public SceneObject? messageReceiver;
    /// <summary>Seconds a press may last and still be a click.</summary>
    [LuaMember] public float clickDelta = 0.5f;
    /// <summary>World units the pointer may travel during a click on a sprite.</summary>
    [LuaMember] public float clickMoveValid = 10000;
    /// <summary>World units the pointer may travel during a tap on empty space.</summary>
    [LuaMember] public float clickNoneMoveValid = 10000;

    /// <summary>A press and release on the same sprite, quick enough.</summary>
    [field: NonSerialized] [LuaMember] public event Action<TouchEvent>? OnClick;
    /// <summary>Every release.</summary>
    [field: NonSerialized] [LuaMember] public event Action<TouchEvent>? OnUp;
    /// <summary>A press on a sprite.</summary>
    [field: NonSerialized] [LuaMember] public event Action<TouchEvent>? OnDown;
    /// <summary>A quick tap that hit no sprite at press or release.</summary>
    [field: NonSerialized] [LuaMember] public event Action<TouchEvent>? OnClickNone;
    /// <summary>Every frame the pointer is held, the press frame too.</summary>
    [field: NonSerialized] [LuaMember] public event Action<TouchEvent>? OnMove;

    [NonSerialized] internal TouchEvent? m_event;
    [NonSerialized] internal bool m_isTouchDown;
    [NonSerialized] internal float m_touchTimeDelta;
    [NonSerialized] internal Collider2D? m_touchTarget;

    protected override void OnFirstFrame()
    {
        if (raycastCamera == null) raycastCamera = Camera.Main;
    }

    protected override void OnFrame()
    {
        if (VexaEngine.Input.TouchCount > 1) return;
        PointerPoints.Primary(out var screen, out bool down, out bool up, out bool held);
        if (down)
        {
            if (isCheckOnUGUI && KivoUtils.InputUtil.CheckMouseOnUI()) return;
            m_isTouchDown = true;
            Press(screen);
        }
        else
        {
            if (!m_isTouchDown) return;
            if (up)
            {
                m_isTouchDown = false;
                Release(screen);
            }
        }
        if (m_isTouchDown && held && m_event != null) Move(screen);
    }

    Vector3 World(Vector2 screen) => PointerPoints.ToWorld(raycastCamera, screen);

    Collider2D? Under(Vector3 world) => Physics2D.OverlapPoint(PointerPoints.Xy(world), layerMask);

    void Press(Vector2 screen)
    {
        m_touchTimeDelta = Time.RealtimeSinceStartup;
        var e = m_event = new TouchEvent();
        e.pressPosition = e.position = World(screen);
        m_touchTarget = Under(e.position);
        if (m_touchTarget == null) return;
        e.pressObject = m_touchTarget.SceneObject;
        Report(OnDown, nameof(OnDown), e);
    }

    void Move(Vector2 screen)
    {
        var e = m_event!;
        var p = World(screen);
        e.detal = p - e.position;
        e.position = p;
        m_touchTarget = Under(p);
        e.pointerOnObject = m_touchTarget?.SceneObject;
        Report(OnMove, nameof(OnMove), e);
    }

    void Release(Vector2 screen)
    {
        var e = m_event;
        if (e == null) return;
        e.position = World(screen);
        m_touchTarget = Under(e.position);
        float held = Time.RealtimeSinceStartup - m_touchTimeDelta;
        float moved = Vector3.Distance(e.pressPosition, e.position);
        if (m_touchTarget != null)
        {
            e.pointerOnObject = m_touchTarget.SceneObject;
            if (held < clickDelta && e.pressObject == e.pointerOnObject && moved < clickMoveValid)
                Report(OnClick, nameof(OnClick), e);
        }
        else
        {
            if (e.pressObject == null && held < clickDelta && moved < clickNoneMoveValid)
                Report(OnClickNone, nameof(OnClickNone), e);
            e.pointerOnObject = null;
        }
        Report(OnUp, nameof(OnUp), e);
        m_event = null;
        m_touchTimeDelta = 0;
        m_touchTarget = null;
    }

    // The handler list when it has handlers, else the message of the same name.
    void Report(Action<TouchEvent>? handlers, string name, TouchEvent e)
    {
        if (handlers != null) { Handlers.Raise(handlers, this, name, h => h(e)); return; }
        if (messageReceiver != null) { messageReceiver.SendNamedMessage(name, e); return; }
        var on = e.pointerOnObject;
        if (on != null && !on.IsDestroyed) on.SendNamedMessage(name, e);
        var pressed = e.pressObject;
        if (pressed != null && !pressed.IsDestroyed && pressed != on) pressed.SendNamedMessage(name, e);
    }
}
