namespace VexaEngine;

/// <summary>One generated line: its first character, its height and its top edge (local y, up).</summary>
public readonly record struct TextLineInfo(int StartCharIdx, float Height, float TopY);
