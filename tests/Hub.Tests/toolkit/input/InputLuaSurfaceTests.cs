/*
 * Plays the drag, touch and click toolkit as a Lua game would, with scripts hooking the events and
 * injected mouse input driving them. The constructor builds a canvas scene from Lua and leaves
 * Root, Picture, Basket and Drag as globals that the later scripts use. DragPicture and Tap turn
 * pointer moves into frames, since input takes effect only when the host runs. Handlers write what
 * they saw into Lua tables, which the tests read back with Run or Value, while Fails returns the
 * error text of a script that must not succeed.
 */
using System.Numerics;
using Hub.Tests.Lua;
using KivoUGUI;
using VexaEngine;

namespace Hub.Tests.Toolkit.Input;

/// <summary>The drag and touch toolkit as a Lua game uses it: built, hooked and played from Lua, input injected.</summary>
public class InputLuaSurfaceTests : LuaSurfaceTest
{
    readonly InputInjector pointer;

    /// <summary>
    /// Picture is 100 wide at (300, 300) and Basket 200 wide at (700, 300), so the two do not
    /// overlap. Basket is on layer 8 and the drag's mask is 256, which is 1 shifted left by 8, so
    /// the drop lookup takes in the basket's layer.
    /// </summary>
    public InputLuaSurfaceTests()
    {
        // Waiting times in the tests follow from this step: 20 frames make one second.
        Host.FrameDelta = 0.05f;
        pointer = InputInjector.Attach();
        KivoUtils.InputUtil.isOnUI = false;
        // An overlay canvas, the event system and a camera, and on the canvas a picture and a basket, all made from Lua.
        Run("""
            local V = VexaEngine
            local cam = V.SceneObject.New("Main Camera")
            cam.Tag = "MainCamera"
            local c = cam:AddComponent("Camera")
            c.Orthographic = true
            V.SceneObject.New("EventSystem"):AddComponent("EventSystem")
            Root = V.SceneObject.New("Canvas")
            Root:AddComponent("Canvas")
            Root:AddComponent("GraphicRayCaster")
            function Element(name, x, y, size)
              local o = V.SceneObject.New(name)
              o:AddComponent("UIRect")
              local r = o.Transform
              r:SetParent(Root.Transform, false)
              r.AnchorMin = Vector2.New(0, 0)
              r.AnchorMax = Vector2.New(0, 0)
              r.SizeDelta = Vector2.New(size, size)
              r.Position = Vector3.New(x, y, 0)
              o:AddComponent("Image")
              return o
            end
            Picture = Element("Picture", 300, 300, 100)
            Basket = Element("Basket", 700, 300, 200)
            Basket.Layer = 8
            Drag = Picture:AddComponent("KivoUGUI.UGUIDrag")
            Drag.rayCastMask = 256
            Drag.sendHoverEvent = true
            Drag.isDragOriginPoint = true
            """);
        // The basket's collider as big as its picture (a template sets it where the game is built from one).
        var basket = SceneObject.Find("Basket")!;
        basket.AddComponent<BoxCollider2D>().Size = new Vector2(200, 200);
    }

