namespace VexaEngine;

/// <summary>How a sprite's outline is meshed. Both draw as the full rectangle here.</summary>
public enum SpriteMeshType
{
    FullRect = 0,
    Tight = 1,
}
