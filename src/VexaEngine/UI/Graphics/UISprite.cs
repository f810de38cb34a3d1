using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// What an image needs of a sprite: the texture (opaque to the UI, handed to the drawer), its
/// pixel size, the sprite's rectangle in it, nine-slice borders and pixels per unit.
/// </summary>
[LuaBind]
public sealed class UISprite
{
    public UISprite(string name, Texture? texture, Vector2 textureSize, Rect rect, Vector4 border = default, float pixelsPerUnit = 100)
    {
        if (!(textureSize.X > 0) || !(textureSize.Y > 0)) throw new ArgumentOutOfRangeException(nameof(textureSize), textureSize, "texture size must be positive");
        if (rect.Width <= 0 || rect.Height <= 0 || rect.XMin < 0 || rect.YMin < 0 || rect.XMax > textureSize.X || rect.YMax > textureSize.Y)
            throw new ArgumentException($"sprite rectangle {rect} must be non-empty and inside the {textureSize.X}x{textureSize.Y} texture", nameof(rect));
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentException($"borders {border} do not fit the {rect.Width}x{rect.Height} sprite", nameof(border));
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be above 0");
        Name = name; Texture = texture; TextureSize = textureSize; Rect = rect; Border = border; PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite over a whole texture.</summary>
    public UISprite(string name, Texture? texture, int width, int height, Vector4 border = default)
        : this(name, texture, new Vector2(width, height), new Rect(0, 0, width, height), border) { }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, UISprite> FromEngine = new();

    /// <summary>An engine sprite as an image sprite, with nine-slice borders in pixels (left, bottom, right, top).</summary>
    public static UISprite From(Sprite sprite, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        return new UISprite(sprite.Name, sprite.Texture, new Vector2(sprite.Texture.Width, sprite.Texture.Height), sprite.Rect, border, sprite.PixelsPerUnit) { Source = sprite };
    }

    /// <summary>Engine sprites convert without borders; the same sprite gives the same image sprite.</summary>
    public static implicit operator UISprite?(Sprite? sprite) => sprite is null ? null : FromEngine.GetValue(sprite, s => From(s));

    /// <summary>The engine sprite this was made from, if any.</summary>
    public Sprite? Source { get; private init; }

    /// <summary>The sprite's name.</summary>
    [LuaMember] public string Name { get; }
    /// <summary>The texture it draws from; nil for a sprite without one.</summary>
    [LuaMember] public Texture? Texture { get; }
    public Vector2 TextureSize { get; }
    /// <summary>In texture pixels, origin bottom left.</summary>
    [LuaMember] public Rect Rect { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    /// <summary>Texture pixels per world unit (100 unless made otherwise); an image's native size in UI units is its pixel size times 100 over this.</summary>
    [LuaMember] public float PixelsPerUnit { get; }

    public Rect UvRect => new(Rect.X / TextureSize.X, Rect.Y / TextureSize.Y, Rect.Width / TextureSize.X, Rect.Height / TextureSize.Y);
    public bool HasBorder => Border != Vector4.Zero;
    public override string ToString() => $"UISprite '{Name}' {Rect}";
}
