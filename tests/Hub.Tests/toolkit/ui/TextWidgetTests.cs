/*
 * Checks text widgets by what they draw and how they answer clicks: links and inline pictures in
 * rich text, letter spacing, and a button that tints its label. Label puts a text at a known spot
 * and runs a frame so that its mesh exists; ScreenOfChar then turns a character's index into the
 * screen point that Click presses. After an edit the tests run another frame before they read the
 * mesh again. The hooks on LinkImageTextEx and LuaManager are static and outlive a test, so the
 * tests that set them clear them in a finally block.
 */
using System.Numerics;
using Hub.Tests.Toolkit.Input;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

public class TextWidgetTests : InputScene
{
    // A text of the fixed-metric font at size 20 ("a" is 10 wide, a space 5), its lower-left corner at (100, 100).
    T Label<T>(string value, float width = 1000, float height = 200, TextAnchor alignment = TextAnchor.UpperLeft) where T : Text
    {
        // With anchors and pivot at zero, Position is the lower-left corner and the size extends
        // right and up from it: a default label spans (100, 100) to (1100, 300), so upper-left
        // text hangs from y = 300.
        var o = new SceneObject("label", typeof(UIRect));
        var r = (UIRect)o.Transform;
        r.SetParent(Canvas.Transform, false);
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.SizeDelta = new Vector2(width, height);
        r.Position = new Vector3(100, 100, 0);
        var t = o.AddComponent<T>();
        t.Font = UIFont.Fallback;
        t.FontSize = 20;
        t.Alignment = alignment;
        t.Value = value;
        // Callers read the mesh as soon as this returns, so it has to be built here.
        Host.RunFrames(1);
        return t;
    }

    // The screen point of a character's middle (character i owns vertices 4i..4i+3).
    static Vector2 ScreenOfChar(Text t, int i)
    {
        // Vertices 4i and 4i + 2 are opposite corners of the quad, so their mean is its middle in
        // the text's own space. Markup makes no quads, so i counts drawn characters, spaces
        // included: with a link around "here" in "go here", index 4 is the first "e" of the link.
        // This does not hold once LetterSpacing is active, as its mesh has six vertices per glyph.
        var v = t.CanvasRenderer.Vertices;
        var middle = (v[i * 4].Position + v[i * 4 + 2].Position) / 2;
        return Xy(t.Transform.TransformPoint(middle));
    }

    void Click(Vector2 at) { Press(at); Release(); }

    [Fact]
    public void A_link_draws_as_its_inner_text_and_a_click_on_it_reports_its_href()
    {
        var t = Label<LinkImageTextEx>("abc<a href=shop>link</a>d");
        var heard = new List<string>();
        t.callBackFunc += heard.Add;
        // The tags leave no quads behind: "abc", "link" and "d" are eight characters of four
        // vertices.
        Assert.Equal(8 * 4, t.CanvasRenderer.VertexCount);
        var link = Assert.Single(t.HrefInfos);
        // The indices count vertices, not characters, and the end is inclusive: the link is
        // characters 3 to 6, so 3 x 4 = 12 and 6 x 4 + 3 = 27.
        Assert.Equal((12, 27, "shop"), (link.startIndex, link.endIndex, link.name));
        var box = Assert.Single(link.boxes);
        // Boxes are in the label's own space: three letters of 10 come before the link, and its
        // four letters add 40.
        Assert.Equal(30, box.XMin, 3);
        Assert.Equal(70, box.XMax, 3);
        Click(ScreenOfChar(t, 1));     // "b": outside the link
        Click(ScreenOfChar(t, 7));     // "d": outside too
        Assert.Empty(heard);
        for (int i = 3; i < 7; i++) Click(ScreenOfChar(t, i));
        Assert.Equal(["shop", "shop", "shop", "shop"], heard);
    }

