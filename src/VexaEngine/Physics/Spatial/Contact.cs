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

    [LuaMember] public Collider Collider { get; }
    [LuaMember] public Collider OtherCollider { get; }
    [LuaMember] public RigidBody? Body { get; }
    [LuaMember] public RigidBody? OtherBody { get; }
    [LuaMember] public SceneObject OtherObject => OtherCollider.SceneObject;
    [LuaMember] public Vector3 Point { get; }
    [LuaMember] public Vector3 Normal { get; }
    /// <summary>This side's velocity at the point minus the other side's, at the time of the report.</summary>
    [LuaMember] public Vector3 RelativeVelocity { get; }
}
