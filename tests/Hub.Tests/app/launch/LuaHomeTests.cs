/*
 * Runs the Lua home against a loopback server and follows sub apps through opening, deleting,
 * installing, updating and returning. A test hands over from the launch page, presses buttons
 * found by ButtonAt, and runs frames until the screen, the files or the Lua machine reach the
 * expected state. Results are checked on several sides: card texts, files in the data folder,
 * requests the server received, and values read from Lua. Content for the server or the data
 * folder has to be changed before the hand-over.
 */
using KivoUtils;
using VexaEngine;
using VexaEngine.Lua;

namespace Hub.Tests.App;

/// <summary>
/// The hub's own content installed and served on loopback, its Lua home running as the launch
/// leaves it: sub apps opened, deleted and installed from the home screen, and the way back
/// from a sub app through the loading page.
/// </summary>
public sealed class LuaHomeTests : HomeTest
{
    /// <summary>
    /// The tests count on puzzle being installed from the start, while catch still has to be
    /// installed from its card.
    /// </summary>
    public LuaHomeTests() : base("mainapp", "puzzle") { }

    // A card's button ("HomeScreen/Page/App_puzzle/Open") wherever the card is; any other path as it stands.
    static Button ButtonAt(string path)
    {
        // "HomeScreen/Page/App_puzzle/Open" has four parts with a card in third place, so it
        // becomes a search for "Open" on the card of "puzzle". "SubApp/Page/Back" has three, so
        // its root is found by name and "Page/Back" below it. A missing object and an object
        // without a button both end in the same exception.
        var parts = path.Split('/');
        var at = parts.Length == 4 && parts[0] == "HomeScreen" && parts[2].StartsWith("App_", StringComparison.Ordinal)
            ? OnCard(parts[2]["App_".Length..], parts[3])
            : SceneObject.Find(parts[0])?.Transform.Find(string.Join('/', parts.Skip(1)))?.SceneObject;
        return at?.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"no button at {path}");
    }

    /// <summary>
    /// A readable list brings in the card of cards, which has no installed files. A broken one must
    /// not stop the home: puzzle is there in both cases.
    /// </summary>
    [Theory]
    [InlineData("[{\"name\":\"puzzle\",\"title\":\"Puzzle\",\"blurb\":\"b\",\"module\":\"Puzzle/Game\",\"version\":1},{\"name\":\"cards\",\"title\":\"Cards\",\"blurb\":\"c\",\"module\":\"Cards/Game\",\"version\":1}]", true)]
    [InlineData("{ broken", false)]
    public void The_home_lists_the_sub_apps_of_the_installed_main_app_list(string json, bool listed)
    {
        // The list is written before the hand-over, so that the home finds it when it starts.
        Directory.CreateDirectory(Path.Combine(Data.Dir, "mainappraw"));
        File.WriteAllText(Path.Combine(Data.Dir, "mainappraw", "apps.json"), json);
        HandOverFromLaunchPage();
        Host.RunFrames(2);
        // The built-in list may be long enough to be paged: the cards are looked for wherever they are.
        Assert.NotNull(SceneObject.Find("App_puzzle"));
        Assert.Equal(listed, SceneObject.Find("App_cards") != null);
        if (listed) Assert.Equal("Not installed", CardStatus("cards").Value);
    }

    [Fact]
    public void Back_from_a_sub_app_disposes_its_bundles_and_resources_and_starts_a_fresh_Lua_home()
    {
        HandOverFromLaunchPage();
        Host.RunFrames(2);
        // Kept for the comparisons after the return, when LuaManager.Instance leads to a different
        // machine.
        var firstMachine = LuaManager.Instance.Lua!;
        Assert.NotNull(SceneObject.Find("HomeScreen"));
        // This global is a marker: it must read as nil in the machine that follows, which shows
        // that no Lua state was carried over.
        firstMachine.DoString("leftover = 'from the first machine'", "test");

        ButtonAt("HomeScreen/Page/App_puzzle/Open").Press();
        RunUntilDone(() => SceneObject.Find("SubApp") != null, "the sub app's screen after its update check");
        // Opening must have asked the server about puzzle before the sub app's screen came up.
        Assert.Contains(Server.Requests, r => r.Target.Contains("/1/puzzle.txt", StringComparison.Ordinal));
        Host.RunFrames(1);
        Assert.Null(SceneObject.Find("HomeScreen"));
        // The sub app's own Lua loads its bundle and, through the resource manager, its levels.
        var levelsText = SceneObject.Find("SubApp")!.Transform.Find("Page/Levels/Text")!.SceneObject.GetComponent<Text>()!;
        // The bundle and the level text arrive independently, so the wait asks for both.
        RunUntilDone(() => AssetBundleManager.Instance.GetAssetBundle("puzzle/puzzle_assets.vexa3d") != null && levelsText.Value != "loading levels...",
            "the sub app's bundle and resource loading");
        // Held here because the manager gives null for this path after the return; the object
        // itself can still tell that it was unloaded.
        var board = AssetBundleManager.Instance.GetAssetBundle("puzzle/puzzle_assets.vexa3d")!;
        Assert.Equal("2 levels, the first with 4 pieces", levelsText.Value);
        // The board from the sub app's bundle: its eight tiles are Lua-bound components, and a sound from the bundle plays.
        Host.RunFrames(2);
        // Numbers come out of Lua as double, hence 8.0 and not 8.
        Assert.Equal(8.0, firstMachine.DoString("return PuzzlePieces", "test")[0]);
        Assert.NotNull(SceneObject.Find("Board/Tile1")!.GetComponent<LuaComponent>()!.luaTable);
        var popLength = (double)firstMachine.DoString("return package.loaded['Puzzle/Game'].popLength", "test")[0]!;
        Assert.InRange(popLength, 0.14, 0.16);
        // Loaded as the counterpart to the board: on the way back the sub app's bundle must be
        // unloaded, while this common one must stay loaded.
        AssetBundle? comm = null;
        AssetBundleManager.Instance.LoadAsset(MainAppLoadingPage.CommonBundle, b => comm = b, null);
        RunUntilDone(() => comm != null, "the common bundle loading");
        // Shown to be present before the return, so the null found afterwards means it was
        // released and not that it was never loaded.
        Assert.NotNull(ResManager.Instance.GetAsset("puzzleraw/levels.json", ResManager.AssetPath.PersistentData));

        // The wait that follows asks for a machine other than the first as well as for a home
        // screen, since the old host may still be in place at first. IsInited is tested before
        // Instance is touched.
        ButtonAt("SubApp/Page/Back").Press();
        // The loading page's "Script" object starts the host again (the host names its object "[LuaManager]").
        RunUntilDone(() => LuaManager.IsInited && LuaManager.Instance.Lua is { } l && l != firstMachine && SceneObject.Find("HomeScreen") != null,
            "the return to the home screen");
        // The host's object stands on its own, so the home hiding the loading page never stops it.
        Assert.Null(LuaManager.Instance.Transform.Parent);
        Assert.NotNull(SceneObject.Find("[MainAppLoading]"));

        Assert.Equal("Loading", Scenes.ActiveScene.Name);
        Assert.True(firstMachine.IsClosed);
        var secondMachine = LuaManager.Instance.Lua!;
        Assert.NotSame(firstMachine, secondMachine);
        Assert.Null(secondMachine.DoString("return leftover", "test")[0]);
        Assert.True(board.IsUnloaded);
        Assert.Null(AssetBundleManager.Instance.GetAssetBundle("puzzle/puzzle_assets.vexa3d"));
        Assert.False(comm!.IsUnloaded);
        Assert.Null(ResManager.Instance.GetAsset("puzzleraw/levels.json", ResManager.AssetPath.PersistentData));
        Assert.Null(SceneObject.Find("SubApp"));
        var block = SceneObject.Find("[MainAppLoading]")!.Transform.Find("Block")!.SceneObject.GetComponent<Image>()!;
        Assert.False(block.RaycastTarget);
        // Takes the last call, because earlier ones may have carried another value and the latest
        // is what the native side is left with.
        var canShow = Native.Native.MethodCalls.Last(c => c.Member == "setCanShowAd");
        Assert.False(canShow.Args[0].AsBool());
    }

    [Fact]
    public void A_sub_app_whose_UpdateBeat_moves_sprites_keeps_moving_them_after_the_home_hid_its_page()
    {
        Scenes.Load("Home"); // its camera
        Host.RunFrames(1);
        HandOverFromLaunchPage();
        Host.RunFrames(2);
        ButtonAt("HomeScreen/Page/App_catch/Install").Press();
        // The card offers Open once catch is installed, so the button's appearance marks the end
        // of the install.
        RunUntilDone(() => OnCard("catch", "Open") != null, "the install of catch");
        ButtonAt("HomeScreen/Page/App_catch/Open").Press();
        RunUntilDone(() => SceneObject.Find("Drop1") != null, "the first drop");
        // The host started on the page the home hid, and still runs the Lua frame.
        Assert.Null(LuaManager.Instance.Transform.Parent);
        Assert.True(LuaManager.Instance.SceneObject.ActiveInHierarchy);
        var drop = SceneObject.Find("Drop1")!.Transform;
        float start = drop.Position.Y;
        Host.RunFrames(20); // one second at 0.05 s a frame
        // The drop falls 2.5 units a second, 0.125 in each frame of 0.05 s. Falling lowers Y, so
        // the start less the current height is positive.
        Assert.Equal(2.5, start - drop.Position.Y, 1);
        Assert.NotNull(SceneObject.Find("Drop2"));
    }

    [Fact]
    public void The_ui_helpers_turn_screen_points_into_page_and_world_points()
    {
        Scenes.Load("Home"); // its camera
        Host.RunFrames(1);
        HandOverFromLaunchPage();
        Host.RunFrames(2);
        // Eleven values come back in the order of the Lua return line. Booleans become 1 or 0, and
        // anything else becomes NaN, which fails the comparisons below.
        var r = LuaManager.Instance.Lua!.DoString("""
            local page = VexaEngine.SceneObject.Find("HomeScreen").Transform:Find("Page").SceneObject
            local w, h = VexaEngine.Screen.Width, VexaEngine.Screen.Height
            local centre, on = Home.ui.screenToPage(page, Vector2.New(w / 2, h / 2))
            local corner, cornerOn = Home.ui.screenToPage(page, Vector2.New(1, 1))
            local world = Home.ui.screenToWorld(Vector2.New(w / 2, h / 2 + 100))
            return centre.x, centre.y, on, corner.x, corner.y, cornerOn, world.x, world.y, w, h, page.Transform.LocalScale.x
            """, "test").Select(v => v is double d ? d : v is bool b ? (b ? 1.0 : 0.0) : double.NaN).ToArray();
        double w = r[8], h = r[9], s = r[10];
        Assert.Equal(0, r[0], 3);
        Assert.Equal(0, r[1], 3);
        Assert.Equal(1, r[2]);
        // The home's page fills the window (no banner shows here): its corner is the screen's corner.
        Assert.Equal((1 - w / 2) / s, r[3], 1);
        // Page units count from the page's centre and are pixels divided by its scale. For a
        // height of 1280 at scale 1, a point one pixel from the edge is (1 - 640) / 1 = -639.
        Assert.Equal((1 - h / 2) / s, r[4], 1);
        Assert.Equal(1, r[5]);
        // The camera shows 10 world units across the screen's height.
        Assert.Equal(0, r[6], 3);
        // The point lies 100 pixels above the centre, so its height is that share of the 10 units:
        // about 0.78 for a screen 1280 high.
        Assert.Equal(100 * 10 / h, r[7], 3);
    }

    /// <summary>
    /// Looks the text up anew at each call, because one kept from earlier may have been destroyed
    /// along with its card.
    /// </summary>
    static Text CardStatus(string app) => OnCard(app, "Status/Text")!.GetComponent<Text>()!;

    [Fact]
    public void A_sub_app_deleted_from_the_home_screen_installs_again_from_the_server_showing_its_progress()
    {
        HandOverFromLaunchPage();
        Host.RunFrames(2);
        Assert.Equal("Installed", CardStatus("puzzle").Value);

        ButtonAt("HomeScreen/Page/App_puzzle/Delete").Press();
        Host.RunFrames(1);
        Assert.False(AppUpdateAndDownloader.Instance.IsAppIsInstalled("puzzle"));
        // The deletion is checked on three sides: the updater's answer, the file in the data
        // folder and the text on the card.
        Assert.False(File.Exists(Path.Combine(Data.Dir, "puzzle.txt")));
        Assert.Equal("Not installed", CardStatus("puzzle").Value);

        var statusText = CardStatus("puzzle");
        var seen = new List<string>();
        ButtonAt("HomeScreen/Page/App_puzzle/Install").Press();
        RunUntilDone(() =>
        {
            // Notes a value only when it differs from the last one, so the list holds the sequence
            // of texts and not one entry per frame. A destroyed text is no longer read.
            if (statusText != null && !statusText.IsDestroyed && (seen.Count == 0 || seen[^1] != statusText.Value)) seen.Add(statusText.Value);
            // Being installed is not enough to end the wait: the card must offer Open too, so that
            // the home has caught up with the files.
            return AppUpdateAndDownloader.Instance.IsAppIsInstalled("puzzle") && OnCard("puzzle", "Open") != null;
        }, "the install from the home screen");
        Assert.StartsWith("Installing...", seen[0]);
        Assert.True(File.Exists(Path.Combine(Data.Dir, "puzzle", "puzzle_assets.vexa3d")));
        Assert.Contains(Server.Requests, r => r.Target.Contains("/1/puzzle.zip", StringComparison.Ordinal));
        Host.RunFrames(1);
        Assert.Equal("Installed", CardStatus("puzzle").Value);
    }

    [Fact]
    public void Opening_a_sub_app_changed_on_the_server_updates_it_first_and_runs_on_the_new_files()
    {
        // Changes the content and builds it again while the installed copy stays as it was, so the
        // two differ. The new list has three levels starting at 16 pieces, against two starting at
        // 4 in the test of the way back.
        File.WriteAllText(Path.Combine(Content, "puzzle", "raw", "levels.json"), """[ { "id": 1, "pieces": 16 }, { "id": 2, "pieces": 25 }, { "id": 3, "pieces": 36 } ]""");
        BuildContent();
        HandOverFromLaunchPage();
        Host.RunFrames(2);
        // Taken before the press, since the home screen and its card go away when the sub app
        // opens; hence the check for a destroyed text below.
        var status = CardStatus("puzzle");
        var seen = new List<string>();
        ButtonAt("HomeScreen/Page/App_puzzle/Open").Press();
        RunUntilDone(() =>
        {
            if (!status.IsDestroyed && (seen.Count == 0 || seen[^1] != status.Value)) seen.Add(status.Value);
            return SceneObject.Find("SubApp")?.Transform.Find("Page/Levels/Text")?.SceneObject.GetComponent<Text>() is { } t && t.Value != "loading levels...";
        }, "the update and the sub app's screen");
        // The order matters: the check must be announced first, and the update only once a
        // difference has been found.
        Assert.Equal("Checking for updates...", seen[0]);
        Assert.Contains(seen, v => v.StartsWith("Updating...", StringComparison.Ordinal));
        Assert.Equal("3 levels, the first with 16 pieces", SceneObject.Find("SubApp")!.Transform.Find("Page/Levels/Text")!.SceneObject.GetComponent<Text>()!.Value);
        // Comparing bytes shows that the file itself was replaced in the data folder, beyond the
        // new values having reached the screen.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Built, "server", "ios", "test", "1", "puzzleraw", "levels.json")), File.ReadAllBytes(Path.Combine(Data.Dir, "puzzleraw", "levels.json")));
    }
}
