/*
 * Drives paging, carousel, looping and joystick widgets through Lua scripts and injected mouse
 * input on a headless host. The constructor attaches the pointer and defines Lua globals that
 * build boxes and paged views; each test then configures a widget, activates it, and alternates
 * pointer moves with frames. Handlers record what they hear in Lua globals, which the test
 * compares with the expected order once enough frames have run. Positions are screen pixels with
 * the origin at the bottom left, so the numbers in the scripts and the clicks match directly.
 */
using System.Numerics;
using Hub.Tests.Lua;
using VexaEngine;

namespace Hub.Tests.Toolkit.UI;

/// <summary>The paged, carousel, loop and joystick widgets as a Lua game uses them: built, hooked and driven from Lua, input injected.</summary>
public class WidgetsLuaSurfaceTests : LuaSurfaceTest
{
    readonly InputInjector pointer;

    /// <summary>
    /// xUnit creates a new instance for each test, so this setup runs before every one. The script
    /// only defines helpers and the canvas; widgets are built later by the tests.
    /// </summary>
    public WidgetsLuaSurfaceTests()
    {
        pointer = InputInjector.Attach();
        // Pages returns its view still inactive, so a test can set fields and handlers before
        // calling SetActive(true). The content is step * n wide: with n = 3 and step = 400 it is
        // 1200, with pages at 0, 400 and 800. The view is centred on (640, 360) and so covers x
        // from 440 to 840.
        Run("""
            local V = VexaEngine
            V.SceneObject.New("EventSystem"):AddComponent("EventSystem")
            Root = V.SceneObject.New("Canvas")
            Root:AddComponent("Canvas")
            function Box(name, parent, anchor, pivot, size, at)
              local o = V.SceneObject.New(name)
              o:AddComponent("UIRect")
              local r = o.Transform
              r:SetParent((parent or Root).Transform, false)
              r.AnchorMin = anchor
              r.AnchorMax = anchor
              r.Pivot = pivot
              r.SizeDelta = size
              r.AnchoredPosition = at
              o:AddComponent("Image")
              return o
            end
            -- A 400 x 300 view in the middle of the 1280 x 720 screen over three pages side by side.
            function Pages(kind, n, step)
              local view = Box("View", nil, Vector2.New(0, 0), Vector2.New(0.5, 0.5), Vector2.New(400, 300), Vector2.New(640, 360))
              view:SetActive(false)
              local left = Vector2.New(0, 0.5)
              local content = Box("Content", view, left, left, Vector2.New(step * n, 300), Vector2.New(0, 0))
              for i = 0, n - 1 do Box("Page" .. i, content, left, left, Vector2.New(400, 300), Vector2.New(step * i, 0)) end
              local v = view:AddComponent(kind)
              v.Content = content.Transform
              v.Vertical = false
              return view, v
            end
            """);
    }

    /// <summary>
    /// Each pointer change gets a frame of its own, so the widgets see a press, a series of moves
    /// and a release rather than one jump. With by.X = -150 and 20 steps the pointer travels 7.5
    /// pixels a frame, which keeps the swipe slow. With zero steps it would be a click.
    /// </summary>
    void Drag(Vector2 from, Vector2 by, int steps)
    {
        pointer.MoveMouse(from); pointer.PressMouse(); Host.RunFrames(1);
        for (int i = 1; i <= steps; i++) { pointer.MoveMouse(from + by * i / steps); Host.RunFrames(1); }
        pointer.ReleaseMouse(); Host.RunFrames(1);
    }

    /// <summary>
    /// Press and release fall in separate frames with no movement between them, so this reads as a
    /// tap and not a drag.
    /// </summary>
    void Click(Vector2 at)
    {
        pointer.MoveMouse(at); pointer.PressMouse(); Host.RunFrames(1);
        pointer.ReleaseMouse(); Host.RunFrames(1);
    }

