using System.Globalization;

namespace Hub.Desktop;

/// <summary>The player's command line.</summary>
public sealed record PlayerOptions
{
    public bool Headless { get; init; }
    /// <summary>Frames to run headless before stopping; 0 runs until the hub quits.</summary>
    public int Frames { get; init; }
    public string? Server { get; init; }
    public string? DataDir { get; init; }
    /// <summary>The packaged assets folder (config.json, the packaged archives); beside the player when unset.</summary>
    public string? Packaged { get; init; }
    public bool QuitAfterLaunch { get; init; }
    /// <summary>Where to write a PNG of the window (windowed runs only).</summary>
    public string? Screenshot { get; init; }
    /// <summary>Where F12 saves screenshots of the window; the data folder's "screenshots" when unset.</summary>
    public string? Shots { get; init; }
    /// <summary>Seconds after start to take the screenshot; unset takes it once the launch has finished.</summary>
    public double? ScreenshotAt { get; init; }
    /// <summary>Starts a scene holding only a camera instead of the hub (a baseline for measuring the launch).</summary>
    public bool EmptyScene { get; init; }
    /// <summary>Prints the moments of the start (first frame, launch page shown, Main returned) in seconds since the process started.</summary>
    public bool Timings { get; init; }
    /// <summary>Runs this one sub app of the content sources on its own, built on the fly: no launch, no install, Back quits.</summary>
    public string? App { get; init; }
    /// <summary>The content sources --app builds from (content/ of the working folder when unset).</summary>
    public string? Content { get; init; }
    /// <summary>With --app: a change to a file of the content sources rebuilds and restarts the sub app in the running window.</summary>
    public bool Watch { get; init; }
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;

    public const string Usage = """
        usage: vexa-hub [--headless [--frames N]] [--server URL] [--data-dir DIR] [--packaged DIR] [--quit-after-launch]
                        [--size WxH | --width W --height H] [--screenshot FILE [--screenshot-at SECONDS]] [--shots DIR]
                        [--empty-scene] [--timings] [--app NAME [--content DIR] [--watch]]
        """;

    /// <summary>Parses the arguments; a bad one throws with the reason.</summary>
    public static PlayerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new PlayerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Positive(string v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n : throw new ArgumentException($"{args[i - 1]} needs a positive whole number, not '{v}'");
            double Seconds(string v) => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0 && double.IsFinite(d)
                ? d : throw new ArgumentException($"{args[i - 1]} needs a number of seconds, not '{v}'");
            o = args[i] switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Positive(Next()) },
                "--server" => o with { Server = ValidUrl(Next()) },
                "--data-dir" => o with { DataDir = Folder(Next()) },
                "--packaged" => o with { Packaged = ExistingFolder("--packaged", Next()) },
                "--quit-after-launch" => o with { QuitAfterLaunch = true },
                "--screenshot" => o with { Screenshot = Path.GetFullPath(Next()) },
                "--screenshot-at" => o with { ScreenshotAt = Seconds(Next()) },
                "--shots" => o with { Shots = Path.GetFullPath(Next()) },
                "--empty-scene" => o with { EmptyScene = true },
                "--timings" => o with { Timings = true },
                "--app" => o with { App = AppName(Next()) },
                "--content" => o with { Content = Path.GetFullPath(Next()) },
                "--watch" => o with { Watch = true },
                "--size" => Size(o, Next()),
                "--width" => o with { Width = Positive(Next()) },
                "--height" => o with { Height = Positive(Next()) },
                _ => throw new ArgumentException($"unknown option '{args[i]}'"),
            };
        }
        if (o.ScreenshotAt != null && o.Screenshot == null) throw new ArgumentException("--screenshot-at needs --screenshot FILE");
        if (o.Screenshot != null && o.Headless) throw new ArgumentException("--screenshot needs a window; it cannot be used with --headless");
        if (o.Watch && o.App == null) throw new ArgumentException("--watch needs --app NAME");
        if (o.Content != null && o.App == null) throw new ArgumentException("--content needs --app NAME");
        return o;
    }

    // A package name, as the content builder accepts it (and never the main app, which is the home).
    static string AppName(string v)
        => v.Length > 0 && v != "mainapp" && v.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_')
            ? v : throw new ArgumentException($"--app needs the name of a sub app of the content (lower case letters, digits and '_'), not '{v}'");

    static PlayerOptions Size(PlayerOptions o, string v)
    {
        var parts = v.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) && w > 0
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) && h > 0
            ? o with { Width = w, Height = h }
            : throw new ArgumentException($"--size needs WxH, not '{v}'");
    }

    /// <summary>A folder that exists or can be made: a path naming a file is refused here, not when the player starts.</summary>
    static string Folder(string v)
    {
        if (v.Length == 0) throw new ArgumentException("--data-dir needs a folder, not an empty path");
        var full = Path.GetFullPath(v);
        if (File.Exists(full)) throw new ArgumentException($"--data-dir needs a folder, but {full} is a file");
        for (var up = Path.GetDirectoryName(full); up != null; up = Path.GetDirectoryName(up))
            if (File.Exists(up)) throw new ArgumentException($"--data-dir needs a folder, but {up} on its path is a file");
        return full;
    }

    /// <summary>A folder that is there: the packaged assets are read, never made.</summary>
    static string ExistingFolder(string option, string v)
    {
        var full = v.Length == 0 ? "" : Path.GetFullPath(v);
        return Directory.Exists(full) ? full : throw new ArgumentException($"{option} needs an existing folder, not '{v}'");
    }

    static string ValidUrl(string v)
        => Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? v.TrimEnd('/') + "/" : throw new ArgumentException($"--server needs an http(s) address, not '{v}'");
}
