using VexaEngine.Lua;
using System.Globalization;
using System.Text.Json;

/// <summary>Process-wide constants and the few switches the launch sets.</summary>
[LuaBind]
public static class AppConst
{
    /// <summary>The main app's package name, "com.qez.mainapp".</summary>
    [LuaMember]
    public const string appKey = "com.qez.mainapp";
    /// <summary>The name of the Lua scratch folder, "tempDir".</summary>
    [LuaMember]
    public const string LuaTempDir = "tempDir";
    /// <summary>The file extension of content bundles, ".vexa3d".</summary>
    [LuaMember]
    public const string ExtName = ".vexa3d";
    /// <summary>The name of the packaged assets folder, "StreamingAssets".</summary>
    [LuaMember]
    public const string AssetDir = "StreamingAssets";
    public const bool LuaByteMode = false;

    /// <summary>When false the update flows do no network work.</summary>
    [LuaMember]
    public static bool UpdateMode;

    /// <summary>Test build: test content-server branch and server list, and a toast naming the chosen server.</summary>
    [LuaMember]
    public static bool DebugMode = true;

    /// <summary>The packaged config.json as last applied (defaults until then).</summary>
    [LuaMember(ReadOnly = true)]
    public static Config config = new();

    /// <summary>The app wrapper's version from config.json (0 on a pre-launch build in test mode).</summary>
    [LuaMember]
    public static int wrapVersion => config.wrapVersion;
    /// <summary>The packaged content's version from config.json.</summary>
    [LuaMember]
    public static int resVersion => config.resVersion;
    /// <summary>Whether config.json marks this a pre-launch build.</summary>
    [LuaMember]
    public static bool isPrelaunch => config.prelaunch;
    /// <summary>Always true: Lua scripts come from the content bundles.</summary>
    [LuaMember]
    public static bool LuaBundleMode => true;

    /// <summary>
    /// Set when the packaged config.json could not be read or parsed: the versions are then
    /// unknown, so the packaged content must not be installed over what is already there.
    /// </summary>
    internal static bool ConfigUnread;

    /// <summary>Where <see cref="SetConfig"/> asks whether the native layer runs in test mode (tests replace it).</summary>
    internal static Func<bool> NativeTestMode = DefaultTestMode;

    static bool DefaultTestMode() => PluginManager.Instance.internalSDk.isTestMode();

    /// <summary>Parses <paramref name="text"/> and makes it <see cref="config"/>; a text that does not parse raises and changes nothing.</summary>
    [LuaMember]
    public static void SetConfig(string text)
    {
        var parsed = Config.Parse(text);
        if (parsed.prelaunch && NativeTestMode())
            parsed.wrapVersion = 0;
        config = parsed;
        VexaEngine.Log.Info("wrapVersion:" + parsed.wrapVersion.ToString(CultureInfo.InvariantCulture)
            + "     resVersion:" + parsed.resVersion.ToString(CultureInfo.InvariantCulture)
            + "   isPrelaunch:" + parsed.prelaunch
            + "   testLocalUrl:" + parsed.testLocalUrl
            + "  iosLocalPro:" + parsed.iosLocalPro
            + "  androidLocalPro:" + parsed.androidLocalPro);
    }

    /// <summary>
    /// Reads a config file and applies it. A missing, unreadable or corrupt file keeps the current
    /// configuration and logs why; the answer tells whether the file was applied.
    /// </summary>
    public static bool LoadConfig(string path)
    {
        string text;
        try
        {
            text = VexaEngine.ContentFile.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            VexaEngine.Log.Warning("config.json not read, defaults kept: " + path + ": " + e.Message);
            ConfigUnread = true;
            return false;
        }
        try
        {
            SetConfig(text);
            return true;
        }
        catch (JsonException e)
        {
            VexaEngine.Log.Error("config.json is not valid, defaults kept: " + path + ": " + e.Message);
            ConfigUnread = true;
            return false;
        }
    }

    /// <summary>Whether the process is 64-bit.</summary>
    [LuaMember]
    public static bool Is64bit() => IntPtr.Size == 8;

    /// <summary>The config's "iosLocalPro" text ("" when absent).</summary>
    [LuaMember]
    public static string getIosLocalPro() => config.iosLocalPro;

    /// <summary>The config's "androidLocalPro" text ("" when absent).</summary>
    [LuaMember]
    public static string getAndroidLocalPro() => config.androidLocalPro;

    /// <summary>Back to the start-up state (tests).</summary>
    internal static void Reset()
    {
        UpdateMode = false;
        DebugMode = true;
        config = new Config();
        ConfigUnread = false;
        NativeTestMode = DefaultTestMode;
    }
}
