/*
 * Drives the desktop pages from call to answer: a test calls one of the plugin classes on the
 * PluginManager facade, runs a frame so that the page appears in the overlay, presses a button on
 * it and checks the callback, flag or message that comes back. The base class supplies the
 * recorded messages, the overlay lookup and the pointer. Opening an address is swapped for adding
 * it to a list, so no browser starts. Two tests attach a second layer to play the next start of
 * the program, with the data folder carrying the state across.
 */
using System.Numerics;
using Hub.Platform;
using Hub.Platform.Desktop;
using VexaEngine;

namespace Hub.Tests.Platform.Desktop;

/// <summary>
/// What a game can wait for on the desktop: the rating, share, link, more-games, news and album
/// pages in the window, user data, the simulated microphone, and alerts of any length. Each page
/// is reached through the scripts' own classes and answers through the facade.
/// </summary>
public sealed class DesktopPageTests : DesktopWindowTest
{
    readonly PluginManager pm;
    readonly List<string> opened = new();

    public DesktopPageTests()
    {
        // Times below are counted in frames of this length: 20 frames make one second.
        Host.FrameDelta = 0.05f;
        Attach();
        // Has to follow Attach(), since Layer is null until then and the hook sits on that layer's
        // pages.
        Layer.Pages.OpenAddress = opened.Add;
        pm = PluginManager.Instance;
        // Some tests compare the messages sent to the facade as a complete list, which banner
        // traffic would upset.
        pm.autoShowBanner = false;
        Host.RunFrames(1);
    }

    /// <summary>
    /// Fails on two pages of one name as well as on none, so a page opened twice is caught too.
    /// </summary>
    SceneObject Page(string name) => Assert.Single(Overlay(name));

