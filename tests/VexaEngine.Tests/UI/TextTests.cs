/*
 * Checks text layout by reading the vertices and line records a Text holds after a frame. Tests
 * build their text through Label, which runs that frame; a property changed afterwards needs
 * another Host.RunFrames before the geometry is read again. Expected numbers mostly rest on the
 * fallback font at size 20: a Latin letter advances 10, a space 5, a Chinese character 20, and a
 * line is 20 high. A character's index times four finds its first vertex, because tags, spaces and
 * newlines keep their quads too. The outline test is the exception, since the effect changes the
 * vertex layout.
 */
using System.Numerics;

namespace VexaEngine.Tests.UI;

public class TextTests : UITest
{
    /// <summary>
    /// Sets font and size before the value, then runs one frame so that vertices and lines exist
    /// when the caller reads them. The rectangle's size decides wrapping and truncation, so tests
    /// that want neither pass a large one.
    /// </summary>
    Text Label(string s, float w, float h, int size = 20)
    {
        var t = Add<Text>("label", 0, 0, w, h);
        t.Font = UIFont.Fallback;
        t.FontSize = size;
        t.Value = s;
        Host.RunFrames(1);
        return t;
    }

    // Local x of a character's left edge (its top-left vertex) relative to the rectangle's left.
    static float Left(Text t, int ch) => t.CanvasRenderer.Vertices[ch * 4].Position.X - t.UIRect.Rect.XMin;

    [Fact]
    public void Every_character_gets_one_quad_placed_along_the_baseline()
    {
        // Five characters give 5 x 4 = 20 vertices and 5 x 6 = 30 indices, the space included. The
        // advances 10, 10, 5, 10, 10 put the left edges at 0, 10, 20, 25, 35 and add up to 45.
        var t = Label("ab cd", 1000, 100);
        Assert.Equal(20, t.CanvasRenderer.VertexCount);
        Assert.Equal(30, t.CanvasRenderer.Indices.Count);
        Assert.Equal([0f, 10f, 20f, 25f, 35f], Enumerable.Range(0, 5).Select(i => Left(t, i)));
        var v = t.CanvasRenderer.Vertices;
        float top = t.UIRect.Rect.YMax;
        Assert.Equal(top, v[0].Position.Y, 3);          // ascent 16 above a baseline 16 below the top
        Assert.Equal(top - 20, v[3].Position.Y, 3);     // descent 4 below it
        Assert.Equal(45, t.PreferredWidth);
    }

    /// <summary>
    /// "aaaa bbbb" measures 85, so it fits in 90; in 60 the second word would end at 85 and moves
    /// down whole, starting at 5. Chinese text may break between characters: at width 50 two take
    /// 40 and a third would reach 60. In the last case "world" is 50 wide, more than a whole line
    /// of 45, so it is split after "worl", at 3 + 4 = 7.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb", 90, new[] { 0 })]
    [InlineData("aaaa bbbb", 60, new[] { 0, 5 })]
    [InlineData("a\nb", 1000, new[] { 0, 2 })]
    [InlineData("你好世界", 50, new[] { 0, 2 })]
    [InlineData("你好 world", 45, new[] { 0, 3, 7 })]
    public void Lines_break_at_newlines_and_before_what_would_cross_the_edge(string s, float width, int[] starts)
    {
        var t = Label(s, width, 1000);
        Assert.Equal(starts, t.CachedTextGenerator.Lines.Select(l => l.StartCharIdx));
        // Wrapping drops no characters: the newline and the space at a break still own four
        // vertices each, which keeps character indexes valid for Left.
        Assert.Equal(s.Length * 4, t.CanvasRenderer.VertexCount);
        foreach (var st in starts) Assert.Equal(0, Left(t, st), 3);
    }

    [Fact]
    public void Chinese_characters_are_full_width_in_the_fallback_metric()
    {
        var t = Label("中文", 1000, 100);
        Assert.Equal(40, t.PreferredWidth);
        Assert.Equal(20, Left(t, 1));
    }

    [Fact]
    public void Truncation_drops_lines_below_the_bottom_and_overflow_keeps_them()
    {
        // Three lines of 20 need 60, and a height of 45 holds only two whole ones. The preferred
        // height still counts the dropped line, so a layout can ask for enough room. With
        // overflow, all five characters return: 5 x 4 = 20 vertices.
        var t = Label("a\nb\nc", 100, 45);
        Assert.Equal(2, t.CachedTextGenerator.Lines.Count);
        Assert.Equal(16, t.CanvasRenderer.VertexCount); // "a\n" and "b\n"
        Assert.Equal(60, t.PreferredHeight);
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        Host.RunFrames(1);
        Assert.Equal(20, t.CanvasRenderer.VertexCount);
    }

