/*
 * Checks the quad mesh that USprite builds, and the clip values that SpriteMask, SpriteMask2 and
 * UIMask hand to materials or renderers. The pattern is to build a scene object on the host from
 * HostTest, set fields, run a frame and then read the mesh, material or property block, because
 * field edits only show after an update. USprite tests start from Quad, which has already run one
 * frame, so a later change needs a further frame before its vertices are read. Expected numbers
 * are worked out by hand from sizes in pixels at 100 to a unit.
 */
using System.Numerics;
using Hub.Tests.App;
using KivoSprite;
using KivoUGUI;
using KivoUSprite;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

public class USpriteTests : HostTest
{
    /// <summary>
    /// The pivot is the middle of the rectangle, so the quad lies evenly around the origin. Without
    /// a rectangle the sprite covers the whole texture.
    /// </summary>
    static Sprite Picture(int w, int h, Rect? rect = null)
        => Sprite.Create(new Texture2D(w, h), rect ?? new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Runs one frame before returning, since callers read m_Mesh straight away and the mesh has to
    /// be built by then. With no sprite given, the picture is 200 by 100 pixels, which makes a quad
    /// 2 units wide and 1 high.
    /// </summary>
    USprite Quad(Sprite? sprite = null)
    {
        var u = new SceneObject("quad").AddComponent<USprite>();
        u.sprite = sprite ?? Picture(200, 100);
        Host.RunFrames(1);
        return u;
    }

    /// <summary>
    /// The corners come in a fixed order that the tests index by: 0 top right, 1 bottom right, 2
    /// bottom left, 3 top left.
    /// </summary>
    static Vector3[] V(USprite u) => u.m_Mesh!.Vertices;

    /// <summary>
    /// Compares by distance, not component by component, so rounding in the vertex sums below 1e-4
    /// units passes.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// With the pivot in the middle, 200 pixels give x from -1 to 1 and 100 pixels give y from -0.5
    /// to 0.5. The two triangles share the diagonal from corner 0 to corner 2.
    /// </summary>
    [Fact]
    public void A_200_by_100_sprite_spans_two_units_by_one_around_the_pivot()
    {
        var u = Quad();
        var v = V(u);
        Near(new(1, 0.5f, 0), v[0]);
        Near(new(1, -0.5f, 0), v[1]);
        Near(new(-1, -0.5f, 0), v[2]);
        Near(new(-1, 0.5f, 0), v[3]);
        Assert.Equal([0, 1, 2, 2, 3, 0], u.m_Mesh!.Triangles);
        Assert.Same(u.m_Mesh, u.meshFilter.Mesh);
        Assert.Equal(new Vector2(200, 100), u.size);
        Assert.Same(u.sprite!.Texture, u.meshRenderer.PropertyBlock!.GetTexture("_MainTex"));
    }

    /// <summary>
    /// A skew of 1 shifts the top corners by +1 and the bottom ones by -1, while the heights stay:
    /// the top right goes from 1 to 2, the bottom left from -1 to -2.
    /// </summary>
    [Fact]
    public void Skew_x_moves_the_top_edge_right_and_the_bottom_edge_left()
    {
        var u = Quad();
        u.skewX = 1;
        Host.RunFrames(1);
        var v = V(u);
        Near(new(2, 0.5f, 0), v[0]);
        Near(new(0, 0.5f, 0), v[3]);
        Near(new(0, -0.5f, 0), v[1]);
        Near(new(-2, -0.5f, 0), v[2]);
    }

    /// <summary>
    /// A skew of 0.5 moves the right corners up by 0.25 and the left ones down by 0.25, which is
    /// the skew times half the height: 0.5 + 0.25 = 0.75 at the top right.
    /// </summary>
    [Fact]
    public void Skew_y_lifts_the_right_edge_and_lowers_the_left()
    {
        var u = Quad();
        u.skewY = 0.5f;
        Host.RunFrames(1);
        var v = V(u);
        Near(new(1, 0.75f, 0), v[0]);
        Near(new(1, -0.25f, 0), v[1]);
        Near(new(-1, -0.75f, 0), v[2]);
        Near(new(-1, 0.25f, 0), v[3]);
    }

    /// <summary>
    /// Covers both ways in: skewX through its property and m_skewY as a bare field. No assertion
    /// reads skewY back, so the unchanged vertices are what shows that the field edit had no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(2.5f)]
    [InlineData(-2.01f)]
    public void Skew_outside_the_range_is_ignored(float skew)
    {
        var u = Quad();
        var before = V(u);
        u.skewX = skew;
        u.m_skewY = skew; // edited directly: also ignored
        Host.RunFrames(1);
        Assert.Equal(0f, u.skewX);
        Assert.Equal(before, V(u));
    }

    /// <summary>
    /// Each corner moves by 0.05 × 2 = 0.1, so the top edge shrinks from 2 to 1.8 and the bottom
    /// edge grows to 2.2. Switching rotatePerspective off gives the plain width of 2 again,
    /// although the object is still turned.
    /// </summary>
    [Fact]
    public void Turned_90_degrees_about_x_the_top_edge_narrows_and_the_bottom_widens()
    {
        var u = Quad();
        u.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Host.RunFrames(1);
        var v = V(u);
        float w = 2;
        Assert.Equal(w - 2 * 0.05f * w, v[0].X - v[3].X, 4);
        Assert.Equal(w + 2 * 0.05f * w, v[1].X - v[2].X, 4);
        u.rotatePerspective = false;
        Host.RunFrames(1);
        v = V(u);
        Assert.Equal(w, v[0].X - v[3].X, 4);
    }

    /// <summary>
    /// The offset is 0.05 × 2 × 1 × 0.5 = 0.05 for each corner, so the right edge becomes 1.1 high
    /// and the left edge 0.9.
    /// </summary>
    [Fact]
    public void The_tilt_strength_follows_the_range()
    {
        var u = Quad();
        u.m_PerspectiveRange = 2;
        u.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        Host.RunFrames(1);
        var v = V(u);
        float o = 0.05f * 2 * 1 * 0.5f; // range × H × sin 30°
        Assert.Equal(1 + 2 * o, v[0].Y - v[1].Y, 4); // right edge taller
        Assert.Equal(1 - 2 * o, v[3].Y - v[2].Y, 4); // left edge shorter
    }

    /// <summary>
    /// The x of 2 is cut to 1, which puts the pivot on the bottom right corner. The quad then runs
    /// from -2 to 0 across and from 0 to 1 up.
    /// </summary>
    [Fact]
    public void Pivot_edits_are_clamped_at_the_late_update()
    {
        var u = Quad();
        u.m_Pivot = new Vector2(2, 0);
        Host.RunFrames(1);
        Assert.Equal(new Vector2(1, 0), u.pivot);
        var v = V(u);
        Near(new(0, 1, 0), v[0]);
        Near(new(-2, 0, 0), v[2]);
    }

    /// <summary>
    /// The rectangle starts a quarter of the way into the 400 by 200 texture and covers half of it,
    /// so both coordinates run from 0.25 to 0.75, in the same corner order as the vertices.
    /// </summary>
    [Fact]
    public void Texture_coordinates_follow_the_sprite_rectangle()
    {
        var u = Quad(Picture(400, 200, new Rect(100, 50, 200, 100)));
        var uv = u.m_Mesh!.Uv;
        Assert.Equal(new Vector2(0.75f, 0.75f), uv[0]);
        Assert.Equal(new Vector2(0.75f, 0.25f), uv[1]);
        Assert.Equal(new Vector2(0.25f, 0.25f), uv[2]);
        Assert.Equal(new Vector2(0.25f, 0.75f), uv[3]);
    }

    /// <summary>
    /// Starts from a sprite that uses part of its texture, so that kept coordinates can be told
    /// from ones reset to the full 0 to 1 range.
    /// </summary>
    [Fact]
    public void Without_a_sprite_the_quad_collapses_and_keeps_its_uvs()
    {
        var u = Quad(Picture(400, 200, new Rect(100, 50, 200, 100)));
        var uv = u.m_Mesh!.Uv;
        u.sprite = null;
        Host.RunFrames(1);
        Assert.All(V(u), p => Assert.Equal(Vector3.Zero, p));
        Assert.Equal(uv, u.m_Mesh!.Uv);
        Assert.Equal(Vector2.Zero, u.size);
    }

    [Fact]
    public void Colour_fields_and_material_take_effect_at_the_late_update()
    {
        var u = Quad();
        Assert.All(u.m_Mesh!.Colors, c => Assert.Equal(Color.White, c));
        // Written to the fields, not the properties, so the new values depend on the next frame to
        // reach the mesh and the renderer.
        u.m_Color = new Color(1, 0, 0, 0.5f);
        var material = new Material(Shader.Find(Shader.SpriteMaskName)!);
        u.m_Material = material;
        Host.RunFrames(1);
        Assert.All(u.m_Mesh!.Colors, c => Assert.Equal(new Color(1, 0, 0, 0.5f), c));
        Assert.Same(material, u.meshRenderer.Material);
        // No frame runs between this and the check, so the property setter itself must pass the
        // change on. Null brings back the default material. The two sorting properties below are
        // also read without a frame.
        u.material = null;
        Assert.Same(Render.DefaultMaterial, u.meshRenderer.Material);
        u.sortingOrder = 7;
        u.sortingLayerName = "Front";
        Assert.Equal((7, "Front"), (u.meshRenderer.SortingOrder, u.meshRenderer.SortingLayerName));
    }

    /// <summary>
    /// Relies on Version changing when the mesh is written: five idle frames must leave it as it
    /// was after the first build.
    /// </summary>
    [Fact]
    public void Nothing_is_rebuilt_while_nothing_changed()
    {
        var u = Quad();
        int version = u.m_Mesh!.Version;
        Host.RunFrames(5);
        Assert.Equal(version, u.m_Mesh.Version);
    }
}

public class SpriteMaskTests : HostTest
{
    /// <summary>
    /// Gives a new material on each call, so values read back from one cannot come from another
    /// mask or test.
    /// </summary>
    static Material Mat() => new(Shader.Find(Shader.SpriteMaskName)!);

