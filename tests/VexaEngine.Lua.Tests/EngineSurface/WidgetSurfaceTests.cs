/*
 * Attaches Lua functions to button and slider events and triggers them by direct calls, by setting
 * values and by simulated mouse input. Handlers count or record their calls in Lua variables, and
 * the tests compare these with the number of notifications expected.
 */
namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>Buttons and sliders with Lua handlers.</summary>
public class WidgetSurfaceTests : EngineSurfaceTest
{
    [Fact]
    public void Click_handlers_are_added_and_removed_as_Lua_functions()
    {
        // The first press runs both handlers and the second only the other one, because onClick
        // has been removed. The third does nothing on a button that is not interactable, leaving 1
        // and 2. Removal needs the same function value that was added, so onClick has a name.
        var r = Run("""
            local b = VexaEngine.SceneObject.New("play"):AddComponent("Button")
            local clicks, other = 0, 0
            local function onClick() clicks = clicks + 1 end
            b.OnClick:Add(onClick)
            b.OnClick:Add(function() other = other + 1 end)
            b:Press()
            b.OnClick:Remove(onClick)
            b:Press()
            b.Interactable = false
            b:Press()
            return clicks, other
            """);
        Assert.Equal(new object?[] { 1.0, 2.0 }, r);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_others_still_run()
    {
        // The failing handler is added first, so the second can only run if the error does not
        // stop the list.
        var r = Run("""
            local b = VexaEngine.SceneObject.New("play"):AddComponent("Button")
            local ran = false
            b.OnClick:Add(function() error("broken handler") end)
            b.OnClick:Add(function() ran = true end)
            b:Press()
            return ran
            """);
        Assert.Equal(true, r[0]);
        Assert.True(Logs.Contains("broken handler"), Logs.ToString());
    }

    [Fact]
    public void Handler_lists_refuse_what_is_not_a_function_and_cannot_be_replaced()
    {
        Run("b = VexaEngine.SceneObject.New('b'):AddComponent('Button')");
        Assert.Contains("Button.OnClick:Add", Fails("b.OnClick:Add(5)"));
        Assert.Contains("Button.OnClick", Fails("b.OnClick = function() end"));
    }

    [Fact]
    public void Slider_values_are_clamped_and_reported_to_handlers()
    {
        // Setting 4 is reported as 4 and setting 25 as the clamped 10. The silent setter reports
        // nothing, and neither do changes after the handler is removed, so two entries remain.
        // With whole numbers on, 6.6 becomes 7, which is 0.7 of the range.
        var r = Run("""
            local s = VexaEngine.SceneObject.New("volume"):AddComponent("Slider")
            s.MinValue = 0
            s.MaxValue = 10
            local seen = {}
            local function f(v) seen[#seen + 1] = v end
            s.OnValueChanged:Add(f)
            s.Value = 4
            s.Value = 25
            s:SetValueWithoutNotify(2)
            s.OnValueChanged:Remove(f)
            s.Value = 3
            s.WholeNumbers = true
            s.Value = 6.6
            return #seen, seen[1], seen[2], s.Value, s.NormalizedValue
            """);
        Assert.Equal(new object?[] { 2.0, 4.0, 10.0, 7.0, 0.7 }, Round(r));
    }

    [Fact]
    public void A_screen_built_in_Lua_takes_a_pointer_click_on_its_button()
    {
        // A click needs the whole chain: the canvas with its ray caster, an event system and an
        // Image for the pointer to hit. The button covers x 100 to 300 and y 100 to 180, measured
        // from the bottom-left corner.
        Run("""
            local canvasObject = VexaEngine.SceneObject.New("Canvas")
            canvasObject:AddComponent("UIRect")
            local canvas = canvasObject:AddComponent("Canvas")
            canvas.RenderMode = VexaEngine.CanvasRenderMode.Overlay
            canvasObject:AddComponent("GraphicRayCaster")
            VexaEngine.SceneObject.New("events"):AddComponent("EventSystem")
            local o = VexaEngine.SceneObject.New("Play")
            local r = o:AddComponent("UIRect")
            r:SetParent(canvas.Rect, false)
            r.AnchorMin = Vector2.New(0, 0)
            r.AnchorMax = Vector2.New(0, 0)
            r.Pivot = Vector2.New(0, 0)
            r.SizeDelta = Vector2.New(200, 80)
            r.AnchoredPosition = Vector2.New(100, 100)
            o:AddComponent("Image")
            local b = o:AddComponent("Button")
            clicks = 0
            b.OnClick:Add(function() clicks = clicks + 1 end)
            """);
        var pointer = InputInjector.Attach();
        void Click(float x, float y)
        {
            // Each step gets its own frame, so the move, the press and the release are handled one
            // after another.
            pointer.MoveMouse(new System.Numerics.Vector2(x, y)); Host.RunFrames(1);
            pointer.PressMouse(); Host.RunFrames(1);
            pointer.ReleaseMouse(); Host.RunFrames(1);
        }
        // The first click lies inside the button and the second outside, so just one is counted.
        Click(150, 130);
        Click(400, 400);
        Assert.Equal(1.0, Run("return clicks")[0]);
    }

    /// <summary>
    /// A float widened to a double can differ slightly from the written 0.7, so doubles are rounded
    /// to three places. Other values pass unchanged.
    /// </summary>
    static object?[] Round(object?[] values) => values.Select(v => v is double d ? Math.Round(d, 3) : v).ToArray();
}
