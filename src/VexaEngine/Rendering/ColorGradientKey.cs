namespace VexaEngine;

/// <summary>A colour at a time from 0 to 1 along a gradient (its alpha is ignored; alpha has its own keys).</summary>
public readonly record struct ColorGradientKey(Color Color, float Time);