    [Fact]
    public void A_mask_hands_its_world_corners_and_mode_to_each_material()
    {
        var o = new SceneObject("mask");
        o.Transform.Position = new Vector3(2, 1, 0);
        o.Transform.LocalScale = new Vector3(2, 3, 1);
        var mask = o.AddComponent<SpriteMask>();
        var a = Mat(); var b = Mat();
        // The null in the middle must be skipped without ending the loop, which is why b, placed
        // after it, is checked too.
        mask.maskMaterials = [a, null, b];
        mask.maskSize = new Rect(-0.5f, -0.5f, 1, 1);
        Host.RunFrames(1);
        // The mask spans half a unit each way, times the scale, around the position: x is 2 ± 1
        // and y is 1 ± 1.5, stored as left, bottom, right, top.
        var expected = new Vector4(1, -0.5f, 3, 2.5f);
        Assert.Equal(expected, mask.m_ClipRect);
        foreach (var m in new[] { a, b })
        {
            Assert.Equal(expected, m.GetVector("_MaskClip"));
            Assert.Equal(2f, m.GetFloat("_MaskType"));
        }
        mask.maskType = SpriteMask.MaskType.MaskCanRotate;
        o.Transform.Position = new Vector3(0, 0, 0);
        Host.RunFrames(1);
        Assert.Equal(new Vector4(-1, -1.5f, 1, 1.5f), a.GetVector("_MaskClip"));
        Assert.Equal(1f, a.GetFloat("_MaskType"));
        // With updateAlways off, the move to (5, 5) must not reach the material, which keeps the
        // rectangle of the last update.
        mask.updateAlways = false;
        o.Transform.Position = new Vector3(5, 5, 0);
        Host.RunFrames(1);
        Assert.Equal(new Vector4(-1, -1.5f, 1, 1.5f), a.GetVector("_MaskClip"));
    }

