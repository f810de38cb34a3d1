using VexaEngine;
using VexaEngine.Lua;

/// <summary>Forwards the three UI drag events.</summary>
[LuaBind]
public class LuaUGUIDragerComponent : LuaComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Calls the Lua instance's OnBeginDrag(event), when it has one.</summary>
    [LuaMember]
    public void OnBeginDrag(PointerEvent e) { if (HostBound) CallMethod("OnBeginDrag", e); }
    /// <summary>Calls the Lua instance's OnDrag(event), when it has one.</summary>
    [LuaMember]
    public void OnDrag(PointerEvent e) { if (HostBound) CallMethod("OnDrag", e); }
    /// <summary>Calls the Lua instance's OnEndDrag(event), when it has one.</summary>
    [LuaMember]
    public void OnEndDrag(PointerEvent e) { if (HostBound) CallMethod("OnEndDrag", e); }
}