    [Fact]
    public void A_link_wrapped_onto_two_lines_has_a_box_on_each_and_either_reports_it()
    {
        // 100 wide: "aaaaaa " fits, the link's second word goes to the next line.
        var t = Label<LinkImageTextEx>("aaaaaa <a href=next>bb cccc</a> d", width: 100);
        var heard = new List<string>();
        t.callBackFunc += heard.Add;
        var link = Assert.Single(t.HrefInfos);
        // "aaaaaa " takes 65 and "bb" brings the line to 85; a space and "cccc" would need 130, so
        // the link breaks there and gets one box per line.
        Assert.Equal(2, link.boxes.Count);
        Assert.True(link.boxes[1].YMax <= link.boxes[0].YMin + 0.01f, "the second box is on the line below");
        Click(ScreenOfChar(t, 7));     // "b" on the first line
        Click(ScreenOfChar(t, 11));    // "c" on the second
        Click(ScreenOfChar(t, 15));    // "d": after the link
        Assert.Equal(["next", "next"], heard);
    }

    [Fact]
    public void A_link_click_calls_OnCSCall_of_the_bound_Lua_instance_with_its_href()
    {
        // Main creates the global table calls and Notice appends each href to it, so the hrefs and
        // their order can be read back from C# at the end.
        Hub.Tests.Scripting.LuaBundles.Write(Data.Dir, "lua_comm", ("Main", "calls = {}"));
        Hub.Tests.Scripting.LuaBundles.Write(Data.Dir, "lua_game", ("Notice", """
            local Notice = {}
            Notice.__index = Notice
            function Notice.New() return setmetatable({}, Notice) end
            function Notice:OnCSCall(href) calls[#calls + 1] = href end
            return Notice
            """));
        LuaManager.RegisterBindings = s => VexaEngine.Lua.Generated.LuaBindings_VexaEngine_Lua.Register(s);
        try
        {
            var unbound = Label<LinkImageText>("go <a href=nowhere>here</a>");
            Click(ScreenOfChar(unbound, 4)); // no Lua component: nothing happens, nothing is logged
            Assert.DoesNotContain(Logs.Entries, e => e.Level >= LogLevel.Warning);
            // Label puts each text at the same spot, so this one has to go before the next label
            // is clicked there.
            SceneObject.Destroy(unbound.SceneObject);

            var holder = new SceneObject("notice");
            // Inactive while luaPath is set, so that the component is first enabled with its
            // script path in place.
            holder.SetActive(false);
            var lua = holder.AddComponent<LuaComponent>();
            lua.luaPath = "Game/Notice";
            holder.SetActive(true);
            var t = Label<LinkImageText>("see <a href=store>the store</a> or <a href=help>help</a>");
            t.lua = lua;
            // In "see the store or help" index 6 is the "e" of "the" and 17 the "h" of "help".
            Click(ScreenOfChar(t, 6));   // "the store"
            Click(ScreenOfChar(t, 17));  // "help"
            Click(ScreenOfChar(t, 1));   // "e": no link
            var calls = ((VexaEngine.Lua.LuaTable)LuaManager.Instance.Lua!["calls"]!).ToArray();
            Assert.Equal(["store", "help"], calls);
        }
        finally { LuaManager.RegisterBindings = null; }
    }

