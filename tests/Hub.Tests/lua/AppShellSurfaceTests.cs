/*
 * Runs Lua snippets against the app constants, helpers and key-value store that scripts can reach,
 * and compares the results with the C# side. Objects go in as Lua globals through the `Lua`
 * indexer. A chunk then goes through `Run`, `Value` or `Fails` from the base class, and the test
 * checks the returned values, the error text, the log or the C# state. Lua numbers come back as
 * doubles, hence expectations such as 7.0. Some tests change static state, which `Dispose` has to
 * put back.
 */
using Hub.Platform;
using Hub.Tests.App;
using Hub.Tests.Scripting;
using VexaEngine;
using VexaEngine.Lua.Generated;

namespace Hub.Tests.Lua;

public class AppShellSurfaceTests : LuaSurfaceTest
{
    /// <summary>
    /// The two switches and the binding hook are static, so a value left here would reach the next
    /// test. They go back to fixed values, not remembered ones, before the base class tears down. A
    /// test that changes another static needs a line here too.
    /// </summary>
    public override void Dispose()
    {
        AppConst.UpdateMode = false;
        AppConst.DebugMode = true;
        LuaManager.RegisterBindings = null;
        base.Dispose();
    }

    [Fact]
    public void Constants_and_switches_of_the_app_are_read_and_the_two_switches_written()
    {
        // The writes run first, so the fifth and sixth results already show the new values. The C#
        // asserts below then prove that the writes reached the statics themselves.
        var r = Run("""
            AppConst.UpdateMode = true
            AppConst.DebugMode = false
            return AppConst.appKey, AppConst.LuaTempDir, AppConst.ExtName, AppConst.AssetDir, AppConst.UpdateMode, AppConst.DebugMode,
                   AppConst.LuaBundleMode, AppConst.Is64bit(), AppConst.config ~= nil, type(AppConst.wrapVersion), type(AppConst.isPrelaunch)
            """);
        // `wrapVersion` and `isPrelaunch` are checked by type only, which keeps the test
        // independent of their current values.
        Assert.Equal(new object?[] { AppConst.appKey, "tempDir", ".vexa3d", "StreamingAssets", true, false, true, true, true, "number", "boolean" }, r);
        Assert.True(AppConst.UpdateMode);
        Assert.False(AppConst.DebugMode);
    }

    [Fact]
    public void A_configuration_set_from_Lua_is_what_the_getters_answer()
    {
        var r = Run("""
            AppConst.SetConfig('{"wrapVersion": 7, "resVersion": 9, "androidLocalPro": "a,b", "iosLocalPro": "c"}')
            return AppConst.wrapVersion, AppConst.resVersion, AppConst.getAndroidLocalPro(), AppConst.getIosLocalPro()
            """);
        Assert.Equal(new object?[] { 7.0, 9.0, "a,b", "c" }, r);
    }

    /// <summary>
    /// The rows pin two different refusals: writing a member that Lua may read ends in "is
    /// read-only", while touching an unlisted one, even just to read it, ends in "no member named".
    /// </summary>
    [Theory]
    [InlineData("AppConst.config = nil", "AppConst.config is read-only")]
    [InlineData("AppConst.appKey = 'x'", "AppConst.appKey is read-only")]
    [InlineData("AppConst.wrapVersion = 3", "AppConst.wrapVersion is read-only")]
    [InlineData("return AppConst.LoadConfig('x')", "no member named 'LoadConfig'")]
    [InlineData("return AppConst.LuaByteMode", "no member named 'LuaByteMode'")]
    [InlineData("return SQLite.Instance.DbPath", "no member named 'DbPath'")]
    [InlineData("return SQLite.Instance.IsOpen", "no member named 'IsOpen'")]
    public void Only_the_listed_members_are_reachable_and_writable(string code, string error)
        => Assert.Contains(error, Fails(code));

