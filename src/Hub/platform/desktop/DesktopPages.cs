using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using VexaEngine;

namespace Hub.Platform.Desktop;

/// <summary>
/// The pages a phone's native side shows over the game, drawn in the window: rating, sharing,
/// links, more games, news and the album picker. Each answers the way the native side does,
/// with the messages the facade knows, to the receiver the scripts registered. With no window
/// the page cannot be shown: it is logged and answered as dismissed, so nothing waits forever.
/// </summary>
internal sealed class DesktopPages(DesktopNativeSettings settings, Func<string> dataFolder, Action<string, string> answer)
{
    public const string RatingName = "RatingPage";
    public const string ShareName = "SharePage";
    public const string LinkName = "LinkPage";
    public const string MoreGamesName = "MoreGamesPage";
    public const string NewsName = "NewsPage";
    public const string AlbumName = "AlbumPage";
    public const string StateFile = "desktop-native.json";
    public const string NoNews = "No news right now. New games and updates will be announced here.";

    static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>Opens an address in the user's browser (tests watch it instead).</summary>
    public Action<string> OpenAddress { get; set; } = OpenInBrowser;

    string StatePath => Path.Combine(dataFolder(), StateFile);

    /// <summary>Whether the user rated the game on its rating page; kept in the data folder.</summary>
    public bool Rated
    {
        get
        {
            try
            {
                if (!File.Exists(StatePath)) return false;
                using var doc = JsonDocument.Parse(File.ReadAllText(StatePath));
                return doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("rated", out var r) && r.ValueKind == JsonValueKind.True;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                Log.Warning($"desktop native: {StatePath}: {e.Message}; counting the game as not rated");
                return false;
            }
        }
    }

    void SetRated()
    {
        try { DesktopFiles.WriteAtomically(StatePath, "{\"rated\":true}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"desktop native: cannot keep the rating in {StatePath}: {e.Message}");
        }
    }

    /// <summary>"rateUs": stars to rate with, or later; the store page's messages frame it.</summary>
    public void ShowRating()
    {
        if (!Shown(RatingName, "rating page")) return;
        answer("willShowStoreProductViewController", "");
        void Dismissed() => answer("dismissedStoreProductViewController", "");
        DesktopDialogs.Page(RatingName, "Enjoying the game?",
            "Tell us how you like it. Your rating helps other players find it.",
            [("Rate ★★★★★", () => { SetRated(); Dismissed(); }), ("Not now", Dismissed)]);
    }

    /// <summary>"sendEmailAndFilePic" / "sendMailByIntent": what would be shared, copied to the clipboard on request.</summary>
    public void ShowShare(string subject, string message, string? picture)
    {
        if (!Shown(ShareName, "share page", message))
        {
            answer("OnShareFailed", "no window to share from");
            return;
        }
        var body = string.Join("\n\n", new[] { subject, message, PictureLine(picture) }.Where(p => !string.IsNullOrEmpty(p)));
        if (body.Length == 0) body = "(nothing to share)";
        DesktopDialogs.Page(ShareName, "Share", body,
        [
            ("Copy", () =>
            {
                Clipboard(string.Join("\n", new[] { subject, message, picture }.Where(p => !string.IsNullOrEmpty(p))));
                answer("OnShareSuccessed", "copied");
            }),
            ("Cancel", () => answer("OnShareFailed", "cancelled")),
        ]);
    }

    static string PictureLine(string? picture)
    {
        if (string.IsNullOrEmpty(picture)) return "";
        return File.Exists(picture) ? "Picture: " + picture : "Picture not found: " + picture;
    }

    /// <summary>"openUrl" / "openUrlInAPP": the address, opened in the browser only when the user asks.</summary>
    public void ShowLink(string url)
    {
        if (!Shown(LinkName, "link", url)) return;
        bool web = IsWebAddress(url);
        var buttons = web
            ? new (string, Action?)[] { ("Open in browser", () => OpenAddress(url)), ("Close", null) }
            : [("Close", null)];
        DesktopDialogs.Page(LinkName, web ? "Open this page?" : "This address cannot be opened", url, buttons);
    }

    /// <summary>Only web addresses go to the browser; anything else could name a program or a file.</summary>
    public static bool IsWebAddress(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);

    /// <summary>
    /// "showMoreGame" / the more-games page: the games installed on this computer, led by the
    /// featured one (a tapped icon's game) when given; <paramref name="closed"/> runs when it closes.
    /// False when there is no window to show it in.
    /// </summary>
    public bool ShowMoreGames(string? featured = null, Action? closed = null)
    {
        if (!Shown(MoreGamesName, "more-games page", featured ?? "")) return false;
        var games = InstalledGames();
        var body = games.Count == 0
            ? "No other games are installed yet. Install them from the home screen."
            : "Installed on this computer:\n" + string.Join("\n", games.Select(g => "• " + g));
        if (featured != null)
            body = "Featured: " + TitleOf(featured) + (games.Contains(featured) ? " (installed)" : " (install it from the home screen)") + "\n\n" + body;
        DesktopDialogs.Page(MoreGamesName, "More games", body, [("Close", closed)]);
        return true;
    }

    /// <summary>A game's title from the main app's list of sub apps, else its name.</summary>
    string TitleOf(string name)
    {
        var list = Path.Combine(dataFolder(), "mainappraw", "apps.json");
        try
        {
            if (!File.Exists(list)) return name;
            using var doc = JsonDocument.Parse(File.ReadAllText(list));
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return name;
            foreach (var app in doc.RootElement.EnumerateArray())
                if (app.ValueKind == JsonValueKind.Object && app.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() == name
                    && app.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String)
                    return t.GetString() ?? name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"desktop native: {list}: {e.Message}");
        }
        return name;
    }

