using System.Numerics;

namespace VexaEngine;

/// <summary>
/// One side's view of two touching 2D colliders. The point and normal are representative, not a
/// full manifold: halfway between the surfaces for two circles, the nearest outline point for a circle against an outline,
/// the mean of the overlapping corners otherwise. The normal points from the other collider towards this one.
/// </summary>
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

    public Collider2D Collider { get; }
    public Collider2D OtherCollider { get; }
    public RigidBody2D? Body { get; }
    public RigidBody2D? OtherBody { get; }
    public SceneObject OtherObject => OtherCollider.SceneObject;
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    /// <summary>This side's velocity minus the other side's, at the time of the report.</summary>
    public Vector2 RelativeVelocity { get; }
}
