/*
 * Times two parts of painting and reports them. Run() starts with Sweep(), which needs no display,
 * then opens a window and calls Stamps() for a 64 and an 8 pixel brush. Stamps() drives the
 * engine's painter and a raw Raylib loop over one canvas and one brush texture. Path() gives both
 * the stroke, and Centres() works out where stamps fall on it, so both rates divide the same stamp
 * count by their own seconds. Sweep() checks that two ways of clearing points agree before it
 * reports either time.
 */
using System.Diagnostics;
using System.Numerics;
using Hub.Painting;
using KivoPainter;
using Raylib_cs;
using VexaEngine;
using RawTexture = Raylib_cs.Texture2D;

namespace Vexa.Bench;

/// <summary>
/// Painting: brush stamps laid by the render-texture painter into a 1024 x 1024 canvas along a
/// stroke, against raw Raylib-cs drawing the same brush texture at the same centres into the same
/// render texture; and the progress checker's sweep over 10,000 check points, against the plain
/// scan of every point for every sweep centre.
/// </summary>
public sealed class PaintBenchmark : IBenchmark
{
    const int Size = 1024, Samples = 600, Rounds = 9;

    public string Name => "paint";
    public string Description => "brush stamps into a 1024 x 1024 canvas against raw Raylib-cs; the progress sweep over 10,000 check points";

