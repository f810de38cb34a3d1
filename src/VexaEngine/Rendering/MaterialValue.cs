using System.Numerics;

namespace VexaEngine;

/// <summary>One stored material property.</summary>
internal struct MaterialValue
{
    public ShaderPropertyType Type;
    public Vector4 Vector;   // Float uses X
    public Matrix4x4 Matrix;
    public Texture? Texture;
}
