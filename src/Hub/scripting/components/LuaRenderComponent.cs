/*
 * Hands visibility and camera callbacks to the bound Lua instance, and does nothing while it is
 * unbound or the host is closed.
 */
using VexaEngine;
using VexaEngine.Lua;

/// <summary>Forwards visibility and camera rendering events.</summary>
[LuaBind]
public class LuaRenderComponent : LuaComponent, IRendererVisibilityHandler, ICameraRenderHandler, IRenderObjectHandler, IRenderImageHandler
{
    public void OnBecameVisible() { if (HostBound) CallMethod("OnBecameVisible"); }
    public void OnBecameInvisible() { if (HostBound) CallMethod("OnBecameInvisible"); }
    /// <summary>
    /// The Lua name differs from the C# one here and in the next two handlers, so Lua classes must
    /// define OnPostRender, OnPreRender and OnPreCull.
    /// </summary>
    public void OnAfterRender() { if (HostBound) CallMethod("OnPostRender"); }
    public void OnBeforeRender() { if (HostBound) CallMethod("OnPreRender"); }
    public void OnBeforeCull() { if (HostBound) CallMethod("OnPreCull"); }
    public void OnWillRenderObject() { if (HostBound) CallMethod("OnWillRenderObject"); }
    public void OnRenderObject() { if (HostBound) CallMethod("OnRenderObject"); }
    /// <summary>
    /// The destination may be null, so the Lua method has to allow for that.
    /// </summary>
    public void OnRenderImage(RenderTexture source, RenderTexture? destination) { if (HostBound) CallMethod("OnRenderImage", source, destination); }
}