    /// <summary>
    /// Matches the name of the button's scene object, not the text drawn on it, and throws unless
    /// exactly one button has it.
    /// </summary>
    Button ButtonOn(SceneObject page, string label)
        => page.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == label);

    static string TextOf(SceneObject page, string part)
        => page.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == part).Value;

    /// <summary>A click, then the frame at whose start the answer it sent arrives.</summary>
    void Press(Button button)
    {
        // Click runs three frames of its own, so one Press moves the game on by four frames, or
        // 0.2 s.
        Click(button);
        Host.RunFrames(1);
    }

    /// <summary>
    /// Filtered afresh from Sent at each read, in sending order, so it has to be read after the
    /// frame that delivers the answer.
    /// </summary>
    List<(string Method, string Arg)> ToPluginManager => Sent.Where(s => s.Target == PluginManager.ObjectName).Select(s => (s.Method, s.Arg)).ToList();

    [Fact]
    public void Rating_shows_a_page_whose_stars_rate_the_game_for_good_and_frame_it_as_the_store_page()
    {
        Assert.False(pm.HasRated());
        pm.RateUs();
        Host.RunFrames(1);
        var page = Page(DesktopPages.RatingName);
        Assert.Equal("Enjoying the game?", TextOf(page, "Title"));
        Assert.True(pm.isShowRate);

        Press(ButtonOn(page, "Rate ★★★★★"));

        Assert.Empty(Overlay(DesktopPages.RatingName));
        Assert.False(pm.isShowRate);
        Assert.True(pm.HasRated());
        // The whole list is compared, so the order counts and an extra message to the facade would
        // fail the test.
        Assert.Equal(["willShowStoreProductViewController", "dismissedStoreProductViewController"], ToPluginManager.Select(m => m.Method));
        // Kept in the data folder: the next start still knows.
        Attach();
        Assert.True(new RateToolScript().HasRated());
    }

    [Fact]
    public void Not_now_closes_the_rating_page_without_a_rating()
    {
        // Enters through the rating tool itself, where the test above goes through pm.RateUs.
        pm.rateTool.RateForID("id", "unused");
        Host.RunFrames(1);
        Press(ButtonOn(Page(DesktopPages.RatingName), "Not now"));
        Assert.False(pm.HasRated());
        Assert.False(pm.isShowRate);
    }

    /// <summary>
    /// Each row also expects the other counter to stay at 0, so an answer that raised both events
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData("Copy", "OnShareSuccessed", 1, 0)]
    [InlineData("Cancel", "OnShareFailed", 0, 1)]
    public void Sharing_shows_what_is_shared_and_answers_how_it_ended(string button, string answer, int successes, int failures)
    {
        int ok = 0, failed = 0;
        pm.OnShareDidSuccessed += () => ok++;
        pm.OnShareDidFailed += () => failed++;
        var picture = Path.Combine(AppPaths.PersistentData, "shot.png");
        // Three arbitrary bytes will do, because only the path is checked: it appears under the
        // shared text after a blank line.
        File.WriteAllBytes(picture, [1, 2, 3]);
        pm.sharePlugin.ShareToAll("I scored 120 in the puzzle!", picture);
        Host.RunFrames(1);
        var page = Page(DesktopPages.ShareName);
        Assert.Equal("I scored 120 in the puzzle!\n\nPicture: " + picture, TextOf(page, "Message"));

        Press(ButtonOn(page, button));

        Assert.Equal(answer, Assert.Single(ToPluginManager).Method);
        Assert.Equal((successes, failures), (ok, failed));
    }

    [Fact]
    public void A_link_opens_in_the_browser_only_when_asked_and_only_a_web_address()
    {
        pm.rateTool.OpenUrl("https://example.org/privacy?lang=en");
        Host.RunFrames(1);
        var page = Page(DesktopPages.LinkName);
        Assert.Equal("https://example.org/privacy?lang=en", TextOf(page, "Message"));
        // Showing the page must open nothing by itself; the address is handed on only after the
        // press.
        Assert.Empty(opened);
        Press(ButtonOn(page, "Open in browser"));
        Assert.Equal(["https://example.org/privacy?lang=en"], opened);

        foreach (var address in new[] { "file:///etc/passwd", "javascript:alert(1)", "--help", "xdg-open https://x" })
        {
            pm.internalSDk.openUrlInApp(address);
            Host.RunFrames(1);
            var refused = Page(DesktopPages.LinkName);
            Assert.Equal("This address cannot be opened", TextOf(refused, "Title"));
            Assert.DoesNotContain(refused.GetComponentsInChildren<Button>(), b => b.SceneObject.Name == "Open in browser");
            // Closed in each round, because Page accepts only one link page when the next address
            // is tried.
            Press(ButtonOn(refused, "Close"));
        }
        // Still the one address from the first half, so the four refused ones added nothing.
        Assert.Single(opened);
    }

    [Fact]
    public void More_games_lists_the_games_installed_on_this_computer()
    {
        foreach (var game in new[] { "puzzle", "catch" })
        {
            // A game counts as installed here with a folder and a .txt file of the same name.
            // Puzzle is made first but expected second, so the list does not follow the order of
            // creation.
            Directory.CreateDirectory(Path.Combine(AppPaths.PersistentData, game));
            File.WriteAllText(Path.Combine(AppPaths.PersistentData, game + ".txt"), "");
        }
        // Has no folder beside it and must not turn up in the list.
        File.WriteAllText(Path.Combine(AppPaths.PersistentData, "mainapp.txt"), "");

        pm.internalSDk.showMoreGames();
        Host.RunFrames(1);
        Assert.Equal("Installed on this computer:\n• catch\n• puzzle", TextOf(Page(DesktopPages.MoreGamesName), "Message"));
        Press(ButtonOn(Page(DesktopPages.MoreGamesName), "Close"));

        // The second way to the same page. The first page was closed above, so exactly one may be
        // found.
        pm.moreGame.show();
        Host.RunFrames(1);
        Assert.Single(Overlay(DesktopPages.MoreGamesName));
    }

    [Theory]
    [InlineData("OK", "viewDidClickOK")]
    [InlineData("Cancel", "NBViewDidClickCancel")]
    public void News_shows_the_settings_text_and_answers_as_the_news_page_does(string button, string answer)
    {
        // Set after the layer was attached: the layer holds this same settings object, so the page
        // shows the new text when it opens.
        Settings.News = "A new game: Catch!";
        pm.newsBlast.StartNews();
        Host.RunFrames(1);
        var page = Page(DesktopPages.NewsName);
        Assert.Equal("A new game: Catch!", TextOf(page, "Message"));
        Assert.True(pm.newsblastIsShow);

        Press(ButtonOn(page, button));

        Assert.False(pm.newsblastIsShow);
        // Both buttons clear the flag and close the news; only the second message tells them
        // apart.
        Assert.Equal(["NBViewDidShow", answer], ToPluginManager.Select(m => m.Method));
    }

    [Fact]
    public void The_album_offers_the_pictures_folder_and_a_pick_reaches_the_game()
    {
        var pictures = Settings.ResolvedPicturesFolder;
        Directory.CreateDirectory(pictures);
        var png = Texture2D.FromPixels(2, 2, [new(255, 0, 0, 255), new(255, 0, 0, 255), new(255, 0, 0, 255), new(255, 0, 0, 255)]).EncodePng();
        // The space and the # would be escaped or cut off if the path were handled as a URL; the
        // game must get it back unchanged.
        File.WriteAllBytes(Path.Combine(pictures, "red #1.png"), png);
        File.WriteAllText(Path.Combine(pictures, "notes.txt"), "not a picture");
        string? path = null;
        object? texture = null;
        pm.OnPickImageFromAlbum = p => path = p;
        pm.OnPickTextureFromAlbum = t => texture = t;

        pm.internalSDk.pickImageFromAlbum();
        Host.RunFrames(1);
        // Assert.Single also proves that notes.txt, in the same folder, is not offered.
        var choice = Assert.Single(Page(DesktopPages.AlbumName).GetComponentsInChildren<Button>(), b => b.SceneObject.Name == "Choice");
        Assert.Equal("red #1.png", choice.SceneObject.GetComponentInChildren<Text>()!.Value);
        Press(choice);

        Assert.Equal(Path.Combine(pictures, "red #1.png"), path);
        Assert.Equal(2, Assert.IsType<Texture2D>(texture).Width);
        Assert.Empty(Overlay(DesktopPages.AlbumName));
    }

    [Fact]
    public void Cancelling_the_album_answers_an_empty_pick()
    {
        // Starts as something other than null, so the null at the end proves that the callback ran
        // and was given no texture.
        object? texture = "unset";
        pm.OnPickTextureFromAlbum = t => texture = t;
        pm.internalSDk.pickImageFromAlbum();
        Host.RunFrames(1);
        Press(ButtonOn(Page(DesktopPages.AlbumName), "Cancel"));
        Assert.Equal([("OnPickImageFinished", "")], ToPluginManager);
        Assert.Null(texture);
    }

    [Fact]
    public void Holding_the_simulated_microphone_raises_the_level_to_a_blow_and_letting_go_lowers_it()
    {
        var levels = new List<int>();
        int blows = 0;
        pm.OnBlowing = levels.Add;
        pm.OnBlowSuccessfully = () => blows++;
        pm.StartToCheckMicrophone();
        Host.RunFrames(1);
        var hold = ButtonOn(Page(DesktopMicrophone.PanelName), DesktopMicrophone.HoldName);

        // The pointer rests on the button for a frame before the press, so the press lands on it.
        Pointer.MoveMouse(CentreOf(hold)); Host.RunFrames(1);
        Pointer.PressMouse();
        Host.RunFrames(25); // 1.25 s held
        Pointer.ReleaseMouse();
        Host.RunFrames(20);

        // A hold of 1.25 s is one blow, not one for each frame above the threshold.
        Assert.Equal(1, blows);
        int peak = levels.IndexOf(levels.Max());
        // Pairs each level with the next up to the first maximum. For 0, 2, 5, 5, 1 the peak index
        // is 2, which gives the pairs (0, 2) and (2, 5); the zip ends with the shorter side. The
        // way down is not checked step by step, only that it ends at 0.
        Assert.True(levels.Take(peak + 1).Zip(levels.Skip(1).Take(peak)).All(p => p.Second >= p.First), string.Join(",", levels));
        Assert.Equal(0, levels[^1]);
        pm.StopCheckingMicrophone();
        Host.RunFrames(1);
        Assert.Empty(Overlay(DesktopMicrophone.PanelName));
        // Counted after the stop has had its frame; the ten frames that follow must add no level.
        int heard = levels.Count;
        Host.RunFrames(10);
        Assert.Equal(heard, levels.Count);
    }

    [Fact]
    public void User_data_is_kept_in_the_data_folder_and_sync_and_restore_answer_with_it()
    {
        var sdk = pm.internalSDk;
        var restored = new List<string>();
        pm.OnRestoreUserFail = m => restored.Add("failed: " + m);
        pm.OnRestoreUserSuccess = m => restored.Add("restored: " + m);
        // Nothing has been stored yet, so this sync supplies the failure that is first in the
        // restored list.
        sdk.dataSyncByUserid("me");
        Host.RunFrames(1);

        // Quotes and Chinese characters have to survive the file, the reading back and the answer
        // messages.
        Assert.True(sdk.setUserData("{\"level\":7,\"name\":\"小明\"}"));
        Assert.Equal("{\"level\":7,\"name\":\"小明\"}", sdk.getUserData());
        // The next start: a new layer, to which the facade registers its receiver again.
        Attach();
        sdk.setGameObjectNameForInternal(PluginManager.ObjectName);
        Assert.Equal("{\"level\":7,\"name\":\"小明\"}", new InternalSDKManagerScript().getUserData());
        string? ready = null;
        pm.AddUserDataCallBack(m => ready = m);
        sdk.dataSyncForAndroid();
        sdk.dataSyncByUserid("me");
        Host.RunFrames(1);

        // Two requests were answered within one frame: one text arrived in ready, the other in
        // restored, behind the failure from before there was data.
        Assert.Equal("{\"level\":7,\"name\":\"小明\"}", ready);
        Assert.Equal(["failed: no user data is kept on this computer", "restored: {\"level\":7,\"name\":\"小明\"}"], restored);
        Assert.Equal("{\"level\":7,\"name\":\"小明\"}", File.ReadAllText(Path.Combine(AppPaths.PersistentData, DesktopInternalServices.UserDataFile)));
    }

    [Fact]
    public void Density_and_free_space_are_the_machines_own()
    {
        // Density is the screen's DPI over 96: 192 / 96 = 2 and 96 / 96 = 1.
        VexaEngine.Screen.Dpi = 192;
        Assert.Equal(2f, pm.internalSDk.densityScale());
        VexaEngine.Screen.Dpi = 96;
        Assert.Equal(1f, pm.internalSDk.densityScale());
        long free = new DriveInfo(AppPaths.PersistentData).AvailableFreeSpace / (1024 * 1024);
        // Other programs may write to the disk between the two readings, hence 512 MB either way.
        // The lower end stays at 1 or more: with 300 MB free the range is 1 to 812.
        Assert.InRange(pm.internalSDk.getFreeSpaceSize(), Math.Max(1, free - 512), free + 512);
    }

    [Fact]
    public void A_long_alert_grows_to_the_window_and_scrolls_and_its_OK_still_closes_it()
    {
        var lines = string.Join("\n", Enumerable.Range(1, 40).Select(i => $"Line {i} of the terms you agree to"));
        pm.internalSDk.popAlertDialog("Short");
        pm.internalSDk.popAlertDialog(lines);
        Host.RunFrames(2);
        // Oldest first, so alerts[0] is the short one and alerts[1] the long one lying over it.
        var alerts = Overlay(DesktopDialogs.AlertName);
        float Height(SceneObject a) => ((UIRect)a.Transform.Find("Card")!).Rect.Height;
        Assert.Equal(320, Height(alerts[0]));
        // The long card stops at the window height less a margin above and below, which is why its
        // text needs scrolling.
        Assert.Equal(VexaEngine.Screen.Height - 2 * DesktopDialogs.Margin, Height(alerts[1]));

        var scroll = alerts[1].GetComponentInChildren<ScrollRect>()!;
        var text = (UIRect)scroll.Content!;
        Assert.True(text.Rect.Height > ((UIRect)scroll.Transform).Rect.Height, "the text is taller than its view");
        Pointer.MoveMouse(CentreOf(scroll)); Host.RunFrames(1);
        Pointer.Scroll(new Vector2(0, -10)); Host.RunFrames(1);
        Pointer.Scroll(Vector2.Zero); Host.RunFrames(1);
        // 1 is the top of the text, so any smaller value means that the wheel moved it.
        Assert.True(scroll.NormalizedPosition.Y < 1, $"scrolled to {scroll.NormalizedPosition}");

        Click(alerts[1].GetComponentInChildren<Button>()!);
        // Only the long alert was closed; the short one beneath it is still waiting for its own
        // OK.
        Assert.Equal("Short", TextOf(Assert.Single(Overlay(DesktopDialogs.AlertName)), "Message"));
    }
}
