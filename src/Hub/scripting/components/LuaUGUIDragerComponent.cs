using VexaEngine;

/// <summary>Forwards the three UI drag events.</summary>
public class LuaUGUIDragerComponent : LuaComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEvent e) { if (HostBound) CallMethod("OnBeginDrag", e); }
    public void OnDrag(PointerEvent e) { if (HostBound) CallMethod("OnDrag", e); }
    public void OnEndDrag(PointerEvent e) { if (HostBound) CallMethod("OnEndDrag", e); }
}
