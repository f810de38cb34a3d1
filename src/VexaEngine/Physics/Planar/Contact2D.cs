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

    /// <summary>This side's collider.</summary>
    [LuaMember] public Collider2D Collider { get; }
    /// <summary>The collider it touches.</summary>
    [LuaMember] public Collider2D OtherCollider { get; }
    /// <summary>The rigid body this side's collider moves with (on its object or a parent); nil when none.</summary>
    [LuaMember] public RigidBody2D? Body { get; }
    /// <summary>The rigid body the other collider moves with; nil when none.</summary>
    [LuaMember] public RigidBody2D? OtherBody { get; }
    /// <summary>The other collider's object.</summary>
    [LuaMember] public SceneObject OtherObject => OtherCollider.SceneObject;
    /// <summary>A representative world point of the contact.</summary>
    [LuaMember] public Vector2 Point { get; }
    /// <summary>Unit world direction from the other collider towards this one.</summary>
    [LuaMember] public Vector2 Normal { get; }
    /// <summary>This side's velocity minus the other side's, at the time of the report.</summary>
    [LuaMember] public Vector2 RelativeVelocity { get; }
}
