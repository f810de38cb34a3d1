using System.Runtime.CompilerServices;
using System.Numerics;
using VexaEngine;

namespace KivoUtils;

/// <summary>The UI's view of an engine sprite; one per sprite, so showing it twice changes nothing.</summary>
internal static class UISprites
{
    static readonly ConditionalWeakTable<Sprite, UISprite> Made = new();

    public static UISprite For(Sprite sprite)
        => Made.GetValue(sprite, s => new UISprite(s.Name, s.Texture, new Vector2(s.Texture.Width, s.Texture.Height), s.Rect, default, s.PixelsPerUnit));

    /// <summary>Whether the image shows this engine sprite.</summary>
    public static bool Shows(Image image, Sprite? sprite)
        => sprite is not null && Made.TryGetValue(sprite, out var ui) && ReferenceEquals(image.Sprite, ui);
}
