using System.Numerics;
using VexaEngine;
using VexaEngine.Lua;

namespace KivoUtils;

/// <summary>Whether the pointer is over UI, with a global flag that makes every such question answer yes.</summary>
[LuaBind]
public static class InputUtil
{
    /// <summary>When set, the pointer counts as over UI everywhere (a popup that swallows sprite touches).</summary>
    [LuaMember] public static bool isOnUI;

    /// <summary>One shared list of UI hits, cleared before each use; callers must not keep it.</summary>
    internal static readonly List<RayCastResult> m_list = new();

    /// <summary>Whether the pointer counts as over UI: `isOnUI` is set, or the mouse or a touch is over a UI object.</summary>
    [LuaMember]
    public static bool CheckMouseOnUI() => isOnUI || IsPointerOverGameObject();

    /// <summary>True when the mouse, or any touch, is over a UI object of the current event system.</summary>
    [LuaMember]
    public static bool IsPointerOverGameObject()
    {
        var system = EventSystem.Current;
        if (system == null) return false;
        var touches = Input.Touches;
        if (touches.Count == 0) return system.IsPointerOverUIObject();
        foreach (var t in touches)
            if (system.IsPointerOverUIObject(t.FingerId)) return true;
        var mouse = Input.MousePosition;
        system.RayCastAll(new PointerEvent(system) { PressPosition = mouse, Position = mouse }, m_list);
        return m_list.Count > 0;
    }

    /// <summary>True when a UI object of this canvas (through its own ray caster only) lies under the screen point.</summary>
    [LuaMember]
    public static bool IsPointerOverGameObject(Canvas canvas, Vector2 screenPosition)
    {
        if (isOnUI) return true;
        var system = EventSystem.Current;
        if (system == null) return false;
        m_list.Clear();
        if (canvas == null) return false;
        var caster = canvas.GetComponent<GraphicRayCaster>();
        if (caster == null) return false;
        caster.Raycast(new PointerEvent(system) { PressPosition = screenPosition, Position = screenPosition }, m_list);
        return m_list.Count > 0;
    }
}
