using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Where a 2D ray met a collider. A ray that starts inside a collider meets it at distance 0.</summary>
[LuaBind]
public sealed record RayHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    [LuaMember] public Collider2D Collider { get; } = Collider;
    [LuaMember] public Vector2 Point { get; } = Point;
    [LuaMember] public Vector2 Normal { get; } = Normal;
    [LuaMember] public float Distance { get; } = Distance;
    [LuaMember] public SceneObject SceneObject => Collider.SceneObject;
    [LuaMember] public Transform Transform => Collider.Transform;
    [LuaMember] public RigidBody2D? Body => Collider.AttachedBody;
}
