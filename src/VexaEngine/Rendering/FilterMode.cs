namespace VexaEngine;

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    /// <summary>Bilinear between mipmap levels; same as bilinear on a texture without mipmaps.</summary>
    Trilinear = 2,
}
