using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using VexaEngine;
using RawTexture = Raylib_cs.Texture2D;

namespace Vexa.Bench;

/// <summary>
/// 10,000 moving sprites with one texture per frame: through the engine's rendering layer, and
/// as plain Raylib-cs texture draws doing the same, in the same window, alternating rounds.
/// </summary>
public sealed class SpriteBenchmark : IBenchmark
{
    const int Sprites = 10_000, Frames = 120, Rounds = 3;
    const int Width = 1280, Height = 720;

    public string Name => "render";
    public string Description => "10,000 moving sprites per frame: rendering layer vs raw Raylib-cs draws";

    public void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render     skipped: DISPLAY is not set (./vexa bench starts a virtual display)");
            return;
        }
        using var window = RaylibWindow.Open(new WindowOptions { Width = Width, Height = Height, Hidden = true, Resizable = false, Title = "vexa bench" });
        window.SetTargetFrameRate(0);
        Render.UseBackend(window.Device);

        var pixels = new Color32[32 * 32];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 7), (byte)(i * 3), 200, 255);
        var texture = VexaEngine.Texture2D.FromPixels(32, 32, pixels);
        // The raw loop draws the very same device texture.
        var raw = new RawTexture { Id = (uint)texture.DeviceTexture, Width = 32, Height = 32, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        var start = new Vector2[Sprites];
        var velocity = new Vector2[Sprites];
        var rng = new Random(7);
        for (int i = 0; i < Sprites; i++)
        {
            start[i] = new Vector2(rng.NextSingle() * Width, rng.NextSingle() * Height);
            velocity[i] = new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 4;
        }

        // 32-pixel sprites, then 2-pixel ones, where filling pixels no longer hides the cost of submitting them.
        foreach (int size in new[] { 32, 2 })
        {
            var sprite = Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
            double ours = double.MaxValue, baseline = double.MaxValue;
            RunOurs(window, sprite, start, velocity, 10);
            RunRaw(window, raw, size, start, velocity, 10);
            for (int r = 0; r < Rounds; r++)
            {
                baseline = Math.Min(baseline, RunRaw(window, raw, size, start, velocity, Frames));
                ours = Math.Min(ours, RunOurs(window, sprite, start, velocity, Frames));
            }
            double budget = 1000.0 / 60;
            report.Add($"{size}px raw Raylib-cs: ms per frame", baseline, "ms");
            report.Add($"{size}px layer: ms per frame", ours, "ms", baseline, "raw");
            report.Add($"{size}px raw Raylib-cs: sprites per frame at 60 fps", Sprites * budget / baseline, "sprites");
            report.Add($"{size}px layer: sprites per frame at 60 fps", Sprites * budget / ours, "sprites", Sprites * budget / baseline, "raw");
        }

        // The same 32-pixel sprites as scene objects with sprite renderers, through a camera and the frame loop.
        {
            double baseline = double.MaxValue, scene = double.MaxValue;
            for (int r = 0; r < Rounds; r++)
            {
                baseline = Math.Min(baseline, RunRaw(window, raw, 32, start, velocity, Frames));
                scene = Math.Min(scene, RunScene(window, Sprite.Create(texture, new Vector2(0.5f, 0.5f)), start, velocity, r == 0 ? 10 : Frames));
            }
            double budget = 1000.0 / 60;
            report.Add("32px scene objects through a camera: ms per frame", scene, "ms", baseline, "raw");
            report.Add("32px scene objects: sprites per frame at 60 fps", Sprites * budget / scene, "sprites", Sprites * budget / baseline, "raw");
        }

        texture.Dispose();
        window.Close();
    }

    /// <summary>Milliseconds per frame through the layer: sprites in world units, 100 pixels each.</summary>
    static double RunOurs(RaylibWindow window, Sprite sprite, Vector2[] start, Vector2[] velocity, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            window.BeginFrame();
            Render.Clear(VexaEngine.Color.Black);
            Render.ViewProjection = Matrices.Orthographic(0, Width / 100f, 0, Height / 100f, -10, 10);
            for (int i = 0; i < Sprites; i++)
            {
                var p = Position(start[i], velocity[i], f);
                Render.DrawSprite(sprite, Matrix4x4.CreateTranslation(p.X / 100f, p.Y / 100f, 0), VexaEngine.Color.White);
            }
            window.Present();
        }
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    static double RunScene(RaylibWindow window, Sprite sprite, Vector2[] start, Vector2[] velocity, int frames)
    {
        using var host = new HeadlessHost();
        using var attached = window.AttachTo(host);
        var camObject = new SceneObject("camera");
        camObject.Transform.Position = new Vector3(Width / 200f, Height / 200f, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = Height / 200f;
        cam.BackgroundColor = VexaEngine.Color.Black;
        var objects = new VexaEngine.Transform[Sprites];
        for (int i = 0; i < Sprites; i++)
        {
            var o = new SceneObject("sprite");
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            objects[i] = o.Transform;
        }
        host.RunFrames(1);
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < Sprites; i++)
            {
                var p = Position(start[i], velocity[i], f);
                objects[i].Position = new Vector3(p.X / 100f, p.Y / 100f, 0);
            }
            host.RunFrames(1);
        }
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    static double RunRaw(RaylibWindow window, RawTexture texture, int size, Vector2[] start, Vector2[] velocity, int frames)
    {
        // The layer's texture rows run bottom-up, so the same rectangle is the top rows for Raylib.
        var src = new Rectangle(0, 32 - size, size, size);
        float half = size / 2f;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            for (int i = 0; i < Sprites; i++)
            {
                var p = Position(start[i], velocity[i], f);
                Raylib.DrawTexturePro(texture, src, new Rectangle(p.X - half, Height - p.Y - half, size, size), Vector2.Zero, 0, white);
            }
            Raylib.EndDrawing();
        }
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    static Vector2 Position(Vector2 start, Vector2 velocity, int frame)
    {
        var p = start + velocity * frame;
        return new Vector2(Wrap(p.X, Width), Wrap(p.Y, Height));
    }

    static float Wrap(float v, float size) => ((v % size) + size) % size;
}
