/*
 * Checks the two mesh painters, Paint3D and Paint3DEx, by reading back the pixels they draw. Model
 * builds a textured quad with a collider, SetUp fills in the materials, pen and layer size, and
 * NewPaint3D or NewPaint3DEx then calls Init and runs one frame. Strokes enter through Drawing,
 * which casts a ray from a screen point, or through Drawing2, which takes a texture coordinate
 * directly; EndDraw closes them. Each test runs inside RenderThread.Run and compares exact colours
 * or counts of painted pixels, often to show where the two painters differ.
 */
using System.Numerics;
using Hub.Painting;
using KivoPainter;
using VexaEngine;
using VexaEngine.Tests.Rendering;
using static Hub.Tests.Painting.PaintScene;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace Hub.Tests.Painting;

/// <summary>The mesh painters on a model that fills the screen, hit by camera rays, drawing on the real device.</summary>
public class MeshPainterPixelTests
{
    // A 128 x 128 pixel quad with texture coordinates and a mesh collider: screen (x, y) is uv (x, y) / 128.
    static SceneObject Model(PaintScene scene, string name = "Model")
    {
        // Renderer and collider share one mesh, so the texture coordinate a ray hits is the one
        // shown at that screen point.
        var o = new SceneObject(name);
        var mesh = PainterQuad.Build(scene.Width, scene.Height);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>();
        o.AddComponent<MeshCollider>().Mesh = mesh;
        return o;
    }

    /// <summary>
    /// Has to run before Init. With the default size of 64 on a screen of 128, one layer pixel
    /// covers two screen pixels each way, so screen x 32 becomes layer x 16.
    /// </summary>
    static void SetUp(MeshPainter m, PaintType type, bool twoLayers = false, int size = 64)
    {
        m.paintType = type;
        m.useVectorGraphic = false;
        m.m_renderTexWidth = m.m_renderTexHeight = size;
        // The white 4 x 4 pen takes its colour from m_penColor, so one full stamp is 16 blue
        // pixels.
        m.penMat = new Material(Shader.Find(Shader.PaintName)!) { MainTex = Solid(4, 4, Rgba(255, 255, 255, 255)) };
        m.canvasMat = new Material(Shader.Find(Shader.MeshCanvasName)!) { MainTex = Solid(4, 4, Rgba(20, 20, 20, 255)) };
        if (twoLayers) m.canvasMat2 = new Material(Shader.Find(Shader.MeshCanvasRevealName)!);
        m.m_sourceTex = Solid(8, 8, Rgba(250, 200, 0, 255));
        m.m_penColor = Color.Blue;
        // The renderer draws the materials in this order, which puts the reveal layer over the
        // canvas.
        m.GetComponent<MeshRenderer>()!.Materials = twoLayers ? [m.canvasMat, m.canvasMat2] : [m.canvasMat];
    }

    static Paint3D NewPaint3D(PaintScene scene, PaintType type = PaintType.DrawLine, bool twoLayers = false)
    {
        var p = Model(scene).AddComponent<Paint3D>();
        SetUp(p, type, twoLayers);
        p.Init();
        scene.Host.RunFrames(1); // the collider lookup before the first frame
        return p;
    }

    static Paint3DEx NewPaint3DEx(PaintScene scene, PaintType type = PaintType.DrawLine, bool twoLayers = false)
    {
        var p = Model(scene).AddComponent<Paint3DEx>();
        SetUp(p, type, twoLayers);
        p.Init();
        scene.Host.RunFrames(1); // the collider lookup before the first frame
        return p;
    }

    /// <summary>
    /// Counts by alpha, so a cleared transparent layer gives 0 while opaque black would count as
    /// painted.
    /// </summary>
    static int Painted(RenderTexture rt) => rt.ReadPixels().Count(px => px.A > 0);

    [Fact]
    public void A_tap_through_the_ray_leaves_one_stamp_on_Paint3D_and_none_on_Paint3DEx() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var a = NewPaint3D(scene);
        a.Drawing(scene.Screen(32, 32));
        a.EndDraw();
        Assert.Equal(16, Painted(a.renderTexture!)); // one 4 x 4 stamp
        Near(Rgba(0, 0, 255, 255), At(a.renderTexture!, 16, 16));
        // The first model is destroyed at once so that the next ray can hit only the second
        // painter's quad.
        SceneObject.DestroyNow(a.SceneObject);

