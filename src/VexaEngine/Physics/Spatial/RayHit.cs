using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// Where a 3D ray met a collider: point, surface normal facing the ray, distance from the origin.
/// Mesh colliders also give the triangle number, the barycentric weights of its three corners and
/// the texture coordinate there; other shapes give triangle -1 and a zero coordinate.
/// </summary>
[LuaBind]
public sealed record RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, Vector2 TextureCoord, Vector3 Barycentric, int TriangleIndex)
{
    /// <summary>The collider the ray met.</summary>
    [LuaMember] public Collider Collider { get; } = Collider;
    /// <summary>Where the ray met the surface, in world units.</summary>
    [LuaMember] public Vector3 Point { get; } = Point;
    /// <summary>Unit surface normal at the point, facing the ray.</summary>
    [LuaMember] public Vector3 Normal { get; } = Normal;
    /// <summary>World units from the ray's origin to the point.</summary>
    [LuaMember] public float Distance { get; } = Distance;
    /// <summary>The mesh's texture coordinate at the point, interpolated from the triangle's corners; (0, 0) for other shapes.</summary>
    [LuaMember] public Vector2 TextureCoord { get; } = TextureCoord;
    /// <summary>Weights of the triangle's three corners at the point (they sum to 1); zero for other shapes.</summary>
    [LuaMember] public Vector3 Barycentric { get; } = Barycentric;
    /// <summary>Number of the mesh triangle hit (its first index is at 3 times this); -1 for other shapes.</summary>
    [LuaMember] public int TriangleIndex { get; } = TriangleIndex;
    /// <summary>The collider's object.</summary>
    [LuaMember] public SceneObject SceneObject => Collider.SceneObject;
    /// <summary>The collider's transform.</summary>
    [LuaMember] public Transform Transform => Collider.Transform;
    /// <summary>The rigid body the collider moves with; nil when none.</summary>
    [LuaMember] public RigidBody? Body => Collider.AttachedBody;
}
