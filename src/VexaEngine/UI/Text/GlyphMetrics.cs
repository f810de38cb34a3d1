using System.Numerics;

namespace VexaEngine;

/// <summary>
/// One character's box at a font size, in UI units with y up: its corners relative to the pen
/// on the baseline, how far the pen then moves, and where it sits in the font's atlas.
/// </summary>
public readonly record struct GlyphMetrics(Vector2 Min, Vector2 Max, float Advance, Rect Uv);
