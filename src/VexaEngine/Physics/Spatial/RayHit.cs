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
    [LuaMember] public Collider Collider { get; } = Collider;
    [LuaMember] public Vector3 Point { get; } = Point;
    [LuaMember] public Vector3 Normal { get; } = Normal;
    [LuaMember] public float Distance { get; } = Distance;
    [LuaMember] public Vector2 TextureCoord { get; } = TextureCoord;
    [LuaMember] public Vector3 Barycentric { get; } = Barycentric;
    [LuaMember] public int TriangleIndex { get; } = TriangleIndex;
    [LuaMember] public SceneObject SceneObject => Collider.SceneObject;
    [LuaMember] public Transform Transform => Collider.Transform;
    [LuaMember] public RigidBody? Body => Collider.AttachedBody;
}
