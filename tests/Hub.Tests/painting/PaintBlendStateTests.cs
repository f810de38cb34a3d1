/*
 * Checks the material state that the painters leave behind, comparing blend factors, opacity,
 * cut-off and colour factor as short strings such as "5/10 a1 c0.01". Helpers build a painter, set
 * its type and erase switch, call Init and hand it back, and the tables give the strings expected
 * for each paint type. The first-generation painter makes its own materials in Init, while the V2
 * and mesh painters must be given theirs beforehand. The switch is tested both as Init finds it
 * and flipped afterwards, because the two can leave different values.
 */
using Hub.Tests.App;
using KivoPainter;
using VexaEngine;
using V2 = KivoPainterV2;

namespace Hub.Tests.Painting;

/// <summary>
/// The material state each painter sets: blend factor codes, opacity, cut-off and colour factor, per
/// paint type, at Init and when the erase switch flips. What the codes do to pixels is in the pixel tests.
/// </summary>
public class PaintBlendStateTests : HostTest
{
    /// <summary>
    /// Joins the values as "source/destination", then " a" for opacity and " c" for cut-off, so one
    /// string comparison covers up to four floats: factors 5 and 10, opacity 0.5 and cut-off 0 give
    /// "5/10 a0.5 c0". Pass false for withAlpha where only the blend pair is under test.
    /// </summary>
    static string State(Material m, bool withAlpha = true) => $"{m.GetFloat("_BlendSrc")}/{m.GetFloat("_BlendDst")}"
        + (withAlpha ? $" a{m.GetFloat("_Alpha")} c{m.GetFloat("_Cutoff")}" : "");

    /// <summary>
    /// Type, switch and colour are all set before Init, which chooses the materials from them. A
    /// null pen leaves the painter's default colour in place. The 8 x 8 canvas keeps Init cheap, as
    /// no test here reads pixels.
    /// </summary>
    static RenderTexturePainter First(PaintType type, bool erase, Color? pen = null)
    {
        var p = new SceneObject("Painter").AddComponent<RenderTexturePainter>();
        p.paintType = type;
        p.isErase = erase;
        if (pen is { } c) p.penColor = c;
        p.canvasWidth = p.canvasHeight = 8;
        p.Init();
        return p;
    }

    /// <summary>
    /// Only the two painting line rows expect a0.5 on the pen: there the pen material's opacity
    /// follows the 0.5 alpha of the colour that the test passes in. With the eraser on, the same
    /// line type expects a1, so pen transparency must not weaken erasing.
    /// </summary>
    public static TheoryData<PaintType, bool, string, string, string> FirstGeneration() => new()
    {
        // type, erase, canvas material, pen material, shader of the canvas
        { PaintType.DrawLine, false, "1/10 a1 c0", "5/10 a0.5 c0", Shader.PaintName },
        { PaintType.DrawColorfulLine, false, "1/10 a1 c0", "5/10 a0.5 c0", Shader.PaintName },
        { PaintType.None, false, "5/10 a1 c0.02", "5/10 a1 c0.01", Shader.PaintName },
        { PaintType.Scribble, false, "5/10 a1 c0.02", "5/1 a1 c0.01", Shader.ScribbleName },
        { PaintType.DrawLine, true, "1/10 a1 c0", "0/10 a1 c0.01", Shader.PaintName },
        { PaintType.None, true, "5/10 a1 c0.02", "0/10 a1 c0.01", Shader.PaintName },
        { PaintType.Scribble, true, "5/10 a1 c0.02", "0/10 a1 c0.01", Shader.ScribbleName },
    };

    [Theory]
    [MemberData(nameof(FirstGeneration))]
    public void The_render_texture_painter_makes_its_materials_for_the_paint_type(PaintType type, bool erase, string canvas, string pen, string shader)
    {
        // The half-transparent colour is deliberate: with an opaque one, the a0.5 and a1 rows of
        // the table could not be told apart.
        var p = First(type, erase, new Color(1, 0, 0, 0.5f));
        Assert.Equal(canvas, State(p.canvasMat!));
        Assert.Equal(pen, State(p.penMat!));
        Assert.Equal(shader, p.canvasMat!.Shader.Name);
        Assert.Equal(Shader.PaintName, p.penMat!.Shader.Name);
        Assert.Equal(2f, p.penMat.GetFloat("_CullMode"));
        Assert.Equal(2f, p.canvasMat.GetFloat("_CullMode"));
        // A scribble canvas takes the painted texture in its _RenderTex slot, while the other
        // types show it as the main texture, so the slot to check depends on the type.
        var texture = type == PaintType.Scribble ? p.canvasMat.GetTexture("_RenderTex") : p.canvasMat.MainTex;
        Assert.Same(p.renderTexture, texture);
        // Line canvases start from opaque white; the eraser makes the canvas colour opaque, scribble clear.
        var expected = type is PaintType.DrawLine or PaintType.DrawColorfulLine ? 1f : erase ? 1f : 0f;
        Assert.Equal(expected, p.canvasColor.A);
    }

