/*
 * Passes 2D physics callbacks to the Lua instance held by the base class, renaming them on the
 * way, and drops them while the instance or the Lua host is gone.
 */
using VexaEngine;
using VexaEngine.Lua;

/// <summary>Forwards 2D contacts and triggers.</summary>
[LuaBind]
public class LuaCollision2DComponent : LuaComponent, IContact2DReceiver
{
    public void ContactBegan2D(Contact2D contact) { if (HostBound) CallMethod("OnCollisionEnter2D", contact); }
    public void ContactEnded2D(Contact2D contact) { if (HostBound) CallMethod("OnCollisionExit2D", contact); }
    /// <summary>
    /// The method is looked up on every call, so a function replaced in the Lua class takes effect
    /// at the next event.
    /// </summary>
    public void ContactStays2D(Contact2D contact) { if (HostBound) CallMethod("OnCollisionStay2D", contact); }
    public void TriggerEntered2D(Collider2D other) { if (HostBound) CallMethod("OnTriggerEnter2D", other); }
    public void TriggerStays2D(Collider2D other) { if (HostBound) CallMethod("OnTriggerStay2D", other); }
    public void TriggerLeft2D(Collider2D other) { if (HostBound) CallMethod("OnTriggerExit2D", other); }
    public void JointBroke2D(FixedJoint2D joint) { if (HostBound) CallMethod("OnJointBreak2D", joint); }
}
