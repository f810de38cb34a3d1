using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// One side's view of two touching 3D colliders. The point and normal are representative, not a
/// full manifold: halfway between the surfaces for two spheres, the box point nearest a sphere's
/// centre, the nearest triangle point against meshes, between the centres' nearest points for two
/// boxes. The normal points from the other collider towards this one.
/// </summary>
[LuaBind]
public sealed class Contact
{
    internal Contact(Collider collider, Collider other, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        OtherCollider = other;
        Point = point;
        Normal = normal;
        Body = collider.AttachedBody;
        OtherBody = other.AttachedBody;
        RelativeVelocity = (Body?.VelocityAtPoint(point) ?? Vector3.Zero) - (OtherBody?.VelocityAtPoint(point) ?? Vector3.Zero);
    }

    /// <summary>This side's collider.</summary>
    [LuaMember] public Collider Collider { get; }
    /// <summary>The collider it touches.</summary>
    [LuaMember] public Collider OtherCollider { get; }
    /// <summary>The rigid body this side's collider moves with (on its object or a parent); nil when none.</summary>
    [LuaMember] public RigidBody? Body { get; }
    /// <summary>The rigid body the other collider moves with; nil when none.</summary>
    [LuaMember] public RigidBody? OtherBody { get; }
    /// <summary>The other collider's object.</summary>
    [LuaMember] public SceneObject OtherObject => OtherCollider.SceneObject;
    /// <summary>A representative world point of the contact.</summary>
    [LuaMember] public Vector3 Point { get; }
    /// <summary>Unit world direction from the other collider towards this one.</summary>
    [LuaMember] public Vector3 Normal { get; }
    /// <summary>This side's velocity at the point minus the other side's, at the time of the report.</summary>
    [LuaMember] public Vector3 RelativeVelocity { get; }
}