    // Erase switch after Init: off→on, then on→off, as "src/dst factorA" (factorA where set).
    public static TheoryData<string, PaintType, string, string> EraseFlips() => new()
    {
        { "first", PaintType.DrawLine, "0/10 f0", "5/10 f1" },
        { "first", PaintType.DrawColorfulLine, "0/10 f0", "5/10 f1" },
        { "first", PaintType.None, "0/10", "5/5" },
        { "first", PaintType.Scribble, "0/10", "5/1" },
    };

    [Theory]
    [MemberData(nameof(EraseFlips))]
    public void The_erase_switch_sets_the_pen_blend_and_clears_the_cut_off(string _, PaintType type, string on, string off)
    {
        // Starts in painting mode, so the assignment to true below is a real change and the setter
        // has work to do.
        var p = First(type, false);
        p.isErase = true;
        Assert.Equal(on, Flip(p.penMat!, type is PaintType.DrawLine or PaintType.DrawColorfulLine));
        // For None and Scribble, Init leaves 0.01 here, so a zero proves that the switch itself
        // rewrites the cut-off. An eraser switched on later therefore differs from one already on
        // at Init, which keeps 0.01.
        Assert.Equal(0f, p.penMat!.GetFloat("_Cutoff"));
        p.isErase = false;
        // Switching back does not always restore what Init set: a None pen starts at 5/10 but
        // returns to 5/5.
        Assert.Equal(off, Flip(p.penMat, type is PaintType.DrawLine or PaintType.DrawColorfulLine));
    }

    /// <summary>
    /// The colour factor is added only for line types, giving for example "0/10 f0"; for other
    /// types it is left out of the string and so goes unchecked.
    /// </summary>
    static string Flip(Material m, bool line) => State(m, false) + (line ? $" f{m.GetFloat("_FactorA")}" : "");

    [Theory]
    [InlineData(PaintType.DrawLine, false, "1/10")]
    [InlineData(PaintType.Scribble, false, "1/1")]
    [InlineData(PaintType.None, true, "0/10")]
    public void The_alpha_channel_accumulates_coverage_with_source_alpha_read_as_one(PaintType type, bool erase, string alpha)
    {
        // The alpha channel has its own factor pair, apart from the colour pair: a DrawLine pen
        // that blends colour with 5/10 is expected to blend alpha with 1/10.
        var p = First(type, erase);
        Assert.Equal(alpha, $"{p.penMat!.GetFloat("_BlendSrcAlpha")}/{p.penMat.GetFloat("_BlendDstAlpha")}");
        // Two assignments are needed because setting the switch to the value it already has does
        // nothing. Going away and back makes the setter run twice and must end on the same alpha
        // factors as Init.
        p.isErase = !erase;
        p.isErase = erase;
        Assert.Equal(alpha, $"{p.penMat.GetFloat("_BlendSrcAlpha")}/{p.penMat.GetFloat("_BlendDstAlpha")}");
    }

    [Fact]
    public void Setting_the_erase_switch_to_its_value_or_before_Init_touches_no_material()
    {
        var p = First(PaintType.None, false);
        // 0.5 is a marker that neither Init nor the switch writes in these tests. A real flip
        // would reset the cut-off to 0, so finding the marker still there shows that the setter
        // returned without touching the material.
        p.penMat!.SetFloat("_Cutoff", 0.5f);
        p.isErase = false;
        Assert.Equal(0.5f, p.penMat.GetFloat("_Cutoff"));

        // Before Init there is no pen material, so the switch can only remember its value. The
        // Init further down must then pick it up, giving the same "0/10 a1 c0.01" as the erasing
        // None row of the first table.
        var early = new SceneObject("Early").AddComponent<RenderTexturePainter>();
        early.isErase = true;
        Assert.True(early.isErase);
        Assert.Null(early.penMat);
        early.paintType = PaintType.None;
        early.canvasWidth = early.canvasHeight = 8;
        early.Init();
        Assert.Equal("0/10 a1 c0.01", State(early.penMat!));
    }

