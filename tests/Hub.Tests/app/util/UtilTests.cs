/*
 * Pins down Util's general helpers: time stamps, number conversion, random numbers, digests,
 * platform checks, paths, file handling and logging. They need no headless host, so the class
 * works with only a temporary persistent data folder. Some tests replace the static clock or
 * platform kind, which Dispose puts back after each one. Expected digests come from the md5sum
 * command, which must be available where the tests run.
 */
using System.Text;
using VexaEngine;

namespace Hub.Tests.App;

public sealed class UtilTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one writes into its own folder.
    /// </summary>
    readonly TempPersistentData data = new();

    public void Dispose()
    {
        // Both settings are static; without this a frozen clock or a foreign platform would carry
        // over into later tests.
        Util.Clock = () => DateTimeOffset.UtcNow;
        AppPaths.PlatformKind = PlatformKind.Desktop;
        data.Dispose();
    }

    /// <summary>
    /// A tick is 100 ns, so 10,000 make a millisecond: 14,999 ticks are 1.4999 ms and give 1, while
    /// 15,000 are 1.5 ms and give 2. The stamp is therefore rounded, not cut off. The last case
    /// shows that a large value is not written with an exponent.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(14_999L, "1")]
    [InlineData(15_000L, "2")]
    [InlineData(17_668_000_000_000_000L, "1766800000000")]
    public void Time_stamps_are_whole_milliseconds_since_1970_in_plain_digits(long ticksSinceEpoch, string expected)
    {
        Util.Clock = () => DateTimeOffset.UnixEpoch.AddTicks(ticksSinceEpoch);
        Assert.Equal(expected, Util.GetTimeString());
    }

    [Fact]
    public void Time_stamps_follow_the_real_clock_and_subtract_to_elapsed_milliseconds()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        string stamp = Util.GetTimeString();
        // ToUnixTimeMilliseconds cuts off the fraction while the stamp rounds, so the stamp may be
        // one millisecond ahead of it.
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1;
        Assert.Matches("^[0-9]+$", stamp);
        Assert.InRange(long.Parse(stamp), before, after);

        var t = new DateTimeOffset(2026, 12, 22, 10, 0, 0, TimeSpan.FromHours(5));
        Util.Clock = () => t;
        long first = long.Parse(Util.GetTimeString());
        Util.Clock = () => t.AddSeconds(1);
        Assert.Equal(1000, long.Parse(Util.GetTimeString()) - first);
    }

    /// <summary>
    /// Only the last underscore counts, so user_12_345 gives 345. Text without one comes back
    /// whole, and a trailing one leaves an empty string.
    /// </summary>
    [Theory]
    [InlineData("user_12_345", "345")]
    [InlineData("plain", "plain")]
    [InlineData("ends_", "")]
    [InlineData("_x", "x")]
    [InlineData("", "")]
    public void Uid_keeps_what_follows_the_last_underscore(string uid, string expected)
        => Assert.Equal(expected, Util.Uid(uid));

    [Fact]
    public void GUID_is_fresh_lower_case_8_4_4_4_12()
    {
        var a = Util.GUID();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a);
        Assert.NotEqual(a, Util.GUID());
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties: 12.5 hundredths go to the even
    /// 12 and 37.5 to the even 38.
    /// </summary>
    [Theory]
    [InlineData(0.125, 0.12f)]
    [InlineData(0.375, 0.38f)]
    [InlineData(-0.125, -0.12f)]
    [InlineData(3.14159, 3.14f)]
    [InlineData(2.5, 2.5f)]
    [InlineData(1.999, 2f)]
    public void Float_rounds_to_two_decimals_half_to_even(double value, float expected)
    {
        Assert.Equal(expected, Util.Float(value));
        Assert.Equal(expected, Util.Float((float)value));
    }

    /// <summary>
    /// The parameter is an object so that doubles, whole numbers and text share one test. Text may
    /// hold a fraction: "2.5" is parsed and then rounded to the even 2, as the double is.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData(7.49, 7)]
    [InlineData("2.5", 2)]
    [InlineData("-13", -13)]
    [InlineData(9, 9)]
    public void Int_rounds_half_to_even_and_reads_numeric_text(object value, int expected)
    {
        Assert.Equal(expected, Util.Int(value));
        Assert.Equal((long)expected, Util.Long(value));
    }

    [Fact]
    public void Int_and_Long_refuse_what_does_not_fit_or_is_not_a_number()
    {
        Assert.Equal(10_000_000_000L, Util.Long(1e10));
        // Passing the text through a double would turn long.MaxValue into 2^63, which no longer
        // fits, so it has to be read exactly.
        Assert.Equal(long.MaxValue, Util.Long(long.MaxValue.ToString()));
        Assert.Throws<OverflowException>(() => Util.Int(1e10));
        // NaN has to raise an overflow instead of turning into some number.
        Assert.Throws<OverflowException>(() => Util.Long(double.NaN));
        Assert.Throws<FormatException>(() => Util.Int("seven"));
    }

    [Fact]
    public void Random_numbers_stay_in_their_ranges()
    {
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound of RandomInt is exclusive, so 3 to 5 yields only 3 or 4; the float
            // form may touch both ends.
            Assert.InRange(Util.RandomInt(3, 5), 3, 4);
            Assert.InRange(Util.Random(-1f, 1f), -1f, 1f);
        }
        Assert.Equal(2f, Util.Random(2f, 2f));
        // With 200 draws from 0 and 1, missing either value by chance is practically impossible,
        // so a count of 2 shows that both are reachable.
        var seen = Enumerable.Range(0, 200).Select(_ => Util.RandomInt(0, 2)).Distinct().Count();
        Assert.Equal(2, seen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("héllo 世界\n")]
    public void md5_and_md5file_agree_with_md5sum(string text)
    {
        var path = Path.Combine(data.Dir, "digest.txt");
        // The raw UTF-8 bytes are written without a byte order mark, so one expected digest serves
        // both the file and the string, which must be hashed as UTF-8.
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
        // md5sum prints the digest, then spaces and the file name, so the part before the first
        // space is the digest.
        string expected = Tool.Run("md5sum", path).Split(' ')[0];

        Assert.Matches("^[0-9a-f]{32}$", expected);
        Assert.Equal(expected, Util.md5(text));
        Assert.Equal(expected, Util.md5file(path));
    }

    [Fact]
    public void md5file_reads_a_large_binary_file_whole_and_closes_it()
    {
        var path = Path.Combine(data.Dir, "big.bin");
        // The odd 17 bytes make 3,145,745 in all, not a multiple of any usual buffer size, so a
        // reader that mishandles a short last block gets a wrong digest.
        var bytes = new byte[3 * 1024 * 1024 + 17];
        new Random(5).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        Assert.Equal(Tool.Run("md5sum", path).Split(' ')[0], Util.md5file(path));
        // An exclusive open fails while any other handle to the file is still open.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
    }

    [Fact]
    public void md5file_of_a_missing_file_logs_and_returns_empty_text()
    {
        using var log = Log.Capture();
        Assert.Equal("", Util.md5file(Path.Combine(data.Dir, "missing.bin")));
        var line = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("md5file() fail, error:", line);
        Assert.Contains("missing.bin", line);
    }

    [Theory]
    [InlineData(PlatformKind.Desktop, false, false, false, false)]
    [InlineData(PlatformKind.Android, true, true, false, false)]
    [InlineData(PlatformKind.IPhone, true, false, true, false)]
    [InlineData(PlatformKind.Editor, false, false, false, true)]
    public void Platform_tests_follow_the_platform_kind(PlatformKind kind, bool mobile, bool android, bool ios, bool editor)
    {
        AppPaths.PlatformKind = kind;
        Assert.Equal(mobile, Util.IsMobile());
        Assert.Equal(android, Util.IsAndroid());
        Assert.Equal(ios, Util.IsIOS());
        Assert.Equal(editor, Util.IsEditor());
        Assert.True(Util.CheckEnvironment());
        Assert.Equal(0, Util.CheckRuntimeFile());
    }

    /// <summary>
    /// Attribute arguments must be constants and the data folder's name is random, so the paths
    /// carry placeholders that Fill replaces. Desktop and editor resolve to the packaged assets,
    /// Android and iPhone to the persistent folder.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Desktop, "{packaged}/", "/app/", "file://{packaged}/")]
    [InlineData(PlatformKind.Editor, "{packaged}/", "/app/", "file://{packaged}/")]
    [InlineData(PlatformKind.Android, "{persistent}/", "jar:file:///app!/assets/", "file:///{persistent}/")]
    [InlineData(PlatformKind.IPhone, "{persistent}/", "/app/Raw/", "file:///{persistent}/")]
    public void Paths_depend_on_the_platform(PlatformKind kind, string dataPath, string contentPath, string relativePath)
    {
        AppPaths.PlatformKind = kind;
        AppPaths.PackagedAssets = "/app/StreamingAssets";
        string Fill(string s) => s.Replace("{packaged}", "/app/StreamingAssets").Replace("{persistent}", data.Dir);

        Assert.Equal(Fill(dataPath), Util.DataPath);
        Assert.Equal(contentPath, Util.AppContentPath());
        Assert.Equal(Fill(relativePath), Util.GetRelativePath());
    }

    [Fact]
    public void WriteBytes_creates_the_folder_and_replaces_the_file()
    {
        var path = Path.Combine(data.Dir, "a", "b", "c.bin");
        Util.WriteBytes(path, new byte[] { 1, 2, 3, 4 });
        // The second write is shorter on purpose: overwriting without truncating would leave 9, 2,
        // 3, 4.
        Util.WriteBytes(path, new byte[] { 9 });
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));

        Assert.True(Util.HaveDirectory(Path.Combine(data.Dir, "a", "b")));
        Util.DeleteFile(path);
        Assert.False(File.Exists(path));
        // Folder a still contains b, so the delete has to be recursive to succeed.
        Util.DeleteDirectory(Path.Combine(data.Dir, "a"), true);
        Assert.False(Util.HaveDirectory(Path.Combine(data.Dir, "a")));
    }

    [Fact]
    public void GetFileText_reads_utf8()
    {
        var path = Path.Combine(data.Dir, "t.txt");
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("进度 100%"));
        Assert.Equal("进度 100%", Util.GetFileText(path));
    }

    [Fact]
    public void Log_helpers_write_at_their_level()
    {
        using var log = Log.Capture();
        Util.Log("i");
        Util.LogWarning("w");
        Util.LogError("e");
        // The whole list is compared, so an extra entry or a changed order fails as well.
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, "i"), new LogEntry(LogLevel.Warning, "w"), new LogEntry(LogLevel.Error, "e") }, log.Entries);
    }
}
