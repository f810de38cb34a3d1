/*
 * Draws directly through Render and ImmediateDraw, without cameras, and checks the pixels that
 * come out. The usual path is to make a RenderTexture, draw with it active under a projection of
 * one unit per pixel, and read it back; DrawInto wraps those steps, and some tests do them by
 * hand. Pixels are stored row by row from the bottom, so (x, y) is px[y * width + x]. The active
 * target, projection and culling flag are global state, and RenderThread.Run puts the work on the
 * thread that the device accepts.
 */
using System.Numerics;
using static VexaEngine.Tests.Rendering.PixelAssert;

namespace VexaEngine.Tests.Rendering;

/// <summary>Draws through the Raylib device into render textures and checks the pixels read back.</summary>
public class DevicePixelTests
{
    /// <summary>
    /// Each call gives a new material, so the floats and colours set by one test do not reach
    /// another. The shader name must be a known one.
    /// </summary>
    static Material NewMaterial(string shader = Shader.DefaultName) => new(Shader.Find(shader)!);

    /// <summary>
    /// Takes the pixels row by row from the bottom. Point filtering keeps neighbouring texels from
    /// mixing, so that a drawn pixel can be compared with a single texel.
    /// </summary>
    static Texture2D Pixels(int w, int h, params Color32[] px)
    {
        var t = Texture2D.FromPixels(w, h, px);
        t.FilterMode = FilterMode.Point;
        return t;
    }

    /// <summary>Runs draw with the target active under its pixel projection, then reads it back.</summary>
    static Color32[] DrawInto(RenderTexture rt, Action draw)
    {
        RenderTexture.Active = rt;
        ImmediateDraw.PushPixelProjection();
        // The finally block puts the projection and the active target back even when drawing
        // throws, so that a failure does not carry over into the next test. The pixels are read
        // only after that.
        try { draw(); }
        finally { ImmediateDraw.PopProjection(); RenderTexture.Active = null; }
        return rt.ReadPixels();
    }

    [Fact]
    public void Immediate_quad_lands_in_the_bottom_left_of_a_render_texture() => RenderThread.Run(() =>
    {
        using var rt = new RenderTexture(8, 8);
        var m = NewMaterial();
        var px = DrawInto(rt, () =>
        {
            Render.Clear(Color.Clear);
            ImmediateDraw.SetMaterial(m);
            ImmediateDraw.Begin(ImmediatePrimitive.Quads);
            ImmediateDraw.Color(new Color(1, 0, 0, 1));
            // The corners are in pixels, so the quad fills columns 0..3 of rows 0..3. The checks
            // below take two points inside it, then one beyond it diagonally, to the right and
            // above.
            ImmediateDraw.Vertex(0, 0); ImmediateDraw.Vertex(0, 4); ImmediateDraw.Vertex(4, 4); ImmediateDraw.Vertex(4, 0);
            ImmediateDraw.End();
        });
        Near(Rgba(255, 0, 0, 255), px[1 * 8 + 1]);
        Near(Rgba(255, 0, 0, 255), px[3 * 8 + 3]);
        Near(Rgba(0, 0, 0, 0), px[5 * 8 + 5]);   // top right stays clear
        Near(Rgba(0, 0, 0, 0), px[1 * 8 + 6]);
        Near(Rgba(0, 0, 0, 0), px[6 * 8 + 1]);
    });

    [Fact]
    public void Triangle_strip_fills_like_the_quad_it_describes() => RenderThread.Run(() =>
    {
        using var rt = new RenderTexture(4, 4);
        var px = DrawInto(rt, () =>
        {
            Render.Clear(Color.Black);
            ImmediateDraw.SetMaterial(NewMaterial());
            ImmediateDraw.Begin(ImmediatePrimitive.TriangleStrip);
            ImmediateDraw.Color(Color.Green);
            // A strip builds triangles from corners 0, 1, 2 and 1, 2, 3, so the order zigzags.
            // Going round the edge as for a quad would make the two triangles overlap and leave a
            // gap.
            ImmediateDraw.Vertex(0, 0); ImmediateDraw.Vertex(0, 4); ImmediateDraw.Vertex(4, 0); ImmediateDraw.Vertex(4, 4);
            ImmediateDraw.End();
        });
        Assert.All(px, p => Near(Rgba(0, 255, 0, 255), p));
    });

