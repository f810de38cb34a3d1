/*
 * Turns the command line into an immutable options record, reading arguments left to right and
 * replacing the record at each option, so a repeated option keeps its last value. Bad input throws
 * ArgumentException, which the entry point turns into a usage message.
 */
using System.Globalization;

namespace EngineTour;

/// <summary>The run options every player of this repository accepts.</summary>
public sealed record TourOptions
{
    public bool Headless { get; init; }
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public int Width { get; init; } = 960;
    public int Height { get; init; } = 640;

    public static TourOptions Parse(IReadOnlyList<string> args)
    {
        var o = new TourOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Advances the loop's own index, so the value is not read again as an option. When no
            // value is left the index stays put and the message names the option.
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--frames":
                    var f = Next();
                    // Zero is refused here, so Frames is 0 only when the option was absent.
                    o = o with { Frames = int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"--frames needs a positive whole number, not '{f}'") };
                    break;
                case "--screenshot": o = o with { Screenshot = Path.GetFullPath(Next()) }; break;
                case "--size":
                    var s = Next();
                    var parts = s.Split('x');
                    // The split is case-sensitive: "800x600" gives 800 and 600, while "800X600"
                    // stays one part and is rejected.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 1 || h < 1)
                        throw new ArgumentException($"--size needs WxH, not '{s}'");
                    o = o with { Width = w, Height = h };
                    break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        // Checked after the loop so the two options conflict in either order.
        if (o.Screenshot != null && o.Headless) throw new ArgumentException("--screenshot needs a window (a virtual display works); drop --headless");
        return o;
    }
}