    [Fact]
    public void Pictures_sit_on_their_placeholders_which_shrink_to_a_point()
    {
        var star = VexaEngine.Sprite.Create(new Texture2D(4, 4), new Vector2(0.5f));
        star.Name = "star";
        int loads = 0;
        LinkImageTextEx.funLoadSprite = name => { loads++; return name == "star" ? star : null; };
        try
        {
            var t = Label<LinkImageTextEx>("ab<quad name=star size=40 width=1 />c");
            var img = Assert.Single(t.ImagesPool);
            Assert.True(img.Enabled);
            Assert.Equal("star", img.Sprite!.Name);
            Assert.Equal(new Vector2(40, 40), img.UIRect.Size);
            // The placeholder starts after "ab" (20) and stands on the line's descent: the picture's centre is 20 further.
            var v = t.CanvasRenderer.Vertices;
            // The placeholder is character 2 and owns vertices 8 to 11. With three of its corners
            // on one point, no triangle of the quad has an area, so nothing is drawn under the
            // picture.
            Assert.Equal(v[8].Position, v[10].Position);
            Assert.Equal(v[8].Position, v[11].Position);
            var centre = img.Transform.Position;
            // The label's top is at y = 300, so a picture 40 high on the first line has its centre
            // at 280.
            var textTop = t.Transform.TransformPoint(new Vector3(0, t.UIRect.Rect.YMax, 0)).Y;
            Assert.Equal(100 + 20 + 20, centre.X, 2);
            Assert.Equal(textTop - 20, centre.Y, 2);
            Assert.Equal(1, loads);
        }
        finally { LinkImageTextEx.funLoadSprite = null; }
    }

    [Fact]
    public void Two_tags_of_one_picture_reuse_their_sprites_and_a_removed_tag_leaves_its_image_disabled()
    {
        var heart = VexaEngine.Sprite.Create(new Texture2D(4, 4), new Vector2(0.5f));
        heart.Name = "heart";
        int loads = 0;
        LinkImageTextEx.funLoadSprite = name => { loads++; return heart; };
        try
        {
            const string tag = "<quad name=heart size=20 width=1 />";
            var t = Label<LinkImageTextEx>("a" + tag + "b" + tag);
            Assert.Equal(2, t.ImagesPool.Count);
            // Loading goes by image, not by name: two tags of one picture ask the loader twice.
            Assert.Equal(2, loads);
            t.Value = "x" + tag + "y" + tag + "z";
            Host.RunFrames(1);
            Assert.Equal(2, loads); // same names: the sprites stay
            // One tag needs only the first image. The pool does not shrink; the spare image is
            // switched off instead.
            t.Value = "only" + tag;
            Host.RunFrames(1);
            Assert.Equal(2, t.ImagesPool.Count);
            Assert.True(t.ImagesPool[0].Enabled);
            Assert.False(t.ImagesPool[1].Enabled);
            Assert.Equal(2, loads);
        }
        finally { LinkImageTextEx.funLoadSprite = null; }
    }

