using System.Numerics;

namespace VexaEngine;

/// <summary>
/// Lets bundles hand out rendering types: image assets as <see cref="Texture2D"/> or as a
/// <see cref="Sprite"/> (or an image's <see cref="UISprite"/>) over the whole image, and shader assets as <see cref="Shader"/>.
/// A shader asset is a fragment stage over the default vertex stage, or both stages with a line
/// reading "#fragment" between them.
/// </summary>
public static class RenderAssets
{
    public const string FragmentSeparator = "#fragment";

    /// <summary>Call once at start-up, before bundles load rendering assets.</summary>
    public static void RegisterDecoders()
    {
        AssetDecoders.Register(AssetKind.Texture, typeof(Texture2D), (name, bytes) => DecodeTexture(name, bytes));
        AssetDecoders.Register(AssetKind.Texture, typeof(Sprite), (name, bytes) => WholeSprite(name, bytes));
        // Images' sprites (Image.Sprite) set from templates.
        AssetDecoders.Register(AssetKind.Texture, typeof(UISprite), (name, bytes) => UISprite.From(WholeSprite(name, bytes)));
        AssetDecoders.Register(AssetKind.Shader, typeof(Shader), (name, bytes) => DecodeShader(name, TextAsset.DecodeUtf8(bytes)));
    }

    static Sprite WholeSprite(string name, byte[] bytes)
    {
        var t = DecodeTexture(name, bytes);
        t.WrapMode = WrapMode.Clamp;
        var s = Sprite.Create(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f), 100f, 1);
        s.Name = name;
        return s;
    }

    static Texture2D DecodeTexture(string name, byte[] bytes)
    {
        var t = Texture2D.FromImageBytes(bytes);
        t.Name = name;
        return t;
    }

    internal static Shader DecodeShader(string name, string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int split = Array.FindIndex(lines, l => l.Trim() == FragmentSeparator);
        if (split < 0) return Shader.FromSource(name, Shader.DefaultVertexSource, text);
        return Shader.FromSource(name, string.Join('\n', lines[..split]), string.Join('\n', lines[(split + 1)..]));
    }
}
