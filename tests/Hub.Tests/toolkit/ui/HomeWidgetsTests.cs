using System.Numerics;
using Hub.Desktop;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

/// <summary>
/// The home's paged game list, its dots, its featured strip and the strip's links, driven headless
/// with injected mouse input as the launch leaves the hub.
/// </summary>
public sealed class HomeWidgetsTests : HomeTest
{
    // The home's own output lines ("home: ..."), kept in the Lua machine as print writes them.
    public HomeWidgetsTests() : base("mainapp", "puzzle") => CapturePrints();

    static readonly string[] Extra = ["kite", "maze", "drums", "bubbles"];

    // The shipped four, and four more that the content server does not have.
    void ListEight()
    {
        var apps = string.Join(",", new[] { "puzzle", "catch", "sorting", "roam" }.Concat(Extra)
            .Select(n => $"{{\"name\":\"{n}\",\"title\":\"{n}\",\"blurb\":\"the {n} game\",\"module\":\"X/Game\",\"version\":1}}"));
        Directory.CreateDirectory(Path.Combine(Data.Dir, "mainappraw"));
        File.WriteAllText(Path.Combine(Data.Dir, "mainappraw", "apps.json"), "[" + apps + "]");
    }

    // Four games, however many the hub ships: a list that fits one page.
    void ListFour()
    {
        var apps = string.Join(",", new[] { "puzzle", "catch", "sorting", "roam" }
            .Select(n => $"{{\"name\":\"{n}\",\"title\":\"{n}\",\"blurb\":\"the {n} game\",\"module\":\"X/Game\",\"version\":1}}"));
        Directory.CreateDirectory(Path.Combine(Data.Dir, "mainappraw"));
        File.WriteAllText(Path.Combine(Data.Dir, "mainappraw", "apps.json"), "[" + apps + "]");
    }

    // The common bundle as the launch page leaves it loaded, then the home in a window of a phone held
    // upright (a 720 x 1280 page at the scale these swipes were measured for).
    void StartWithTheCommonBundle()
    {
        AssetBundle? comm = null;
        AssetBundleManager.Instance.LoadAsset(MainAppLoadingPage.CommonBundle, b => comm = b, null);
        RunUntilDone(() => comm != null, "the common bundle");
        Screen.SetSize(405, 720);
        StartTheHub();
    }

    static SceneObject At(string path) => SceneObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");
    static Vector2 OnScreen(SceneObject ui) => new(ui.Transform.Position.X, ui.Transform.Position.Y);

    void Swipe(Vector2 from, Vector2 by, int steps)
    {
        Pointer.MoveMouse(from); Host.RunFrames(1);
        Pointer.PressMouse(); Host.RunFrames(1);
        for (int i = 1; i <= steps; i++) { Pointer.MoveMouse(from + by * i / steps); Host.RunFrames(1); }
        Pointer.ReleaseMouse(); Host.RunFrames(1);
    }

    [Fact]
    public void More_games_than_fit_a_page_are_paged_and_a_swipe_or_a_dot_turns_the_page()
    {
        ListEight();
        StartWithTheCommonBundle();
        var games = At("HomeScreen/Page/Games").GetComponent<PageView>()!;
        Assert.Equal(1, games.totalPage);
        Assert.Equal(5, At("HomeScreen/Page/Games/Content/Page1").Transform.ChildCount);
        Assert.Equal(3, At("HomeScreen/Page/Games/Content/Page2").Transform.ChildCount);
        Assert.NotNull(SceneObject.Find("HomeScreen/Page/Games/Content/Page2/App_maze"));
        var dots = At("HomeScreen/Page/Dots");
        Assert.Equal(2, dots.Transform.ChildCount);
        // The first page's first card sits where the single list's first card does.
        var puzzle = At("HomeScreen/Page/Games/Content/Page1/App_puzzle");
        var page = (UIRect)At("HomeScreen/Page").Transform;
        Assert.Equal(640 - 430, page.InverseTransformPoint(puzzle.Transform.Position).Y, 1);

        // A slow swipe left over more than half the list: the second page.
        var middle = OnScreen(At("HomeScreen/Page/Games"));
        Swipe(middle + new Vector2(150, -100), new Vector2(-300, 0), 30);
        Host.RunFrames(40);
        Assert.Equal(1, games.currentPage);
        Assert.Equal(1, Printed("home: page 2 of 2"));
        Assert.Equal(-720, ((UIRect)games.Content!).AnchoredPosition.X, 1);

        // A click on the first dot: the first page again.
        Click(OnScreen(dots.Transform.GetChild(0).SceneObject));
        Host.RunFrames(40);
        Assert.Equal(0, games.currentPage);
        Assert.Equal(1, Printed("home: page 1 of 2"));
        Assert.Equal(0, ((UIRect)games.Content!).AnchoredPosition.X, 1);

        // A button on a page still clicks: an Install of a game the server does not have fails on its card.
        Click(OnScreen(At("HomeScreen/Page/Games/Content/Page1/App_catch/Install")));
        Assert.Equal(1, Printed("home: install catch"));
    }

