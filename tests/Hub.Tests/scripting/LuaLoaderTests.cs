/*
 * Covers how a script path turns into a bundle and an asset, and when bundles are read from disk.
 * The directory part selects the bundle and the file name selects the asset in it. Reading a file
 * registers its bundle in zipMap on demand, while AddBundle registers one ahead of time. Files
 * that are absent or are not bundles leave the map empty.
 */
using System.Text;
using Hub.Tests.App;

namespace Hub.Tests.Scripting;

public class LuaLoaderTests : HostTest
{
    /// <summary>
    /// Game/Level/Boss gives lua_game_level: directories are lower-cased and joined by underscores
    /// after lua. A file without a directory gets plain lua, and the .lua ending is optional.
    /// </summary>
    [Theory]
    [InlineData("Comm/Main.lua", "lua_comm", "Main.lua.bytes")]
    [InlineData("Game/Level/Boss", "lua_game_level", "Boss.lua.bytes")]
    [InlineData("Top", "lua", "Top.lua.bytes")]
    [InlineData("UI/HomePanel.lua", "lua_ui", "HomePanel.lua.bytes")]
    public void Files_map_to_lower_case_bundle_keys_and_case_kept_asset_names(string file, string key, string asset)
    {
        Assert.Equal(key, LuaLoader.BundleKey(file));
        Assert.Equal(asset, LuaLoader.AssetName(file));
    }

    [Fact]
    public void A_directory_bundle_is_registered_on_first_read_from_the_data_directory()
    {
        LuaBundles.Write(Data.Dir, "lua_game_level", ("Boss", "return 'boss'"));
        using var loader = new LuaLoader();
        Assert.Empty(loader.zipMap);
        var bytes = loader.ReadFile("Game/Level/Boss");
        Assert.Equal("return 'boss'", Encoding.UTF8.GetString(bytes!));
        Assert.True(loader.zipMap.ContainsKey("lua_game_level"));
        Assert.True(loader.beZip);
    }

    [Fact]
    public void A_file_missing_from_a_registered_bundle_does_not_reload_it()
    {
        LuaBundles.Write(Data.Dir, "lua_comm", ("Main", "x = 1"));
        using var loader = new LuaLoader();
        loader.AddBundle("lua/lua_comm.vexa3d");
        // The file on disk now has the second file, but the registered bundle is not read again.
        LuaBundles.Write(Data.Dir, "lua_comm", ("Main", "x = 1"), ("Other", "y = 2"));
        Assert.Null(loader.ReadFile("Comm/Other"));
        Assert.NotNull(loader.ReadFile("Comm/Main.lua"));
        // The message names both asset and bundle, so a missing script can be told from a missing
        // bundle.
        Assert.Contains("no asset 'Other.lua.bytes' in Lua bundle 'lua_comm'", loader.NotFoundMessage("Comm/Other"));
    }

    [Fact]
    public void Missing_and_unreadable_bundle_files_are_skipped_without_a_message()
    {
        Directory.CreateDirectory(Path.Combine(Data.Dir, "lua"));
        File.WriteAllText(Path.Combine(Data.Dir, "lua", "lua_bad.vexa3d"), "not a bundle");
        using var loader = new LuaLoader();
        loader.AddBundle("lua/lua_none.vexa3d");
        loader.AddBundle("lua/LUA_BAD.vexa3d");
        Assert.Empty(loader.zipMap);
        // The null covers the on-demand path too, as Bad/Thing maps to the unreadable lua_bad.
        Assert.Null(loader.ReadFile("Bad/Thing"));
    }
}
