/*
 * Drives the split components through Lua chunks and checks from C# what they did. The constructor
 * builds a crate with a mesh, a material and three components, and leaves them in Lua globals.
 * xUnit makes a new instance per test, so each test starts from its own uncut crate. Results also
 * travel through globals: a chunk fills Seen, UA or MIN, and later Value calls read them.
 */
using Hub.Tests.Lua;
using VexaEngine;

namespace Hub.Tests.Effects.Split;

/// <summary>The split toolkit as a Lua game reaches it: the helper, the split component's settings and the UV mapper.</summary>
public class SplitLuaSurfaceTests : LuaSurfaceTest
{
    public SplitLuaSurfaceTests()
    {
        var crate = new SceneObject("crate");
        crate.AddComponent<MeshFilter>().Mesh = EffectMeshes.UnitCube();
        crate.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.DefaultName)!);
        // These names are globals because every test reaches them from a later chunk; the local V
        // ends with this one.
        Run("""
            local V = VexaEngine
            Crate = V.SceneObject.Find("crate")
            Mapper = Crate:AddComponent("TargetUvMapper")
            Tool = Crate:AddComponent("ShatterTool")
            Helper = Crate:AddComponent("SplitHelper")
            """);
        Host.RunFrames(1);
    }

    [Fact]
    public void A_Lua_game_cuts_through_the_helper_and_hears_before_and_after()
    {
        // Three points give the plane: (0, 0, 1) × (1, 0, 0) = (0, 1, 0), hence the normal y of 1
        // that the first handler records. Both Send flags are switched on so that both handlers
        // are heard.
        Run("""
            Tool.SendPreSplitMessage = true
            Tool.SendPostSplitMessage = true
            Seen = {}
            Helper:ResetSplitHandler(function(planes)
              Seen[#Seen + 1] = "before " .. #planes .. " normal y " .. planes[1].Normal.y
            end, function(pieces)
              Seen[#Seen + 1] = "after " .. #pieces
              for _, p in ipairs(pieces) do Seen[#Seen + 1] = p.Name end
            end)
            Helper:Split(Vector3.New(0, 0, 0), Vector3.New(0, 0, 1), Vector3.New(1, 0, 0))
            """);
        Assert.Equal(["before 1 normal y 1", "after 2", "crate", "crate"], Seen());
        Host.RunFrames(1);
        Assert.True((bool)Value("return Crate.IsDestroyed")!);
    }

    [Fact]
    public void Replacing_the_handlers_releases_the_old_ones_and_nil_clears_them()
    {
        // Both messages stay switched on, so a surviving old handler would add "old" to Seen. The
        // single entry "new 2" shows that nil silenced the first slot and that the second was
        // replaced, not added to.
        Run("""
            Tool.SendPreSplitMessage = true
            Tool.SendPostSplitMessage = true
            Seen = {}
            Helper:ResetSplitHandler(function() Seen[#Seen + 1] = "old" end, function() Seen[#Seen + 1] = "old" end)
            Helper:ResetSplitHandler(nil, function(p) Seen[#Seen + 1] = "new " .. #p end)
            Helper:Split(Vector3.New(0, 1, 0), Vector3.New(0, 0, 0))
            """);
        Assert.Equal(["new 2"], Seen());
    }

    [Fact]
    public void The_split_settings_read_and_write_from_Lua()
    {
        Run("""
            Tool.Cuts = 0
            Tool.GenerationLimit = 5
            Tool.FillCut = false
            Tool.forBend = true
            Tool.FollowParent = true
            Tool.InternalHullType = HullType.LegacyHull
            """);
        // The 0 written above reads back as 1, so the setting holds a minimum of one cut.
        Assert.Equal(1.0, Value("return Tool.Cuts"));
        Assert.Equal(5.0, Value("return Tool.GenerationLimit"));
        Assert.Equal(false, Value("return Tool.FillCut"));
        Assert.Equal(true, Value("return Tool.forBend"));
        Assert.Equal(true, Value("return Tool.IsFirstGeneration"));
        Assert.Equal(1.0, Value("return HullType.LegacyHull"));
        Assert.Equal(0.0, Value("return Tool.Center.y"));
        // Center can be read but not assigned, and the error must name the member.
        Assert.Contains("Center", Fails("Tool.Center = Vector3.New(1, 1, 1)"));
        Assert.Equal(0.0, Value("return #Tool.testCutEdges"));
        Assert.Equal(true, Value("return Tool:GetLeftObject() == nil"));
    }

    [Fact]
    public void The_uv_mapper_answers_Lua_with_its_tangents_and_coordinates()
    {
        Run("""
            Mapper.square = true
            local pts = { Vector3.New(0, 0, 0), Vector3.New(2, 0, 0), Vector3.New(2, 0, 1), Vector3.New(0, 0, 1) }
            TA, TB, UA, UB = Mapper:Map(pts, Vector3.New(0, 1, 0))
            MIN, MAX, EXT = Mapper:Map3(pts, Vector3.New(0, 1, 0))
            """);
        // Lua counts from 1, so UA[1] belongs to the point (0, 0, 0). The square setting widens
        // the z range from [0, 1] to [-0.5, 1.5], which gives (0 + 0.5) / 2 = 0.25 here and (1 +
        // 0.5) / 2 = 0.75 for the third point.
        Assert.Equal(0.25, Value("return UA[1].y"));
        Assert.Equal(0.75, Value("return UB[3].y"));
        Assert.Equal(-1.0, Value("return TB[2].w"));
        Assert.Equal(-0.5, Value("return MIN.y"));
        Assert.Equal(1.5, Value("return EXT.y"));
        Assert.Equal(true, Value("return Mapper.square"));
    }

    [Fact]
    public void The_helper_has_exactly_its_own_surface()
    {
        Unreachable("Helper", "onPreSplit");
        Unreachable("Tool", "hull");
        Unreachable("Tool", "generation");
        Assert.Equal("nil", Value("return type(WorldUvMapper)"));
        Run("Helper:RandomShatter(3)");
    }

    /// <summary>
    /// The cast accepts strings only, which is why the handlers join their counts to text before
    /// storing them.
    /// </summary>
    string[] Seen() => ((VexaEngine.Lua.LuaTable)Value("return Seen")!).ToArray().Select(v => (string)v!).ToArray();
}
