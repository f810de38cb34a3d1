/*
 * Tests shaders, materials and property blocks on the null render backend, without a graphics
 * device. A material's values, overlaid by an optional PropertyBlock, go through
 * Shader.KeywordMask to give a bit mask, and Shader.Variant turns that mask into a program. The
 * tests follow this path from declared properties and defaults, through copying and draw-time
 * checks, to keyword selection. Render is static state, so it is set up and shut down around each
 * test.
 */
using System.Numerics;

namespace VexaEngine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts on a fresh backend. Shutdown
    /// comes first to drop whatever an earlier test class left active.
    /// </summary>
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
        // Single also fails if the property is listed twice.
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
        // The copy is taken between the two _Cutoff writes, so b must hold 0.25 while a moves on
        // to 0.75.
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
        // Setting the bad value does not throw; the check happens when the material is drawn. The
        // 2.5 case lies within the range but is not a whole code.
        m.SetFloat(name, value);
        var e = Assert.Throws<InvalidOperationException>(() => Render.DrawTexture(new Rect(0, 0, 1, 1), Render.WhiteTexture, m));
        Assert.Contains("pen", e.Message);
        Assert.Contains(name, e.Message);
    }

    [Theory]
    [InlineData("", "")]                          // a plain sprite: one texture fetch and nothing else
    [InlineData("_MaskTex", "MASK")]
    [InlineData("_Cutoff=0.5", "CUTOFF")]
    [InlineData("_Cutoff=0", "")]                 // set, but to what it reads unset
    [InlineData("_Color=red", "TINT")]
    [InlineData("_Color=white", "")]
    [InlineData("_Alpha=0.5", "TINT")]
    [InlineData("_ClipRect", "CLIP")]
    [InlineData("_MaskTex _Cutoff=0.1 _Alpha=0.2", "TINT MASK CUTOFF")]
    public void The_default_shader_turns_on_only_the_keywords_a_material_uses(string set, string expected)
    {
        var shader = Shader.Find(Shader.DefaultName)!;
        var m = new Material(shader);
        // An empty set yields no items, so the material keeps its defaults and the expected mask
        // has no keywords.
        foreach (var item in set.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "_Cutoff=0.5" splits into a name and a value; "_MaskTex" has no equals sign, so the
            // pattern fails and the whole item becomes the name with an empty value.
            var (name, value) = item.Split('=') is [var n, var v] ? (n, v) : (item, "");
            switch (name)
            {
                case "_MaskTex": m.SetTexture(name, Render.WhiteTexture); break;
                case "_Color": m.Color = value == "red" ? Color.Red : Color.White; break;
                case "_ClipRect": m.SetVector(name, new Vector4(0, 0, 1, 1)); break;
                // Handles _Cutoff and _Alpha. The invariant culture keeps "0.5" readable on
                // machines that use a decimal comma.
                default: m.SetFloat(name, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        Assert.Equal(expected, Names(shader, shader.KeywordMask(m, null)));
    }

    /// <summary>
    /// Bit i of the mask stands for s.Keywords[i]. The names are then sorted into a fixed order, so
    /// expected strings such as "TINT MASK" do not depend on the order in which the shader declares
    /// them. A keyword missing from the list gets index -1 and sorts first.
    /// </summary>
    static string Names(Shader s, int mask) => string.Join(" ", s.Keywords.Where((k, i) => (mask & (1 << i)) != 0).OrderBy(k => Array.IndexOf(["TINT", "MASK", "CUTOFF", "CLIP"], k)));

    [Fact]
    public void A_property_block_turns_keywords_on_for_its_renderer_only()
    {
        var shader = Shader.Find(Shader.DefaultName)!;
        var shared = new Material(shader);
        var block = new PropertyBlock();
        block.SetTexture("_MaskTex", Render.WhiteTexture);
        // The texture is set only on the block, so the same material gives MASK with the block and
        // nothing without it.
        Assert.Equal("MASK", Names(shader, shader.KeywordMask(shared, block)));
        Assert.Equal("", Names(shader, shader.KeywordMask(shared, null)));
        // Each keyword set is its own program, made once.
        var plain = shader.Variant(0);
        var masked = shader.Variant(shader.KeywordMask(shared, block));
        Assert.NotEqual(plain.Program, masked.Program);
        // Asking again with an equal mask must return the same object, not an equal copy.
        Assert.Same(masked, shader.Variant(shader.KeywordMask(shared, block)));
    }

    [Fact]
    public void Keywords_are_declared_by_pragma_and_must_follow_declared_properties()
    {
        // Declaration order fixes the bits: GLOW is bit 0 (value 1) and FLAT is bit 1 (value 2).
        // GLOW is tied to the _Glow property, while FLAT names none and has to be enabled by hand.
        var s = Shader.FromSource("Test/Keys", "#version 330\nvoid main() {}\n",
            "#version 330\n#pragma keyword GLOW _Glow // brightens\n#pragma keyword FLAT\nuniform float _Glow;\nvoid main() {}\n");
        Assert.Equal(["GLOW", "FLAT"], s.Keywords);
        var m = new Material(s);
        m.EnableKeyword("FLAT");
        m.EnableKeyword("UNKNOWN"); // kept for a later shader, no bit here
        Assert.Equal(["FLAT", "UNKNOWN"], m.EnabledKeywords);
        // _Glow is still unset, so only FLAT counts: 1 << 1 = 2. Setting _Glow to 2 adds GLOW's
        // bit, giving 3.
        Assert.Equal(2, s.KeywordMask(m, null));
        m.SetFloat("_Glow", 2);
        Assert.Equal(3, s.KeywordMask(m, null));
        var e = Assert.Throws<ArgumentException>(() => Shader.FromSource("Test/Bad", "#version 330\nvoid main() {}\n", "#version 330\n#pragma keyword GLOW _Missing\nvoid main() {}\n"));
        Assert.Contains("_Missing", e.Message);
    }

    [Fact]
    public void Unknown_shader_is_reported_and_not_found()
    {
        // Capture has to start before Find, which reports the unknown name through the log and
        // returns null.
        using var log = Log.Capture();
        Assert.Null(Shader.Find("Nope/Missing"));
        Assert.True(log.Contains("shader 'Nope/Missing' is not supported"));
    }
}
