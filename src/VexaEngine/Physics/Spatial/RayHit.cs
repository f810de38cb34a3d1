using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Where a 3D ray met a collider: point, surface normal facing the ray, distance from the origin.
/// Mesh colliders also give the triangle number, the barycentric weights of its three corners and
/// the texture coordinate there; other shapes give triangle -1 and a zero coordinate.
/// </summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, Vector2 TextureCoord, Vector3 Barycentric, int TriangleIndex)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public RigidBody? Body => Collider.AttachedBody;
}