    /// <summary>
    /// V2 painters do not create their materials, so the pen and canvas materials must be assigned
    /// before Init. Only plain Scribble gets the scribble shader on its first canvas; the overlay
    /// type keeps the paint shader there and needs withSecond for its reveal layer.
    /// </summary>
    static (V2.Painter Painter, Material Pen, Material Canvas) Second(V2.PaintType type, bool erase = false, bool withSecond = false)
    {
        var p = new SceneObject("V2").AddComponent<V2.Painter>();
        p.paintType = type;
        p.isErase = erase;
        p.penMat = new Material(Shader.Find(Shader.PaintName)!);
        p.canvasMat = new Material(Shader.Find(type is V2.PaintType.Scribble ? Shader.ScribbleName : Shader.PaintName)!);
        if (withSecond) p.canvasMat2 = new Material(Shader.Find(Shader.ScribbleName)!);
        p.Init();
        return (p, p.penMat, p.canvasMat);
    }

    public static TheoryData<V2.PaintType, string, string> SecondGeneration() => new()
    {
        // painting, then erasing
        { V2.PaintType.DrawLine, "5/10 f1", "0/10 f0" },
        { V2.PaintType.DrawColorfulLine, "5/10 f1", "0/10 f0" },
        { V2.PaintType.None, "5/5", "0/10" },
        { V2.PaintType.Scribble, "5/1", "0/10" },
    };

    [Theory]
    [MemberData(nameof(SecondGeneration))]
    public void Painter_V2_sets_its_pen_through_the_erase_rules_at_Init(V2.PaintType type, string painting, string erasing)
    {
        // Each row builds three painters: one initialised painting, one initialised erasing, and
        // one flipped on and off. Here the flip must return exactly to the Init state, so None is
        // 5/5 from the start, unlike the first-generation painter.
        bool line = type is V2.PaintType.DrawLine or V2.PaintType.DrawColorfulLine;
        Assert.Equal(painting, Flip(Second(type).Pen, line));
        Assert.Equal(erasing, Flip(Second(type, erase: true).Pen, line));
        var (p, pen, _) = Second(type);
        p.isErase = true;
        p.isErase = false;
        Assert.Equal(painting, Flip(pen, line));
    }

    [Fact]
    public void Painter_V2_overlay_layers_the_reveal_over_the_canvas_and_stays_uninitialised_without_its_second_material()
    {
        // The first canvas texture is shown as the main texture of canvasMat, and the second goes
        // to the _RenderTex slot of the reveal material, so each layer has its own texture to
        // paint into.
        var (p, pen, canvas) = Second(V2.PaintType.ScribbleOverlay, withSecond: true);
        Assert.True(p.isInited);
        Assert.Equal("5/10", State(pen, false));
        Assert.Equal("1/0", State(p.canvasMat2!, false));
        Assert.Same(p.renderTexture, canvas.MainTex);
        Assert.Same(p.renderTexture2, p.canvasMat2!.GetTexture("_RenderTex"));

        // Everything but the second canvas material is supplied, so that gap alone must stop Init,
        // and it must do so before a render texture is made. A failed Init is not final: once the
        // material is assigned, the same painter initialises on the next call.
        var lone = new SceneObject("Lone").AddComponent<V2.Painter>();
        lone.paintType = V2.PaintType.ScribbleOverlay;
        lone.penMat = new Material(Shader.Find(Shader.PaintName)!);
        lone.canvasMat = new Material(Shader.Find(Shader.PaintName)!);
        lone.Init();
        Assert.Contains("canvasMat2 is Null.", Logs.Messages(LogLevel.Error));
        Assert.False(lone.isInited);
        Assert.Null(lone.renderTexture);
        lone.canvasMat2 = new Material(Shader.Find(Shader.ScribbleName)!);
        lone.Init();
        Assert.True(lone.isInited);
        Assert.NotNull(lone.renderTexture2);
    }

    [Fact]
    public void Painter_V2_without_its_materials_reports_and_stays_uninitialised()
    {
        var p = new SceneObject("Bare").AddComponent<V2.Painter>();
        p.Init();
        Assert.Contains("Pen And CanvasMat is Null.", Logs.Messages(LogLevel.Error));
        Assert.False(p.isInited);
    }

