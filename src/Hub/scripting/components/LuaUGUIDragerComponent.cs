using VexaEngine;
using VexaEngine.Lua;

/// <summary>Forwards the three UI drag events.</summary>
[LuaBind]
public class LuaUGUIDragerComponent : LuaComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [LuaMember]
    public void OnBeginDrag(PointerEvent e) { if (HostBound) CallMethod("OnBeginDrag", e); }
    [LuaMember]
    public void OnDrag(PointerEvent e) { if (HostBound) CallMethod("OnDrag", e); }
    [LuaMember]
    public void OnEndDrag(PointerEvent e) { if (HostBound) CallMethod("OnEndDrag", e); }
}