    public override void Dispose()
    {
        // The flag is static and one test sets it from Lua, so it is put back for whatever runs
        // next.
        KivoUtils.InputUtil.isOnUI = false;
        base.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each use; it fails once the picture has been destroyed.
    /// </summary>
    UGUIDrag PictureDrag => SceneObject.Find("Picture")!.GetComponent<UGUIDrag>()!;

    /// <summary>
    /// Each stage needs its own frame, otherwise the press, the move and the release would fall
    /// together and no drag would be seen.
    /// </summary>
    void DragPicture(Vector2 from, Vector2 to)
    {
        pointer.MoveMouse(from); pointer.PressMouse(); Host.RunFrames(1);
        // Forty frames are 2 seconds, which gives the picture time to catch up with the pointer.
        pointer.MoveMouse(to); Host.RunFrames(40);
        // The last nudge leaves the pointer one pixel beyond the target, so a drag to 500 may end
        // anywhere from 500 to 501, the range the tests accept.
        pointer.MoveMouse(to + Vector2.UnitX); Host.RunFrames(1);
        pointer.ReleaseMouse(); Host.RunFrames(1);
    }

    [Fact]
    public void A_Lua_game_hears_the_drag_chooses_by_the_basket_it_was_dropped_on_and_sends_the_picture_back_or_away()
    {
        // The drop handler picks the effect itself by calling BackPosition. With ScaleDestroy the
        // picture is removed at the end of the tween instead of returning.
        Run("""
            Seen = {}
            Drag.OnBeginDragAction:Add(function(d, e) Seen[#Seen + 1] = "begin " .. tostring(d == Drag) end)
            Drag.OnDropColliderAction:Add(function(d, found)
              Seen[#Seen + 1] = "drop on " .. found[1].Name .. " of " .. #found
              d:BackPosition(KivoUGUI.UGUIDrag.DragBackEffect.ScaleDestroy)
            end)
            Drag.OnTweenOverAction:Add(function() Seen[#Seen + 1] = "gone" end)
            Drag.backDuring = 0.2
            Drag.tweenEase = "OutBack"
            """);
        DragPicture(new Vector2(300, 300), new Vector2(700, 300));
        // The tween lasts 0.2 seconds, or 4 frames, so 6 frames see it finish and the object
        // removed.
        Host.RunFrames(6);
        Assert.Equal(new object?[] { "begin true", "drop on Basket of 1", "gone" }, Run("return unpack(Seen)"));
        Assert.Null(SceneObject.Find("Picture"));
    }

    [Fact]
    public void A_Lua_predicate_refuses_a_drag_and_the_last_handler_answers()
    {
        // With several predicates the last one added decides: true followed by false refuses the
        // drag. Allow is kept in a global because Remove needs the same function that was added.
        Run("""
            Drag.DragValidCheckEvent:Add(function(e) return true end)
            Allow = function(e) return false end
            Drag.DragValidCheckEvent:Add(Allow)
            """);
        DragPicture(new Vector2(300, 300), new Vector2(500, 300));
        Assert.Equal(new Vector3(300, 300, 0), PictureDrag.Transform.Position);
        // Now the remaining predicate answers true, and the same gesture moves the picture.
        Run("Drag.DragValidCheckEvent:Remove(Allow)");
        DragPicture(new Vector2(300, 300), new Vector2(500, 300));
        Assert.InRange(PictureDrag.Transform.Position.X, 500f, 501f);
    }

    [Fact]
    public void Effects_and_triggers_go_by_name_or_value_and_an_unknown_one_is_a_Lua_error()
    {
        // An effect can be set by name or by number but reads back as a number: "TweenPosition"
        // gives 2, and 5 has the name FadeOutDestroy.
        Assert.Equal(new object?[] { 2.0, 5.0, "FadeOutDestroy", 1.0 }, Run("""
            Drag.backEffect = "TweenPosition"
            local a = Drag.backEffect
            Drag.backEffect = 5
            return a, Drag.backEffect, KivoUGUI.UGUIDrag.DragBackEffect.GetName(Drag.backEffect), KivoUGUI.UGUIDrag.TriggerType.Circle
            """));
        // Unknown numbers and names are both refused, and the error names the enum concerned.
        Assert.Contains("DragBackEffect", Fails("Drag:BackPosition(42)"));
        Assert.Contains("DragBackEffect", Fails("Drag.backEffect = 8"));
        Assert.Contains("DragBackEffect", Fails("Drag.backEffect = 'Bounce'"));
        Assert.Contains("TriggerType", Fails("Drag.triggerType = 3"));
        Assert.Contains("Ease", Fails("Drag.tweenEase = 'Wobbly'"));
        // The rejected assignments above left the earlier value 5 in place.
        Assert.Equal(UGUIDrag.DragBackEffect.FadeOutDestroy, PictureDrag.backEffect);
    }

    [Fact]
    public void Nil_handlers_are_a_clear_Lua_error_and_a_failing_Lua_handler_is_logged_while_the_drag_goes_on()
    {
        // A nil handler is refused when it is added, not later when the event fires, and the
        // message names the event and the argument.
        Assert.Contains("UGUIDrag.OnDropColliderAction:Add: argument 1 expects function", Fails("Drag.OnDropColliderAction:Add(nil)"));
        // Events on the drag accept only Add and Remove, unlike the trigger listener's lists,
        // which can be assigned.
        Assert.Contains("an event takes handlers through Add and Remove", Fails("Drag.OnBeginDragAction = function() end"));
        Assert.Contains("SpriteTouch.onClick:Add: argument 1 expects function", Fails("Picture:AddComponent('KivoSprite.SpriteTouch').onClick:Add(nil)"));
        Run("Drag.OnBeginDragAction:Add(function() error('the game broke') end)");
        DragPicture(new Vector2(300, 300), new Vector2(500, 300));
        Assert.True(Logs.Contains("the game broke"), Logs.ToString());
        // The log entry gives the event and the object, so a script author can find the failing
        // handler.
        Assert.True(Logs.Contains("UGUIDrag.OnBeginDragAction handler on 'Picture'"), Logs.ToString());
        // The picture still arrived, so the handler's error did not end the drag.
        Assert.InRange(PictureDrag.Transform.Position.X, 500f, 501f);
    }

    [Fact]
    public void A_destroyed_drag_or_target_is_a_Lua_error_or_a_warning_never_a_crash()
    {
        Run("""
            Mover = Element("Mover", 900, 500, 50)
            Drag.dragTarget = Mover.Transform
            VexaEngine.SceneObject.Destroy(Mover)
            """);
        // The destroy is given a frame to take effect before the dead target is used.
        Host.RunFrames(1);
        Assert.Contains("destroyed", Fails("Drag.dragTarget = Mover.Transform"));
        DragPicture(new Vector2(300, 300), new Vector2(500, 300));
        // A drag whose target was destroyed is answered with a log entry instead of an exception.
        Assert.True(Logs.Contains("its drag target is gone"), Logs.ToString());
        Run("Drag:BackPosition('TweenPosition')");
        // The picture still stands where it began, since the drag had nothing to move.
        Assert.Equal(new Vector3(300, 300, 0), PictureDrag.Transform.Position);
        Run("VexaEngine.SceneObject.Destroy(Picture)");
        Host.RunFrames(1);
        Assert.Contains("destroyed", Fails("Drag:BackPosition()"));
        // Reading a property of a destroyed component fails just as calling a method on it does.
        Assert.Contains("destroyed", Fails("return Drag.isDragging"));
    }

    [Fact]
    public void Touch_reports_reach_Lua_handlers_with_a_readable_touch_event()
    {
        // The sticker is a world object with a collider, not a canvas element, so it is reached
        // through the camera.
        var sticker = new SceneObject("Sticker");
        sticker.Transform.Position = new Vector3(0, 3, 0);
        sticker.AddComponent<SpriteRenderer>();
        sticker.AddComponent<BoxCollider2D>();
        Run("""
            Got = {}
            local input = VexaEngine.SceneObject.New("Input"):AddComponent("KivoSprite.SpriteLayerInputManager")
            input.OnDown:Add(function(e) Got[#Got + 1] = "down " .. e.pressObject.Name end)
            input.OnUp:Add(function(e)
              Got[#Got + 1] = "up " .. string.format("%.1f", e.position.x) .. " " .. (e.pointerOnObject and e.pointerOnObject.Name or "nil")
            end)
            input.OnClickNone:Add(function(e) Got[#Got + 1] = "none" end)
            LastTouch = nil
            input.OnMove:Add(function(e) LastTouch = e end)
            local touch = VexaEngine.SceneObject.Find("Sticker"):AddComponent("KivoSprite.SpriteTouch")
            touch.layerMask = -1
            touch.onClick:Add(function() Got[#Got + 1] = "sticker click" end)
            """);
        // World origin is at pixel (640, 360), so a height of 3 units is 216 pixels up, at y 576.
        var sticker0 = new Vector2(640, 360 + 3 * 72); // 72 pixels a world unit
        void Tap(Vector2 from, Vector2 to)
        {
            // Press, move and release get a frame each, so even a tap without movement is seen as
            // down and then up.
            pointer.MoveMouse(from); pointer.PressMouse(); Host.RunFrames(1);
            pointer.MoveMouse(to); Host.RunFrames(1);
            pointer.ReleaseMouse(); Host.RunFrames(1);
        }
        // Released 300 pixels to the right, which is 300 / 72 or about 4.2 units, with nothing
        // under the pointer. The sticker therefore gets a down but no click.
        Tap(sticker0, sticker0 + new Vector2(300, 0));
        Tap(sticker0, sticker0);
        // Nothing lies here, so there is no down entry, only "none" and then an up at (50 - 640) /
        // 72, about -8.2.
        Tap(new Vector2(50, 50), new Vector2(50, 50));
        Assert.Equal(new object?[] { "down Sticker", "up 4.2 nil", "down Sticker", "up 0.0 Sticker", "sticker click", "none", "up -8.2 nil" },
            Run("return unpack(Got)"));
        // Lua may keep the touch event and read it, but not write to it.
        Assert.Contains("read", Fails("LastTouch.pressObject = nil"));
        // The script writes the same static field that C# reads, and CheckMouseOnUI reports it.
        Run("KivoUtils.InputUtil.isOnUI = true");
        Assert.True(KivoUtils.InputUtil.isOnUI);
        Assert.Equal(true, Value("return KivoUtils.InputUtil.CheckMouseOnUI()"));
    }

    [Fact]
    public void The_trigger_listener_hands_Lua_the_element_and_its_handler_lists_take_assignment()
    {
        // Asking twice for the same element must return one listener, or handlers would end up on
        // different objects. The list can be assigned and extended with +, and its handlers run in
        // the order they were added.
        Run("""
            Clicks = {}
            local l = EventTriggerListener.Get(Basket)
            assert(EventTriggerListener.Get(Basket) == l)
            l.OnClick = function(go, e) Clicks[#Clicks + 1] = go.Name end
            l.OnClick = l.OnClick + function(go, e) Clicks[#Clicks + 1] = "second" end
            """);
        // The pointer is moved a frame ahead of the press, so it is already over the basket when
        // the button goes down.
        pointer.MoveMouse(new Vector2(700, 300)); Host.RunFrames(1);
        pointer.PressMouse(); Host.RunFrames(1);
        pointer.ReleaseMouse(); Host.RunFrames(1);
        Assert.Equal(new object?[] { "Basket", "second" }, Run("return unpack(Clicks)"));
        // Assigning nil empties the list, so the second click on the same spot adds nothing and
        // the count stays at 2.
        Run("EventTriggerListener.Get(Basket).OnClick = nil");
        pointer.PressMouse(); Host.RunFrames(1);
        pointer.ReleaseMouse(); Host.RunFrames(1);
        Assert.Equal(2.0, Value("return #Clicks"));
    }
}
