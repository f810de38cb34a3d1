namespace VexaEngine;

/// <summary>The uniform types a material can feed: float, vec4, mat4 and sampler2D.</summary>
public enum ShaderPropertyType { Float, Vector, Matrix, Texture }
