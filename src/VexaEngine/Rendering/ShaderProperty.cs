/*
 * Pairs a property name with its uniform type; equality compares both.
 */
namespace VexaEngine;

public readonly record struct ShaderProperty(string Name, ShaderPropertyType Type);
