/*
 * Compares the engine's particle system with raw Raylib quads, frame by frame. Run() first lets
 * ParticleMeshWrite measure the mesh work on a null device, then has BenchWindow supply a window.
 * Window() makes one dot texture and calls Measure() for two pool sizes. Measure() builds a
 * ParticleScene and a RawQuads over that texture, times them in alternating rounds and turns the
 * best frame times into particles per 60 fps frame.
 */
using System.Diagnostics;
using System.Numerics;
using KivoParticle2D;
using Raylib_cs;
using VexaEngine;
using RawTexture = Raylib_cs.Texture2D;

namespace Vexa.Bench;

/// <summary>
/// Particles simulated and drawn per frame at 60 frames a second, in a window: a world host
/// (Particle2DSystem with a full pool of turning, shrinking, fading particles, through a camera and
/// the frame loop) against raw Raylib-cs drawing the same number of turned, tinted quads of the same
/// texture (DrawTexturePro each). Each case's frame time at a pool size gives how many it fits in a
/// 60 fps frame. Rounds alternate between the cases, the best round of each counts.
/// </summary>
public sealed class ParticleBenchmark : IBenchmark
{
    const int Rounds = 3;
    const int Width = 1280, Height = 720;
    const double FrameBudgetMs = 1000.0 / 60;

    public string Name => "particles";
    public string Description => "particles simulated and drawn per 60 fps frame by a world host, against raw Raylib-cs drawing the same quads";

    public void Run(BenchReport report)
    {
        ParticleMeshWrite.Run(report);
        BenchWindow.Run(report, Width, Height, w => Window(report, w));
    }

    static void Window(BenchReport report, RaylibWindow window)
    {
        // A soft dot, as the hub's sparks are.
        var pixels = new Color32[32 * 32];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Distance from the middle of the texture, scaled so that 16 pixels is 1. Pixel
                // (15, 15) is 0.707 away, giving r = 0.044 and alpha 243. A corner has r = 1.37,
                // which the clamp below turns into alpha 0.
                float r = MathF.Sqrt(Sq(x - 15.5f) + Sq(y - 15.5f)) / 16;
                pixels[y * 32 + x] = new Color32(255, 255, 255, (byte)(255 * Math.Clamp(1 - r, 0, 1)));
            }
        var texture = VexaEngine.Texture2D.FromPixels(32, 32, pixels);
        // Wraps the id of the engine's texture without a second upload, so texture must outlive
        // both Measure() calls and is disposed after them.
        var raw = new RawTexture { Id = (uint)texture.DeviceTexture, Width = 32, Height = 32, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        foreach (int count in new[] { 4_000, Particle2D.MAX_NUM_PARTICLES }) Measure(report, window, count, texture, raw);
        texture.Dispose();
    }

    static float Sq(float v) => v * v;

    static void Measure(BenchReport report, RaylibWindow window, int count, VexaEngine.Texture2D texture, RawTexture raw)
    {
        // The raw quads fade over 120 frames, so 240 frames hold two whole fades and 120 hold one,
        // and the mix of alphas is the same at both sizes.
        int frames = count <= 4_000 ? 240 : 120;
        using var scene = new ParticleScene(window, texture, count);
        var quads = new RawQuads(count);
        // The order of the cases fixes the indexes used below: best[0] is the raw quads, best[1]
        // the particle scene.
        var best = BenchWindow.BestRounds([f => quads.Run(raw, f), scene.Run], frames, Rounds);
        // Read after the rounds and used in place of count for the engine's figure, so it gets no
        // credit for particles that were not alive. For 4,000 the note appears below 3,800.
        int live = scene.Live;
        if (live < count * 0.95) report.Note($"only {live} of {count} particles were alive while measured");
        // How many fit in one 60 fps frame at the measured cost per particle.
        double PerFrame(BenchReport.Timing t, int n) => n * FrameBudgetMs / t.Millis;
        var n = count.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        report.Add($"{n} quads, raw Raylib-cs: quads per 60 fps frame", PerFrame(best[0], count), "quads", alloc: best[0].BytesPerOp, allocUnit: "frame",
            note: $"{best[0].Millis:0.00} ms a frame");
        report.Add($"{n} particles, world host: particles per 60 fps frame", PerFrame(best[1], live), "particles", PerFrame(best[0], count), "raw Raylib-cs",
            alloc: best[1].BytesPerOp, allocUnit: "frame", target: ">= 0.8x", note: $"{best[1].Millis:0.00} ms a frame");
    }

    /// <summary>Quads drifting, turning and fading, each drawn with DrawTexturePro: what the host draws, without the engine.</summary>
    sealed class RawQuads
    {
        readonly Vector2[] start, velocity;
        readonly float[] size, spin;
        readonly Raylib_cs.Color[] tint;

