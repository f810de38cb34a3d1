/*
 * Tests the more-games button together with the page that it opens. The constructor attaches the
 * layer before it creates the button, places it on a canvas with an event system so that clicks
 * reach it, and waits until the first icon is loaded and can be tapped. The tests then tap the
 * button or call pm's moreGame directly, and check the page text, the messages sent to the
 * button's object and the icon rotation.
 */
using System.Numerics;
using Hub.Platform;
using Hub.Platform.Desktop;
using VexaEngine;

namespace Hub.Tests.Platform.Desktop;

/// <summary>The more-games button on the desktop: its pictures from the built-in resources, its page in the window.</summary>
public sealed class MoreGamesPageTests : DesktopWindowTest
{
    readonly MoreGameButton button;

    public MoreGamesPageTests()
    {
        Host.FrameDelta = 0.05f;
        Attach();
        PluginManager.Instance.autoShowBanner = false;
        var canvas = new SceneObject("canvas", typeof(UIRect)).AddComponent<Canvas>();
        new SceneObject("events").AddComponent<EventSystem>();
        var o = MoreGameButton.ShowMoreGameBtn()!;
        // Clicks need the button under a canvas; false keeps its local placement instead of its
        // world position.
        o.Transform.SetParent(canvas.Transform, false);
        button = o.GetComponent<MoreGameButton>()!;
        // Without this wait a test could read _icons or tap the icon before either is ready.
        RunUntilDone(() => button.m_childImage is { Sprite: not null, RaycastTarget: true }, "the first icon");
    }

    /// <summary>
    /// Made absolute because the button's icon list holds full paths.
    /// </summary>
    static string Art(string name) => Path.Combine(Path.GetFullPath(Resources.Root), "moregames", name);

    [Fact]
    public void The_button_shows_the_shipped_picture_and_the_shipped_icons()
    {
        Assert.Equal(new Vector2(192, 192), button.m_Image!.Sprite!.Rect.Size);
        Assert.Equal([Art("icons/catch.png"), Art("icons/puzzle.png"), Art("icons/sorting.png")], button._icons);
        Assert.Equal(128, button.m_childImage!.Sprite!.Rect.Width);
        Assert.Contains(Logs.Entries, e => e.Message == "####LoadIconByWWW:file://" + button._icons![button.m_showingIconIndex]);
    }

    [Fact]
    public void A_tap_opens_the_page_featuring_the_game_shown_and_its_closing_is_heard()
    {
        var heard = new List<string>();
        button.OnMoreGameAppear.AddListener(() => heard.Add("appear"));
        button.OnMoreGameDisappear.AddListener(() => heard.Add("disappear"));
        // Read before the tap, as the rotation may move on to another icon; icons/puzzle.png gives
        // "puzzle".
        var shown = Path.GetFileNameWithoutExtension(button._icons![button.m_showingIconIndex]);
        Click(button.m_childImage!.GetComponent<Button>()!);
        Host.RunFrames(1);
        var page = Assert.Single(Overlay(DesktopPages.MoreGamesName));
        var message = page.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == "Message").Value;
        // This test writes no apps.json, so the bare file name stands in for the title.
        Assert.StartsWith("Featured: " + shown + " (install it from the home screen)", message);
        Assert.Equal(["appear"], heard);
        Assert.Contains(("[MoreGameButton]", "OnMoreGameDidAppear", ""), Sent);

        Click(page.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Close"));
        Host.RunFrames(1);
        Assert.Empty(Overlay(DesktopPages.MoreGamesName));
        Assert.Equal(["appear", "disappear"], heard);
    }

    [Fact]
    public void The_featured_game_takes_its_title_from_the_main_apps_list()
    {
        var raw = Path.Combine(AppPaths.PersistentData, "mainappraw");
        Directory.CreateDirectory(raw);
        File.WriteAllText(Path.Combine(raw, "apps.json"), """[{ "name": "catch", "title": "Catch" }, { "name": "puzzle", "title": "Puzzle" }, { "name": "sorting", "title": "Sort & Stick" }]""");
        // The index counts from zero through catch, puzzle and sorting, so 2 is sorting, and its
        // title comes from the file just written.
        PluginManager.Instance.moreGame.clickedMoreGameButton(2);
        Host.RunFrames(1);
        var page = Assert.Single(Overlay(DesktopPages.MoreGamesName));
        Assert.StartsWith("Featured: Sort & Stick", page.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == "Message").Value);
    }

    [Fact]
    public void Refreshing_the_page_says_its_pictures_are_in_and_the_rotation_starts_again()
    {
        // Starts from a fully visible icon; otherwise the fade checked at the end could be one
        // already under way.
        Host.RunUntil(() => button.m_childImage!.Color.A == 1f, 40);
        // Messages before this count are skipped, so only one sent after the refresh can satisfy
        // the check.
        int asked = Sent.Count;
        PluginManager.Instance.moreGame.refresh();
        Host.RunFrames(1);
        Assert.Contains(("[MoreGameButton]", "OnMoreGameDownloadImagesFinished", ""), Sent.Skip(asked));
        // A new turn at once: the icon fades out for the next one, well before its five seconds are up.
        Host.RunFrames(3);
        // Four frames of 0.05 s have passed since the refresh, 0.2 s in all.
        Assert.True(button.m_childImage!.Color.A < 1f);
    }
}
