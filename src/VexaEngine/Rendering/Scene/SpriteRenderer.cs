using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Draws a sprite at its object's transform, tinted, through the default material unless given one.</summary>
[LuaBind]
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The sprite drawn, at its pivot on the object; nil draws nothing.</summary>
    [LuaMember] public Sprite? Sprite { get; set; }
    /// <summary>Tint multiplied with the sprite's pixels; white by default.</summary>
    [LuaMember] public Color Color { get; set; } = Color.White;
    /// <summary>Mirrors the sprite left to right, without changing the transform.</summary>
    [LuaMember] public bool FlipX { get; set; }
    /// <summary>Mirrors the sprite top to bottom, without changing the transform.</summary>
    [LuaMember] public bool FlipY { get; set; }

    internal override Bounds WorldBounds(in Matrix4x4 localToWorld)
        => Sprite == null ? new Bounds(localToWorld.Translation, Vector3.Zero) : TransformBounds(Sprite.Bounds, localToWorld);

    internal override bool HasSomethingToDraw => Sprite != null;

    internal override void Draw(in Matrix4x4 localToWorld)
    {
        if (Sprite == null) return;
        Render.DrawSprite(Sprite, localToWorld, Color, Material, FlipX, FlipY, PropertyBlock);
    }
}
