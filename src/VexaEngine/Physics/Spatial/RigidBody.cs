using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Moves its object once per fixed step: a dynamic body by its velocity and spin, falling with
/// the world's gravity when <see cref="UseGravity"/> is on; a kinematic body only where scripts put
/// it. Contacts are reported (see <see cref="IContactReceiver"/>), not resolved: bodies pass through each other.
/// </summary>
public sealed class RigidBody : Component
{
    float mass = 1f;
    [NonSerialized] Vector3 force;
    [NonSerialized] Physics3DWorld? world;

    public float Mass
    {
        get => mass;
        set => mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
    }

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about the world axis it points along.</summary>
    public Vector3 AngularVelocity { get; set; }

    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;

    /// <summary>In the object's local space; the origin unless set.</summary>
    public Vector3 CenterOfMass { get; set; }

    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    /// <summary>The velocity of a world point carried along by the body's motion and spin.</summary>
    public Vector3 VelocityAtPoint(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>A force in newtons applied over the next fixed step.</summary>
    public void AddForce(Vector3 f) => force += f;

    public void AddImpulse(Vector3 impulse)
    {
        if (!IsKinematic) Velocity += impulse / mass;
    }

    internal void Step(float dt, Vector3 gravity)
    {
        var f = force;
        force = Vector3.Zero;
        if (IsKinematic) return;
        Velocity += ((UseGravity ? gravity : Vector3.Zero) + f / mass) * dt;
        if (Velocity != Vector3.Zero) Transform.Position += Velocity * dt;
        float w = AngularVelocity.Length();
        if (w > 0)
        {
            // Spin about the centre of mass, so an off-centre one carries the position along.
            var com = WorldCenterOfMass;
            var turn = Quaternion.CreateFromAxisAngle(AngularVelocity / w, w * dt);
            Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, turn);
            Transform.Position += com - WorldCenterOfMass;
        }
    }

    protected internal override void OnEnabled()
    {
        world = Physics3DWorld.For(SceneObject.Host);
        world.Add(this);
    }

    protected internal override void OnDisabled()
    {
        world?.Remove(this);
        world = null;
    }
}
