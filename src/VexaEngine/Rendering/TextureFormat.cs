namespace VexaEngine;

/// <summary>Byte order of a texture's raw pixel data (what raw reads and writes use).</summary>
public enum TextureFormat
{
    RGBA32 = 4,
    ARGB32 = 5,
}
