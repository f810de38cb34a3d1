/*
 * Passes 3D physics callbacks to the bound Lua instance under other names; CallMethod's false
 * result is ignored, so a class may leave out handlers it does not need.
 */
using VexaEngine;
using VexaEngine.Lua;

/// <summary>Forwards 3D contacts, triggers and joint breaks.</summary>
[LuaBind]
public class LuaCollision3DComponent : LuaComponent, IContactReceiver
{
    public void ContactBegan(Contact contact) { if (HostBound) CallMethod("OnCollisionEnter", contact); }
    public void ContactEnded(Contact contact) { if (HostBound) CallMethod("OnCollisionExit", contact); }
    public void ContactStays(Contact contact) { if (HostBound) CallMethod("OnCollisionStay", contact); }
    public void TriggerEntered(Collider other) { if (HostBound) CallMethod("OnTriggerEnter", other); }
    public void TriggerStays(Collider other) { if (HostBound) CallMethod("OnTriggerStay", other); }
    public void TriggerLeft(Collider other) { if (HostBound) CallMethod("OnTriggerExit", other); }
    /// <summary>
    /// Lua receives the breaking force as a number here, whereas the 2D component passes the joint
    /// itself.
    /// </summary>
    public void JointBroke(float breakForce) { if (HostBound) CallMethod("OnJointBreak", breakForce); }
}
