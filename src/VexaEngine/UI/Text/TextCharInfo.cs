using System.Numerics;

namespace VexaEngine;

/// <summary>One generated character: the pen position on its baseline and its advance.</summary>
public readonly record struct TextCharInfo(Vector2 CursorPos, float CharWidth);
