using System.Numerics;
using Hub.Tests.App;
using KivoPainter;
using VexaEngine;

namespace Hub.Tests.Painting;

/// <summary>
/// The painting games played headless from the home screen with injected mouse input: the fish
/// coloured in row by row until the checker counts all of it, the eraser taking some back; a card
/// scratched until its prize shows; a pot painted round.
/// </summary>
public sealed class PaintingGameTests : HomeTest
{
    public PaintingGameTests() : base("mainapp") { }

    static SceneObject At(string path) => SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");

    static Vector2 OnScreen(SceneObject ui) => new(ui.Transform.Position.X, ui.Transform.Position.Y);

    object? Lua(string module, string field) => LuaManager.Instance.Lua!.DoString($"return package.loaded['{module}'].{field}", "test")[0];

    // The home lists only this game, so its card is on the first page however many the hub ships.
    void Open(string app, string ready)
    {
        ListOnly(app);
        StartTheHub();
        Click(OnScreen(OnCard(app, "Install")!));
        RunUntilDone(() => OnCard(app, "Open") != null, "the install from the home screen");
        Click(OnScreen(OnCard(app, "Open")!));
        RunUntilDone(() => SceneObject.Find(ready) != null, app + " opening");
        Host.RunFrames(2);
    }

    // A press, a path in steps of one frame each, and the release.
    void Stroke(IEnumerable<Vector2> path)
    {
        bool down = false;
        foreach (var p in path)
        {
            Pointer.MoveMouse(p);
            if (!down) { Pointer.PressMouse(); down = true; }
            Host.RunFrames(1);
        }
        Pointer.ReleaseMouse();
        Host.RunFrames(1);
    }

    static IEnumerable<Vector2> Line(Vector2 from, Vector2 to, int steps)
    {
        for (int i = 0; i <= steps; i++) yield return Vector2.Lerp(from, to, i / (float)steps);
    }

