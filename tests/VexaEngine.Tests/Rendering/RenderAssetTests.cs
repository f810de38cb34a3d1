/*
 * Checks how the registered asset decoders turn raw bytes and shader text into textures, sprites
 * and shaders. xUnit makes a new instance for each test case, so the constructor gives each one a
 * null backend and registers the decoders before the body looks them up, and Dispose shuts
 * rendering down afterwards.
 */
namespace VexaEngine.Tests.Rendering;

public sealed class RenderAssetTests : IDisposable
{
    /// <summary>
    /// Shutdown comes first because the renderer is static state that an earlier test may have left
    /// running.
    /// </summary>
    public RenderAssetTests() { Render.Shutdown(); Render.UseBackend(new NullRenderBackend()); RenderAssets.RegisterDecoders(); }
    public void Dispose() => Render.Shutdown();

    static byte[] Png() => Texture2D.FromPixels(4, 2, Enumerable.Repeat(new Color32(1, 2, 3, 255), 8).ToArray()).EncodePng();

    [Fact]
    public void Image_assets_decode_to_textures_and_whole_image_sprites()
    {
        var tex = (Texture2D)AssetDecoders.Find(AssetKind.Texture, typeof(Texture2D))!("ui/button", Png());
        Assert.Equal(("ui/button", 4, 2), (tex.Name, tex.Width, tex.Height));
        var sprite = (Sprite)AssetDecoders.Find(AssetKind.Texture, typeof(Sprite))!("ui/button", Png());
        Assert.Equal(new Rect(0, 0, 4, 2), sprite.Rect);
        Assert.Equal((100f, 1u, WrapMode.Clamp), (sprite.PixelsPerUnit, sprite.Extrude, sprite.Texture.WrapMode));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
    }

    [Fact]
    public void Shader_assets_take_a_fragment_stage_or_both_stages()
    {
        var fragOnly = RenderAssets.DecodeShader("fx/tint", "#version 330\nuniform vec4 _Tint;\nvoid main() {}\n");
        Assert.True(fragOnly.HasProperty("_Tint"));
        Assert.False(fragOnly.HasProperty("vertexPosition"));
        // Text before the #fragment line is the vertex stage and text after it the fragment stage;
        // uniforms from both become properties of one shader.
        var both = RenderAssets.DecodeShader("fx/wave", "#version 330\nuniform float _Phase;\nvoid main() {}\n#fragment\n#version 330\nuniform sampler2D _Noise;\nvoid main() {}\n");
        Assert.True(both.HasProperty("_Phase") && both.HasProperty("_Noise"));
        Assert.False(both.HasProperty("_ObjectToClip"));
        Assert.Same(both, Shader.Find("fx/wave"));
    }

    [Fact]
    public void Bytes_that_are_not_an_image_fail_to_decode_with_the_reason()
    {
        var e = Assert.Throws<ArgumentException>(() => AssetDecoders.Find(AssetKind.Texture, typeof(Texture2D))!("x", [1, 2, 3]));
        Assert.Contains("neither PNG nor JPEG", e.Message);
    }
}