    [Fact]
    public void The_home_built_again_stays_on_the_page_it_showed()
    {
        ListEight();
        StartWithTheCommonBundle();
        At("HomeScreen/Page/Games").GetComponent<PageView>()!.GotoPage(1, false);
        LuaManager.Instance.DoLuaString("Home.Show()", "test");
        Host.RunFrames(2);
        var games = SceneObject.Find("HomeScreen")!.Transform.Find("Page/Games")!.SceneObject.GetComponent<PageView>()!;
        Assert.Equal(1, games.currentPage);
        Assert.Equal(-720, ((UIRect)games.Content!).AnchoredPosition.X, 1);
    }

    [Fact]
    public void Games_that_fit_one_page_are_a_plain_list()
    {
        ListFour();
        StartWithTheCommonBundle();
        Assert.Null(SceneObject.Find("HomeScreen/Page/Games"));
        Assert.Null(SceneObject.Find("HomeScreen/Page/Dots"));
        Assert.NotNull(SceneObject.Find("HomeScreen/Page/App_roam"));
    }

    [Fact]
    public void The_featured_strip_centres_a_tapped_tile_and_its_link_plays_or_gets_the_game()
    {
        ListFour();
        StartWithTheCommonBundle();
        var strip = At("HomeScreen/Page/Featured").GetComponent<CenterView>()!;
        Assert.Equal(3, strip.totalPage);
        Assert.Equal("Tile_puzzle", strip.CenterItem!.Name);
        Assert.Equal(1, strip.CenterItem.LocalScale.X, 3);
        // A tap on the tile beside the centre brings it there.
        var catchTile = At("HomeScreen/Page/Featured/Content/Tile_catch");
        // Its centre lies past the page's edge; its near part shows (page x 300).
        var page = At("HomeScreen/Page").Transform;
        var title = page.InverseTransformPoint(catchTile.Transform.Find("Title")!.Position);
        var near = page.TransformPoint(new Vector3(300, title.Y - 5, 0));
        Click(new Vector2(near.X, near.Y));
        Host.RunFrames(60);
        Assert.Equal("Tile_catch", strip.CenterItem!.Name);
        Assert.Equal(1, Printed("home: featured catch"));

        // Its link: catch is not installed, so the link gets it, on its card.
        var blurb = (PictureLinkText)catchTile.Transform.Find("Blurb")!.SceneObject.GetComponent<LinkImageText>()!;
        Assert.Contains("Get it", blurb.Value);
        var box = Assert.Single(Assert.Single(blurb.HrefInfos).boxes);
        var centre = blurb.Transform.TransformPoint(new Vector3(box.Center, 0));
        Click(new Vector2(centre.X, centre.Y));
        Assert.Equal(1, Printed("home: link app:catch"));
        Assert.Equal(1, Printed("home: install catch"));
        RunUntilDone(() => AppUpdateAndDownloader.Instance.IsAppIsInstalled("catch") && SceneObject.Find("HomeScreen/Page/App_catch/Open") != null, "the install through the link");

        // Built again, the strip is on catch still, and its link now plays it.
        strip = At("HomeScreen/Page/Featured").GetComponent<CenterView>()!;
        Assert.Equal("Tile_catch", strip.CenterItem!.Name);
        Assert.Contains("Play", At("HomeScreen/Page/Featured/Content/Tile_catch/Blurb").GetComponent<LinkImageText>()!.Value);
        // A tap on the centre tile itself (not its link) plays the game too.
        Click(OnScreen(At("HomeScreen/Page/Featured/Content/Tile_catch/Title")));
        Assert.Equal(2, Printed("home: link app:catch"));
        RunUntilDone(() => SceneObject.Find("SubApp") != null, "catch opened from the strip");
    }
}