    [Fact]
    public void Helpers_convert_hash_and_touch_files_from_Lua()
    {
        var dir = Path.Combine(Data.Dir, "made");
        Lua["dir"] = dir;
        // The text, hash and folder check are taken into locals before the deletions, because the
        // return expressions run after them. That is why `has` is true while the later
        // `HaveDirectory(dir)` is false.
        var r = Run("""
            local f = dir .. "/x.bin"
            os.execute("mkdir -p '" .. dir .. "'")
            Util.WriteBytes(f, "abc")
            local text, sum, has = Util.GetFileText(f), Util.md5file(f), Util.HaveDirectory(dir)
            Util.DeleteFile(f)
            Util.DeleteDirectory(dir, true)
            return Util.Int("12"), Util.Float(2.5), Util.Long(3), Util.md5("abc"), text, sum, has, Util.HaveDirectory(dir),
                   #Util.GUID(), Util.IsMobile(), Util.IsAndroid(), Util.IsIOS(), Util.CheckEnvironment(), Util.CheckRuntimeFile(),
                   Util.DataPath == Util.AppContentPath() or Util.DataPath
            """);
        // The hash appears twice because the text "abc" and a file holding those three bytes must
        // hash alike. 36 is the length of a GUID with its hyphens: 32 digits and 4 hyphens.
        Assert.Equal(new object?[] { 12.0, 2.5, 3.0, "900150983cd24fb0d6963f7d28e17f72", "abc", "900150983cd24fb0d6963f7d28e17f72", true, false, 36.0, false, false, false, true, 0.0 }, r[..14]);
        // Lua's `a == b or a` gives true when the two paths are equal and the data path itself
        // otherwise, so both outcomes are accounted for.
        Assert.Equal(Util.DataPath == Util.AppContentPath() ? true : Util.DataPath, r[14]);
    }

