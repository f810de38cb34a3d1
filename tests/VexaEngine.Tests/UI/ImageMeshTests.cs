/*
 * Checks the meshes that images, a shadow effect and a bare CanvasRenderer end up with. A test
 * typically builds an image with Img, changes its properties, runs another frame so that the mesh
 * is rebuilt, and compares positions, UVs, vertex counts or the sum from Area. Positions are local
 * to the pivot, so the expected corners lie on both sides of zero.
 */
using System.Numerics;

namespace VexaEngine.Tests.UI;

public class ImageMeshTests : UITest
{
    static readonly UISprite Framed = new("frame", null, new Vector2(64, 64), new Rect(16, 16, 30, 30), new Vector4(10, 10, 10, 10));

    // A 100 x 60 image centred on its pivot: local rect (-50, -30) .. (50, 30).
    Image Img(ImageType type, UISprite? sprite = null)
    {
        var img = Add("img", 300, 300, 100, 60);
        img.UIRect.Pivot = new Vector2(0.5f);
        img.Sprite = sprite;
        img.Type = type;
        // The mesh is built during this frame; a test that changes the image afterwards has to run
        // another one before it reads vertices.
        Host.RunFrames(1);
        return img;
    }

    /// <summary>
    /// Adds half the absolute cross product of two edges per index triple, so winding does not
    /// matter, an empty mesh gives 0 and overlapping triangles count twice. A 100 x 60 quad gives
    /// 3000 + 3000.
    /// </summary>
    static float Area(CanvasRenderer cr)
    {
        float a = 0;
        var v = cr.Vertices; var idx = cr.Indices;
        for (int i = 0; i < idx.Count; i += 3)
        {
            var p0 = v[idx[i]].Position; var p1 = v[idx[i + 1]].Position; var p2 = v[idx[i + 2]].Position;
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) / 2;
        }
        return a;
    }

    [Fact]
    public void Simple_images_cover_the_rectangle_with_the_sprites_uvs()
    {
        var img = Img(ImageType.Simple, Framed);
        var v = img.CanvasRenderer.Vertices;
        Assert.Equal(4, v.Count);
        Assert.Equal(new Vector3(-50, -30, 0), v[0].Position);
        Assert.Equal(new Vector3(50, 30, 0), v[2].Position);
        Assert.Equal(new Vector2(0.25f, 0.25f), v[0].Uv0);
        Assert.Equal(new Vector2(46 / 64f, 46 / 64f), v[2].Uv0);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_middle()
    {
        var img = Img(ImageType.Sliced, Framed);
        var v = img.CanvasRenderer.Vertices;
        // Nine quads with 4 vertices of their own make 36; without the centre, 8 x 4 = 32 remain.
        Assert.Equal(36, v.Count);
        var xs = v.Select(p => p.Position.X).Distinct().Order().ToArray();
        var ys = v.Select(p => p.Position.Y).Distinct().Order().ToArray();
        Assert.Equal([-50f, -40f, 40f, 50f], xs);
        Assert.Equal([-30f, -20f, 20f, 30f], ys);
        var us = v.Select(p => p.Uv0.X).Distinct().Order().ToArray();
        Assert.Equal([16 / 64f, 26 / 64f, 36 / 64f, 46 / 64f], us);
        img.FillCenter = false;
        Host.RunFrames(1);
        Assert.Equal(32, img.CanvasRenderer.VertexCount);
        // Borders wider than the rectangle shrink in proportion.
        img.UIRect.SizeDelta = new Vector2(10, 60);
        Host.RunFrames(1);
        // Borders of 10 + 10 do not fit a width of 10, so each is halved to 5. The two inner lines
        // then meet at 0, and Distinct leaves three values instead of four.
        Assert.Equal([-5f, 0f, 5f], img.CanvasRenderer.Vertices.Select(p => p.Position.X).Distinct().Order());
    }

    /// <summary>
    /// The radial amounts end the sweep on a corner or a centre line, where the share of the sweep
    /// and the share of the area agree. For Radial360 from origin 0 at 0.125, the piece is the
    /// triangle (0, 0), (0, -30), (-50, -30): 50 x 30 / 2 = 750, which is 0.125 x 6000.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, true)]
    [InlineData(FillMethod.Vertical, 1, 0.7f, true)]
    [InlineData(FillMethod.Radial360, 0, 0.125f, true)]
    [InlineData(FillMethod.Radial360, 2, 0.375f, false)]
    [InlineData(FillMethod.Radial360, 1, 0.75f, true)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, true)]
    [InlineData(FillMethod.Radial180, 3, 0.5f, false)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, true)]
    [InlineData(FillMethod.Radial90, 2, 1f, false)]
    public void Filled_images_cover_their_amount_of_the_rectangle(FillMethod method, int origin, float amount, bool clockwise)
    {
        var img = Img(ImageType.Filled);
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        img.FillClockwise = clockwise;
        Host.RunFrames(1);
        Assert.Equal(amount * 6000, Area(img.CanvasRenderer), 1);
    }

    [Fact]
    public void Radial_fills_sweep_the_chosen_way()
    {
        var img = Img(ImageType.Filled);
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 0; // from the bottom
        img.FillAmount = 0.25f;
        Host.RunFrames(1);
        // A quarter turn from the bottom fills one quadrant, so no vertex crosses x = 0; the 0.001
        // allows for rounding on the centre line.
        Assert.All(img.CanvasRenderer.Vertices, v => Assert.True(v.Position.X <= 0.001f)); // clockwise goes left first
        img.FillClockwise = false;
        Host.RunFrames(1);
        Assert.All(img.CanvasRenderer.Vertices, v => Assert.True(v.Position.X >= -0.001f));
        img.FillAmount = 0;
        Host.RunFrames(1);
        Assert.Equal(0, img.CanvasRenderer.VertexCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => img.FillOrigin = 4);
    }

    [Fact]
    public void Preserve_aspect_and_native_size_follow_the_sprite()
    {
        var wide = new UISprite("wide", null, 100, 50);
        var img = Img(ImageType.Simple, wide);
        img.UIRect.SizeDelta = new Vector2(100, 100);
        img.PreserveAspect = true;
        Host.RunFrames(1);
        var ys = img.CanvasRenderer.Vertices.Select(v => v.Position.Y).Distinct().Order();
        // The sprite is 2:1, so inside 100 x 100 it keeps the full width and becomes 50 high,
        // centred on the pivot.
        Assert.Equal([-25f, 25f], ys);
        img.SetNativeSize();
        Assert.Equal(new Vector2(100, 50), img.UIRect.Size);
        Assert.Equal(100, img.PreferredWidth);
    }

    [Fact]
    public void Bad_sprites_are_refused_with_a_reason()
    {
        var e = Assert.Throws<ArgumentException>(() => new UISprite("x", null, new Vector2(10, 10), new Rect(5, 5, 10, 10)));
        Assert.Contains("inside", e.Message);
        // Borders of 6 + 6 = 12 exceed the 10 wide rectangle, which the constructor refuses rather
        // than shrinking them as a sliced image does.
        Assert.Throws<ArgumentException>(() => new UISprite("x", null, new Vector2(10, 10), new Rect(0, 0, 10, 10), new Vector4(6, 0, 6, 0)));
    }

    [Fact]
    public void Shadow_puts_an_offset_tinted_copy_behind_and_a_graphic_that_draws_nothing_still_takes_hits()
    {
        var img = Img(ImageType.Simple);
        var shadow = img.SceneObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(3, -3);
        Host.RunFrames(1);
        var v = img.CanvasRenderer.Vertices;
        // Two copies of 6: with the effect, each of the quad's two triangles has three vertices of
        // its own. The shadow's 0 to 5 come first and are drawn under the image's 6 to 11, so v[6]
        // is the partner of v[0].
        Assert.Equal(12, v.Count);
        Assert.Equal(v[6].Position + new Vector3(3, -3, 0), v[0].Position);
        Assert.Equal(new Color32(0, 0, 0, 128), v[0].Color);

        var touch = Add<Graphic>("touch area", 600, 0, 50, 50);
        touch.DrawsNothing = true;
        Host.RunFrames(1);
        Assert.Equal(0, touch.CanvasRenderer.VertexCount);
        Assert.Equal(["touch area"], HitNames(new Vector2(610, 10)));
    }

    [Fact]
    public void A_mesh_set_directly_on_the_canvas_renderer_is_drawn()
    {
        var o = new SceneObject("custom", typeof(UIRect));
        o.Transform.SetParent(Canvas.Transform, false);
        var cr = o.AddComponent<CanvasRenderer>();
        var mesh = new VertexList();
        mesh.AddVert(new Vector3(0, 0, 0), new Color32(1, 2, 3, 255), Vector2.Zero);
        mesh.AddVert(new Vector3(10, 0, 0), new Color32(1, 2, 3, 255), Vector2.Zero);
        mesh.AddVert(new Vector3(0, 10, 0), new Color32(1, 2, 3, 255), Vector2.Zero);
        mesh.AddTriangle(0, 1, 2);
        cr.SetMesh(mesh);
        var drawer = new RecordingDrawer();
        // The drawer is static, so the finally clears it even if the frame throws; otherwise later
        // tests would keep drawing into this recorder.
        UIDrawing.Drawer = drawer;
        try { Host.RunFrames(1); }
        finally { UIDrawing.Drawer = null; }
        Assert.Contains(drawer.Items, i => i.Name == "custom" && i.Indices == 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.AddTriangle(0, 1, 3));
    }
}
