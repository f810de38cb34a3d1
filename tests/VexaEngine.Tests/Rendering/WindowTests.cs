/*
 * Exercises the real Raylib window: reading back a frame, resizing, driving a host and refusing a
 * second window. The test bodies run through RenderThread.Run and share the one window in
 * RaylibWindow.Current. A test that changes its size or reported state therefore puts it back
 * before it ends, or later tests would start from the wrong state.
 */
namespace VexaEngine.Tests.Rendering;

public class WindowTests
{
    [Fact]
    public void Frame_reads_back_with_the_drawn_colour_before_it_is_presented() => RenderThread.Run(() =>
    {
        var window = RaylibWindow.Current!;
        window.BeginFrame();
        Render.Clear(Color.Black);
        ImmediateDraw.PushPixelProjection();
        Render.DrawTexture(new Rect(0, 0, window.Width / 2f, window.Height), Render.WhiteTexture, Render.DefaultMaterial, Color.Red);
        ImmediateDraw.PopProjection();
        // Read before Present, because a back buffer's content is not guaranteed after the swap.
        var px = window.ReadPixels(out int w, out int h);
        window.Present();
        Assert.Equal((window.Width, window.Height), (w, h));
        // Both samples sit on the middle row, one pixel in from the left and right edges. At 64 x
        // 64 they are indices 2049 and 2110, well away from the colour boundary at half width.
        PixelAssert.Near(PixelAssert.Rgba(255, 0, 0, 255), px[(h / 2) * w + 1]);
        PixelAssert.Near(PixelAssert.Rgba(0, 0, 0, 255), px[(h / 2) * w + w - 2]);
    });

    [Fact]
    public void Resize_is_reported_to_listeners_and_the_screen() => RenderThread.Run(() =>
    {
        var window = RaylibWindow.Current!;
        var seen = new List<(int, int)>();
        void OnResize(int w, int h) => seen.Add((w, h));
        window.Resized += OnResize;
        try
        {
            window.SetSize(80, 48);
            // The limit of 50 turns a resize that never arrives into a failed assertion instead of
            // an endless loop.
            for (int i = 0; i < 50 && seen.Count == 0; i++) window.Present(); // the X server answers asynchronously
            Assert.Contains((80, 48), seen);
            Assert.Equal((80, 48), (Screen.Width, Screen.Height));
            Assert.Equal((80, 48), Render.TargetSize);
        }
        finally
        {
            // Unsubscribed first, so that restoring the size does not add to this test's list.
            window.Resized -= OnResize;
            window.SetSize(64, 64);
            for (int i = 0; i < 50 && window.Width != 64; i++) window.Present();
        }
    });

    [Fact]
    public void Attached_host_presents_each_frame_and_hears_focus_and_minimise() => RenderThread.Run(() =>
    {
        var window = RaylibWindow.Current!;
        using var host = new HeadlessHost();
        var probe = new SceneObject("probe").AddComponent<StateProbe>();
        bool wasFocused = window.IsFocused, wasMinimized = window.IsMinimized;
        using (window.AttachTo(host))
        {
            int before = window.PresentedFrames;
            host.RunFrames(3);
            Assert.Equal(before + 3, window.PresentedFrames);
            // Negating the saved focus guarantees a change, and reporting the window minimised is
            // what pauses the host.
            window.ReportState(!wasFocused, true);
            Assert.Equal(new[] { $"focus {!wasFocused}", "pause True" }, probe.Lines.ToArray());
            Assert.True(host.Paused);
            // Put back while the host is still attached, so the host is resumed too.
            window.ReportState(wasFocused, wasMinimized);
        }
        int after = window.PresentedFrames;
        host.RunFrames(1);
        // Disposing the attachment cuts the link: the host still runs a frame, but the window's
        // count stays put.
        Assert.Equal(after, window.PresentedFrames);
    });

    public sealed class StateProbe : Component
    {
        /// <summary>
        /// Interpolated booleans print as True and False, hence the capitals in the expected lines.
        /// </summary>
        public readonly List<string> Lines = new();
        protected internal override void OnFocusChanged(bool focused) => Lines.Add($"focus {focused}");
        protected internal override void OnPauseChanged(bool paused) => Lines.Add($"pause {paused}");
    }

    [Fact]
    public void A_second_window_is_refused() => RenderThread.Run(() =>
    {
        var e = Assert.Throws<InvalidOperationException>(() => RaylibWindow.Open());
        Assert.Contains("already open", e.Message);
    });
}
