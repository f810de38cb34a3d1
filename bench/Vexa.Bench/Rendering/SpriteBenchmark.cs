/*
 * Measures how fast the same moving sprites are drawn by four routes: raw Raylib-cs, the rendering
 * layer, and scene objects moved from C# or from Lua. Run opens the window and makes one texture
 * for all routes; Measure builds the start positions and velocities for a sprite count and passes
 * the four cases to BenchWindow.BestRounds. Position defines the motion, and the Lua script inside
 * SpriteScene repeats its formula, so a change to one must be made in the other. The raw and layer
 * cases draw directly, while SpriteScene keeps a host, a camera and a Lua state alive across its
 * runs.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using VexaEngine;
using VexaEngine.Lua;
using RawTexture = Raylib_cs.Texture2D;

namespace Vexa.Bench;

/// <summary>
/// 5,000, 10,000 and 20,000 moving 32-pixel sprites with one texture, in a window: plain Raylib-cs texture
/// draws; the rendering layer's sprite draws; scene objects with sprite renderers through a camera and
/// the frame loop, moved from C#; and the same scene moved from Lua (t.Position = Vector3.New(...)).
/// Rounds alternate between the cases, the best round of each counts.
/// </summary>
public sealed class SpriteBenchmark : IBenchmark
{
    const int Rounds = 3;
    const int Width = 1280, Height = 720;

    public string Name => "render";
    public string Description => "5,000, 10,000 and 20,000 moving sprites in a window: raw Raylib-cs, the layer, scene objects moved from C# and from Lua";

    public void Run(BenchReport report) => BenchWindow.Run(report, Width, Height, window =>
    {
        // Asked inside the window callback because OpenGL answers only with a current context; the
        // value is kept once it is known.
        MachineInfo.GLRenderer ??= GLRenderer();

        var pixels = new Color32[32 * 32];
        // The casts keep the low eight bits, which makes a repeating pattern: pixel 37 has red
        // 259, stored as 3.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 7), (byte)(i * 3), 200, 255);
        var texture = VexaEngine.Texture2D.FromPixels(32, 32, pixels);
        // The raw loop draws the very same device texture.
        var raw = new RawTexture { Id = (uint)texture.DeviceTexture, Width = 32, Height = 32, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));

        foreach (int count in new[] { 5_000, 10_000, 20_000 }) Measure(report, window, count, raw, sprite);
        // Released only after the last count, since both the raw handle and the sprite refer to
        // this texture.
        texture.Dispose();
    });

    static void Measure(BenchReport report, RaylibWindow window, int count, RawTexture raw, Sprite sprite)
    {
        var start = new Vector2[count];
        var velocity = new Vector2[count];
        // Seeded, so each run moves the sprites alike. Velocities lie between -2 and 2 pixels per
        // frame on each axis.
        var rng = new Random(7);
        for (int i = 0; i < count; i++)
        {
            start[i] = new Vector2(rng.NextSingle() * Width, rng.NextSingle() * Height);
            velocity[i] = new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 4;
        }
        // Larger counts get fewer frames, which holds the sprites drawn per round between 1.2 and
        // 1.8 million.
        int frames = count <= 5_000 ? 240 : count <= 10_000 ? 150 : 90;

        // Built before any round starts, so its setup is not timed. The raw and layer cases never
        // step it.
        using var scene = new SpriteScene(window, sprite, start, velocity);
        // The order matters: the results are read below by position, with 0 as the raw baseline
        // and 2 as the baseline for Lua.
        var cases = new (string Name, Func<int, BenchReport.Timing> Run)[]
        {
            ("raw", f => RunRaw(window, raw, start, velocity, f)),
            ("layer", f => RunLayer(window, sprite, start, velocity, f)),
            ("csharp", f => scene.Run(f, fromLua: false)),
            ("lua", f => scene.Run(f, fromLua: true)),
        };
        var best = BenchWindow.BestRounds(cases.Select(c => c.Run).ToArray(), frames, Rounds);
        // Timings are nanoseconds per frame, so 4,000,000 ns comes out as 250 frames per second.
        double Fps(BenchReport.Timing t) => 1e9 / t.Nanos;
        var n = count.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        report.Add($"{n} sprites, raw Raylib-cs: frames per second", Fps(best[0]), "fps", alloc: best[0].BytesPerOp, allocUnit: "frame");
        report.Add($"{n} sprites, the layer's sprite draws: frames per second", Fps(best[1]), "fps", Fps(best[0]), "raw Raylib-cs",
            alloc: best[1].BytesPerOp, allocUnit: "frame");
        report.Add($"{n} sprites as scene objects through a camera: frames per second", Fps(best[2]), "fps", Fps(best[0]), "raw Raylib-cs",
            alloc: best[2].BytesPerOp, allocUnit: "frame", target: ">= 0.9x");
        // Reported in milliseconds, where lower is better, and set against the C#-moved scene
        // instead of raw drawing, so the ratio shows the cost of moving from Lua.
        report.Add($"{n} sprites as scene objects moved from Lua: ms per frame", best[3].Millis, "ms", best[2].Millis, "moved from C#",
            alloc: best[3].BytesPerOp, allocUnit: "frame", target: "<= 1.3x");
    }

    /// <summary>Sprites in world units (100 pixels each) through the rendering layer, without scene objects.</summary>
    static BenchReport.Timing RunLayer(RaylibWindow window, Sprite sprite, Vector2[] start, Vector2[] velocity, int frames) => BenchReport.TimeFrames(frames, f =>
    {
        window.BeginFrame();
        Render.Clear(VexaEngine.Color.Black);
        // The view spans 12.8 × 7.2 units, so one unit is 100 pixels and the sprites cover the
        // same area as in the raw case.
        Render.ViewProjection = Matrices.Orthographic(0, Width / 100f, 0, Height / 100f, -10, 10);
        for (int i = 0; i < start.Length; i++)
        {
            var p = Position(start[i], velocity[i], f);
            Render.DrawSprite(sprite, Matrix4x4.CreateTranslation(p.X / 100f, p.Y / 100f, 0), VexaEngine.Color.White);
        }
        window.Present();
    });

    static BenchReport.Timing RunRaw(RaylibWindow window, RawTexture texture, Vector2[] start, Vector2[] velocity, int frames)
    {
        var src = new Rectangle(0, 0, 32, 32);
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        return BenchReport.TimeFrames(frames, f =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            for (int i = 0; i < start.Length; i++)
            {
                var p = Position(start[i], velocity[i], f);
                // Raylib measures y downwards from the top, while the other routes measure it
                // upwards, hence Height - p.Y. Subtracting 16 turns the centre into the corner: a
                // sprite at (100, 200) is drawn from (84, 504).
                Raylib.DrawTexturePro(texture, src, new Rectangle(p.X - 16, Height - p.Y - 16, 32, 32), Vector2.Zero, 0, white);
            }
            Raylib.EndDrawing();
        });
    }

    /// <summary>The scene: a camera and one object with a sprite renderer per sprite, moved each frame by C# or by a Lua function.</summary>
    sealed class SpriteScene : IDisposable
    {
        readonly RaylibWindow window;
        readonly Vector2[] start, velocity;
        readonly VexaEngine.Transform[] objects;
        readonly LuaState lua = new();
        readonly LuaFunction move;
        /// <summary>
        /// Counts on across all runs of this scene, so the C# and Lua rounds continue one motion
        /// instead of restarting it.
        /// </summary>
        int frame;

        public SpriteScene(RaylibWindow window, Sprite sprite, Vector2[] start, Vector2[] velocity)
        {
            this.window = window;
            this.start = start;
            this.velocity = velocity;
            Host = new HeadlessHost();
            Attached = window.AttachTo(Host);
            var camObject = new SceneObject("camera");
            // The camera sits in the middle of the 12.8 × 7.2 view, and an orthographic size of
            // 3.6 is half its height, which matches the projection in RunLayer.
            camObject.Transform.Position = new Vector3(Width / 200f, Height / 200f, -10);
            var cam = camObject.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = Height / 200f;
            cam.BackgroundColor = VexaEngine.Color.Black;
            objects = new VexaEngine.Transform[start.Length];
            for (int i = 0; i < start.Length; i++)
            {
                var o = new SceneObject("sprite");
                o.AddComponent<SpriteRenderer>().Sprite = sprite;
                objects[i] = o.Transform;
            }
            // One frame runs here, so the first frame after creating the objects stays out of the
            // timings.
            Host.RunFrames(1);

            // Must come before the script runs: it looks up Vector3.New when make is called, and
            // LuaObjects.Push hands engine objects to the same state.
            VexaEngine.Lua.Generated.LuaBindings_VexaEngine_Lua.Register(lua);
            // The same motion as Position below, written as a script would.
            using var make = (LuaFunction)lua.DoString("""
                return function(W, H)
                  local fmod, new = math.fmod, Vector3.New
                  local function wrap(v, size) return fmod(fmod(v, size) + size, size) end
                  return function(objects, sx, sy, vx, vy, f)
                    for i = 1, #objects do
                      local x = wrap(sx[i] + vx[i] * f, W)
                      local y = wrap(sy[i] + vy[i] * f, H)
                      objects[i].Position = new(x / 100, y / 100, 0)
                    end
                  end
                end
                """, "move")[0]!;
            // The outer function fixes the size and caches fmod and Vector3.New as locals, then
            // returns the function called each frame. make is needed only for this call.
            move = (LuaFunction)make.Call1((double)Width, (double)Height)!;
            var L = lua.MainThread;
            // Tables of the objects and their motion, kept in the registry of the state for the calls below.
            int top = LuaApi.lua_gettop(L);
            objectsRef = MakeTable(L, objects.Length, i => LuaObjects.Push(L, objects[i]));
            sxRef = MakeTable(L, start.Length, i => LuaApi.lua_pushnumber(L, start[i].X));
            syRef = MakeTable(L, start.Length, i => LuaApi.lua_pushnumber(L, start[i].Y));
            vxRef = MakeTable(L, start.Length, i => LuaApi.lua_pushnumber(L, velocity[i].X));
            vyRef = MakeTable(L, start.Length, i => LuaApi.lua_pushnumber(L, velocity[i].Y));
            LuaApi.lua_settop(L, top);
        }

        readonly int objectsRef, sxRef, syRef, vxRef, vyRef;
        public HeadlessHost Host { get; }
        IDisposable Attached { get; }

        /// <summary>
        /// Builds a Lua array of n values and returns its registry reference. push must leave
        /// exactly one value on the stack, which lua_rawseti pops into slot i + 1, as Lua counts
        /// from 1. luaL_ref then pops the table itself, so the stack ends at its old height.
        /// </summary>
        static int MakeTable(IntPtr L, int n, Action<int> push)
        {
            LuaApi.lua_createtable(L, n, 0);
            for (int i = 0; i < n; i++) { push(i); LuaApi.lua_rawseti(L, -2, i + 1); }
            return LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);
        }

        public BenchReport.Timing Run(int frames, bool fromLua) => BenchReport.TimeFrames(frames, _ =>
        {
            // Taken from the field instead of the callback's argument, which starts afresh with
            // each call of TimeFrames.
            int f = frame++;
            if (fromLua) MoveFromLua(f);
            else
                for (int i = 0; i < objects.Length; i++)
                {
                    var p = Position(start[i], velocity[i], f);
                    objects[i].Position = new Vector3(p.X / 100f, p.Y / 100f, 0);
                }
            window.BeginFrame();
            Host.RunFrames(1);
        });

        /// <summary>
        /// Calls the Lua function with the tables already held in the registry, so no array is
        /// converted per frame. The pushes must follow its parameter order: objects, sx, sy, vx,
        /// vy, f. They make up the 6 arguments given to PCall, with 0 results.
        /// </summary>
        void MoveFromLua(int f)
        {
            int h = move.BeginCall(out var L);
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, objectsRef);
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, sxRef);
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, syRef);
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, vxRef);
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, vyRef);
            LuaApi.lua_pushnumber(L, f);
            lua.PCall(L, 6, 0, h);
            // Cuts the stack back to below index h, so repeated frames do not pile values up on
            // it.
            LuaApi.lua_settop(L, h - 1);
        }

        public void Dispose()
        {
            // The function goes before the state it belongs to, and the window is detached before
            // the host it was attached to.
            move.Dispose();
            lua.Dispose();
            Attached.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// Computes the place from the start and the frame number, not from the previous frame, so the
    /// routes agree for equal frame numbers and rounding errors do not add up.
    /// </summary>
    static Vector2 Position(Vector2 start, Vector2 velocity, int frame)
    {
        var p = start + velocity * frame;
        return new Vector2(Wrap(p.X, Width), Wrap(p.Y, Height));
    }

    /// <summary>
    /// In C# the remainder keeps the sign of v, so one % is not enough for sprites moving left or
    /// down: -30 with size 1280 stays -30, becomes 1250 after the addition and remains 1250. The
    /// last % brings positive values back: 1300 gives 20, then 1300, then 20.
    /// </summary>
    static float Wrap(float v, float size) => ((v % size) + size) % size;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern IntPtr glGetString(uint name);

    static string? GLRenderer()
    {
        // Gives null where this library or its entry point is absent, so the benchmark still runs
        // there.
        try { return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(glGetString(0x1F01)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
