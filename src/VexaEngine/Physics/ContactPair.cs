namespace VexaEngine;

/// <summary>Two touching colliders, the one enabled first as A; kept from step to step while they touch.</summary>
internal abstract class ContactPair<TCollider> where TCollider : Component
{
    public TCollider A = null!, B = null!;
    public bool Trigger;
}
