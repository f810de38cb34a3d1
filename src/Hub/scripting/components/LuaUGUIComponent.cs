using VexaEngine;
using VexaEngine.Lua;

/// <summary>Forwards the five UI pointer events.</summary>
[LuaBind]
public class LuaUGUIComponent : LuaComponent, IPointerUpHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    [LuaMember]
    public void OnPointerUp(PointerEvent e) { if (HostBound) CallMethod("OnPointerUp", e); }
    [LuaMember]
    public void OnPointerDown(PointerEvent e) { if (HostBound) CallMethod("OnPointerDown", e); }
    [LuaMember]
    public void OnPointerEnter(PointerEvent e) { if (HostBound) CallMethod("OnPointerEnter", e); }
    [LuaMember]
    public void OnPointerExit(PointerEvent e) { if (HostBound) CallMethod("OnPointerExit", e); }
    [LuaMember]
    public void OnPointerClick(PointerEvent e) { if (HostBound) CallMethod("OnPointerClick", e); }
}