    /// <summary>
    /// "ab" is 20 wide and 20 high in a 100 x 100 rectangle, which leaves 80 free each way: half of
    /// it, 40, when centred and all 80 at the lower right. The last argument counts downwards from
    /// the top edge.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 40, 40)]
    [InlineData(TextAnchor.LowerRight, 80, 80)]
    public void Alignment_places_lines_within_the_rectangle(TextAnchor anchor, float x, float down)
    {
        var t = Label("ab", 100, 100);
        t.Alignment = anchor;
        Host.RunFrames(1);
        Assert.Equal(x, Left(t, 0), 3);
        Assert.Equal(t.UIRect.Rect.YMax - down, t.CanvasRenderer.Vertices[0].Position.Y, 3);
    }

    [Fact]
    public void Line_spacing_spreads_lines()
    {
        var t = Label("a\nb", 100, 200);
        // The spacing multiplies the line height: 20 x 2 = 40 between the tops.
        t.LineSpacing = 2;
        Host.RunFrames(1);
        var lines = t.CachedTextGenerator.Lines;
        Assert.Equal(40, lines[0].TopY - lines[1].TopY, 3);
    }

    [Fact]
    public void Rich_text_colours_characters_and_its_tags_take_no_room()
    {
        // The opening tag fills indexes 0 to 14, so "a" is character 15; the closing tag fills 16
        // to 23 and "b" is 24. With the tags taking no width, "b" starts at 10, right after "a".
        var t = Label("<color=#FF0000>a</color>b", 1000, 100);
        // The tag replaces red, green and blue but the component's alpha still applies: 0.5 x 255
        // rounds to 128 on both characters.
        t.Color = new Color(1, 1, 1, 0.5f);
        Host.RunFrames(1);
        var v = t.CanvasRenderer.Vertices;
        Assert.Equal(25 * 4, v.Count);
        Assert.Equal(new Color32(255, 0, 0, 128), v[15 * 4].Color);
        Assert.Equal(new Color32(255, 255, 255, 128), v[24 * 4].Color);
        Assert.Equal(0, Left(t, 15), 3);
        Assert.Equal(10, Left(t, 24), 3);
        Assert.Equal(v[0].Position, v[2].Position); // a tag's quad is a point
        // Without rich text the tags are drawn as ordinary characters, so the width goes from 20
        // to 25 x 10 = 250.
        t.SupportRichText = false;
        Host.RunFrames(1);
        Assert.True(t.PreferredWidth > 200);
    }

    [Fact]
    public void A_picture_tag_takes_a_transparent_placeholder_of_its_size_and_the_rest_of_the_tag_no_room()
    {
        // The tag's first character, index 1, carries the placeholder in vertices 4 to 7, where 4
        // is the top left and 6 the bottom right. "b" then starts at 10 + 60 = 70 and the whole
        // text is 80 wide.
        const string tag = "<quad name=star size=40 width=1.5 />";
        var t = Label("a" + tag + "b", 1000, 100);
        var v = t.CanvasRenderer.Vertices;
        Assert.Equal((2 + tag.Length) * 4, v.Count);
        // The placeholder: 60 wide (40 x 1.5), 40 high, standing on the descent of a size-40 line.
        var tl = v[4].Position; var br = v[6].Position;
        Assert.Equal(10, tl.X - t.UIRect.Rect.XMin, 3);
        Assert.Equal(60, br.X - tl.X, 3);
        Assert.Equal(40, tl.Y - br.Y, 3);
        Assert.Equal(t.UIRect.Rect.YMax, tl.Y, 3); // the line grew to the picture: its top is the text's top
        Assert.Equal(0, v[4].Color.A);
        Assert.Equal(255, v[0].Color.A);
        Assert.Equal(v[8].Position, v[10].Position); // the tag's other characters are points
        Assert.Equal(70, Left(t, 1 + tag.Length), 3);
        Assert.Equal(80, t.PreferredWidth, 3);
        Assert.Equal(40, t.CachedTextGenerator.Lines[0].Height, 3);
    }

    /// <summary>
    /// The width taken is size times the width factor, which counts as 1 when absent: 150% of 20 is
    /// 30, and 16 x 2 is 32. The closing slash and the quotes are optional.
    /// </summary>
    [Theory]
    [InlineData("<quad name=x size=150% />", 30)]        // a share of the font size (20)
    [InlineData("<quad name=\"x\" size=\"16\" width=2>", 32)]
    [InlineData("<quad name=x />", 20)]                  // no size: the font size
    public void Picture_tag_sizes_read_numbers_quotes_and_percentages(string tag, float width)
    {
        var t = Label(tag, 1000, 100);
        Assert.Equal(width, t.PreferredWidth, 3);
    }