    /// <summary>
    /// Codes 0 to 10 on both sides give 11 × 11 = 121 pairs, which the test casts to BlendFactor.
    /// </summary>
    public static TheoryData<int, int> AllCodePairs()
    {
        var d = new TheoryData<int, int>();
        for (int s = 0; s <= 10; s++) for (int t = 0; t <= 10; t++) d.Add(s, t);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllCodePairs))]
    public void Blend_codes_combine_source_and_target_as_fixed_function_blending(int src, int dst) => RenderThread.Run(() =>
    {
        // The channels are 0.8, 0.4, 0.2, 0.6 over 0.2, 0.6, 1, 0.5. They differ from one another
        // so that a mixed-up factor changes the result: SrcAlpha with OneMinusSrcAlpha gives red
        // 0.8 × 0.6 + 0.2 × 0.4 = 0.56, or 143.
        var source = (Color)Rgba(204, 102, 51, 153);
        var target = (Color)Rgba(51, 153, 255, 128);
        using var rt = new RenderTexture(2, 2);
        var m = NewMaterial();
        m.Color = source;
        m.SetFloat("_BlendSrc", src);
        m.SetFloat("_BlendDst", dst);
        var px = DrawInto(rt, () =>
        {
            Render.Clear(target);
            Render.DrawTexture(new Rect(0, 0, 2, 2), Render.WhiteTexture, m);
        });
        Near(BlendMath.Blend(source, target, (BlendFactor)src, (BlendFactor)dst), px[0], 3);
    });

    [Theory]
    [InlineData(0f, true, true)]      // nothing cut
    [InlineData(0.5f, false, true)]   // the 0.2 texel is cut, the 0.8 one kept
    [InlineData(0.9f, false, false)]
    public void Cutoff_discards_texels_below_it(float cutoff, bool lowKept, bool highKept) => RenderThread.Run(() =>
    {
        var tex = Pixels(2, 1, Rgba(255, 255, 255, 51), Rgba(255, 255, 255, 204));
        using var rt = new RenderTexture(2, 1);
        var m = NewMaterial();
        m.SetFloat("_Cutoff", cutoff);
        // Factors 1 and 0 write a kept texel as it is, alpha included, so it can be told exactly
        // from the blue left where a texel was cut.
        m.SetFloat("_BlendSrc", 1);
        m.SetFloat("_BlendDst", 0);
        var px = DrawInto(rt, () =>
        {
            Render.Clear(Color.Blue);
            Render.DrawTexture(new Rect(0, 0, 2, 1), tex, m);
        });
        var blue = Rgba(0, 0, 255, 255);
        Near(lowKept ? Rgba(255, 255, 255, 51) : blue, px[0]);
        Near(highKept ? Rgba(255, 255, 255, 204) : blue, px[1]);
    });

    [Fact]
    public void Alpha_property_scales_opacity_and_feeds_the_cutoff() => RenderThread.Run(() =>
    {
        using var rt = new RenderTexture(1, 1);
        var m = NewMaterial();
        m.SetFloat("_Alpha", 0.5f);
        var px = DrawInto(rt, () =>
        {
            Render.Clear(Color.Black);
            Render.DrawTexture(new Rect(0, 0, 1, 1), Render.WhiteTexture, m);
        });
        // src alpha 0.5 over opaque black: half grey, alpha 0.5*0.5 + 1*0.5
        Near(Rgba(128, 128, 128, 191), px[0]);

        // The white texel has alpha 1 and would pass a cutoff of 0.6. It is cut only because the
        // comparison uses the alpha after scaling, 1 × 0.5.
        m.SetFloat("_Cutoff", 0.6f);
        px = DrawInto(rt, () =>
        {
            Render.Clear(Color.Black);
            Render.DrawTexture(new Rect(0, 0, 1, 1), Render.WhiteTexture, m);
        });
        Near(Rgba(0, 0, 0, 255), px[0]);
    });

    [Fact]
    public void Copy_replaces_pixels_in_the_same_row_order() => RenderThread.Run(() =>
    {
        // The four texels all differ, so a flipped or mirrored copy fails. The two that are not
        // opaque would let the magenta show through if the copy blended.
        var src = Pixels(2, 2, Rgba(255, 0, 0, 255), Rgba(0, 255, 0, 255), Rgba(0, 0, 255, 128), Rgba(255, 255, 255, 0));
        using var rt = new RenderTexture(2, 2);
        RenderTexture.Active = rt;
        Render.Clear(Color.Magenta);
        RenderTexture.Active = null;
        Render.CopyTexture(src, rt);
        Assert.Null(RenderTexture.Active);
        var px = rt.ReadPixels();
        // An exact comparison: a plain copy must not round or blend anything.
        Assert.Equal(src.GetPixelData(), px);
    });

    [Fact]
    public void Copy_through_a_material_applies_its_tint_and_blend() => RenderThread.Run(() =>
    {
        var src = Pixels(1, 1, Rgba(255, 255, 255, 255));
        using var rt = new RenderTexture(1, 1);
        using var other = new RenderTexture(1, 1);
        RenderTexture.Active = other; // copy must put this back
        var m = NewMaterial();
        m.Color = new Color(1, 0, 0, 0.5f);
        RenderTexture.Active = rt;
        Render.Clear(Color.Blue);
        RenderTexture.Active = other;
        // The white texel is tinted to half-transparent red and blended over blue, which gives
        // (0.5, 0, 0.5) with alpha 0.75. A plain replacement would leave no blue.
        Render.CopyTexture(src, rt, m);
        Assert.Same(other, RenderTexture.Active);
        RenderTexture.Active = null;
        Near(BlendMath.Blend(new Color(1, 0, 0, 0.5f), Color.Blue, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha), rt.ReadPixels()[0]);
    });

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]  // front faces (clockwise) culled
    [InlineData(2, false, true)]   // back faces culled: the clockwise quad stays
    [InlineData(0, true, true)]
    [InlineData(1, true, true)]    // inverted culling: front and back swap
    [InlineData(2, true, false)]
    public void Cull_mode_keeps_or_drops_a_clockwise_quad(int cull, bool inverted, bool visible) => RenderThread.Run(() =>
    {
        using var rt = new RenderTexture(2, 2);
        var m = NewMaterial();
        m.SetFloat("_CullMode", cull);
        Render.InvertCulling = inverted;
        var px = DrawInto(rt, () =>
        {
            Render.Clear(Color.Black);
            ImmediateDraw.SetMaterial(m);
            ImmediateDraw.Begin(ImmediatePrimitive.Triangles);
            ImmediateDraw.Color(Color.White);
            // bottom left, top left, top right: clockwise with y up
            ImmediateDraw.Vertex(0, 0); ImmediateDraw.Vertex(0, 2); ImmediateDraw.Vertex(2, 2);
            // The second triangle is wound the same way as the first, so culling keeps or drops
            // both together.
            ImmediateDraw.Vertex(2, 2); ImmediateDraw.Vertex(2, 0); ImmediateDraw.Vertex(0, 0);
            ImmediateDraw.End();
        });
        Near(visible ? Rgba(255, 255, 255, 255) : Rgba(0, 0, 0, 255), px[0]);
    });

    [Fact]
    public void Making_and_freeing_other_targets_keeps_drawing_on_the_active_one() => RenderThread.Run(() =>
    {
        using var rt = new RenderTexture(2, 2);
        RenderTexture.Active = rt;
        Render.Clear(Color.Black);
        using var other = new RenderTexture(4, 4);
        // Making one target and freeing another both touch the framebuffer binding, and the active
        // target must be bound again before the clear. Otherwise the green would land elsewhere
        // and rt would stay black.
        new RenderTexture(8, 8).Dispose(); // freeing a framebuffer unbinds whatever was bound
        Render.Clear(Color.Green);
        RenderTexture.Active = null;
        Assert.All(rt.ReadPixels(), p => Near(Rgba(0, 255, 0, 255), p));
        // The other target was never drawn on, so it must still be transparent; green here would
        // mean that the clear went to the newest target.
        Assert.All(other.ReadPixels(), p => Near(Rgba(0, 0, 0, 0), p));
    });

    [Fact]
    public void Render_textures_have_a_stencil_for_masks() => RenderThread.Run(() =>
    {
        Assert.Equal(8, Render.Backend.MaskLevels);
        using var rt = new RenderTexture(4, 1);
        var m = NewMaterial();
        var white = new Color32(255, 255, 255, 255);
        RenderVertex[] Quad(float x0, float x1) =>
            [new(new(x0, 0, 0), default, white), new(new(x0, 1, 0), default, white), new(new(x1, 1, 0), default, white), new(new(x1, 0, 0), default, white)];
        ushort[] idx = [0, 1, 2, 2, 3, 0];
        RenderTexture.Active = rt;
        Render.Clear(Color.Black);
        ImmediateDraw.PushPixelProjection();
        // The first draw marks columns 0 and 1 in the mask and writes no colour. The second covers
        // the full width but is let through only where the mask is set, so the order matters and
        // columns 2 and 3 stay black.
        Render.Submit(m, System.Numerics.Matrix4x4.Identity, Quad(0, 2), idx, null, maskDepth: 1, writesMask: true, hideColor: true);
        Render.Submit(m, System.Numerics.Matrix4x4.Identity, Quad(0, 4), idx, null, maskDepth: 1);
        ImmediateDraw.PopProjection();
        RenderTexture.Active = null;
        var px = rt.ReadPixels();
        Near(Rgba(255, 255, 255, 255), px[0]);
        Near(Rgba(255, 255, 255, 255), px[1]);
        Near(Rgba(0, 0, 0, 255), px[2]);
        Near(Rgba(0, 0, 0, 255), px[3]);
    });

    [Fact]
    public void Meshes_past_the_reach_of_16_bit_indices_still_draw_whole() => RenderThread.Run(() =>
    {
        // 70,000 vertices: a grid of 1-pixel quads over a 140x125 target, drawn as one mesh.
        const int w = 140, h = 125;
        // 17,500 quads with four corners of their own. A 16-bit index ends at 65,535, which quad
        // 16,384 passes in row 117; if indices wrapped there, the rows above would stay black and
        // fail the check.
        var verts = new System.Numerics.Vector3[w * h * 4];
        var tris = new int[w * h * 6];
        for (int y = 0, q = 0; y < h; y++)
            for (int x = 0; x < w; x++, q++)
            {
                verts[q * 4] = new(x, y, 0); verts[q * 4 + 1] = new(x, y + 1, 0);
                verts[q * 4 + 2] = new(x + 1, y + 1, 0); verts[q * 4 + 3] = new(x + 1, y, 0);
                // Two triangles for quad q, offset by the four vertices of each quad before it;
                // the copy goes to its own six slots.
                int[] t = [q * 4, q * 4 + 1, q * 4 + 2, q * 4 + 2, q * 4 + 3, q * 4];
                t.CopyTo(tris, q * 6);
            }
        var mesh = new Mesh { Vertices = verts };
        mesh.Triangles = tris;
        using var rt = new RenderTexture(w, h);
        var m = NewMaterial();
        m.Color = Color.Green;
        RenderTexture.Active = rt;
        Render.Clear(Color.Black);
        // One unit is one pixel, so the grid covers the target exactly and a single missing quad
        // leaves a black pixel.
        Render.ViewProjection = Matrices.Orthographic(0, w, 0, h, -1, 1);
        Render.DrawMesh(mesh, System.Numerics.Matrix4x4.Identity, m);
        RenderTexture.Active = null;
        Assert.All(rt.ReadPixels(), p => Near(Rgba(0, 255, 0, 255), p));
    });

    [Fact]
    public void Texture_drawn_under_a_y_down_projection_stays_upright_and_front_facing() => RenderThread.Run(() =>
    {
        // bottom row red, top row green
        var tex = Pixels(1, 2, Rgba(255, 0, 0, 255), Rgba(0, 255, 0, 255));
        using var rt = new RenderTexture(1, 2);
        var m = NewMaterial();
        // With mode 2 back faces are dropped. A projection with y down mirrors the picture and so
        // reverses the winding, and without compensation the quad would vanish.
        m.SetFloat("_CullMode", 2);
        RenderTexture.Active = rt;
        Render.Clear(Color.Black);
        ImmediateDraw.PushPixelProjection(0, 1, 2, 0); // origin top left, y down
        Render.DrawTexture(new Rect(0, 0, 1, 2), tex, m);
        ImmediateDraw.PopProjection();
        RenderTexture.Active = null;
        var px = rt.ReadPixels();
        // Upright means that the texture's bottom row ends up in the target's bottom row, although
        // y = 0 is the top edge under this projection.
        Near(Rgba(255, 0, 0, 255), px[0]);
        Near(Rgba(0, 255, 0, 255), px[1]);
    });

    [Fact]
    public void Mesh_matrix_moves_the_mesh_in_world_units() => RenderThread.Run(() =>
    {
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)],
            Colors = [Color.White, Color.White, Color.White, Color.White],
        };
        mesh.Triangles = [0, 1, 2, 2, 3, 0];
        using var rt = new RenderTexture(4, 4);
        RenderTexture.Active = rt;
        Render.Clear(Color.Black);
        Render.ViewProjection = Matrices.Orthographic(0, 4, 0, 4, -10, 10); // 1 unit = 1 pixel
        // Scaling comes first, then the move: x 0..1 becomes 0..2 and then 2..4, and y becomes
        // 3..4. In the other order the offset would be doubled as well, and the mesh would start
        // at x = 4, outside the view.
        Render.DrawMesh(mesh, Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(2, 3, 0), NewMaterial());
        RenderTexture.Active = null;
        var px = rt.ReadPixels();
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                Near(x >= 2 && y == 3 ? Rgba(255, 255, 255, 255) : Rgba(0, 0, 0, 255), px[y * 4 + x]);
    });

    [Fact]
    public void Batched_sprites_each_land_at_their_own_place_and_tint() => RenderThread.Run(() =>
    {
        var tex = Pixels(1, 1, Rgba(255, 255, 255, 255));
        // The pivot is the lower left corner, so moving the sprite by i makes it cover pixel i and
        // no other.
        var sprite = Sprite.Create(tex, new Rect(0, 0, 1, 1), new Vector2(0, 0), pixelsPerUnit: 1);
        using var rt = new RenderTexture(4, 1);
        RenderTexture.Active = rt;
        Render.Clear(Color.Black);
        Render.ViewProjection = Matrices.Orthographic(0, 4, 0, 1, -10, 10);
        Render.ResetStats();
        Color[] tints = [Color.Red, Color.Green, Color.Blue, Color.White];
        for (int i = 0; i < 4; i++) Render.DrawSprite(sprite, Matrix4x4.CreateTranslation(i, 0, 0), tints[i]);
        // Drawn sprites wait in a batch, so the flush must come before the count is read and
        // before the target is put away. Four tints must not split the batch.
        Render.Flush();
        Assert.Equal(1, Render.DrawCalls);
        RenderTexture.Active = null;
        var px = rt.ReadPixels();
        for (int i = 0; i < 4; i++) Near((Color32)tints[i], px[i]);
    });

    [Fact]
    public void Reveal_shows_the_source_where_coverage_has_alpha() => RenderThread.Run(() =>
    {
        var picture = Pixels(2, 1, Rgba(255, 0, 0, 255), Rgba(0, 0, 255, 255));
        // Both texels are black and differ only in alpha, so the result can depend on nothing but
        // the coverage's alpha. On the left the cleared black stays although the picture is red
        // there.
        var coverage = Pixels(2, 1, Rgba(0, 0, 0, 0), Rgba(0, 0, 0, 255));
        using var rt = new RenderTexture(2, 1);
        var m = NewMaterial(Shader.RevealName);
        m.SetTexture("_SourceTex", picture);
        m.SetTexture("_RenderTex", coverage);
        var px = DrawInto(rt, () =>
        {
            Render.Clear(Color.Black);
            Render.DrawTexture(new Rect(0, 0, 2, 1), Render.WhiteTexture, m);
        });
        Near(Rgba(0, 0, 0, 255), px[0]);
        Near(Rgba(0, 0, 255, 255), px[1]);
    });

    [Fact]
    public void Shader_the_device_refuses_is_reported_and_draws_nothing() => RenderThread.Run(() =>
    {
        // Capturing starts before the shader is made, because the first message is logged while it
        // is being compiled.
        using var log = Log.Capture();
        var bad = Shader.FromSource("Test/Broken", Shader.DefaultVertexSource, "#version 330\nthis is not glsl");
        // A shader that fails to compile still gives an object; the failure shows in IsSupported
        // and in the log, not as an exception.
        Assert.False(bad.IsSupported);
        Assert.True(log.Contains("shader 'Test/Broken' is not supported"));
        using var rt = new RenderTexture(1, 1);
        var px = DrawInto(rt, () =>
        {
            Render.Clear(Color.Black);
            // Drawing with the broken shader must not throw either: the pixel keeps the cleared
            // colour and a second message is logged.
            Render.DrawTexture(new Rect(0, 0, 1, 1), Render.WhiteTexture, new Material(bad));
        });
        Near(Rgba(0, 0, 0, 255), px[0]);
        Assert.True(log.Contains("which is not supported; nothing is drawn"));
    });

    [Fact]
    public void Device_refuses_calls_from_other_threads() => RenderThread.Run(() =>
    {
        var device = Render.Backend;
        Exception? seen = null;
        // The exception is caught on the thread itself, as an unhandled one would end the process,
        // and is handed over in a captured variable. That is read only after Join, when the thread
        // has finished.
        var t = new Thread(() => { try { device.Clear(Color.Black, true); } catch (Exception e) { seen = e; } });
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(seen);
        Assert.Contains("thread that opened the window", seen!.Message);
    });

    [Theory]
    [InlineData(Shader.PaintName, true, 128)]  // alpha by its own factors: one, one minus source alpha
    [InlineData(Shader.PaintName, false, 64)]  // unset: the colour factors, source alpha times itself
    [InlineData(Shader.DefaultName, true, 64)] // a shader without alpha factors ignores them
    public void Alpha_factors_a_material_sets_blend_the_alpha_channel_apart_from_colour(string shader, bool setAlpha, int alpha) => RenderThread.Run(() =>
    {
        using var rt = new RenderTexture(2, 2);
        var m = NewMaterial(shader);
        m.Color = new Color(1, 0, 0, 1);
        m.SetFloat("_BlendSrc", 5);
        m.SetFloat("_BlendDst", 10);
        // The colour factors stay the same in all three rows, so red is 128 throughout and only
        // alpha can change.
        if (setAlpha) { m.SetFloat("_BlendSrcAlpha", 1); m.SetFloat("_BlendDstAlpha", 10); }
        var px = DrawInto(rt, () =>
        {
            Render.Clear(Color.Clear);
            Render.DrawTexture(new Rect(0, 0, 2, 2), Pixels(1, 1, Rgba(255, 255, 255, 128)), m);
        });
        // The target starts transparent and adds nothing. Source alpha is about 0.5, so a factor
        // of one keeps 128, while using source alpha as the factor gives 0.5 × 0.5 = 0.25, or 64.
        Near(Rgba(128, 0, 0, alpha), px[0], 2);
    });
}
