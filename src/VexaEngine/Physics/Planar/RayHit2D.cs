using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Where a 2D ray met a collider. A ray that starts inside a collider meets it at distance 0.</summary>
[LuaBind]
public sealed record RayHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    /// <summary>The collider the ray met.</summary>
    [LuaMember] public Collider2D Collider { get; } = Collider;
    /// <summary>Where the ray met its outline, in world units (the origin when it starts inside).</summary>
    [LuaMember] public Vector2 Point { get; } = Point;
    /// <summary>Unit surface normal at the point, facing the ray; zero for a point cast without a direction.</summary>
    [LuaMember] public Vector2 Normal { get; } = Normal;
    /// <summary>World units from the ray's origin to the point.</summary>
    [LuaMember] public float Distance { get; } = Distance;
    /// <summary>The collider's object.</summary>
    [LuaMember] public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>The collider's transform.</summary>
    [LuaMember] public Transform Transform => Collider.Transform;
    /// <summary>The rigid body the collider moves with; nil when none.</summary>
    [LuaMember] public RigidBody2D? Body => Collider.AttachedBody;
}
