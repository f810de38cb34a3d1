using System.Numerics;
using Hub.Desktop;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Toolkit.Input;

/// <summary>
/// The sorting game played end to end, headless, with injected mouse input only: installed and opened
/// from the home screen, every picture sorted into its basket, every sticker dragged onto the meadow.
/// </summary>
public sealed class SortingGameTests : HomeTest
{
    // Only the main app comes with the player here: the game is installed from the home screen.
    public SortingGameTests() : base("mainapp") { }

    static SceneObject At(string path) => SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");

    static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    // UI objects on the overlay canvas: their world position is their screen position.
    static Vector2 OnScreen(SceneObject ui) => Xy(ui.Transform.Position);

    static Vector2 OnScreenWorld(SceneObject sprite) => Xy(Camera.Main!.WorldToScreen(sprite.Transform.Position));

    // Press, a held frame, a hand's path in steps, a rest while the dragged thing catches up, and the release.
    void Drag(Vector2 from, Vector2 to, Action? beforeRelease = null)
    {
        Pointer.MoveMouse(from); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(2);
        for (int i = 1; i <= 8; i++) { Pointer.MoveMouse(Vector2.Lerp(from, to, i / 8f)); Host.RunFrames(1); }
        Host.RunFrames(30);
        Pointer.MoveMouse(to + new Vector2(1, 0)); Host.RunFrames(1);
        beforeRelease?.Invoke();
        Pointer.ReleaseMouse(); Host.RunFrames(1);
    }

    object? Game(string field) => LuaManager.Instance.Lua!.DoString($"return package.loaded['Sorting/Game'].{field}", "test")[0];

    [Fact]
    public void A_child_installs_the_game_sorts_every_picture_into_its_basket_and_sticks_every_sticker_on_the_meadow()
    {
        StartTheHub();
        Click(OnScreen(OnCard("sorting", "Install")!));
        RunUntilDone(() => OnCard("sorting", "Open") != null, "the install from the home screen");
        Click(OnScreen(OnCard("sorting", "Open")!));
        RunUntilDone(() => SceneObject.Find("SubApp/Page/Baskets/Picture_apple") != null, "the game's first round");
        Host.RunFrames(2);
        Assert.Equal("baskets", Game("round"));

        // A wrong basket sends the picture back where it was picked up.
        var apple = At("SubApp/Page/Baskets/Picture_apple");
        var home = apple.Transform.Position;
        Drag(OnScreen(apple), OnScreen(At("SubApp/Page/Baskets/Basket_blue")));
        Host.RunFrames(12);
        Assert.False(apple.IsDestroyed);
        Assert.Equal(home.X, apple.Transform.Position.X, 2);
        Assert.Equal(home.Y, apple.Transform.Position.Y, 2);
        Assert.Equal(0.0, Game("sorted"));

        // The right basket shrinks it away.
        foreach (var (picture, basket) in new[] { ("apple", "red"), ("fish", "blue"), ("star", "yellow"), ("drop", "blue"), ("moon", "yellow"), ("heart", "red") })
        {
            var p = At("SubApp/Page/Baskets/Picture_" + picture);
            Drag(OnScreen(p), OnScreen(At("SubApp/Page/Baskets/Basket_" + basket)));
            Host.RunFrames(10);
            Assert.True(p.IsDestroyed, picture + " went into the " + basket + " basket");
        }
        Assert.Equal("stickers", Game("round"));

        // Stickers: a wrong spot sends the sticker back to the shelf.
        var duck = At("StickerScene/Duck");
        var shelf = duck.Transform.Position;
        var duckSprite = duck.GetComponent<SpriteRenderer>()!;
        Drag(OnScreenWorld(duck), OnScreenWorld(At("StickerScene/Tree")));
        Host.RunFrames(12);
        Assert.Equal(shelf.X, duck.Transform.Position.X, 2);
        Assert.Equal(shelf.Y, duck.Transform.Position.Y, 2);

        // Its own spot keeps it; it is lifted above the scene while held, and the spot hears the drop.
        var pond = At("StickerScene/Pond");
        int orderHeld = 0;
        Drag(OnScreenWorld(duck), OnScreenWorld(pond), () => orderHeld = duckSprite.SortingOrder);
        Assert.Equal(105, orderHeld);
        Assert.Equal(5, duckSprite.SortingOrder);
        Assert.True(pond.GetComponent<AudioSource>()!.IsPlaying);
        Host.RunFrames(12);
        Assert.True(pond.GetComponent<Collider2D>()!.OverlapPoint(Xy(duck.Transform.Position)));
        Assert.Equal(1.0, Game("placed"));

        Drag(OnScreenWorld(At("StickerScene/Bird")), OnScreenWorld(At("StickerScene/Tree")));
        var sky = At("StickerScene/Sky");
        Drag(OnScreenWorld(At("StickerScene/Sun")), OnScreenWorld(sky) + new Vector2(60, 40));
        Host.RunFrames(15);
        Assert.Equal(true, Game("done"));
        Assert.Equal("Well done!", At("SubApp/Page/WellDone/Text").GetComponent<Text>()!.Value);

        // Play again: a fresh first round, the meadow gone.
        Click(OnScreen(At("SubApp/Page/PlayAgain")));
        Host.RunFrames(2);
        Assert.Equal("baskets", Game("round"));
        Assert.Null(SceneObject.Find("StickerScene"));
        Assert.Null(SceneObject.Find("SubApp/Page/WellDone"));
        Assert.NotNull(SceneObject.Find("SubApp/Page/Baskets/Picture_apple"));
        Assert.DoesNotContain(Logs.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