        var b = NewPaint3DEx(scene);
        b.Drawing(scene.Screen(32, 32));
        b.EndDraw();
        // A single ray hit starts a stroke on Paint3DEx without stamping; the next test shows that
        // a tap through Drawing2 does stamp.
        Assert.Equal(0, Painted(b.renderTexture!));
    });

    [Fact]
    public void A_tap_at_a_known_texture_coordinate_leaves_one_stamp_on_either_painter() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var a = NewPaint3D(scene);
        // Texture v runs upwards and layer rows run downwards: v 0.75 lands on row (1 - 0.75) x 64
        // = 16, and u 0.25 on column 16.
        a.Drawing2(new Vector3(0.25f, 0.75f, 0));
        a.EndDraw();
        Assert.Equal(16, Painted(a.renderTexture!));
        Near(Rgba(0, 0, 255, 255), At(a.renderTexture!, 16, 16));
        SceneObject.DestroyNow(a.SceneObject);

        var b = NewPaint3DEx(scene);
        b.Drawing2(new Vector3(0.25f, 0.75f, 0));
        b.EndDraw();
        Assert.Equal(16, Painted(b.renderTexture!));
    });

    [Fact]
    public void Texture_coordinate_zero_is_the_bottom_left_of_the_paint_layer() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var a = NewPaint3D(scene);
        a.Drawing2(new Vector3(0, 0, 0));
        var rt = a.renderTexture!;
        // P = (0, h): the stamp's upper right quarter lands in the bottom left corner.
        Near(Rgba(0, 0, 255, 255), At(rt, 0, 63));
        Near(Rgba(0, 0, 255, 255), At(rt, 1, 62));
        // The stamp is centred on the corner, so three of its quarters fall outside and 2 x 2
        // pixels remain.
        Assert.Equal(4, Painted(rt));
    });

    [Fact]
    public void A_stroke_that_leaves_the_model_does_not_bridge_the_gap() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene(256, 128); // the model covers the middle 128 pixels across
        var a = Model(scene);
        // Model made a quad as wide as the 256 pixel screen. The replacement spans screen x 64 to
        // 192, and the collider must follow or rays would still hit the old shape.
        a.GetComponent<MeshFilter>()!.Mesh = PainterQuad.Build(128, 128);
        a.GetComponent<MeshCollider>()!.Mesh = a.GetComponent<MeshFilter>()!.Mesh;
        var p = a.AddComponent<Paint3D>();
        SetUp(p, PaintType.DrawLine);
        p.useVectorGraphic = true;
        p.Init();
        scene.Host.RunFrames(1);
        // Left half of the model, off its right edge, back onto its right half.
        p.Drawing(scene.Screen(80, 64));
        // Layer x is (screen x - 64) / 2, so the first piece runs from 80 to 100 on screen and
        // from 8 to 18 on the layer.
        p.Drawing(scene.Screen(100, 64));
        // Screen x 240 lies beyond the right edge at 192, so the ray misses and the stroke ends.
        p.Drawing(scene.Screen(240, 64));
        Assert.False(p.m_stroke.IsDrawing);
        // With the stroke ended, this point begins a new one at layer x 53. Had it gone on, a line
        // from 18 to 53 would cross the pixel checked at 32.
        p.Drawing(scene.Screen(170, 64));
        p.Drawing(scene.Screen(180, 64));
        var rt = p.renderTexture!;
        Near(Rgba(0, 0, 255, 255), At(rt, 14, 32)); // the first piece: layer pixels 8 to 18
        Near(Rgba(0, 0, 0, 0), At(rt, 32, 32));     // the gap
        Near(Rgba(0, 0, 255, 255), At(rt, 54, 32)); // the second piece: 53 to 58
    });

    [Fact]
    public void A_hit_on_another_collider_ends_a_Paint3D_stroke_and_counts_for_a_Paint3DEx_without_its_own() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var a = NewPaint3D(scene);
        var other = Model(scene, "Other");
        // The small quad hides the middle of the model: screen x 64 now hits it first, while x 10
        // still reaches the model behind.
        other.Transform.Position = new Vector3(0, 0, -1);
        other.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1); // a small quad in front of the middle
        scene.Host.RunFrames(1);
        a.Drawing(scene.Screen(10, 64));
        Assert.True(a.m_stroke.IsDrawing);
        a.Drawing(scene.Screen(64, 64));
        Assert.False(a.m_stroke.IsDrawing);

        // The second painter sits on the same model, so the two differ only in how they treat a
        // hit on a foreign collider.
        var b = a.SceneObject.AddComponent<Paint3DEx>();
        SetUp(b, PaintType.DrawLine);
        b.m_Collider = null;
        b.Init();
        scene.Host.RunFrames(1); // its collider lookup: the model's own; clear it again to see any hit count
        b.m_Collider = null;
        b.Drawing(scene.Screen(60, 64));
        b.Drawing(scene.Screen(68, 64)); // both on the small quad in front, which now counts
        Assert.True(b.m_stroke.IsDrawing);
        Assert.True(Painted(b.renderTexture!) > 0);
    });

    [Fact]
    public void Un_erasing_scribble_keeps_coverage_additive_only_on_Paint3DEx() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var a = NewPaint3D(scene, PaintType.Scribble);
        var b = NewPaint3DEx(scene, PaintType.Scribble);
        // Both layers start as black at half alpha, so blending and adding give different results.
        // Render.Clear works on the active target, which is set for the clear and released
        // afterwards.
        foreach (MeshPainter m in new MeshPainter[] { a, b })
        {
            var rt = m.m_rt!;
            RenderTexture.Active = rt;
            Render.Clear(new Color(0, 0, 0, 0.5f));
            RenderTexture.Active = null;
            m.penMat!.Color = new Color(1, 1, 1, 1);
            m.penMat.SetFloat("_Alpha", 0.5f);
        }
        // Drawing2 needs no ray, so it does not matter that the two models lie in the same place.
        a.Drawing2(new Vector3(0.5f, 0.5f, 0));
        b.Drawing2(new Vector3(0.5f, 0.5f, 0));
        // Half-opaque coverage onto half: blended over it (0.5 + 0.5 × 0.5), against added to it (0.5 + 0.5).
        Near(Rgba(128, 128, 128, 191), At(a.renderTexture!, 32, 32), 2);
        // Alpha tells the painters apart: 0.75 x 255 is about 191 on Paint3D, and 1 x 255 is 255
        // here. The colour is 128 on both, half of white over black.
        Near(Rgba(128, 128, 128, 255), At(b.renderTexture!, 32, 32), 2);
    });

    [Fact]
    public void In_two_layer_mode_strokes_go_only_where_a_canvas_material_holds_a_render_texture() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = NewPaint3D(scene, PaintType.Scribble, twoLayers: true);
        // Without a material argument the strokes are meant for canvasMat, whose texture is a
        // plain picture here, so neither layer receives paint.
        p.Drawing2(new Vector3(0.5f, 0.5f, 0));
        p.Drawing2(new Vector3(0.6f, 0.5f, 0));
        p.EndDraw();
        Assert.Equal(0, Painted(p.renderTexture!));
        Assert.Equal(0, Painted(p.renderTexture2!));
        // The same two points with canvasMat2 named reach the second layer, and the first stays
        // empty.
        p.Drawing2(new Vector3(0.5f, 0.5f, 0), p.canvasMat2);
        p.Drawing2(new Vector3(0.6f, 0.5f, 0), p.canvasMat2);
        Assert.True(Painted(p.renderTexture2!) > 0);
        Assert.Equal(0, Painted(p.renderTexture!));
    });

    [Fact]
    public void A_tap_stamps_the_pen_image_where_the_ray_hits_without_the_pen_colour_or_Init() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = Model(scene).AddComponent<Paint3D>();
        SetUp(p, PaintType.DrawLine);
        // The material is green while m_penColor is blue, so a green stamp shows that ClickDraw
        // uses the pen material as it is.
        p.penMat!.Color = Color.Green;
        using var target = new RenderTexture(32, 32, 0);
        // The hit at the middle of the 128 pixel screen maps to the middle of the 32 pixel target,
        // whatever the size of the painter's own layers.
        p.ClickDraw(scene.Screen(64, 64), null, null, 2, null, target);
        Assert.False(p.isInited);
        Near(Rgba(0, 255, 0, 255), At(target, 16, 16));
        Assert.Equal(64, Painted(target)); // the 4 x 4 pen at scale 2
        // This point lies left of the model, so the ray misses and the target must keep its 64
        // pixels.
        p.ClickDraw(scene.Screen(-300, 64), null, null, 2, null, target);
        Assert.Equal(64, Painted(target));
    });

    [Fact]
    public void One_layer_is_drawn_over_another_through_a_material() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = NewPaint3D(scene, PaintType.DrawLine, twoLayers: true);
        var reveal = p.renderTexture2!;
        // Fills the second layer with red directly, so red found in the first layer can only come
        // from the copy.
        RenderTexture.Active = reveal;
        Render.Clear(new Color(1, 0, 0, 1));
        RenderTexture.Active = null;
        // The source layer comes first and the destination second.
        p.DrawRT2OtherRT(reveal, p.renderTexture!);
        Near(Rgba(255, 0, 0, 255), At(p.renderTexture!, 30, 30));
    });

    [Fact]
    public void Erase_resets_to_opaque_black_and_ShowTexture_copies_the_picture_in() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = NewPaint3DEx(scene);
        // The erase flag decides what a reset means: opaque black while erasing. ClearCanvas goes
        // to transparent black even with the flag set.
        p.isErase = true;
        p.ResetCanvas();
        Near(Rgba(0, 0, 0, 255), At(p.renderTexture!, 5, 5), 0);
        p.ClearCanvas();
        Near(Rgba(0, 0, 0, 0), At(p.renderTexture!, 5, 5), 0);
        p.ShowScribbleComplete(); // not while erasing
        Near(Rgba(0, 0, 0, 0), At(p.renderTexture!, 5, 5), 0);
        p.isErase = false;
        p.ShowScribbleComplete();
        // The colour is that of m_sourceTex from SetUp, which shows that the picture itself was
        // copied into the layer.
        Near(Rgba(250, 200, 0, 255), At(p.renderTexture!, 5, 5), 1);
    });

    [Fact]
    public void Paint3D_without_a_mesh_collider_says_so_and_does_not_start_itself() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var o = new SceneObject("Bare");
        // The renderer is still needed because SetUp assigns its materials; only the collider is
        // left out.
        o.AddComponent<MeshRenderer>();
        var p = o.AddComponent<Paint3D>();
        SetUp(p, PaintType.DrawLine);
        p.isAutoInit = true;
        var q = new SceneObject("BareEx");
        q.AddComponent<MeshRenderer>();
        var ex = q.AddComponent<Paint3DEx>();
        SetUp(ex, PaintType.DrawLine);
        ex.isAutoInit = true;
        // Automatic start happens during a frame, so the log and both isInited flags can be read
        // only after this.
        scene.Host.RunFrames(1);
        Assert.Contains(scene.Logs.Messages(LogLevel.Error), m => m.Contains("Paint3D on 'Bare': the mesh collider must not be null"));
        Assert.False(p.isInited);
        // The missing collider stops Paint3D alone; Paint3DEx starts without one.
        Assert.True(ex.isInited);
    });

    [Fact]
    public void The_model_shows_its_picture_with_the_paint_over_it_and_the_reveal_only_where_scratched() => RenderThread.Run(() =>
    {
        using var scene = new PaintScene();
        var p = NewPaint3D(scene, PaintType.DrawLine, twoLayers: true);
        // Layer one: the model's own picture (dark grey) under the paint of "_RenderTex".
        using var paint = new RenderTexture(64, 64, 0);
        // The paint texture must start transparent, or its contents would cover the model's
        // picture.
        RenderTexture.Active = paint;
        Render.Clear(Color.Clear);
        RenderTexture.Active = null;
        p.canvasMat!.MainTex = Solid(4, 4, Rgba(20, 20, 20, 255));
        // Now canvasMat does hold a render texture, so strokes without a material argument land in
        // it and show over the picture.
        p.canvasMat.SetTexture("_RenderTex", paint);
        p.Drawing2(new Vector3(0.25f, 0.5f, 0));
        p.Drawing2(new Vector3(0.3f, 0.5f, 0));
        p.EndDraw();
        // Layer two: the yellow picture where its coverage is, scratched on the right.
        p.Drawing2(new Vector3(0.75f, 0.5f, 0), p.canvasMat2);
        // Naming canvasMat2 directs this stroke to the reveal layer, whose coverage uncovers the
        // yellow picture.
        p.Drawing2(new Vector3(0.8f, 0.5f, 0), p.canvasMat2);
        using var view = new RenderTexture(128, 128, 24);
        // The camera draws into a target as large as the screen, so its pixels can be worked out
        // from u x 128: 0.25 to 0.3 is x 32 to 38, and 0.75 to 0.8 is x 96 to 102.
        scene.Camera.Target = view;
        scene.Host.RunFrames(1);
        Near(Rgba(0, 0, 255, 255), At(view, 35, 64), 2);    // paint at u 0.25 .. 0.3
        Near(Rgba(20, 20, 20, 255), At(view, 64, 30), 2);   // the bare model
        Near(Rgba(250, 200, 0, 255), At(view, 99, 64), 2);  // revealed at u 0.75 .. 0.8
        // The column is that of the revealed stroke, but the row is well away from the stroke at
        // row 64.
        Near(Rgba(20, 20, 20, 255), At(view, 99, 100), 2);  // not revealed: layer one shows through
    });
}
