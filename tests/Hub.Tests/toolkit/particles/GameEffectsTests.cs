using System.Numerics;
using Hub.Desktop;
using Hub.Tests.App;
using KivoParticle2D;
using VexaEngine;

namespace Hub.Tests.Toolkit.Particles;

/// <summary>
/// The hub's games with their effects, headless, played with injected mouse input from the home
/// screen on: the puzzle solved sets off fireworks in the world; a picture held in the sorting game
/// sparkles inside the canvas, behind it.
/// </summary>
public sealed class GameEffectsTests : HomeTest
{
    public GameEffectsTests() : base("mainapp", "puzzle") { }

    static SceneObject At(string path) => SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");

    static Vector2 OnScreen(SceneObject ui) => new(ui.Transform.Position.X, ui.Transform.Position.Y);

    object? Lua(string code) => LuaManager.Instance.Lua!.DoString(code, "test")[0];

    static IEnumerable<Particle2DSystem> Fireworks()
        => Scenes.ActiveScene.RootObjects.Where(o => o.Name == "Firework" && !o.IsDestroyed).Select(o => o.GetComponent<Particle2DSystem>()!);

    [Fact]
    public void Solving_the_puzzle_sets_off_fireworks_in_the_world_that_remove_themselves_when_over()
    {
        StartTheHub();
        Click(OnScreen(OnCard("puzzle", "Open")!));
        RunUntilDone(() => LuaManager.Instance.Lua!.DoString("local g = package.loaded['Puzzle/Game'] return g ~= nil and g.tiles ~= nil and #g.tiles == 8", "test")[0] is true,
            "the puzzle's board");
        Host.RunFrames(10);

        var board = new int[9];
        for (int n = 1; n <= 8; n++)
        {
            var col = Convert.ToInt32(Lua($"return package.loaded['Puzzle/Game'].tiles[{n}].col"));
            var row = Convert.ToInt32(Lua($"return package.loaded['Puzzle/Game'].tiles[{n}].row"));
            board[row * 3 + col] = n;
        }
        var clicks = PuzzleSolver.Clicks(board);
        Assert.NotEmpty(clicks);
        var boardAt = At("Board").Transform.Position;
        foreach (var (col, row) in clicks)
        {
            Assert.Empty(Fireworks());
            var world = boardAt + new Vector3((col - 1) * 1.1f, (1 - row) * 1.1f, 0);
            var screen = Camera.Main!.WorldToScreen(world);
            Click(new Vector2(screen.X, screen.Y));
        }
        Assert.Equal(true, Lua("return package.loaded['Puzzle/Game'].Solved()"));

        RunUntilDone(() => Fireworks().Any(), "the fireworks");
        var bursts = Fireworks().ToList();
        Assert.Equal(5, bursts.Count);
        Assert.All(bursts, b =>
        {
            Assert.Null(b.SceneObject.GetComponentInParent<Canvas>());
            Assert.Equal(Shader.ParticleName, b.material!.Shader.Name);
            Assert.True(b.Transform.Position.Y > boardAt.Y + 1.5f, "above the board: " + b.Transform.Position);
        });
        // One after another: the first bursts at once, the last a little later.
        Host.RunFrames(4);
        Assert.True(bursts[0].Emitter!.numParticles > 50, "the first burst: " + bursts[0].Emitter!.numParticles);
        Assert.False(bursts[^1].Emitter!.isPlaying);
        Host.RunFrames(30);
        Assert.All(bursts, b => Assert.True(b.Emitter!.isPlaying));
        // Each burst is over within its sparks' longest life, and takes its object with it.
        Host.RunUntil(() => !Fireworks().Any(), 200);
        Assert.Empty(Fireworks());
        Assert.All(bursts, b => Assert.True(b.SceneObject.IsDestroyed));
    }

    [Fact]
    public void A_picture_held_in_the_sorting_game_sparkles_behind_it_and_the_sparkles_fade_once_it_is_let_go()
    {
        StartTheHub();
        Click(OnScreen(OnCard("sorting", "Install")!));
        RunUntilDone(() => OnCard("sorting", "Open") != null, "the install from the home screen");
        Click(OnScreen(OnCard("sorting", "Open")!));
        RunUntilDone(() => SceneObject.Find("SubApp/Page/Baskets/Picture_apple") != null, "the game's first round");
        Host.RunFrames(4);

        var apple = At("SubApp/Page/Baskets/Picture_apple");
        var from = OnScreen(apple);
        var to = from + new Vector2(0, -120);
        Pointer.MoveMouse(from); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(2);
        for (int i = 1; i <= 6; i++) { Pointer.MoveMouse(Vector2.Lerp(from, to, i / 6f)); Host.RunFrames(1); }
        Host.RunFrames(10);

        var sparkles = At("SubApp/Page/Baskets/Dragging/Sparkles");
        var ui = sparkles.GetComponent<Particle2DUGUI>()!;
        // Behind the held picture: drawn before it, under the same parent.
        Assert.Same(apple.Transform.Parent, sparkles.Transform.Parent);
        Assert.True(sparkles.Transform.SiblingIndex < apple.Transform.SiblingIndex);
        Assert.True(ui.Emitter!.isEmitting);
        Assert.True(ui.CanvasRenderer.VertexCount > 0);
        Assert.Equal("sparkle.png", ui.mainTexture!.Name);
        Assert.Equal(apple.Transform.Position.X, sparkles.Transform.Position.X, 1);
        Assert.Equal(apple.Transform.Position.Y, sparkles.Transform.Position.Y, 1);

        // Held long enough for the picture to land on the pointer each frame, then moved on: they still follow.
        Host.RunFrames(80);
        var further = to + new Vector2(90, 0);
        for (int i = 1; i <= 3; i++) { Pointer.MoveMouse(Vector2.Lerp(to, further, i / 3f)); Host.RunFrames(1); }
        Assert.Equal(apple.Transform.Position.X, sparkles.Transform.Position.X, 1);
        Assert.Equal(apple.Transform.Position.Y, sparkles.Transform.Position.Y, 1);

        Pointer.ReleaseMouse(); Host.RunFrames(1);
        Assert.False(ui.Emitter.isEmitting);
        Host.RunFrames(40); // 2 s at 0.05 s a frame
        Assert.True(sparkles.IsDestroyed);
    }
}
