/*
 * Runs the more-games button frame by frame against a native layer that returns fixed answers and
 * records the calls made to it. A test writes small pictures, sets the icon list with Icons,
 * builds the button with Button, advances the host, and then checks the recorded calls, the images
 * and the log. The list must be set before the first frame, when the button asks for it. Bare icon
 * names are looked up as resources and need iconsAsResources, while full paths go through a file
 * request. Resources.Root and AppPaths.PlatformKind are static and are put back after use.
 */
using System.Numerics;
using Hub.Platform;
using Hub.Tests.App;
using VexaEngine;

namespace Hub.Tests.Platform;

/// <summary>The more-games button against a recording native layer, on the virtual clock.</summary>
public class MoreGameButtonTests : HostTest
{
    readonly NativeLayerFixture native = new();
    readonly string art;

    public MoreGameButtonTests()
    {
        // Registered before any frame runs, because the button has to decode the PNG files written
        // here.
        RenderAssets.RegisterDecoders();
        art = Path.Combine(Data.Dir, "art");
        Directory.CreateDirectory(art);
        Png("button.png", 64, 64);
        native.Native.Returns(AndroidHelper.MoreGamesClassName, "getButtonImagePath", NativeValue.Of(Path.Combine(art, "button.png")));
    }

    public override void Dispose()
    {
        // The static resource root is put back first, then the recording layer goes, and the base
        // class's own cleanup runs last.
        Resources.ResetRoot();
        native.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Writes one flat colour, so tests tell pictures apart by size, not content. The name includes
    /// the extension, and the full path is returned for tests that load icons as files.
    /// </summary>
    string Png(string name, int w, int h)
    {
        var path = Path.Combine(art, name);
        File.WriteAllBytes(path, Texture2D.FromPixels(w, h, Enumerable.Repeat(new Color32(200, 100, 50, 255), w * h).ToArray()).EncodePng());
        return path;
    }

    /// <summary>
    /// Paths are joined with commas, so a path must not contain one. With no arguments the answer
    /// is empty text, which the script turns into no list at all.
    /// </summary>
    void Icons(params string[] paths) => native.Native.Returns(AndroidHelper.MoreGamesClassName, "getIconsPathForVxea3D", NativeValue.Of(string.Join(",", paths)));

    /// <summary>
    /// The filter runs each time the result is enumerated, so take a count or a list before running
    /// more frames if the earlier figure is needed.
    /// </summary>
    IEnumerable<NativeCall> PageCalls(string method) => native.Native.MethodCalls.Where(c => c.ClassName == AndroidHelper.MoreGamesClassName && c.Member == method);

    /// <summary>The button from the shipped template; icons named by resource are then looked up among the test's pictures.</summary>
    MoreGameButton Button(int seed = 1, bool iconsAsResources = false)
    {
        var canvas = new SceneObject("canvas", typeof(UIRect)).AddComponent<Canvas>();
        var o = MoreGameButton.ShowMoreGameBtn()!;
        // Changed only after the template is loaded, since the template comes from the shipped
        // resources and would not be found among the test's pictures.
        if (iconsAsResources) Resources.Root = art;
        o.Transform.SetParent(canvas.Transform, false);
        var b = o.GetComponent<MoreGameButton>()!;
        // Seeded before the first frame, so the choice of icons repeats from run to run.
        b.random = new Random(seed);
        return b;
    }

    [Fact]
    public void The_template_builds_the_button_with_its_three_parts()
    {
        Icons();
        var b = Button();
        Assert.Equal("[MoreGameButton]", b.SceneObject.Name);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        foreach (var child in new[] { "BgImage", "FrontImage", "IconButton" }) Assert.NotNull(b.Transform.Find(child));
        Assert.NotNull(b.clickSound);
        // The three parts exist as soon as the template is built; naming the receiver, sending the
        // event and loading the picture need this first frame.
        Host.RunFrames(1);
        Assert.Equal(["[MoreGameButton]"], PageCalls("setGameObjName").Select(c => c.Args[0].AsString()));
        Assert.Contains(native.Native.MethodCalls, c => c.Member == "sendEventByMap" && c.Args[0].AsString() == "moregame_show");
        // The button picture from the page's file: shown, and the images opaque.
        Assert.True(b.m_Image!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(64, 64), b.m_Image.Sprite!.Rect.Size);
        Assert.Equal(new Vector2(0.285f, 0.285f), b.m_Image.Sprite.Source!.Pivot);
        Assert.Equal(Color.White, b.m_bgImage!.Color);
        Assert.False(b.m_childImage!.RaycastTarget); // nothing to tap before an icon shows
    }

    [Fact]
    public void Without_a_button_picture_the_front_image_stays_hidden()
    {
        // Replaces the answer set in the constructor, so it has to come before the button's first
        // frame.
        native.Native.Returns(AndroidHelper.MoreGamesClassName, "getButtonImagePath", NativeValue.Of(""));
        Icons();
        var b = Button();
        Host.RunFrames(1);
        Assert.False(b.m_Image!.SceneObject.ActiveSelf);
        Assert.Equal(0f, b.m_bgImage!.Color.A);
    }

    [Fact]
    public void One_icon_shows_once_without_fading_and_the_rotation_ends()
    {
        Png("solo.png", 32, 32);
        Icons("solo");
        var b = Button(iconsAsResources: true);
        Host.RunFrames(1);
        var icon = b.m_childImage!;
        Assert.Equal(1f, icon.Color.A);            // shown at once
        Assert.Empty(Tweens.Of(icon));
        Assert.True(icon.RaycastTarget);
        Assert.Equal(new Vector2(1, 1), icon.Sprite!.Source!.Pivot); // a built-in picture
        // At sixty frames a second this is twelve seconds, more than two turns of 5.3 seconds, yet
        // the count of changes stays at one.
        Host.RunFrames(60 * 12);
        Assert.Single(PageCalls("moreGameIconChanged"));
        Assert.Equal(0, b.m_showingIconIndex);
    }

    [Fact]
    public void Two_icons_take_turns_every_five_point_three_seconds()
    {
        Png("a.png", 16, 16);
        Png("b.png", 24, 24);
        Icons("a", "b");
        // Sets how finely a change can be timed: a turn of 5.3 seconds may be seen one frame late,
        // at 5.35, which the range of 5.29 to 5.36 allows.
        Host.FrameDelta = 0.05f;
        var b = Button(iconsAsResources: true);
        var changes = new List<(float Time, int Index)>();
        int seen = 0;
        Host.RunUntil(() =>
        {
            var calls = PageCalls("moreGameIconChanged").ToList();
            // seen marks the calls already stamped, so each change keeps the time of the frame in
            // which it was first noticed.
            for (; seen < calls.Count; seen++) changes.Add((Time.SinceStart, calls[seen].Args[0].AsInt()));
            // Four changes give three gaps to measure, about 16 seconds of the 100 that 2000
            // frames allow.
            return changes.Count >= 4;
        }, 2000);
        for (int i = 1; i < changes.Count; i++)
        {
            Assert.NotEqual(changes[i - 1].Index, changes[i].Index);
            Assert.InRange(changes[i].Time - changes[i - 1].Time, 5.29f, 5.36f);
        }
        // The icon fades out before a change and back in after it.
        var icon = b.m_childImage!;
        // The order of the two waits matters: between changes the alpha is already 1, so waiting
        // for 1 first would end at once. The sprite's width then tells which icon is up, 16 for a
        // and 24 for b.
        Host.RunUntil(() => icon.Color.A < 0.5f, 400);
        Host.RunUntil(() => icon.Color.A == 1f, 40);
        Assert.Equal(b.m_showingIconIndex == 0 ? 16 : 24, icon.Sprite!.Rect.Width);
    }

    [Fact]
    public void A_tap_before_any_icon_shows_reports_index_0()
    {
        Icons();
        var b = Button();
        Host.RunFrames(1);
        int clicked = 0;
        b.OnMoreGameButtonClicked.AddListener(() => clicked++);
        // With no icon up the page is told 0, not the -1 that m_showingIconIndex holds after the
        // button is disabled.
        b.OnClick();
        Assert.Equal([0], PageCalls("clickedMoreGameButton").Select(c => c.Args[0].AsInt()));
        Assert.Equal(1, clicked);
        Assert.Contains(Logs.Entries, e => e.Message == ">>>>>>>>>>>>>>Clicked More Game Button, index2:0");
    }

    [Fact]
    public void A_listener_for_the_index_takes_the_tap_instead_of_the_page()
    {
        Png("a.png", 16, 16);
        Png("b.png", 16, 16);
        Png("c.png", 16, 16);
        Icons("a", "b", "c");
        var b = Button(seed: 3, iconsAsResources: true);
        Host.RunFrames(30);
        var indexes = new List<int>();
        b.OnMoreGameButtonClickedWithIndex.AddListener(indexes.Add);
        b.OnClick();
        // Compared with the button's own index rather than a fixed number, so the test does not
        // depend on which icon the seed picks.
        Assert.Equal([b.m_showingIconIndex], indexes);
        Assert.Empty(PageCalls("clickedMoreGameButton"));
    }

    [Fact]
    public void Another_download_finished_restarts_the_rotation_from_a_new_icon()
    {
        foreach (var n in new[] { "a", "b", "c", "d" }) Png(n + ".png", 16, 16);
        Icons("a", "b", "c", "d");
        var b = Button(seed: 5, iconsAsResources: true);
        Host.RunFrames(30);
        Assert.Single(PageCalls("moreGameIconChanged"));
        // Makes the button ask for the list again and show an icon without waiting for the current
        // turn to end, hence two lookups and two changes.
        NativeMessages.ToSceneObject("[MoreGameButton]", "OnMoreGameDownloadImagesFinished", "");
        Host.RunFrames(1);
        Assert.Equal(2, PageCalls("moreGameIconChanged").Count());
        Assert.Equal(2, PageCalls("getIconsPathForVxea3D").Count());
    }

    [Fact]
    public void The_page_opening_and_closing_reach_the_button_by_name()
    {
        Icons();
        var b = Button();
        Host.RunFrames(1);
        var heard = new List<string>();
        b.OnMoreGameAppear.AddListener(() => heard.Add("appear"));
        b.OnMoreGameDisappear.AddListener(() => heard.Add("disappear"));
        // Messages find the button by its object name, so renaming the object would cut it off.
        // They are heard at once, with no frame run in between.
        NativeMessages.ToSceneObject("[MoreGameButton]", "OnMoreGameDidAppear", "");
        NativeMessages.ToSceneObject("[MoreGameButton]", "OnMoreGameDidDisappear", "");
        Assert.Equal(["appear", "disappear"], heard);
    }

    public static TheoryData<string> AnyText() => new(NativeAnswerTests.NoPayloads);

    // The three answers carry nothing the button reads: whatever text comes, each does its one thing.
    [Theory]
    [MemberData(nameof(AnyText))]
    public void The_more_games_answers_take_any_text(string payload)
    {
        Icons();
        var b = Button();
        Host.RunFrames(1);
        var heard = new List<string>();
        b.OnMoreGameAppear.AddListener(() => heard.Add("appear"));
        b.OnMoreGameDisappear.AddListener(() => heard.Add("disappear"));
        // The button has already asked for the list at start-up, so only the difference from this
        // count is checked.
        int lookups = PageCalls("getIconsPathForVxea3D").Count();
        using var log = Log.Capture();

        NativeMessages.ToSceneObject("[MoreGameButton]", "OnMoreGameDidAppear", payload);
        NativeMessages.ToSceneObject("[MoreGameButton]", "OnMoreGameDidDisappear", payload);
        NativeMessages.ToSceneObject("[MoreGameButton]", "OnMoreGameDownloadImagesFinished", payload);
        Host.RunFrames(1);

        Assert.Equal(["appear", "disappear"], heard);
        Assert.Equal(lookups + 1, PageCalls("getIconsPathForVxea3D").Count());
        // A payload that upset the button could show up as an exception or as a warning, so both
        // are ruled out.
        Assert.Empty(log.Messages(LogLevel.Exception));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Icon_files_load_through_a_file_request_once_each()
    {
        var one = Png("one.png", 20, 20);
        var two = Png("two.png", 30, 30);
        Icons(one, two);
        Host.FrameDelta = 0.1f;
        var b = Button();
        // Four turns over two icons show each of them more than once, yet only two loads may be
        // logged, because the sprites are kept. Waiting for full alpha lets the last fade finish.
        RunUntilDone(() => PageCalls("moreGameIconChanged").Count() >= 4 && b.m_childImage!.Color.A == 1f, "four icon turns");
        var loads = Logs.Entries.Where(e => e.Message.StartsWith("####LoadIconByWWW:", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(2, loads.Count);
        Assert.Contains("####LoadIconByWWW:file://" + one, loads);
        Assert.Equal(2, b._iconSprites.Count);
        // The centred pivot shows that the sprite came from a file; a built-in picture has its
        // pivot at (1, 1), as in the single-icon test.
        Assert.Equal(new Vector2(0.5f, 0.5f), b.m_childImage!.Sprite!.Source!.Pivot);
    }

    [Fact]
    public void An_icon_file_that_is_no_picture_is_reported_and_skipped()
    {
        var bad = Path.Combine(art, "bad.png");
        // The file exists and can be read, so the error comes from its content, not from a missing
        // path.
        File.WriteAllText(bad, "not a picture");
        Icons(bad);
        var b = Button();
        RunUntilDone(() => Logs.Entries.Any(e => e.Message.StartsWith("####LoadIconByWWW, error:", StringComparison.Ordinal)), "the load error");
        // Gives the button time to go on past the error before checking that it left no sprite and
        // nothing to tap.
        Host.RunFrames(2);
        Assert.Null(b.m_childImage!.Sprite);
        Assert.False(b.m_childImage.RaycastTarget);
    }

    [Fact]
    public void Disabling_stops_the_rotation_and_enabling_starts_it_again()
    {
        Png("a.png", 16, 16);
        Png("b.png", 16, 16);
        Icons("a", "b");
        var b = Button(iconsAsResources: true);
        Host.RunFrames(30);
        b.Enabled = false;
        Assert.Equal(-1, b.m_showingIconIndex);
        // Counted after disabling, so the 720 frames that follow must add nothing.
        int before = PageCalls("moreGameIconChanged").Count();
        Host.RunFrames(60 * 12);
        Assert.Equal(before, PageCalls("moreGameIconChanged").Count());
        b.Enabled = true;
        // One frame is enough: enabling shows an icon at once instead of waiting out a turn.
        Host.RunFrames(1);
        Assert.Equal(before + 1, PageCalls("moreGameIconChanged").Count());
    }

    [Fact]
    public void In_the_editor_the_local_configuration_turns_its_apps_in_order()
    {
        foreach (var n in new[] { "frame", "one", "two" }) Png(n + ".png", 16, 16);
        var config = """{ "btn_img": "frame", "apps": [ { "icon": "one" }, { "icon": "missing" }, { "icon": "two" } ] }""";
        // Static, so the finally block sets it back to Desktop even when an assert fails.
        AppPaths.PlatformKind = PlatformKind.Editor;
        try
        {
            Host.FrameDelta = 0.05f;
            var canvas = new SceneObject("canvas", typeof(UIRect)).AddComponent<Canvas>();
            var o = MoreGameButton.ShowMoreGameBtn()!;
            o.Transform.SetParent(canvas.Transform, false);
            var b = o.GetComponent<MoreGameButton>()!;
            // Given before the first frame, in which the button parses it into m_AppClass.
            b.configFile = new TextAsset("moregames.json", System.Text.Encoding.UTF8.GetBytes(config));
            Resources.Root = art;
            Host.RunFrames(1);
            Assert.Equal("frame", b.m_AppClass!.btn_img);
            Assert.Equal(new Vector2(0.285f, 0.285f), b.m_Image!.Sprite!.Source!.Pivot);
            Host.RunFrames(4);
            var first = b.m_childImage!.Sprite;
            Assert.NotNull(first);
            // m_iconIndex is the next app to try, one ahead of the one on screen: it is 1 here
            // while the tap below logs index:0.
            Assert.Equal(1, b.m_iconIndex);
            b.OnClick();
            Assert.Contains(Logs.Entries, e => e.Message == ">>>>>>>>>>>>>>Clicked More Game Button, index:0");
            Assert.Empty(PageCalls("clickedMoreGameButton")); // the editor calls no native page
            // 220 frames of 0.05 seconds make 11 seconds: five for "one", five for "missing", and
            // then "two" is up. The index goes from 1 to 2 to 3, and the sprite is a different
            // one.
            Host.RunFrames(20 * 11); // the missing icon is skipped after its five seconds
            Assert.Equal(3, b.m_iconIndex);
            Assert.NotSame(first, b.m_childImage.Sprite);
            // In the editor the icons come from the configuration, so the native list is never
            // asked for.
            Assert.Empty(PageCalls("getIconsPathForVxea3D"));
        }
        finally { AppPaths.PlatformKind = PlatformKind.Desktop; }
    }
}