    public void Run(BenchReport report)
    {
        Sweep(report);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Note("stamps skipped: DISPLAY is not set (./vexa bench starts a virtual display)");
            return;
        }
        // The sink is kept so that the finally block can put it back, even when a stamp case
        // throws.
        var sink = Log.Sink;
        Log.Sink = null;
        using var window = RaylibWindow.Open(new WindowOptions { Width = 320, Height = 240, Resizable = false, Title = "vexa bench" });
        try
        {
            window.SetTargetFrameRate(0);
            using var device = window.UseDevice();
            foreach (int brush in new[] { 64, 8 }) Stamps(report, brush);
        }
        finally
        {
            // The device is declared inside the try block, so it is disposed before this line
            // closes the window it came from.
            window.Close();
            Log.Sink = sink;
        }
    }

    // A smooth stroke over the canvas, one sample a frame as a finger gives them, about 20 pixels apart.
    static Vector2[] Path()
    {
        var p = new Vector2[Samples];
        // Both coordinates stay within 512 ± 400, that is 112 to 912, so even the 64 pixel brush
        // (radius 32) is never clipped at the canvas edge.
        for (int k = 0; k < Samples; k++) p[k] = new Vector2(512 + 400 * MathF.Sin(0.05f * k), 512 + 400 * MathF.Sin(0.07f * k + 1));
        return p;
    }

    // Where the painter stamps along the path, sample by sample: s = i × step while s < d on each move, in canvas pixels.
    static Vector2[][] Centres(Vector2[] path, float step)
    {
        var runs = new Vector2[path.Length][];
        // The first sample has no move behind it and so no stamps. Its empty run is kept so that
        // the raw loop still binds the canvas once per sample, 600 times.
        runs[0] = [];
        for (int k = 1; k < path.Length; k++)
        {
            var (a, b) = (path[k - 1], path[k]);
            float d = Vector2.Distance(a, b);
            var list = new List<Vector2>();
            for (int i = 0; ; i++)
            {
                float s = i * step;
                // The end of a move is left out, because the next move stamps it as its own i = 0.
                // With step 1.28 a 20 pixel move gives i = 0 to 15, 16 stamps, since 16 × 1.28 =
                // 20.48 is past the end. A move of length zero stops here at once, before s / d
                // could divide by zero. The step must be above zero or the loop would not end.
                if (!(s < d)) break;
                list.Add(a + (s / d) * (b - a));
            }
            runs[k] = list.ToArray();
        }
        return runs;
    }

    static void Stamps(BenchReport report, int brushSize)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(Size, Size);
        var eye = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 0, -10);
        var camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        // 1024 / 200 = 5.12, half the canvas height at 100 pixels a unit.
        camera.OrthographicSize = Size / 200f;

        var px = new Color32[brushSize * brushSize];
        float r = brushSize / 2f;
        // A white disc whose alpha falls from full to zero over the outer two pixels of its
        // radius. With r = 32, a pixel 31 from the centre gets (32 - 31) / 2 = 0.5, stored as 127,
        // and the corners clamp to 0.
        for (int y = 0; y < brushSize; y++)
            for (int x = 0; x < brushSize; x++)
                px[y * brushSize + x] = new Color32(255, 255, 255, (byte)(255 * Math.Clamp((r - Vector2.Distance(new(x + 0.5f, y + 0.5f), new(r, r))) / 2, 0, 1)));
        var brush = VexaEngine.Texture2D.FromPixels(brushSize, brushSize, px);

        var painter = new SceneObject("painter").AddComponent<RenderTexturePainter>();
        painter.paintType = PaintType.DrawLine;
        painter.useSourceTexSize = false;
        painter.canvasWidth = painter.canvasHeight = Size;
        painter.useVectorGraphic = false;
        painter.penTex = brush;
        painter.penColor = new VexaEngine.Color(0.2f, 0.5f, 0.9f, 1);
        // The settings above go in before Init(), and the canvas is taken from the painter after
        // it.
        painter.Init();
        var canvas = painter.renderTexture!;

        var path = Path();
        // The spacing is 2% of the brush: 1.28 pixels for 64, 0.16 for 8. It has to match the
        // painter's own spacing, because the painter's rate is worked out from this count and not
        // from stamps it reports.
        var runs = Centres(path, brushSize * 0.02f);
        int stamps = runs.Sum(r => r.Length);
        // Flips y, so a path point at y = 112 becomes 912. The z of 10 is the distance from the
        // camera at z = -10 to the plane z = 0.
        var screen = path.Select(p => new Vector3(p.X, Size - p.Y, 10)).ToArray();
        // The raw loop draws the same device texture into the same render texture.
        var rawBrush = new RawTexture { Id = (uint)brush.DeviceTexture, Width = brushSize, Height = brushSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var handle = canvas.Handle;
        var rawCanvas = new RenderTexture2D
        {
            Id = (uint)handle.Framebuffer,
            Texture = new RawTexture { Id = (uint)handle.ColorTexture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        // The painter's penColor in bytes: 0.2, 0.5 and 0.9 of 255 round to 51, 128 and 230.
        var tint = new Raylib_cs.Color(51, 128, 230, 255);
        var source = new Rectangle(0, 0, brushSize, brushSize);

        // A sample a frame, as a finger gives them: each binds the canvas, stamps and lets it go again, on
        // both sides. Each round ends reading a pixel back, so both finish their drawing inside it.
        long allocated = 0;
        double Ours()
        {
            // Clearing the canvas comes before the clock starts, here and in Raw(), so it is not
            // part of either time.
            painter.ResetCanvas();
            var sw = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var p in screen) painter.Drawing(p);
            painter.EndDraw();
            // The count is taken before the pixel is read back, so that call adds to the time but
            // not to the bytes per stamp.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            canvas.ReadPixel(512, 512);
            return sw.Elapsed.TotalSeconds;
        }
        double Raw()
        {
            painter.ResetCanvas();
            var sw = Stopwatch.StartNew();
            foreach (var run in runs)
            {
                Raylib.BeginTextureMode(rawCanvas);
                // The rectangle's corner is the centre less the radius, because a zero origin
                // makes DrawTexturePro place the quad by its top left corner.
                foreach (var c in run)
                    Raylib.DrawTexturePro(rawBrush, source, new Rectangle(c.X - r, c.Y - r, brushSize, brushSize), Vector2.Zero, 0, tint);
                Raylib.EndTextureMode();
            }
            canvas.ReadPixel(512, 512);
            return sw.Elapsed.TotalSeconds;
        }
        // Unmeasured rounds let both loops get compiled, and the pauses leave time for background
        // compilation to finish.
        for (int w = 0; w < 4; w++) { Ours(); Raw(); Thread.Sleep(100); }
        double ours = double.MaxValue, raw = double.MaxValue;
        // Ours() also added to this during the warm-up. Without the reset, the division by Rounds
        // × stamps below would count those bytes too.
        allocated = 0;
        for (int k = 0; k < Rounds; k++)
        {
            raw = Math.Min(raw, Raw());
            ours = Math.Min(ours, Ours());
        }
        double perStampAlloc = (double)allocated / (Rounds * stamps);
        var label = $"{brushSize} x {brushSize} brush";
        report.Add($"{label}, raw Raylib-cs: stamps per second", stamps / raw, "stamps/s",
            note: $"{stamps:N0} stamps along {Samples} samples");
        report.Add($"{label}, the painter's strokes: stamps per second", stamps / ours, "stamps/s", stamps / raw, "raw Raylib-cs",
            alloc: perStampAlloc, allocUnit: "stamp", target: ">= 0.8x");
        painter.Dispose();
        brush.Dispose();
    }

    // 10,000 points a hundredth of a unit apart in a 1 x 1 square; sweeps one unit long with a 0.16 step (reach 0.12).
    static void Sweep(BenchReport report)
    {
        var template = new List<Vector2>(10_000);
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++) template.Add(new Vector2(x * 0.01f, y * 0.01f));
        // Over a length of 1 the centres lie at k × 0.16 for k = 0 to 6, seven in all, the last at
        // 0.96. The reach is more than half a step, so neighbouring circles overlap and leave no
        // gap along the line.
        const float Step = 0.16f, Reach = 0.12f;
        var a = new Vector2(0, 0.5f);
        var b = new Vector2(1, 0.5f);
        var set = new CheckPointSet();
        int ourLeft = 0, plainLeft = 0;

        var ours = BenchReport.Measure(n =>
        {
            for (long i = 0; i < n; i++)
            {
                // A sweep removes points, so the set is filled again for each pass. Otherwise
                // later passes would time a set that is already cleared.
                set.Reset(template, copy: true);
                set.Sweep(a, b, Step, Reach);
            }
            ourLeft = set.m_checkPoints.Count;
        }, 2_000);
        var plain = BenchReport.Measure(n =>
        {
            for (long i = 0; i < n; i++)
            {
                var left = new List<Vector2>(template);
                float d = Vector2.Distance(a, b);
                for (int k = 0; k * Step < d; k++)
                {
                    var c = a + (k * Step / d) * (b - a);
                    left.RemoveAll(p => Vector2.Distance(p, c) < Reach);
                }
                plainLeft = left.Count;
            }
        }, 500);
        // A faster sweep counts for nothing if it clears a different number of points, so a
        // mismatch ends the run before any time is reported.
        if (ourLeft != plainLeft) throw new InvalidOperationException($"the sweeps disagree: {ourLeft} points left against {plainLeft}");
        report.Add("sweep over 10,000 check points, each centre scanning all (copy included)", plain.Nanos / 1000, "µs", alloc: plain.BytesPerOp);
        report.Add("sweep over 10,000 check points, each point its nearest centres (copy included)", ours.Nanos / 1000, "µs", plain.Nanos / 1000,
            "each centre scanning all", alloc: ours.BytesPerOp, target: "<= 1x", note: $"{10_000 - ourLeft} points cleared");
        // Timed alone so that a reader can take the copy off both sweep figures and compare the
        // clearing itself.
        var copy = BenchReport.Measure(n => { for (long i = 0; i < n; i++) set.Reset(template, copy: true); }, 20_000);
        report.Add("copying the 10,000 points of a reset, part of both figures above", copy.Nanos / 1000, "µs");
    }
}
