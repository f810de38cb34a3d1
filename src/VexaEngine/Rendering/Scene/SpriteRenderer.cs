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

    public override Bounds Bounds
    {
        get
        {
            if (Sprite == null) return new Bounds(Transform.Position, Vector3.Zero);
            return TransformBounds(Sprite.Bounds, Transform.LocalToWorld);
        }
    }

    internal override bool HasSomethingToDraw => Sprite != null;

    internal override void Draw()
    {
        if (Sprite == null) return;
        Render.DrawSprite(Sprite, Transform.LocalToWorld, Color, Material, FlipX, FlipY, PropertyBlock);
    }

    internal static Bounds TransformBounds(Bounds local, in Matrix4x4 m)
    {
        var min = local.Min; var max = local.Max;
        var b = new Bounds(Vector3.Transform(min, m), Vector3.Zero);
        for (int i = 1; i < 8; i++)
            b.Encapsulate(Vector3.Transform(new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z), m));
        return b;
    }
}
