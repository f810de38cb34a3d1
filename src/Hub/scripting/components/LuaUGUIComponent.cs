using VexaEngine;
using VexaEngine.Lua;

/// <summary>Forwards the five UI pointer events.</summary>
[LuaBind]
public class LuaUGUIComponent : LuaComponent, IPointerUpHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>Calls the Lua instance's OnPointerUp(event), when it has one.</summary>
    [LuaMember]
    public void OnPointerUp(PointerEvent e) { if (HostBound) CallMethod("OnPointerUp", e); }
    /// <summary>Calls the Lua instance's OnPointerDown(event), when it has one.</summary>
    [LuaMember]
    public void OnPointerDown(PointerEvent e) { if (HostBound) CallMethod("OnPointerDown", e); }
    /// <summary>Calls the Lua instance's OnPointerEnter(event), when it has one.</summary>
    [LuaMember]
    public void OnPointerEnter(PointerEvent e) { if (HostBound) CallMethod("OnPointerEnter", e); }
    /// <summary>Calls the Lua instance's OnPointerExit(event), when it has one.</summary>
    [LuaMember]
    public void OnPointerExit(PointerEvent e) { if (HostBound) CallMethod("OnPointerExit", e); }
    /// <summary>Calls the Lua instance's OnPointerClick(event), when it has one.</summary>
    [LuaMember]
    public void OnPointerClick(PointerEvent e) { if (HostBound) CallMethod("OnPointerClick", e); }
}