    [Fact]
    public void Scene_helpers_find_children_and_peers_from_Lua()
    {
        var parent = new VexaEngine.SceneObject("parent");
        var a = new VexaEngine.SceneObject("a");
        var b = new VexaEngine.SceneObject("b");
        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform);
        Lua["parent"] = parent;
        Lua["a"] = a;
        // `a` and `b` share a parent, so looking down from the parent and sideways from `a` must
        // reach the same object. An unknown name or a nil parent answers nil, not an error.
        var r = Run("return Util.Child(parent, 'b') == Util.Peer(a, 'b'), Util.Child(parent, 'none'), Util.Child(nil, 'b')");
        Assert.Equal(new object?[] { true, null, null }, r);
        Run("Util.ClearChild(parent.Transform)");
        // A frame runs before the check, so the test does not demand that `b` is gone within the
        // call itself.
        Host.RunFrames(1);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Lua_logs_through_the_app_log()
    {
        Run("Util.Log('i') Util.LogWarning('w') Util.LogError('e')");
        Assert.Contains("i", Logs.Messages(LogLevel.Info));
        Assert.Contains("w", Logs.Messages(LogLevel.Warning));
        Assert.Contains("e", Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_Lua_table_converts_to_a_text_map_and_sends_as_an_event_map()
    {
        using var layer = new AttachedNativeLayer();
        // The plugin manager is touched while the recording layer is attached, and the clear that
        // follows drops whatever was recorded so far, leaving only the events sent below.
        _ = PluginManager.Instance;
        layer.Native.Clear();
        // The map comes back as a Lua table of texts.
        Assert.Equal(new object?[] { "1", "x", "true", "2.5" }, Run("local m = Util.ConvertTableToDic({ a = 1, b = 'x', c = true, d = 2.5 }) return m.a, m.b, m.c, m.d"));
        // `next` gives nil only for an empty table, so a nil argument must convert to an empty
        // map, not to nil.
        Assert.Equal(true, Value("return next(Util.ConvertTableToDic(nil)) == nil"));
        Run("Util.SendEventMap('level_end', { level = 3 }) Util.SendEventMap('home', nil)");
        // Exactly one map event is expected: "home", sent with nil, goes out as a plain
        // `sendEvent` with an empty second argument instead. The number 3 becomes the text "3",
        // without a fraction.
        Assert.Equal(new[] { "level_end{level=3}" }, layer.MapEventTexts());
        Assert.Contains("sendEvent(home, )", layer.CallsOn(AndroidHelper.AnalyticsClassName));
        Assert.Contains("#### Event:[ level_end] : level = 3", Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void CallMethod_reaches_a_module_function_of_the_running_machine_and_nothing_without_one()
    {
        // The manager has no machine running yet, so the call answers nil. The bundle and the
        // bindings must both be in place before `DoLuaString` below, whose script needs `Game`
        // from the one and `Util` from the other.
        Assert.Null(Value("return Util.CallMethod('Game', 'Sum', 1, 2)"));
        LuaBundles.Write(Data.Dir, "lua_comm", ("Main", "Game = {} function Game.Sum(a, b) return a + b end"));
        LuaManager.RegisterBindings = s => { LuaBindings_VexaEngine_Lua.Register(s); LuaBindings_Hub.Register(s); };
        // The results come back as a list, so Lua takes the first with `[1]`; the C# call below
        // sees the same thing as an array of one.
        var r = LuaManager.Instance.DoLuaString("return Util.CallMethod('Game', 'Sum', 1, 2)[1]", "call");
        Assert.Equal(3.0, r[0]);
        Assert.Equal(new object?[] { 7.0 }, Util.CallMethod("Game", "Sum", 3, 4));
    }

    [Fact]
    public void The_key_value_store_round_trips_every_Lua_value_type_and_keeps_text_keys_apart()
    {
        // The table name holds a space and a double quote and one key holds SQL, so names and keys
        // must be taken literally. 3000000000 is above the 32-bit limit of 2147483647 and must not
        // wrap. None of the first seven results is nil, so `#got + 1` appends the eighth and
        // ninth: a deleted key and a key of a deleted table, both answering false.
        var r = Run("""
            local S = SQLite.Instance
            S:CreateTable("lua t\"q")
            S:SetValue("lua t\"q", "s", "text")
            S:SetValue("lua t\"q", "i", 3000000000)
            S:SetValue("lua t\"q", "d", 0.1)
            S:SetValue("lua t\"q", "b", true)
            S:SetValue("lua t\"q", "x'; DROP TABLE x; --", "safe")
            local got = { S:GetValue("lua t\"q", "s", ""), S:GetValue("lua t\"q", "i", 0), S:GetValue("lua t\"q", "d", 0.5),
                          S:GetValue("lua t\"q", "b", false), S:GetValue("lua t\"q", "x'; DROP TABLE x; --", ""),
                          S:GetValue("lua t\"q", "missing", "dflt"), S:ContainKey("lua t\"q", "s") }
            S:Delete("lua t\"q", "s")
            got[#got + 1] = S:ContainKey("lua t\"q", "s")
            S:DeleteTable("lua t\"q")
            got[#got + 1] = S:ContainKey("lua t\"q", "i")
            return unpack(got)
            """);
        Assert.Equal(new object?[] { "text", 3000000000.0, 0.1, true, "safe", "dflt", true, false, false }, r);
    }

    [Fact]
    public void Nil_is_stored_as_NULL_and_numbers_keep_their_fractions_whatever_the_default()
    {
        // A stored nil differs from a missing key: `ContainKey` is true and reading gives nil, not
        // "dflt". Reading 2.5 with the whole number 0 as default must not cut it to 2.
        var r = Run("""
            local S = SQLite.Instance
            S:SetValue("t", "none", nil)
            S:SetValue("t", "half", 2.5)
            S:SetValue("t", "flag", false)
            return S:GetValue("t", "none", "dflt"), S:ContainKey("t", "none"), S:GetValue("t", "half", 0), S:GetValue("t", "flag", true),
                   S:GetValue("t", "missing", nil)
            """);
        Assert.Equal(new object?[] { null, true, 2.5, false, null }, r);
        Assert.Equal(2.5f, SQLite.Instance.GetValue("t", "half", 0f));
        // Read with a text default, the stored false comes back as "0", so the type of the default
        // shapes the answer on the C# side.
        Assert.Equal("0", SQLite.Instance.GetValue("t", "flag", "x"));
        Assert.Contains("SQLite.SetValue: a value must be text, a number, a boolean or nil", Fails("SQLite.Instance:SetValue('t', 'k', {})"));
    }

    [Fact]
    public void The_store_closes_and_opens_again_from_Lua()
    {
        // The value is written before the close and read after the reopening, so it has to survive
        // in the database.
        Run("SQLite.Instance:SetValue('t', 'k', 'v') SQLite.Instance:CloseDB() SQLite.Instance:Open()");
        Assert.Equal("v", SQLite.Instance.GetValue("t", "k", "none"));
    }
}
