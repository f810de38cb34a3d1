/*
 * Lets one Lua instance receive both pointer and drag events, combining the handlers of the two
 * narrower components; it derives from LuaComponent directly, so a search for either of those does
 * not find it.
 */
using VexaEngine;
using VexaEngine.Lua;

/// <summary>Forwards the five pointer events and the three drag events.</summary>
[LuaBind]
public class LuaUGUIPointerAndDragerComponent : LuaComponent,
    IPointerUpHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// CallMethod puts the instance table first, so Lua sees OnPointerUp(self, e), as with a colon
    /// method.
    /// </summary>
    public void OnPointerUp(PointerEvent e) { if (HostBound) CallMethod("OnPointerUp", e); }
    public void OnPointerDown(PointerEvent e) { if (HostBound) CallMethod("OnPointerDown", e); }
    public void OnPointerEnter(PointerEvent e) { if (HostBound) CallMethod("OnPointerEnter", e); }
    public void OnPointerExit(PointerEvent e) { if (HostBound) CallMethod("OnPointerExit", e); }
    public void OnPointerClick(PointerEvent e) { if (HostBound) CallMethod("OnPointerClick", e); }
    public void OnBeginDrag(PointerEvent e) { if (HostBound) CallMethod("OnBeginDrag", e); }
    public void OnDrag(PointerEvent e) { if (HostBound) CallMethod("OnDrag", e); }
    public void OnEndDrag(PointerEvent e) { if (HostBound) CallMethod("OnEndDrag", e); }
}
