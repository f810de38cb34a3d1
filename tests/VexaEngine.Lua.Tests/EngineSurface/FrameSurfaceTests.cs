/*
 * Checks that the engine's input, clock and scene calls, as Lua reaches them, follow the frames
 * that the host runs. A test queues input or a scene change, calls Host.RunFrames to make it take
 * effect, and then reads the result through a Lua chunk. Values kept from one chunk to the next
 * are Lua globals, since a local ends with its chunk. Numbers come back as doubles, so counts and
 * indices are compared as 1.0 or 3.0.
 */
using System.Numerics;

namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>Input, time and scenes from Lua.</summary>
public class FrameSurfaceTests : EngineSurfaceTest
{
    /// <summary>
    /// The same chunk is read after three frames, because "down" and "up" hold for a single frame
    /// while GetMouseButton holds from press to release. Button 1 is never pressed and must stay
    /// false throughout.
    /// </summary>
    [Fact]
    public void Mouse_position_and_buttons_read_the_frame_input()
    {
        var input = InputInjector.Attach();
        input.MoveMouse(new Vector2(100, 50));
        input.PressMouse(0);
        Host.RunFrames(1);
        const string read = "local I = VexaEngine.Input return I.MousePosition.x, I.MousePosition.y, I.GetMouseButtonDown(0), I.GetMouseButton(0), I.GetMouseButtonUp(0), I.GetMouseButton(1)";
        Assert.Equal(new object?[] { 100.0, 50.0, true, true, false, false }, Run(read));
        Host.RunFrames(1);
        Assert.Equal(new object?[] { 100.0, 50.0, false, true, false, false }, Run(read));
        input.ReleaseMouse(0);
        Host.RunFrames(1);
        Assert.Equal(new object?[] { 100.0, 50.0, false, false, true, false }, Run(read));
    }

    /// <summary>
    /// The finger id (3) and the index given to GetTouch (0) are different things: with one touch
    /// down, index 1 is an error even though the finger is number 3.
    /// </summary>
    [Fact]
    public void Touches_are_counted_and_read_with_their_phase()
    {
        var input = InputInjector.Attach();
        input.TouchDown(3, new Vector2(10, 20));
        Host.RunFrames(1);
        const string read = """
            local I = VexaEngine.Input
            if I.TouchCount == 0 then return 0 end
            local t = I.GetTouch(0)
            return I.TouchCount, t.FingerId, t.Position.x, t.DeltaPosition.y, VexaEngine.TouchPhase.GetName(t.Phase)
            """;
        Assert.Equal(new object?[] { 1.0, 3.0, 10.0, 0.0, "Began" }, Run(read));
        // The delta is the movement since the previous frame: y goes from 20 to 30, so
        // DeltaPosition.y reads 10.
        input.TouchMove(3, new Vector2(15, 30));
        Host.RunFrames(1);
        Assert.Equal(new object?[] { 1.0, 3.0, 15.0, 10.0, "Moved" }, Run(read));
        Assert.Contains("Input.GetTouch", Fails("VexaEngine.Input.GetTouch(1)"));
    }

    [Fact]
    public void Time_reads_the_frame_clock_and_scales_it()
    {
        Host.RunFrames(3);
        // Scaling and flooring turn float times into whole numbers that compare exactly. A frame
        // is 1/60 s, so 6000 / 60 gives 100, and three frames give 0.05 s, or 50 ms.
        var r = Run("local T = VexaEngine.Time return T.FrameCount, math.floor(T.DeltaTime * 6000 + 0.5), math.floor(T.SinceStart * 1000 + 0.5)");
        Assert.Equal(new object?[] { 3.0, 100.0, 50.0 }, r);
        Run("VexaEngine.Time.TimeScale = 0.5");
        Host.RunFrames(1);
        Assert.Equal(new object?[] { 0.5, 50.0, 100.0 }, Run("local T = VexaEngine.Time return T.TimeScale, math.floor(T.DeltaTime * 6000 + 0.5), math.floor(T.UnscaledDeltaTime * 6000 + 0.5)"));
        Assert.Contains("time scale must be zero or more", Fails("VexaEngine.Time.TimeScale = -1"));
        Assert.Contains("Time.DeltaTime is read-only", Fails("VexaEngine.Time.DeltaTime = 1"));
        // Read from C#, this shows that the Lua assignment reached the engine and that the
        // rejected -1 left the value at 0.5.
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void Scenes_load_by_name_or_index_and_report_to_a_Lua_handler()
    {
        // Registration order sets the zero-based build index: Launch is 0 and Home is 1.
        Scenes.Register("Launch");
        Scenes.Register("Home");
        Run("""
            loaded = {}
            function onLoaded(scene, mode) loaded[#loaded + 1] = scene.Name .. ":" .. VexaEngine.LoadMode.GetName(mode) end
            VexaEngine.Scenes.SceneLoaded:Add(onLoaded)
            ok = VexaEngine.Scenes.Load("Home")
            """);
        Host.RunFrames(1);
        Assert.Equal(new object?[] { true, "Home", 1.0, "Home:Single" }, Run("return ok, VexaEngine.Scenes.ActiveScene.Name, VexaEngine.Scenes.ActiveScene.BuildIndex, loaded[1]"));
        // The handler is removed before the frame that completes this load, so the list must still
        // hold one entry afterwards. Remove has to get the same function value that Add got, which
        // is why onLoaded is a global.
        Run("""
            ok = VexaEngine.Scenes.Load(0, VexaEngine.LoadMode.Single)
            VexaEngine.Scenes.SceneLoaded:Remove(onLoaded)
            """);
        Host.RunFrames(1);
        Assert.Equal(new object?[] { true, "Launch", 1.0 }, Run("return ok, VexaEngine.Scenes.ActiveScene.Name, #loaded"));
        Assert.Equal(new object?[] { false, false, "Home", 2.0 }, Run("return VexaEngine.Scenes.Load('Nowhere'), VexaEngine.Scenes.Load(9), VexaEngine.Scenes.NameOf(1), VexaEngine.Scenes.Count"));
    }
}
