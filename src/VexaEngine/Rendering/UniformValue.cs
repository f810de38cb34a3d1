using System.Numerics;

namespace VexaEngine;

/// <summary>One shader uniform to set for a draw: its location in the program and its value.</summary>
public struct UniformValue
{
    public int Location;
    public UniformKind Kind;
    public Vector4 Vector;      // Float uses X
    public Matrix4x4 Matrix;
    public int TextureId;       // backend texture id for Texture
}