    /// <summary>
    /// A zero width and a negative height are both raised to 0.0001, and the corrected rectangle is
    /// stored in maskSize itself; its position stays.
    /// </summary>
    [Fact]
    public void A_mask_of_width_zero_is_written_back_as_a_tiny_one()
    {
        var mask = new SceneObject("mask").AddComponent<SpriteMask>();
        mask.maskMaterials = [Mat()];
        mask.maskSize = new Rect(0, 0, 0, -1);
        Host.RunFrames(1);
        Assert.Equal(new Rect(0, 0, 0.0001f, 0.0001f), mask.maskSize);
    }

    /// <summary>
    /// The same kind of empty size as above stays uncorrected here, which shows that the update
    /// stops before that step when there are no materials.
    /// </summary>
    [Fact]
    public void Without_materials_nothing_is_written()
    {
        var mask = new SceneObject("mask").AddComponent<SpriteMask>();
        mask.maskSize = new Rect(0, 0, 0, 0);
        Host.RunFrames(1);
        Assert.Equal(new Rect(0, 0, 0, 0), mask.maskSize);
        Assert.Equal(Vector4.Zero, mask.m_ClipRect);
    }

    /// <summary>
    /// The rotation written is the mask's turn less the renderer's: 10 - 10 = 0 for the left one
    /// and 10 - 40 = -30 for the right one.
    /// </summary>
    [Fact]
    public void The_per_renderer_mask_writes_each_renderers_own_space_and_turn()
    {
        var maskObject = new SceneObject("mask2");
        maskObject.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
        var mask = maskObject.AddComponent<SpriteMask2>();
        mask.maskSize = new Rect(-1, -1, 2, 2);
        var material = new Material(Shader.Find(Shader.SpriteMask2Name)!);
        // The renderers share one material, so their differing clip values can only be held in
        // their property blocks.
        Renderer Target(string name, Vector3 at, float turn)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
            var r = o.AddComponent<MeshRenderer>();
            r.Material = material;
            return r;
        }
        var left = Target("left", new Vector3(-3, 0, 0), 10);
        var right = Target("right", new Vector3(2, 1, 0), 40);
        var bare = new SceneObject("no material").AddComponent<MeshRenderer>();
        // A block that is already there must be added to, not replaced, or the unrelated value in
        // it would be lost.
        var keep = new PropertyBlock();
        keep.SetFloat("_Other", 4);
        right.PropertyBlock = keep;
        // Neither the null nor the renderer without a material may stop the loop before it gets to
        // the last one.
        mask.maskRenderer = [left, null, bare, right];
        Host.RunFrames(1);