    [Fact]
    public void A_Lua_page_view_with_dots_pages_on_a_swipe_and_a_dot_click_and_tells_its_handlers()
    {
        // The sprites are made in C# and handed over as Lua globals, so they must be set before
        // the script that reads them.
        Lua["Dot"] = Sprite.Create(new Texture2D(16, 16), new Vector2(0.5f));
        Lua["DotOn"] = Sprite.Create(new Texture2D(16, 16), new Vector2(0.5f));
        // Handlers are hooked in two ways here: onPageChange is assigned as a plain function,
        // while the other two are events that take Add. All write to the same list, so their
        // relative order can be checked.
        Run("""
            local view, v = Pages("PageView", 3, 400)
            local holder = Box("Dots", nil, Vector2.New(0, 0), Vector2.New(0.5, 0.5), Vector2.New(200, 30), Vector2.New(640, 150))
            Dots = holder:AddComponent("PageIndicator")
            Dots.defaultState = Dot
            Dots.selectedState = DotOn
            Dots.space = 14
            v.pageIndicator = Dots
            v.isLoop = false
            v.nextPageDistance = 0.3
            Seen = {}
            v.onPageChange = function() Seen[#Seen + 1] = "page " .. v.currentPage end
            v.onScrollOver:Add(function() Seen[#Seen + 1] = "over" end)
            v.onEndDragAction:Add(function(d) Seen[#Seen + 1] = "end drag" end)
            View = v
            view:SetActive(true)
            """);
        Host.RunFrames(1);
        // totalPage is the index of the last page, not a count: three pages give 2, while the
        // indicator holds three dots. Lua numbers come back as doubles, hence 2.0.
        Assert.Equal(new object?[] { 2.0, 0.0, 3.0 }, Run("return View.totalPage, View.currentPage, Dots.Transform.ChildCount"));
        Drag(new Vector2(640, 360), new Vector2(-150, 0), 20);   // slow, 37 % of the width: over the 30 % asked
        // The glide has to finish before the click, or its "over" would not be recorded ahead of
        // the next page change.
        Host.RunFrames(60);
        Click(new Vector2(640 + 30, 150));                       // the third dot: (16 + 14) right of the middle
        Host.RunFrames(60);
        var seen = ((VexaEngine.Lua.LuaTable)Lua["Seen"]!).ToArray();
        // The page change is reported during the release, before "end drag", and "over" comes when
        // the glide stops. The dot click adds a page change and an "over" but no "end drag".
        Assert.Equal(["page 1", "end drag", "over", "page 2", "over"], seen);
        Assert.Equal(new object?[] { 2.0, true, false }, Run("return View.currentPage, View:HasPrevPage(), View:HasNextPage()"));
        // No frame runs between this call and the check, so passing false must place the content
        // at once instead of gliding.
        Run("View:GotoPage(0, false)");
        Assert.Equal(0, ((UIRect)SceneObject.Find("Content")!.Transform).AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_Lua_indicator_drives_the_view_it_is_given()
    {
        // Here the link runs the other way: the view is never given an indicator, so the script
        // hands the view to the dots and builds the three of them itself.
        Lua["Dot"] = Sprite.Create(new Texture2D(16, 16), new Vector2(0.5f));
        Run("""
            local view, v = Pages("PageView", 3, 400)
            view:SetActive(true)
            local holder = Box("Dots", nil, Vector2.New(0, 0), Vector2.New(0.5, 0.5), Vector2.New(200, 30), Vector2.New(640, 150))
            local dots = holder:AddComponent("PageIndicator")
            dots.defaultState = Dot
            dots.selectedState = Dot
            dots.iPage = v
            dots:Build(3)
            View = v
            Dots = dots
            """);
        Host.RunFrames(1);
        // With an odd number of dots the middle one sits at the holder's centre, so the spacing
        // does not matter.
        Click(new Vector2(640, 150)); // the middle dot
        Assert.Equal(1.0, Value("return View.currentPage"));
        Assert.Contains("iPage", Fails("return Dots.iPage")); // write-only
    }

    [Fact]
    public void A_Lua_carousel_selects_its_centre_item_on_a_tap_and_centres_a_thrown_to_one()
    {
        // Content keeps its left pivot but is anchored to the view's centre, and items are pivoted
        // at their own centres. Item i therefore starts at x = 640 + 150 * i, which puts item 0 in
        // the middle of the view.
        Run("""
            local view, v = Pages("CenterView", 5, 150)
            local content = v.Content
            content.AnchorMin = Vector2.New(0.5, 0.5)
            content.AnchorMax = Vector2.New(0.5, 0.5)
            for i = 0, 4 do
              local item = content:GetChild(i)
              item.SizeDelta = Vector2.New(100, 100)
              item.Pivot = Vector2.New(0.5, 0.5)
            end
            v.MovementType = "Unrestricted"
            v.clickItemToCenter = true
            Selected = 0
            v.onSelect = function() Selected = Selected + 1 end
            view:SetActive(true)
            View = v
            """);
        Host.RunFrames(1);
        // Item 0 is already centred, so this tap selects it instead of moving anything.
        Click(new Vector2(640, 360));
        Assert.Equal(1.0, Lua["Selected"]);
        Click(new Vector2(640 + 150, 360));   // the next item: brought to the centre
        Host.RunFrames(90);
        // Selected is still 1: a tap on an item off the centre brings it in without selecting it.
        Assert.Equal(new object?[] { 1.0, "Page1", 1.0, true }, Run("""
            local item = View:FindItemByIndex(1)
            return View.currentPage, View.CenterItem.SceneObject.Name, Selected, item.clickToCenter
            """));
        // Centring item 1 shifts the content left by one step of 150.
        Assert.Equal(-150, ((UIRect)SceneObject.Find("Content")!.Transform).AnchoredPosition.X, 3);
        Assert.Equal(true, Value("return View:FindItemByIndex(0):CompareTo(View:FindItemByIndex(1)) < 0"));
    }

    [Fact]
    public void A_Lua_loop_strip_wraps_its_items_when_a_script_moves_it()
    {
        Run("""
            local view, v = Pages("LoopScrollView", 4, 200)
            local content = v.Content
            content.AnchorMin = Vector2.New(0.5, 0.5)
            content.AnchorMax = Vector2.New(0.5, 0.5)
            view:SetActive(true)
            View = v
            """);
        Host.RunFrames(1);
        // The view's left edge is 200 left of its centre, and the strip now starts only 150 left
        // of it, leaving a gap of 50. With movement to the right, the last item has to wrap round
        // to the front. UpdateLoop is called directly and checked with no frame in between.
        Run("""
            View.Content.AnchoredPosition = Vector2.New(-150, 150)
            View:UpdateLoop(Vector2.New(5, 0))
            """);
        Assert.Equal("Page3", Value("return View.Content:GetChild(0).SceneObject.Name"));
    }

    [Fact]
    public void A_Lua_joystick_moves_a_character_by_its_coordinates()
    {
        // A tenth of a second per frame makes the ten held frames below last one second.
        Host.FrameDelta = 0.1f;
        Run("""
            local pad = Box("Pad", nil, Vector2.New(0, 0), Vector2.New(0.5, 0.5), Vector2.New(200, 200), Vector2.New(200, 200))
            local knob = Box("Knob", pad, Vector2.New(0.5, 0.5), Vector2.New(0.5, 0.5), Vector2.New(60, 60), Vector2.New(0, 0))
            Stick = pad:AddComponent("JoystickController")
            Stick.handle = knob.Transform
            Stick.radius = 80
            Hero = Box("Hero", nil, Vector2.New(0, 0), Vector2.New(0.5, 0.5), Vector2.New(40, 40), Vector2.New(800, 400)).Transform
            Heard = {}
            Stick.OnStartJoystickMovement = function(j, c) Heard[#Heard + 1] = "start" end
            Stick.OnJoystickMovement:Add(function(j, c) Heard[#Heard + 1] = string.format("%.2f,%.2f", c.x, c.y) end)
            Stick.OnEndJoystickMovement:Add(function(j) Heard[#Heard + 1] = "end" end)
            UpdateBeat = function()
              local c = Stick.Coordinates
              Hero.AnchoredPosition = Hero.AnchoredPosition + Vector2.New(c.x, c.y) * 100 * VexaEngine.Time.DeltaTime
            end
            """);
        var beat = (VexaEngine.Lua.LuaFunction)Lua["UpdateBeat"]!;
        // The host calls the Lua function once a frame from here on, standing in for a game's
        // update loop.
        Host.Systems.Add(FramePhase.FrameCallbacks, 0, _ => beat.Call(), "test beat");
        // The press lands on the pad's centre, so it starts the stick without any displacement to
        // report.
        pointer.MoveMouse(new Vector2(200, 200)); pointer.PressMouse(); Host.RunFrames(1);
        // 40 pixels of the 80 radius give a coordinate of 0.50.
        pointer.MoveMouse(new Vector2(240, 200)); Host.RunFrames(1);
        pointer.MoveMouse(new Vector2(280, 200)); Host.RunFrames(10);   // 80 right: the whole radius, a second held
        pointer.ReleaseMouse(); Host.RunFrames(1);
        var heard = ((VexaEngine.Lua.LuaTable)Lua["Heard"]!).ToArray();
        // The full-tilt value appears once although it was held for ten frames: movement is
        // reported when the pointer moves, not every frame.
        Assert.Equal(["start", "0.50,0.00", "1.00,0.00", "end"], heard);
        var hero = ((UIRect)SceneObject.Find("Hero")!.Transform).AnchoredPosition;
        // Full tilt moves the hero 1 * 100 * 0.1 = 10 units a frame, so ten frames give 100 and
        // the half-tilt frame adds 5. The range leaves room for a frame or two more.
        Assert.InRange(hero.X, 800 + 100, 800 + 125); // about a second at full speed to the right
        Assert.Equal(400, hero.Y, 3);
        // Release must clear the stick's state, or the hero would keep moving.
        Assert.Equal(new object?[] { false, 0.0 }, Run("return Stick.IsDragging, Stick.MoveValue"));
    }
}