        public RawQuads(int count)
        {
            // A fixed seed gives the same quads on every run. Velocities come out within ±2 pixels
            // a frame, sizes from 10 to 50 pixels and spins within ±2 degrees a frame.
            var rng = new Random(11);
            start = new Vector2[count]; velocity = new Vector2[count];
            size = new float[count]; spin = new float[count]; tint = new Raylib_cs.Color[count];
            for (int i = 0; i < count; i++)
            {
                start[i] = new Vector2(rng.NextSingle() * Width, rng.NextSingle() * Height);
                velocity[i] = new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 4;
                size[i] = 10 + rng.NextSingle() * 40;
                spin[i] = rng.NextSingle() * 4 - 2;
                tint[i] = new Raylib_cs.Color((byte)255, (byte)(90 + rng.Next(160)), (byte)rng.Next(80), (byte)(120 + rng.Next(135)));
            }
        }

        public BenchReport.Timing Run(RawTexture texture, int frames)
        {
            var src = new Rectangle(0, 0, 32, 32);
            return BenchReport.TimeFrames(frames, f =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                for (int i = 0; i < start.Length; i++)
                {
                    // Worked out from the frame number and not added up from frame to frame, so
                    // the same f draws the same picture in any round.
                    var p = start[i] + velocity[i] * f;
                    p = new Vector2(Wrap(p.X, Width), Wrap(p.Y, Height));
                    float s = size[i];
                    var c = tint[i];
                    // c is a copy, so the fade does not build up in tint. The factor falls from 1
                    // at the start of a cycle to 0.75 at frame 60 and about 0.5 at frame 119, then
                    // jumps back.
                    c.A = (byte)(c.A * (1 - (f % 120) / 240f));
                    // An origin of half the size puts the quad's middle on the point and makes it
                    // turn about that middle.
                    Raylib.DrawTexturePro(texture, src, new Rectangle(p.X, Height - p.Y, s, s), new Vector2(s / 2, s / 2), spin[i] * f, c);
                }
                Raylib.EndDrawing();
            });
        }

        /// <summary>
        /// C#'s % keeps the sign of v, so size is added before a second %: -3 on a width of 1280
        /// gives -3, then 1277.
        /// </summary>
        static float Wrap(float v, float size) => ((v % size) + size) % size;
    }

    /// <summary>A camera and one world host whose pool is kept full: every particle lives exactly one life span.</summary>
    sealed class ParticleScene : IDisposable
    {
        readonly RaylibWindow window;
        readonly IDisposable attached;
        readonly HeadlessHost host;
        readonly Particle2DSystem system;

        public ParticleScene(RaylibWindow window, VexaEngine.Texture2D texture, int count)
        {
            this.window = window;
            host = new HeadlessHost();
            // The window is attached to the host before any scene object is made. The window
            // belongs to the caller; this class disposes the attachment and the host.
            attached = window.AttachTo(host);
            var camObject = new SceneObject("camera");
            camObject.Transform.Position = new Vector3(0, 0, -10);
            var cam = camObject.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = Height / 200f;
            cam.BackgroundColor = VexaEngine.Color.Black;

            var o = new SceneObject("particles");
            // Kept inactive while the material, prewarm and config are set, so that the system
            // starts with all of them in place.
            o.SetActive(false);
            // At 0.01 units a pixel the config can be written in pixels: the emitter's 640 either
            // side becomes 6.4 units, and the camera's half height of 720 / 200 = 3.6 units shows
            // 720 pixels.
            o.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
            system = o.AddComponent<Particle2DSystem>();
            system.material = new VexaEngine.Material(VexaEngine.Shader.Find(VexaEngine.Shader.ParticleName)!) { MainTex = texture };
            system.prewarm = true;
            system.configValues = new Particle2DConfig
            {
                maxParticles = count, lifespan = 2, lifespanVariance = 0,
                emitterXVariance = Width / 2f, emitterYVariance = Height / 2f,
                emitAngle = 0, emitAngleVariance = MathF.PI, speed = 60, speedVariance = 40, gravityY = -20,
                startSize = 40, startSizeVariance = 15, endSize = 8, endSizeVariance = 4,
                startRotation = 0, startRotationVariance = MathF.PI, endRotation = 0, endRotationVariance = 2 * MathF.PI,
                startColor = new VexaEngine.Color(1, 0.6f, 0.2f, 1), startColorVariance = new VexaEngine.Color(0, 0.3f, 0.2f, 0),
                endColor = new VexaEngine.Color(1, 0.2f, 0, 0),
            };
            o.SetActive(true);
            // Two frames run here, so the start of the system falls outside the timed rounds.
            host.RunFrames(2);
        }

        public int Live => system.Emitter?.numParticles ?? 0;

        public BenchReport.Timing Run(int frames) => BenchReport.TimeFrames(frames, _ =>
        {
            window.BeginFrame();
            host.RunFrames(1);
        });

        public void Dispose()
        {
            // Undoes the constructor in reverse: the window is detached while the host still
            // exists.
            attached.Dispose();
            host.Dispose();
        }
    }
}