    /// <summary>The sub apps in the data folder: each has its file list beside its folder.</summary>
    List<string> InstalledGames()
    {
        try
        {
            var folder = dataFolder();
            if (!Directory.Exists(folder)) return [];
            return Directory.GetFiles(folder, "*.txt")
                .Select(f => Path.GetFileNameWithoutExtension(f))
                .Where(n => n != "mainapp" && Directory.Exists(Path.Combine(folder, n)))
                .Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"desktop native: cannot list the installed games: {e.Message}");
            return [];
        }
    }

    /// <summary>"doNewsBlast": the news of the player's settings; OK and Cancel answer as the native page does.</summary>
    public void ShowNews()
    {
        if (!Shown(NewsName, "news page"))
        {
            answer("NBViewDidNotShow", "");
            return;
        }
        answer("NBViewDidShow", "");
        DesktopDialogs.Page(NewsName, "News", settings.News.Length > 0 ? settings.News : NoNews,
            [("OK", () => answer("viewDidClickOK", "")), ("Cancel", () => answer("NBViewDidClickCancel", ""))]);
    }

    /// <summary>"selectImageFromAlbum": the pictures of the picture folder to choose from, or a cancel (an empty answer).</summary>
    public void ShowAlbum()
    {
        if (!Shown(AlbumName, "album"))
        {
            answer("OnPickImageFinished", "");
            return;
        }
        var pictures = Pictures();
        const int shown = 6;
        var choices = new (string Label, Action? OnClick)[Math.Min(shown, pictures.Count)];
        for (int i = 0; i < choices.Length; i++)
        {
            var file = pictures[i];
            choices[i] = (Path.GetFileName(file), () => answer("OnPickImageFinished", JsonSerializer.Serialize(new Dictionary<string, string> { ["path"] = file })));
        }
        var body = pictures.Count == 0
            ? "There are no pictures in " + settings.ResolvedPicturesFolder + "."
            : "The newest in " + settings.ResolvedPicturesFolder + (pictures.Count > shown ? $" ({shown} of {pictures.Count}):" : ":");
        DesktopDialogs.Page(AlbumName, "Choose a picture", body, [("Cancel", () => answer("OnPickImageFinished", ""))], choices);
    }

    List<string> Pictures()
    {
        var folder = settings.ResolvedPicturesFolder;
        try
        {
            if (!Directory.Exists(folder)) return [];
            return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Where(f => PictureExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                .OrderByDescending(File.GetLastWriteTimeUtc).ThenBy(f => f, StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"desktop native: cannot list the pictures in {folder}: {e.Message}");
            return [];
        }
    }

    static bool Shown(string name, string what, string detail = "")
    {
        if (DesktopOverlay.Available) return true;
        Log.Info($"desktop native: {what} with no window" + (detail.Length > 0 ? ": " + detail : ""));
        return false;
    }

    static void Clipboard(string text)
    {
        // The clipboard belongs to the window; with none there is nothing to copy into.
        if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.SetClipboardText(text);
    }

    /// <summary>The desktop's opener, given the address as one argument: no shell ever reads it.</summary>
    static void OpenInBrowser(string url)
    {
        if (!IsWebAddress(url)) return;
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"desktop native: cannot open {url} in a browser: {e.Message}");
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"desktop pages in {dataFolder()}");
}
