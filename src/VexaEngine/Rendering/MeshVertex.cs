using System.Numerics;
using System.Runtime.InteropServices;

namespace VexaEngine;

/// <summary>
/// One mesh vertex as the device keeps it: 52 bytes, position, texture coordinate, colour, normal and
/// tangent (xyz; w the sign that makes the bitangent cross(normal, tangent.xyz) × w). Meshes without
/// normals or tangents get the flat defaults of a quad facing the camera with u along +x and v along
/// +y: normal (0, 0, -1), tangent (1, 0, 0, -1).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct MeshVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color32 Color;
    public Vector3 Normal;
    public Vector4 Tangent;

    public const int SizeInBytes = 52;
    public static readonly Vector3 DefaultNormal = new(0, 0, -1);
    public static readonly Vector4 DefaultTangent = new(1, 0, 0, -1);
}
