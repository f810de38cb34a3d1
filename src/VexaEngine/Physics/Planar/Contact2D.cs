using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// One side's view of two touching 2D colliders. The point and normal are representative, not a
/// full manifold: halfway between the surfaces for two circles, the nearest outline point for a circle against an outline,
/// the mean of the overlapping corners otherwise. The normal points from the other collider towards this one.
/// </summary>
[LuaBind]
public sealed class Contact2D
{
    internal Contact2D(Collider2D collider, Collider2D other, Vector2 point, Vector2 normal)
    {
        Collider = collider;
        OtherCollider = other;
        Point = point;
        Normal = normal;
        Body = collider.AttachedBody;
        OtherBody = other.AttachedBody;
        RelativeVelocity = (Body?.Velocity ?? Vector2.Zero) - (OtherBody?.Velocity ?? Vector2.Zero);
    }

    [LuaMember] public Collider2D Collider { get; }
    [LuaMember] public Collider2D OtherCollider { get; }
    [LuaMember] public RigidBody2D? Body { get; }
    [LuaMember] public RigidBody2D? OtherBody { get; }
    [LuaMember] public SceneObject OtherObject => OtherCollider.SceneObject;
    [LuaMember] public Vector2 Point { get; }
    [LuaMember] public Vector2 Normal { get; }
    /// <summary>This side's velocity minus the other side's, at the time of the report.</summary>
    [LuaMember] public Vector2 RelativeVelocity { get; }
}
