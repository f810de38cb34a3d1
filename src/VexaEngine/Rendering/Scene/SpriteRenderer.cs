using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>Draws a sprite at its object's transform, tinted, through the default material unless given one.</summary>
[LuaBind]
public sealed class SpriteRenderer : Renderer
{
    [LuaMember] public Sprite? Sprite { get; set; }
    [LuaMember] public Color Color { get; set; } = Color.White;
    [LuaMember] public bool FlipX { get; set; }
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