        Assert.Null(bare.PropertyBlock);
        Assert.Equal(0f, left.PropertyBlock!.GetFloat("_Rotation"), 3);
        Assert.Equal(-30f, right.PropertyBlock!.GetFloat("_Rotation"), 3);
        Assert.Same(keep, right.PropertyBlock);
        Assert.Equal(4f, keep.GetFloat("_Other"));
        // The mask's world corners, seen from each renderer.
        var corners = new[] { maskObject.Transform.TransformPoint(new Vector3(-1, -1, 0)), maskObject.Transform.TransformPoint(new Vector3(1, 1, 0)) };
        foreach (var r in new[] { left, right })
        {
            var a = r.Transform.InverseTransformPoint(corners[0]);
            var b = r.Transform.InverseTransformPoint(corners[1]);
            var clip = r.PropertyBlock!.GetVector("_MaskClip");
            Assert.True(Vector4.Distance(new Vector4(a.X, a.Y, b.X, b.Y), clip) < 1e-4f, $"{r.SceneObject.Name}: {clip}");
        }
        // Same turn as the mask: the box stays upright in the renderer's space, around the mask's centre.
        var l = left.PropertyBlock!.GetVector("_MaskClip");
        float t = -10 * MathF.PI / 180;
        // The mask lies 3 units to the right of the left renderer. Seen from a space turned by 10
        // degrees, that offset turns by -10 degrees, to about (2.954, -0.521), and the box reaches
        // 1 unit each way from there.
        var centre = new Vector2(3 * MathF.Cos(t), 3 * MathF.Sin(t));
        Assert.True(Vector4.Distance(new Vector4(centre.X - 1, centre.Y - 1, centre.X + 1, centre.Y + 1), l) < 1e-3f, l.ToString());
    }

    /// <summary>
    /// Here the last two numbers are a width and a height, not a far corner. Offset and size are
    /// multiplied by the scale of 0.01: -50 becomes -0.5, so 3 and 4 give 2.5 and 3.5, and 100 by
    /// 200 becomes 1 by 2.
    /// </summary>
    [Fact]
    public void The_ui_mask_scales_its_rectangle_from_its_world_position()
    {
        var o = new SceneObject("ui mask");
        o.Transform.Position = new Vector3(3, 4, 0);
        o.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        var mask = o.AddComponent<UIMask>();
        var m = new Material(Shader.Find(Shader.UIMaskName)!);
        mask.maskMaterials = [m];
        Host.RunFrames(1);
        Assert.True(Vector4.Distance(new Vector4(3, 4, 1, 1), m.GetVector("_UIClipRect")) < 1e-5f);
        mask.maskSize = new Rect(-50, -50, 100, 200);
        Host.RunFrames(1);
        Assert.True(Vector4.Distance(new Vector4(2.5f, 3.5f, 1, 2), mask.m_rect) < 1e-5f);
    }
}
