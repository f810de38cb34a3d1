using System.Globalization;

/// <summary>Whole seconds between two time stamps of <see cref="Util.GetTimeString"/> (milliseconds as text).</summary>
internal static class LaunchTime
{
    public static long SecondsSince(string markTime)
    {
        long now = long.Parse(Util.GetTimeString(), CultureInfo.InvariantCulture);
        long mark = long.TryParse(markTime, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : now;
        return (now - mark) / 1000;
    }
}