    // Canvas pixel (x, y), origin top left, of the colouring page's 512-pixel canvas, on the screen.
    static Vector2 Canvas(SceneObject picture, float x, float y)
    {
        var world = picture.Transform.TransformPoint(new Vector3((x - 256) / 100f, (256 - y) / 100f, 0));
        var s = Camera.Main!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_fish_coloured_all_over_reaches_full_progress_and_is_cheered_and_the_eraser_takes_some_back()
    {
        Open("colouring", "Picture");
        var picture = At("Picture");
        var painter = picture.GetComponent<RenderTexturePainter>()!;
        var checker = picture.GetComponent<PaintCompleteChecker>()!;
        Assert.True(painter.isInited);
        Assert.Same(painter, checker.painter);
        Assert.Equal(0.0, Lua("Colouring/Game", "progress"));

        // Half the fish (its front, left of canvas x 256) in rows ten pixels apart.
        for (int y = 100; y <= 430; y += 10) Stroke(Line(Canvas(picture, 40, y), Canvas(picture, 256, y), 12));
        double half = (double)Lua("Colouring/Game", "progress")!;
        Assert.InRange(half, 0.35, 0.65);
        Assert.Equal(false, Lua("Colouring/Game", "done"));

        // The eraser over a band takes progress back.
        Click(OnScreen(At("SubApp/Page/Eraser")));
        Assert.Equal("eraser", Lua("Colouring/Game", "tool"));
        Assert.True(painter.isErase);
        Stroke(Line(Canvas(picture, 60, 260), Canvas(picture, 250, 260), 12));
        double erased = (double)Lua("Colouring/Game", "progress")!;
        Assert.True(erased < half, $"erasing took progress from {half} to {erased}");

        // A green pen, then the rainbow pen, over everything.
        Click(OnScreen(At("SubApp/Page/Pen_green")));
        Assert.False(painter.isErase);
        Assert.Equal(PaintType.DrawLine, painter.paintType);
        for (int y = 100; y <= 430; y += 10) Stroke(Line(Canvas(picture, 40, y), Canvas(picture, 256, y), 12));
        Click(OnScreen(At("SubApp/Page/Rainbow")));
        Assert.Equal(PaintType.DrawColorfulLine, painter.paintType);
        // From beyond the paper's right edge, so each stroke starts clear of the cheer once it shows.
        for (int y = 100; y <= 430; y += 10) Stroke(Line(Canvas(picture, 530, y), Canvas(picture, 250, y), 14));
        Assert.Equal(1.0, (double)Lua("Colouring/Game", "progress")!, 5);
        Assert.Equal(true, Lua("Colouring/Game", "done"));
        Assert.Equal("What a fish!", At("SubApp/Page/WellDone/Text").GetComponent<Text>()!.Value);

        // Colour again: a clean page and no progress.
        Click(OnScreen(At("SubApp/Page/ColourAgain")));
        Host.RunFrames(2);
        Assert.Equal(0.0, (double)Lua("Colouring/Game", "progress")!);
        Assert.Null(SceneObject.Find("SubApp/Page/WellDone"));
        Assert.DoesNotContain(Logs.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    // A point of the card (its 480 x 320 prize picture, origin top left) on the screen.
    static Vector2 Card(SceneObject card, float x, float y)
    {
        var world = card.Transform.TransformPoint(new Vector3((x - 240) / 100f, (160 - y) / 100f, 0));
        var s = Camera.Main!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_card_scratched_over_most_of_its_foil_reveals_its_prize_and_a_new_card_can_be_dealt()
    {
        Open("scratch", "Card");
        var card = At("Card");
        var painter = card.GetComponent<KivoPainterV2.Painter>()!;
        var checker = card.GetComponent<KivoPainterV2.PainterProgressChecker>()!;
        Assert.True(painter.isInited);
        Assert.Equal(KivoPainterV2.PaintType.Scribble, painter.paintType);
        Assert.Same(painter.renderTexture, painter.canvasMat!.GetTexture("_RenderTex"));
        Assert.Equal(0.0, Lua("Scratch/Game", "progress"));

        // The top third: not enough for the prize.
        for (int y = 10; y <= 110; y += 12) Stroke(Line(Card(card, 0, y), Card(card, 480, y), 10));
        double third = (double)Lua("Scratch/Game", "progress")!;
        Assert.InRange(third, 0.2, 0.5);
        Assert.Equal(false, Lua("Scratch/Game", "revealed"));
        Assert.Equal(third, checker.Progress, 5);

        for (int y = 122; y <= 230; y += 12) Stroke(Line(Card(card, 0, y), Card(card, 480, y), 10));
        Assert.Equal(true, Lua("Scratch/Game", "revealed"));
        Assert.Equal("A shining star!", At("SubApp/Page/Say/Text").GetComponent<Text>()!.Value);

        Click(OnScreen(At("SubApp/Page/NewCard")));
        Host.RunFrames(2);
        Assert.Equal(2.0, Lua("Scratch/Game", "dealt"));
        Assert.Equal(false, Lua("Scratch/Game", "revealed"));
        Assert.True(card.IsDestroyed);
        var next = At("Card").GetComponent<KivoPainterV2.PainterProgressChecker>()!;
        Assert.Equal(0f, next.Progress);
        Assert.DoesNotContain(Logs.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void The_pot_painted_stroke_by_stroke_as_it_turns_is_counted_in_texture_coordinates_until_it_is_all_painted()
    {
        Open("pottery", "Pot");
        var pot = At("Pot");
        var eye = At("PotCamera").GetComponent<Camera>()!;
        var painter = pot.GetComponent<Paint3D>()!;
        var checker = pot.GetComponent<PaintCompleteChecker3DEx>()!;
        Assert.True(painter.isInited);
        Assert.Same(painter.renderTexture, painter.canvasMat!.GetTexture("_RenderTex"));
        Vector2 Front(float x, float y)
        {
            var s = eye.WorldToScreen(new Vector3(x, y, -1.3f));
            return new Vector2(s.X, s.Y);
        }

        // One stroke across the front: some of the pot, the pot still while the finger is down.
        Pointer.MoveMouse(Front(-0.5f, 0)); Host.RunFrames(1);
        var angle = (double)Lua("Pottery/Game", "angle")!;
        Pointer.PressMouse(); Host.RunFrames(5);
        Assert.Equal(angle, (double)Lua("Pottery/Game", "angle")!);
        foreach (var p in Line(Front(-0.5f, 0), Front(0.5f, 0), 10)) { Pointer.MoveMouse(p); Host.RunFrames(1); }
        Pointer.ReleaseMouse(); Host.RunFrames(1);
        double first = (double)Lua("Pottery/Game", "progress")!;
        Assert.InRange(first, 0.005, 0.2);
        Assert.Equal(first, checker.Progress, 5);

        // Rows over the front, the pot turning a sixth between passes: all of its body in the end.
        for (int pass = 0; pass < 8 && !(bool)Lua("Pottery/Game", "done")!; pass++)
        {
            for (float y = -1.05f; y <= 1.06f; y += 0.07f) Stroke(Line(Front(-0.75f, y), Front(0.75f, y), 12));
            var start = (double)Lua("Pottery/Game", "angle")!;
            Host.RunUntil(() => Math.Abs((double)Lua("Pottery/Game", "angle")! - start) >= 45, 200);
        }
        Assert.Equal(true, Lua("Pottery/Game", "done"));
        Assert.True((double)Lua("Pottery/Game", "progress")! >= 0.9);
        Assert.Equal("What a beautiful pot!", At("SubApp/Page/Say/Text").GetComponent<Text>()!.Value);
        Assert.DoesNotContain(Logs.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
