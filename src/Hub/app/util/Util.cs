using VexaEngine.Lua;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using VexaEngine;

/// <summary>Small static helpers for the core and the scripts. Everything runs on the main thread.</summary>
[LuaBind]
public static partial class Util
{
    /// <summary>The clock behind <see cref="GetTimeString"/>; tests set it.</summary>
    internal static Func<DateTimeOffset> Clock = () => DateTimeOffset.UtcNow;

    // ---- conversions and randomness

    /// <summary>A number or numeric text as a 32-bit integer; fractions round half to even.</summary>
    [LuaMember]
    public static int Int(object o)
    {
        var whole = Whole(o);
        if (whole < int.MinValue || whole > int.MaxValue)
            throw new OverflowException("Util.Int: " + Describe(o) + " is outside the 32-bit range");
        return (int)whole;
    }

    /// <summary>A number or numeric text as a 64-bit integer; fractions round half to even.</summary>
    [LuaMember]
    public static long Long(object o)
    {
        var whole = Whole(o);
        if (whole < long.MinValue || whole > long.MaxValue)
            throw new OverflowException("Util.Long: " + Describe(o) + " is outside the 64-bit range");
        return (long)whole;
    }

    /// <summary>A number as a single-precision float rounded to two decimals, half to even.</summary>
    [LuaMember]
    public static float Float(object o)
    {
        ArgumentNullException.ThrowIfNull(o);
        float single = o is string s ? float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture) : Convert.ToSingle(o, CultureInfo.InvariantCulture);
        return (float)Math.Round((double)single, 2, MidpointRounding.ToEven);
    }

    /// <summary>A random integer in [min, max).</summary>
    [LuaMember]
    public static int RandomInt(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>A random float in [min, max], both ends included.</summary>
    [LuaMember]
    public static float Random(float min, float max)
    {
        if (min > max)
            throw new ArgumentOutOfRangeException(nameof(min), "Util.Random: min must not exceed max");
        const int steps = 1 << 24;
        float t = System.Random.Shared.Next(0, steps + 1) / (float)steps;
        return t >= 1f ? max : min + (max - min) * t;
    }

    /// <summary>The text after the last "_", or the whole text when it has none.</summary>
    [LuaMember]
    public static string Uid(string uid)
    {
        ArgumentNullException.ThrowIfNull(uid);
        int cut = uid.LastIndexOf('_');
        return cut < 0 ? uid : uid[(cut + 1)..];
    }

    /// <summary>A new random identifier, 32 lower-case hex digits in groups 8-4-4-4-12.</summary>
    [LuaMember]
    public static string GUID() => Guid.NewGuid().ToString("D");

    /// <summary>Milliseconds since 1970-01-01 UTC as plain decimal digits; timings subtract two of these.</summary>
    [LuaMember]
    public static string GetTimeString()
    {
        long ticks = Clock().UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks;
        long ms = (ticks + TimeSpan.TicksPerMillisecond / 2) / TimeSpan.TicksPerMillisecond;
        return ms.ToString(CultureInfo.InvariantCulture);
    }

    // ---- digests

    /// <summary>The MD5 of the text's UTF-8 bytes, as 32 lower-case hex digits.</summary>
    [LuaMember]
    public static string md5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));
    }

    /// <summary>The MD5 of a whole file, or empty text (and a log line) when it cannot be read.</summary>
    [LuaMember]
    public static string md5file(string file)
    {
        try
        {
            using var stream = ContentFile.OpenRead(file, long.MaxValue, 81920);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            VexaEngine.Log.Error("md5file() fail, error:" + e.Message);
            return "";
        }
    }

    // ---- files and paths

    /// <summary>On a phone or tablet the persistent data directory, elsewhere the packaged assets directory; with a trailing "/".</summary>
    [LuaMember]
    public static string DataPath => IsMobile() ? AppPaths.PersistentData + "/" : AppPaths.PackagedAssets + "/";

    /// <summary>The app's data folder (the one holding the packaged assets folder) with a trailing "/"; on Android a jar address of the package's assets, on iOS its Raw folder.</summary>
    [LuaMember]
    public static string AppContentPath()
    {
        string dataPath = AppDataPath();
        if (IsAndroid()) return "jar:file://" + dataPath + "!/assets/";
        if (IsIOS()) return dataPath + "/Raw/";
        return dataPath + "/";
    }

    /// <summary>
    /// The request address of a local file: "file://" and the path with each part escaped, so that
    /// names holding "#", "?", "%" or spaces reach the file they name. Text that already is an
    /// address, or a relative path, is returned as it is.
    /// </summary>
    public static string FileAddress(string path)
    {
        if (path.Contains("://", StringComparison.Ordinal) || !Path.IsPathRooted(path)) return path;
        return "file://" + string.Join('/', path.Split('/').Select(Uri.EscapeDataString));
    }

    /// <summary>The "file://" address of `DataPath`'s folder, with a trailing "/".</summary>
    [LuaMember]
    public static string GetRelativePath()
        => IsMobile() ? "file:///" + DataPath : "file://" + AppPaths.PackagedAssets + "/";

    /// <summary>Whether the folder exists.</summary>
    [LuaMember]
    public static bool HaveDirectory(string dir) => Directory.Exists(dir);

    /// <summary>Deletes the folder; recursive also deletes what is in it, else it must be empty. A missing folder is an error.</summary>
    [LuaMember]
    public static void DeleteDirectory(string dir, bool recursive) => Directory.Delete(dir, recursive);

    /// <summary>Deletes the file; a missing file is not an error.</summary>
    [LuaMember]
    public static void DeleteFile(string path) => File.Delete(path);

    /// <summary>The file's text (UTF-8); a missing file is an error.</summary>
    [LuaMember]
    public static string GetFileText(string path) => ContentFile.ReadAllText(path);

    /// <summary>Writes the bytes, creating the parent folder when missing and replacing any file there.</summary>
    [LuaMember]
    public static void WriteBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var parent = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(parent))
            Directory.CreateDirectory(parent);
        File.WriteAllBytes(path, bytes);
    }

    // ---- platform tests

    /// <summary>Whether the player runs on a phone or tablet (Android or iOS).</summary>
    [LuaMember]
    public static bool IsMobile() => AppPaths.PlatformKind is PlatformKind.Android or PlatformKind.IPhone;
    /// <summary>Whether the player runs on Android.</summary>
    [LuaMember]
    public static bool IsAndroid() => AppPaths.PlatformKind == PlatformKind.Android;
    /// <summary>Whether the player runs on iOS.</summary>
    [LuaMember]
    public static bool IsIOS() => AppPaths.PlatformKind == PlatformKind.IPhone;
    /// <summary>Whether the player runs as the editor platform.</summary>
    [LuaMember]
    public static bool IsEditor() => AppPaths.PlatformKind == PlatformKind.Editor;

    /// <summary>Always true.</summary>
    [LuaMember]
    public static bool CheckEnvironment() => true;

    /// <summary>Always 0: the editor-only checks of generated files do not exist in this system.</summary>
    [LuaMember]
    public static int CheckRuntimeFile() => 0;

    // ---- log

    /// <summary>Logs the text as information.</summary>
    [LuaMember]
    public static void Log(string text) => VexaEngine.Log.Info(text);
    /// <summary>Logs the text as a warning.</summary>
    [LuaMember]
    public static void LogWarning(string text) => VexaEngine.Log.Warning(text);
    /// <summary>Logs the text as an error.</summary>
    [LuaMember]
    public static void LogError(string text) => VexaEngine.Log.Error(text);

    // ---- helpers

    /// <summary>The folder the packaged assets folder lives in: the app's own data folder.</summary>
    static string AppDataPath()
    {
        var packaged = AppPaths.PackagedAssets.TrimEnd('/', '\\');
        return Path.GetDirectoryName(packaged) ?? packaged;
    }

    static decimal Whole(object o)
    {
        ArgumentNullException.ThrowIfNull(o);
        switch (o)
        {
            case string s:
                if (decimal.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                    return Math.Round(d, MidpointRounding.ToEven);
                return WholeOf(double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture), o);
            case double x: return WholeOf(x, o);
            case float f: return WholeOf(f, o);
            case decimal m: return Math.Round(m, MidpointRounding.ToEven);
            case bool:
                throw new FormatException("Util: a bool is not a number");
            default:
                return Convert.ToDecimal(o, CultureInfo.InvariantCulture);
        }
    }

    static decimal WholeOf(double x, object o)
    {
        if (double.IsNaN(x) || double.IsInfinity(x))
            throw new OverflowException("Util: " + Describe(o) + " is not a finite number");
        double r = Math.Round(x, MidpointRounding.ToEven);
        if (r < (double)decimal.MinValue || r > (double)decimal.MaxValue)
            throw new OverflowException("Util: " + Describe(o) + " is out of range");
        return (decimal)r;
    }

    static string Describe(object o) => Convert.ToString(o, CultureInfo.InvariantCulture) ?? o.GetType().Name;
}
