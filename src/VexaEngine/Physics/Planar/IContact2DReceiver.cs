namespace VexaEngine;

/// <summary>
/// Implemented by components that want to hear about 2D contacts and triggers of their object's
/// colliders (or of colliders moving with a body on their object). Called in the fixed step's
/// contacts phase (joint breaks in the physics phase); implement only what you need.
/// </summary>
public interface IContact2DReceiver
{
    void ContactBegan2D(Contact2D contact) { }
    void ContactStays2D(Contact2D contact) { }
    void ContactEnded2D(Contact2D contact) { }
    void TriggerEntered2D(Collider2D other) { }
    void TriggerStays2D(Collider2D other) { }
    void TriggerLeft2D(Collider2D other) { }
    /// <summary>A joint on this object broke; it is destroyed at the end of the frame.</summary>
    void JointBroke2D(FixedJoint2D joint) { }
}