    /// <summary>
    /// A negative size, a size that is no number, a longer tag name and a missing "&gt;" each stop
    /// the text from being read as a picture.
    /// </summary>
    [Theory]
    [InlineData("<quad name=x size=-4 />")]
    [InlineData("<quad name=x size=abc />")]
    [InlineData("<quadx size=4 />")]
    [InlineData("<quad name=x size=4")]
    public void A_malformed_picture_tag_is_drawn_as_its_characters(string tag)
    {
        var t = Label(tag, 10000, 100);
        // Ten per character, less five for each space: "<quadx size=4 />" has 16 characters and 2
        // spaces, so 160 - 10 = 150.
        Assert.Equal(tag.Length * 10 - tag.Count(c => c == ' ') * 5, t.PreferredWidth, 3);
    }

    [Fact]
    public void A_line_wraps_before_a_picture_that_would_cross_the_edge_and_keeps_its_tag_whole()
    {
        const string tag = "<quad name=x size=40 />";
        // The letters take 40 and the picture another 40, which crosses 70, so the line breaks
        // before the tag at index 4. In the second text 20 + 40 = 60 fits, but "bbbb" would reach
        // 100 and wraps as a word right after the tag.
        var t = Label("aaaa" + tag + "bb", 70, 200);
        var lines = t.CachedTextGenerator.Lines;
        Assert.Equal([0, 4], lines.Select(l => l.StartCharIdx));
        Assert.Equal(0, Left(t, 4), 3);
        t.Value = "aa" + tag + "bbbb";
        Host.RunFrames(1);
        Assert.Equal([0, 2 + tag.Length], t.CachedTextGenerator.Lines.Select(l => l.StartCharIdx));
    }

    [Fact]
    public void Outline_adds_four_tinted_offset_copies_behind_the_text()
    {
        // The effect turns the quad into separate triangles, six vertices per copy. The four
        // copies fill 0 to 23 and the text itself comes last, from 24, so it is drawn over them.
        var t = Label("a", 100, 100);
        var outline = t.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Color.Black;
        outline.EffectDistance = new Vector2(2, 2);
        Host.RunFrames(1);
        var v = t.CanvasRenderer.Vertices;
        Assert.Equal(30, v.Count); // five triangle streams of six
        Assert.Equal(new Color32(0, 0, 0, 255), v[0].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), v[24].Color);
        Assert.Equal(v[24].Position + new Vector3(2, 2, 0), v[0].Position);
        Assert.Equal(v[24].Position + new Vector3(-2, -2, 0), v[18].Position);
        // Disabling the effect rebuilds the plain quad, back to four shared vertices.
        outline.Enabled = false;
        Host.RunFrames(1);
        Assert.Equal(4, t.CanvasRenderer.VertexCount);
    }

    [Fact]
    public void The_installed_CJK_font_measures_Chinese_and_Latin_text()
    {
        // A missing font fails the test with this message instead of skipping it.
        const string path = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
        Assert.True(File.Exists(path), "the project's set-up installs the CJK font");
        var font = TrueTypeFont.Load(path);
        Assert.True(font.TryGetGlyph('你', 20, out var ni));
        Assert.True(font.TryGetGlyph('i', 20, out var i));
        Assert.InRange(ni.Advance, 15, 25);
        Assert.True(i.Advance < ni.Advance);
        Assert.True(ni.Max.Y > 0 && ni.Min.Y < ni.Max.Y);
        Assert.NotNull(font.Bitmap('你'));
        // Starts empty in the fallback font, then swaps font and value before the next frame. Two
        // glyphs of about 20 fit in 45 and a third does not, hence the break at index 2.
        var t = Label("", 45, 200);
        t.Font = font;
        t.Value = "你好世界";
        Host.RunFrames(1);
        Assert.Equal([0, 2], t.CachedTextGenerator.Lines.Select(l => l.StartCharIdx));
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.FromBytes("junk", new byte[40]));
    }

    [Fact]
    public void Bold_widens_and_italic_slants_their_characters()
    {
        var t = Label("<b>a</b><i>a</i>a", 1000, 100);
        var v = t.CanvasRenderer.Vertices;
        int bold = 3, italic = 11, plain = 16; // character indexes of the three a's
        // Vertex 0 is a quad's top left and vertex 1 its top right, so this is the drawn width of
        // the top edge.
        float W(int ch) => v[ch * 4 + 1].Position.X - v[ch * 4].Position.X;
        // Bold adds 0.06 of the font size: 20 x 0.06 = 1.2, giving 11.2.
        Assert.Equal(10 + 20 * 0.06f, W(bold), 3);
        Assert.Equal(10, W(plain), 3);
        Assert.Equal(10 + 1.2f + 10, Left(t, plain), 3); // the bold one pushed the rest along
        // Italic: the top edge leans right of the bottom edge by slant x height.
        Assert.Equal(0.2f * 20, v[italic * 4].Position.X - v[italic * 4 + 3].Position.X, 3);
        // Vertex 3 is the bottom left; only the italic character has it shifted against vertex 0,
        // by 0.2 x 20 = 4.
        Assert.Equal(v[plain * 4].Position.X, v[plain * 4 + 3].Position.X, 3);
    }
}