    // Set up through the fields the siblings share; Init through the sibling's own surface.
    static T Mesh<T>(PaintType type, bool erase, bool twoLayers = false) where T : Hub.Painting.MeshPainter
    {
        // The pen, canvas and source picture are all in place before Init.
        var p = new SceneObject(typeof(T).Name).AddComponent<T>();
        Hub.Painting.MeshPainter m = p;
        m.paintType = type;
        m.m_isEraser = erase;
        m.penMat = new Material(Shader.Find(Shader.PaintName)!);
        m.canvasMat = new Material(Shader.Find(Shader.MeshCanvasName)!);
        if (twoLayers) m.canvasMat2 = new Material(Shader.Find(Shader.MeshCanvasRevealName)!);
        // One pixel is enough: Init refuses a null source picture but these tests never look at
        // its colours.
        m.m_sourceTex = Texture2D.FromPixels(1, 1, [new Color32(1, 2, 3, 255)]);
        // The cast goes through object because C# has no direct conversion from a type parameter
        // to an unrelated derived class. A T other than Paint3D or Paint3DEx would fail here with
        // an invalid cast.
        if (p is Paint3D a) a.Init(); else ((Paint3DEx)(object)p).Init();
        return p;
    }

    /// <summary>
    /// Painting with Scribble is the one row where the two siblings disagree: 5/10 for Paint3D
    /// against 5/1 for Paint3DEx. Keep separate columns so that a change to one sibling's rules
    /// shows up.
    /// </summary>
    public static TheoryData<PaintType, bool, string, string> MeshGenerations() => new()
    {
        // type, erasing, Paint3D, Paint3DEx
        { PaintType.DrawLine, false, "5/10", "5/10" },
        { PaintType.DrawColorfulLine, false, "5/10", "5/10" },
        { PaintType.None, false, "5/5", "5/5" },
        { PaintType.Scribble, false, "5/10", "5/1" },
        { PaintType.Scribble, true, "0/10", "0/10" },
        { PaintType.None, true, "0/10", "0/10" },
    };

    [Theory]
    [MemberData(nameof(MeshGenerations))]
    public void The_mesh_painters_set_their_pen_as_their_own_erase_rules_say(PaintType type, bool erasing, string paint3D, string paint3DEx)
    {
        var a = Mesh<Paint3D>(type, erasing);
        var b = Mesh<Paint3DEx>(type, erasing);
        Assert.Equal(paint3D, State(a.penMat!, false));
        Assert.Equal(paint3DEx, State(b.penMat!, false));
        Assert.Equal(1f, a.penMat!.GetFloat("_FactorA")); // mesh painters leave the colour factor at its default
        // With a single layer the painted texture sits in _RenderTex for every type in the table,
        // unlike the two-layer set-up, where the first canvas shows it as its main texture.
        Assert.Same(a.renderTexture, a.canvasMat!.GetTexture("_RenderTex"));
    }

    [Fact]
    public void Two_layer_mesh_painting_replaces_with_the_reveal_layer_and_blends_the_pen_normally()
    {
        // Supplying canvasMat2 is what turns on the second layer. The reveal material then
        // receives both the second render texture and the source picture, while the first canvas
        // keeps the first texture.
        var p = Mesh<Paint3D>(PaintType.Scribble, false, twoLayers: true);
        Assert.Equal("5/10", State(p.penMat!, false));
        Assert.Equal("1/0", State(p.canvasMat2!, false));
        Assert.Same(p.renderTexture, p.canvasMat!.MainTex);
        Assert.Same(p.renderTexture2, p.canvasMat2!.GetTexture("_RenderTex"));
        Assert.Same(p.sourceTex, p.canvasMat2.GetTexture("_SourceTex"));
    }

    [Fact]
    public void A_mesh_painter_without_its_source_picture_stays_uninitialised()
    {
        // Both materials are given, so the missing source picture is the only reason left for Init
        // to log its error and stop.
        var p = new SceneObject("NoSource").AddComponent<Paint3D>();
        p.penMat = new Material(Shader.Find(Shader.PaintName)!);
        p.canvasMat = new Material(Shader.Find(Shader.MeshCanvasName)!);
        p.Init();
        Assert.Contains("m_sourceTex 不能为null!", Logs.Messages(LogLevel.Error));
        Assert.False(p.isInited);
    }
}
