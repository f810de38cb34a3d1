/*
 * Runs the painting toolkit through Lua chunks and checks what comes back to C#, where Lua numbers
 * arrive as doubles. The constructor builds the scene the strokes need, and xUnit repeats it for
 * each test because it makes a new instance of the class. Within one test the chunks share a Lua
 * state and a scene, so objects made in one are found again by name in a later one, from Lua or
 * from C#.
 */
using System.Numerics;
using Hub.Tests.Lua;
using KivoPainter;
using VexaEngine;

namespace Hub.Tests.Painting;

/// <summary>The painting toolkit as a Lua game uses it: painters and checkers made, set up and fed from Lua.</summary>
public class PaintingLuaSurfaceTests : LuaSurfaceTest
{
    public PaintingLuaSurfaceTests()
    {
        // The screen size and the camera fix the scale: 200 pixels of height span two world units
        // (twice the orthographic size), so 100 pixels make one unit. The camera sits at z -10,
        // which is why the screen points below carry a depth of 10 to land on the page at z 0.
        Screen.SetSize(200, 200);
        Run("""
            local V = VexaEngine
            local cam = V.SceneObject.New("Main Camera")
            cam.Tag = "MainCamera"
            cam.Transform.Position = Vector3.New(0, 0, -10)
            local c = cam:AddComponent("Camera")
            c.Orthographic = true
            c.OrthographicSize = 1
            """);
    }

    [Fact]
    public void The_paint_types_are_enumerations_with_their_values_and_a_conversion_from_numbers()
    {
        // The two PaintType enumerations number their members differently: DrawLine is 1 in
        // KivoPainter and 2 in KivoPainterV2, so a number means nothing without its enumeration.
        Assert.Equal(new object?[] { 0.0, 1.0, 2.0, 100.0, 2.0, 3.0, 1.0, "DrawColorfulLine" }, Run("""
            local A, B = KivoPainter.PaintType, KivoPainterV2.PaintType
            return A.Scribble, A.DrawLine, A.DrawColorfulLine, A.None, B.DrawLine, B.DrawColorfulLine, B.ScribbleOverlay, A.GetName(A.FromInt(2))
            """));
        // 3 is DrawColorfulLine in the V2 enumeration but no member of this one, so the conversion
        // must refuse it.
        Assert.Contains("is not a value of PaintType", Fails("return KivoPainter.PaintType.FromInt(3)"));
    }

    [Fact]
    public void A_painter_is_set_up_and_fed_strokes_from_Lua_and_a_checker_counts_them()
    {
        var brush = Texture2D.FromPixels(8, 8, Enumerable.Repeat(new Color32(255, 255, 255, 255), 64).ToArray());
        var template = Texture2D.FromPixels(200, 200, Enumerable.Repeat(new Color32(255, 255, 255, 255), 40_000).ToArray());
        Lua["Brush"] = brush;
        Lua["Template"] = template;
        var r = Run("""
            local V = VexaEngine
            local o = V.SceneObject.New("Page")
            local p = o:AddComponent("KivoPainter.RenderTexturePainter")
            p.paintType = "DrawLine"
            p.useSourceTexSize = false
            p.canvasWidth = 1   -- below 2: ignored
            p.canvasWidth = 200
            p.canvasHeight = 200
            p.penTex = Brush
            p.useVectorGraphic = false
            p.penColor = Color.New(0, 0, 1, 1)
            p.paintColorful = { Color.New(1, 0, 0, 1), Color.New(0, 1, 0, 1) }
            p:Init()
            local checker = o:AddComponent("KivoPainter.PaintCompleteChecker")
            checker:SetDataByTexture(Template, Brush, 1)
            local points = #checker.checkData.checkPoints
            for x = 10, 190, 5 do
              local at = Vector3.New(x, 100, 10)
              p:Drawing(at)
              checker:Drawing(at)
            end
            p:EndDraw()
            checker:EndDraw()
            return p.isInited, p.renderTexture.Width, p.canvasWidth, #p.paintColorful, p.penMat.Color.b, points, checker.Progress > 0, checker.painter == p,
              p.canvasMat.Shader.Name, p.penMat:GetFloat("_BlendSrc")
            """);
        // The 10,000 points come from a grid of a quarter of the 8 pixel brush: a sample every 2
        // pixels gives 100 x 100 over the 200 x 200 template. Blue is 1 on the pen material
        // because penColor was set before Init.
        Assert.Equal(new object?[] { true, 200.0, 200.0, 2.0, 1.0, 10_000.0, true, true, Shader.PaintName, 5.0 }, r);
        Unreachable("VexaEngine.SceneObject.Find('Page'):GetComponent('KivoPainter.RenderTexturePainter')", "m_rt");
        Unreachable("VexaEngine.SceneObject.Find('Page'):GetComponent('KivoPainter.PaintCompleteChecker')", "m_checkPoints");
    }

    [Fact]
    public void Point_sets_cross_as_tables_and_the_mesh_checker_is_fed_texture_coordinates()
    {
        var r = Run("""
            local V = VexaEngine
            local o = V.SceneObject.New("Model")
            local checker = o:AddComponent("PaintCompleteChecker3DEx")
            checker._brushSize = 0.05
            checker.canResetData = true
            local data = checker.checkData
            return data == nil, checker.Progress
            """);
        Assert.Equal(new object?[] { true, 0.0 }, r);
        var checker = SceneObject.Find("Model")!.GetComponent<PaintCompleteChecker3DEx>()!;
        checker.checkData = new ScribbleCheckData { checkPoints = [new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f)] };
        // Reset loads the hand-made points into the working set. canResetData was switched on from
        // Lua, so the tap below consumes a copy and checkData still lists two points.
        checker.Reset();
        r = Run("""
            local checker = VexaEngine.SceneObject.Find("Model"):GetComponent("PaintCompleteChecker3DEx")
            local points = checker.checkData.checkPoints
            checker:ClickDraw(Vector3.New(0.1, 0.1, 0))
            local d = checker.checkData
            d.gridSize = Vector2.New(0.05, 0.05)
            d.checkPoints = { Vector2.New(0.5, 0.5) }
            return #points, points[2].x, checker.Progress
            """);
        Assert.Equal(2.0, r[0]);
        Assert.Equal(0.9, (double)r[1]!, 5);
        // The tap cleared one of two points. Giving checkData new points afterwards leaves this
        // figure alone, as no Reset follows.
        Assert.Equal(0.5, (double)r[2]!, 5);
        // The Lua table assigned to checkPoints has reached the C# object itself.
        Assert.Equal([new Vector2(0.5f, 0.5f)], checker.checkData!.checkPoints);
        Unreachable("VexaEngine.SceneObject.Find('Model'):AddComponent('Paint3DEx')", "penColor");
        Assert.Equal(new object?[] { true }, Run("return VexaEngine.SceneObject.Find('Model'):AddComponent('KivoPainter.Paint3D').penColor ~= nil"));
    }
}