    [Fact]
    public void A_picture_no_loader_finds_still_gets_a_sized_enabled_image_and_one_cut_off_keeps_its_place()
    {
        // No test loader is set here, so the sprite stays null, yet the size in the tag must still
        // reach the image.
        var t = Label<LinkImageTextEx>("<quad name=nowhere/none size=30 width=1 />", height: 200);
        var img = Assert.Single(t.ImagesPool);
        Assert.Null(img.Sprite);
        Assert.True(img.Enabled);
        Assert.Equal(new Vector2(30, 30), img.UIRect.Size);
        // A second line that does not fit (truncated): its picture has no placeholder to sit on.
        t.UIRect.SizeDelta = new Vector2(1000, 30);
        // The first picture, 30 high, uses up the whole height of 30. The second image is made all
        // the same and stays at an anchored position of zero.
        t.Value = "<quad name=a size=30 width=1 />\n<quad name=b size=30 width=1 />";
        Host.RunFrames(1);
        Assert.Equal(2, t.ImagesPool.Count);
        Assert.Equal(Vector2.Zero, t.ImagesPool[1].UIRect.AnchoredPosition);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0)]
    [InlineData(TextAnchor.MiddleCenter, 4)]   // 0.5 x 2 x (5 - 1)
    [InlineData(TextAnchor.LowerRight, 8)]
    public void Letter_spacing_moves_each_next_letter_by_its_share_of_the_font_size_and_keeps_the_alignment(TextAnchor anchor, float shiftBack)
    {
        var t = Label<Text>("abcde", alignment: anchor);
        // Copied now, because the frame after the spacing is set rebuilds the mesh.
        var plain = t.CanvasRenderer.Vertices.Select(v => v.Position.X).ToArray();
        var spacing = t.SceneObject.AddComponent<LetterSpacing>();
        spacing.spacing = 10; // 10 x 20 / 100 = 2 per letter
        Host.RunFrames(1);
        var spaced = t.CanvasRenderer.Vertices;
        Assert.Equal(5 * 6, spaced.Count); // a triangle stream: six per glyph
        // The plain mesh has four vertices per letter and the spaced one six, hence the two
        // strides; the first vertex of each group is the same corner.
        for (int j = 0; j < 5; j++)
            Assert.Equal(plain[j * 4] + 2 * j - shiftBack, spaced[j * 6].Position.X, 3);
        // The four gaps count in the preferred width as well, and a layout query on the horizontal
        // axis returns the widened value, not the text's own.
        Assert.Equal(t.PreferredWidth + 8, ((VexaEngine.ILayoutElement)spacing).PreferredWidth, 3);
        Assert.Equal(t.PreferredWidth + 8, LayoutSizes.GetPreferredSize(t.UIRect, 0), 3);
    }

    [Fact]
    public void Letter_spacing_restarts_on_each_line_and_stops_at_glyphs_never_made()
    {
        var t = Label<Text>("ab\ncd\nef", height: 50); // two lines fit; "ef" is cut off
        var spacing = t.SceneObject.AddComponent<LetterSpacing>();
        Assert.Equal(["ab", "cd\nef"], spacing.GetLines()); // the last line runs to the end
        var plain = t.CanvasRenderer.Vertices.Select(v => v.Position.X).ToArray();
        spacing.spacing = 50; // 10 per letter
        Host.RunFrames(1);
        var v = t.CanvasRenderer.Vertices;
        // A line break takes up a glyph too, so the six are a, b, break, c, d, break. That makes
        // "c" glyph 3 and "d" glyph 4: vertices 12 and 16 in the plain mesh, 18 and 24 in the
        // spaced one.
        Assert.Equal(6 * 6, v.Count);
        Assert.Equal(plain[4] + 10, v[6].Position.X, 3);   // "b"
        Assert.Equal(plain[12] + 0, v[18].Position.X, 3);  // "c" starts its line again
        Assert.Equal(plain[16] + 10, v[24].Position.X, 3); // "d"
    }

    [Fact]
    public void ButtonEx_tints_its_label_per_state_and_the_selected_state_keeps_the_last_one()
    {
        var face = Element("button", new Vector2(400, 400), new Vector2(200, 80));
        var labelObject = new SceneObject("Label", typeof(UIRect));
        labelObject.Transform.SetParent(face.Transform, false);
        var label = labelObject.AddComponent<Text>();
        // The label lies over the button's face; as it is no raycast target, the pointer reaches
        // the face itself.
        label.RaycastTarget = false;
        var b = face.SceneObject.AddComponent<ButtonEx>();
        // The button is not handed its label: it finds the Text on the child object.
        Assert.Same(label, b.Text);
        Host.RunFrames(1);
        Assert.Equal(b.NormalTextColor, label.Color);
        MoveTo(new Vector2(400, 400));
        Assert.Equal(b.HighlightedTextColor, label.Color);
        // Press and release are kept apart by a frame, so that the pressed state can be seen.
        Pointer.PressMouse(); Host.RunFrames(1);
        Assert.Equal(SelectionState.Pressed, b.CurrentSelectionState);
        Assert.Equal(b.PressedTextColor, label.Color);
        Release();
        Assert.Equal(SelectionState.Selected, b.CurrentSelectionState);
        Assert.Equal(b.PressedTextColor, label.Color); // selected: the label as the pressed state left it
        b.Interactable = false;
        Host.RunFrames(1);
        Assert.Equal(b.DisabledTextColor, label.Color);
    }
}
