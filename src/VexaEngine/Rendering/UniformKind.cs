/*
 * Tells which field of a UniformValue carries the value.
 */
namespace VexaEngine;

public enum UniformKind { Float, Vector, Matrix, Texture }
