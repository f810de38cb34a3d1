using System.Numerics;

namespace VexaEngine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    public MaterialTests() { Render.Shutdown(); Render.UseBackend(new NullRenderBackend()); }
    public void Dispose() => Render.Shutdown();

    [Fact]
    public void Built_in_shader_declares_the_properties_materials_drive()
    {
        var s = Shader.Find(Shader.DefaultName)!;
        foreach (var name in new[] { "_MainTex", "_MaskTex", "_Color", "_Alpha", "_Cutoff", "_BlendSrc", "_BlendDst", "_CullMode" })
            Assert.True(s.HasProperty(name), name);
        Assert.False(s.HasProperty("_ObjectToClip"));
        var reveal = Shader.Find(Shader.RevealName)!;
        Assert.True(reveal.HasProperty("_SourceTex") && reveal.HasProperty("_RenderTex"));
        Assert.Equal(ShaderPropertyType.Texture, reveal.Properties.Single(p => p.Name == "_RenderTex").Type);
    }

    [Theory]
    [InlineData("_Color", 1f)]
    [InlineData("_Alpha", 1f)]
    [InlineData("_BlendSrc", 5f)]
    [InlineData("_BlendDst", 10f)]
    [InlineData("_Cutoff", 0f)]
    [InlineData("_CullMode", 0f)]
    public void Unset_properties_read_their_defaults(string name, float expected)
        => Assert.Equal(expected, new Material(Shader.Find(Shader.DefaultName)!).GetFloat(name));

    [Fact]
    public void Copy_keeps_values_but_not_later_changes()
    {
        var a = new Material(Shader.Find(Shader.DefaultName)!);
        a.SetFloat("_Cutoff", 0.25f);
        a.SetMatrix("_Proj", Matrix4x4.CreateScale(2));
        var b = new Material(a);
        a.SetFloat("_Cutoff", 0.75f);
        Assert.Equal(0.25f, b.GetFloat("_Cutoff"));
        Assert.Equal(2f, b.GetMatrix("_Proj").M11);
        Assert.True(b.HasProperty("_Proj"));
    }

    [Theory]
    [InlineData("_BlendSrc", 11f)]
    [InlineData("_BlendDst", -1f)]
    [InlineData("_BlendSrc", 2.5f)]
    [InlineData("_CullMode", 3f)]
    public void Codes_out_of_range_are_refused_at_draw(string name, float value)
    {
        var m = new Material(Shader.Find(Shader.DefaultName)!) { Name = "pen" };
        m.SetFloat(name, value);
        var e = Assert.Throws<InvalidOperationException>(() => Render.DrawTexture(new Rect(0, 0, 1, 1), Render.WhiteTexture, m));
        Assert.Contains("pen", e.Message);
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void Unknown_shader_is_reported_and_not_found()
    {
        using var log = Log.Capture();
        Assert.Null(Shader.Find("Nope/Missing"));
        Assert.True(log.Contains("shader 'Nope/Missing' is not supported"));
    }
}
