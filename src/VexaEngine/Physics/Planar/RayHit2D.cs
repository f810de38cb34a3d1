using System.Numerics;

namespace VexaEngine;

/// <summary>Where a 2D ray met a collider. A ray that starts inside a collider meets it at distance 0.</summary>
public readonly record struct RayHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public RigidBody2D? Body => Collider.AttachedBody;
}
