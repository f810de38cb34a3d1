/*
 * Measures what layout and drawing allocate per frame, using the host and canvas that the UITest
 * base provides. Each test builds its scene, attaches PhaseAllocations to the host, runs warm-up
 * frames, resets the counts and asserts that the measured frames add nothing. The reset must
 * follow the warm-up, since early frames may still grow buffers and fill caches.
 */
using System.Numerics;
using VexaEngine.Tests.UI;

namespace VexaEngine.Tests.Rendering;

/// <summary>
/// Frames of sprites and UI that change nothing structural allocate nothing in the UI layout, camera
/// rendering and overlay phases once the scene has settled.
/// </summary>
public class SteadyFrameTests : UITest
{
    [Fact]
    public void Moving_sprites_and_a_canvas_of_images_and_text_allocate_nothing_in_layout_and_drawing()
    {
        var sprites = SteadyScene.Build(Canvas, 500, (n, x, y, w, h) => Add(n, x, y, w, h));
        var allocations = new PhaseAllocations(Host);
        void Frame(int f)
        {
            SteadyScene.Move(sprites, f);
            Host.RunFrames(1);
        }
        for (int f = 0; f < 30; f++) Frame(f);
        allocations.Reset();
        for (int f = 30; f < 130; f++) Frame(f);
        Assert.True(allocations.Total == 0, allocations.ToString());
    }

    sealed class CountedText : Text
    {
        public int Populated;
        /// <summary>
        /// Counts mesh rebuilds, so the test can tell a rebuild that allocates nothing from no
        /// rebuild at all.
        /// </summary>
        protected override void OnPopulateMesh(VertexList vh) { Populated++; base.OnPopulateMesh(vh); }
    }

    [Theory]
    [InlineData("score 12345")]
    [InlineData("a line long enough to wrap twice inside its narrow rectangle")]
    [InlineData("first\nsecond\r\nthird")]
    [InlineData("<b>bold</b> <i>slanted</i> <color=#ff8000>orange</color> <color=red>red</color> <size=20>big</size>")]
    public void Texts_and_images_rebuilt_every_frame_allocate_nothing_once_settled(string value)
    {
        var images = new List<Image>();
        for (int i = 0; i < 50; i++) images.Add(Add("image " + i, i % 10 * 25, i / 10 * 18, 24, 16));
        var texts = new List<CountedText>();
        for (int i = 0; i < 20; i++)
        {
            var t = Add<CountedText>("text " + i, 0, 100 + i * 24, 120, 22);
            t.Value = value;
            texts.Add(t);
        }
        var allocations = new PhaseAllocations(Host);
        void Frame()
        {
            // Marking the graphics dirty each frame forces rebuilds that unchanged content would
            // not need.
            foreach (var g in images) g.SetVerticesDirty();
            foreach (var t in texts) t.SetVerticesDirty();
            Host.RunFrames(1);
        }
        for (int f = 0; f < 10; f++) Frame();
        allocations.Reset();
        int before = texts[0].Populated;
        for (int f = 0; f < 50; f++) Frame();
        // One rebuild per measured frame; without this check, the zero below could simply mean
        // that nothing was rebuilt.
        Assert.Equal(50, texts[0].Populated - before);
        Assert.True(texts[0].CanvasRenderer.VertexCount > 0);
        Assert.True(allocations.Total == 0, allocations.ToString());
    }
}
