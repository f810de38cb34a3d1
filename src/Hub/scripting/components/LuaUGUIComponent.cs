using VexaEngine;

/// <summary>Forwards the five UI pointer events.</summary>
public class LuaUGUIComponent : LuaComponent, IPointerUpHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public void OnPointerUp(PointerEvent e) { if (HostBound) CallMethod("OnPointerUp", e); }
    public void OnPointerDown(PointerEvent e) { if (HostBound) CallMethod("OnPointerDown", e); }
    public void OnPointerEnter(PointerEvent e) { if (HostBound) CallMethod("OnPointerEnter", e); }
    public void OnPointerExit(PointerEvent e) { if (HostBound) CallMethod("OnPointerExit", e); }
    public void OnPointerClick(PointerEvent e) { if (HostBound) CallMethod("OnPointerClick", e); }
}
