/*
 * Registers two scenes whose builders create named objects, then loads and unloads them and looks
 * the objects up by name. The constructor runs before each test, giving Menu build index 0 and
 * Game index 1, and collects the SceneLoaded notices in a list. Load only requests a change, so
 * the tests run a frame before they check its result, while Unload shows its effect at once.
 */
namespace VexaEngine.Tests.Core;

public class SceneTests : EngineTest
{
    readonly List<(string, LoadMode)> loads = new();

    public SceneTests()
    {
        Scenes.Register("Menu", s => new SceneObject("menu-root"));
        Scenes.Register("Game", s => { new SceneObject("game-root"); new SceneObject("player"); });
        Scenes.SceneLoaded += (s, m) => loads.Add((s.Name, m));
    }

    [Fact]
    public void Scenes_have_build_indexes_in_list_order()
    {
        Assert.Equal(2, Scenes.Count);
        Assert.Equal(1, Scenes.BuildIndexOf("Game"));
        Assert.Equal("Menu", Scenes.NameOf(0));
        Assert.Equal(-1, Scenes.BuildIndexOf("None"));
        // A name can be registered once only, since scenes are looked up by name as well as by
        // index.
        Assert.Throws<ArgumentException>(() => Scenes.Register("Menu"));
    }

    [Fact]
    public void Single_load_replaces_everything_but_kept_objects()
    {
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("kept-child");
        keptChild.Transform.SetParent(kept.Transform);
        // Only the root is flagged. Its child has no flag of its own and survives because it hangs
        // below a kept object.
        kept.KeepAcrossLoads = true;
        var loose = new SceneObject("loose");
        Assert.True(Scenes.Load("Menu"));
        Assert.NotNull(SceneObject.Find("loose")); // applied at the end of the frame
        Host.RunFrames(1);
        Assert.True(loose.IsDestroyed);
        Assert.Equal("Menu", Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("menu-root"));
        // Loads by build index: 1 is Game, the second scene registered.
        Scenes.Load(1);
        Host.RunFrames(1);
        Assert.Null(SceneObject.Find("menu-root"));
        Assert.NotNull(SceneObject.Find("player"));
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.True(kept.KeepAcrossLoads);
        Assert.Equal(new[] { ("Menu", LoadMode.Single), ("Game", LoadMode.Single) }, loads);
        // The kept object is alive but not listed here, so it does not count as a root of the
        // newly loaded scene.
        Assert.Equal(new[] { "game-root", "player" }, Scenes.ActiveScene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void Additive_load_keeps_the_loaded_scenes_and_the_active_one()
    {
        Scenes.Load("Menu");
        Host.RunFrames(1);
        Scenes.Load("Game", LoadMode.Additive);
        Host.RunFrames(1);
        Assert.NotNull(SceneObject.Find("menu-root"));
        Assert.NotNull(SceneObject.Find("player"));
        // An additive load does not change the active scene, yet the objects its builder makes
        // belong to the new one: the player is in Game while Menu stays active.
        Assert.Equal("Menu", Scenes.ActiveScene.Name);
        Assert.Equal("Game", SceneObject.Find("player")!.Scene!.Name);
        Assert.Equal(("Game", LoadMode.Additive), loads[^1]);
        Assert.True(Scenes.Unload("Game"));
        // No frame is run between Unload and this check, so the objects must be out of reach of
        // Find when Unload returns.
        Assert.Null(SceneObject.Find("player"));
        Assert.NotNull(SceneObject.Find("menu-root"));
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_the_engine_goes_on()
    {
        var o = new SceneObject("still-here");
        // False means that nothing was requested: the frames that follow destroy no object and
        // send no notice. Unknown names and unknown indexes are treated alike.
        Assert.False(Scenes.Load("Nowhere"));
        Assert.False(Scenes.Load(9));
        Host.RunFrames(2);
        Assert.False(o.IsDestroyed);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("\"Nowhere\" is not in the scene list"));
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("scene 9 is not in the scene list"));
        Assert.Empty(loads);
    }

    [Fact]
    public void A_failing_scene_builder_is_logged_and_the_scene_still_loads()
    {
        // The object is created before the throw, to show that a builder's partial work is kept
        // and its scene still becomes active.
        Scenes.Register("Broken", _ => { new SceneObject("half"); throw new InvalidOperationException("bad content"); });
        Scenes.Load("Broken");
        Host.RunFrames(1);
        Assert.Equal("Broken", Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("half"));
        Assert.Contains(Logs.Messages(LogLevel.Exception), m => m.Contains("bad content"));
    }
}
