namespace VexaEngine;

/// <summary>
/// Implemented by components that want to hear about 3D contacts and triggers of their object's
/// colliders (or of colliders moving with a body on their object). Called in the fixed step's
/// contacts phase (joint breaks in the physics phase); implement only what you need.
/// </summary>
public interface IContactReceiver
{
    void ContactBegan(Contact contact) { }
    void ContactStays(Contact contact) { }
    void ContactEnded(Contact contact) { }
    void TriggerEntered(Collider other) { }
    void TriggerStays(Collider other) { }
    void TriggerLeft(Collider other) { }
    /// <summary>A joint on this object broke under more than its break force, which is passed; the joint is destroyed at the end of the frame.</summary>
    void JointBroke(float breakForce) { }
}
