using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>How an image lays its sprite over the rectangle.</summary>
[LuaBind]
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine slices: the sprite's borders keep their size and the middle stretches (a sprite without borders draws as simple).</summary>
    Sliced,
    /// <summary>Only part of the sprite, by `FillAmount`, as `FillMethod` says.</summary>
    Filled,
}
