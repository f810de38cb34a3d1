using System.Text.Json;
using VexaEngine;

namespace Hub.Platform.Desktop;

/// <summary>
/// What the desktop native layer answers for the things a phone's native side knows: test mode,
/// region, the content-server list, the picture folder. Read from a JSON file; missing keys keep
/// their defaults.
/// </summary>
public sealed class DesktopNativeSettings
{
    public bool TestMode { get; set; }
    public bool InChina { get; set; }
    public string CountryCode { get; set; } = "";

    /// <summary>The content-server list as JSON text ("urls", "test_urls"), or empty for the built-in list.</summary>
    public string ContentServers { get; set; } = "";

    /// <summary>The application identifier ("" keeps the built-in one).</summary>
    public string AppId { get; set; } = "";

    /// <summary>Content-server base addresses outside China and in China (empty keeps the built-in ones).</summary>
    public string[] ServerGlobal { get; set; } = [];
    public string ServerChina { get; set; } = "";

    /// <summary>Where saved pictures go; null means the user's pictures folder.</summary>
    public string? PicturesFolder { get; set; }

    public DesktopAdMode BannerAds { get; set; }
    public DesktopAdMode InterstitialAds { get; set; }
    public DesktopAdMode CrossPromoAds { get; set; }
    public DesktopAdMode RewardedAds { get; set; }

    /// <summary>The text of the news page; empty shows that there is no news.</summary>
    public string News { get; set; } = "";

    /// <summary>Seconds a rewarded video plays before closing it earns the reward.</summary>
    public float RewardedSeconds { get; set; } = 5;

    public static string DefaultPath => Path.Combine(AppPaths.PersistentData, "player-settings.json");

    public string ResolvedPicturesFolder
    {
        get
        {
            if (!string.IsNullOrEmpty(PicturesFolder)) return PicturesFolder;
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return string.IsNullOrEmpty(pictures)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures")
                : pictures;
        }
    }

    /// <summary>
    /// Reads the file; a missing file gives the defaults. A file that cannot be read or parsed is
    /// reported and left as it is, and the defaults are used; a key of the wrong kind is reported
    /// and keeps its default.
    /// </summary>
    public static DesktopNativeSettings Load(string path)
    {
        var settings = new DesktopNativeSettings();
        if (!File.Exists(path)) return settings;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(ContentFile.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"player settings {path}: {e.Message}; using defaults");
            return settings;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"player settings {path}: expected a JSON object; using defaults");
                return settings;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                bool ok = p.Name switch
                {
                    "testMode" => ReadBool(v, b => settings.TestMode = b),
                    "inChina" => ReadBool(v, b => settings.InChina = b),
                    "countryCode" => ReadString(v, s => settings.CountryCode = s),
                    "appId" => ReadString(v, s => settings.AppId = s),
                    "serverChina" => ReadString(v, s => settings.ServerChina = s),
                    "serverGlobal" => v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(e => Text(e) != null)
                        && Set(() => settings.ServerGlobal = v.EnumerateArray().Select(e => Text(e)!).ToArray()),
                    "picturesFolder" => ReadString(v, s => settings.PicturesFolder = s),
                    "news" => ReadString(v, s => settings.News = s),
                    // The list goes to the scripts as text; an object is kept exactly as written.
                    "contentServers" => v.ValueKind == JsonValueKind.Object
                        ? Set(() => settings.ContentServers = v.GetRawText())
                        : ReadString(v, s => settings.ContentServers = s),
                    // A banner has no failure message the scripts know, so it is either ready or not.
                    "bannerAds" => ReadAdMode(v, false, m => settings.BannerAds = m),
                    "interstitialAds" => ReadAdMode(v, true, m => settings.InterstitialAds = m),
                    "crossPromoAds" => ReadAdMode(v, true, m => settings.CrossPromoAds = m),
                    "rewardedAds" => ReadAdMode(v, true, m => settings.RewardedAds = m),
                    "rewardedSeconds" => ReadSeconds(v, s => settings.RewardedSeconds = s),
                    _ => Unknown(path, p.Name),
                };
                if (!ok) Log.Error($"player settings {path}: \"{p.Name}\" has the wrong kind of value ({v.GetRawText()}); keeping its default");
            }
        }
        return settings;
    }

    static bool ReadBool(JsonElement v, Action<bool> set)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        set(v.GetBoolean());
        return true;
    }

    static bool ReadAdMode(JsonElement v, bool canFail, Action<DesktopAdMode> set)
    {
        DesktopAdMode? mode = Text(v) switch
        {
            "ready" => DesktopAdMode.Ready,
            "notReady" => DesktopAdMode.NotReady,
            "fail" when canFail => DesktopAdMode.Fail,
            _ => null,
        };
        if (mode is not { } m) return false;
        set(m);
        return true;
    }

    static bool ReadSeconds(JsonElement v, Action<float> set)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || d < 0 || d > 3600) return false;
        set((float)d);
        return true;
    }

    static bool ReadString(JsonElement v, Action<string> set)
    {
        if (Text(v) is not { } text) return false;
        set(text);
        return true;
    }

    /// <summary>A JSON text as a string; null for anything else, and for a text that is no string (a lone surrogate escape).</summary>
    static string? Text(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String) return null;
        try { return v.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    static bool Set(Action set) { set(); return true; }

    static bool Unknown(string path, string key)
    {
        Log.Warning($"player settings {path}: unknown key \"{key}\" ignored");
        return true;
    }
}
