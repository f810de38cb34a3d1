namespace VexaEngine;

/// <summary>What an entry of a bundle holds. The numbers are stored in the file; never renumber.</summary>
public enum AssetKind : byte
{
    Bytes = 0,
    Text = 1,
    Template = 2,
    Manifest = 3,
    Texture = 4,
    Sprite = 5,
    AudioClip = 6,
    Material = 7,
    Shader = 8,
    Mesh = 9,
    Font = 10,
    AnimationClip = 11,
}
