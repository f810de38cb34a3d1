using Hub.Packages;
using VexaEngine;

namespace Hub.Tests.Packages;

public sealed class AddressTests : PackageTest
{
    readonly AppUpdateAndDownloader m;

    public AddressTests() { m = AppUpdateAndDownloader.Instance; }

    /// <summary>
    /// Runs after each test, even a failed one, so a changed platform does not reach the next test.
    /// </summary>
    public override void Dispose()
    {
        AppPaths.PlatformKind = PlatformKind.Desktop;
        base.Dispose();
    }

    /// <summary>
    /// Android with debug on, an identifier ending in ".hw" and version 7 gives
    /// "android/test/huawei-7/". Desktop shares the "ios" root with iPhone, and neither puts
    /// anything in front of the version.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Android, true, "com.qez.mainapp.hw", 7, "android/test/huawei-7/")]
    [InlineData(PlatformKind.Android, false, "com.qez.mainapp.hw", 12, "android/production/huawei-12/")]
    [InlineData(PlatformKind.Desktop, false, "com.qez.mainapp", 3, "ios/production/3/")]
    [InlineData(PlatformKind.IPhone, true, "com.qez.hwx", 1, "ios/test/1/")]
    public void The_remote_root_names_platform_branch_build_and_version(PlatformKind platform, bool debug, string id, int version, string expected)
    {
        AppPaths.PlatformKind = platform;
        AppConst.DebugMode = debug;
        PackageServices.ApplicationIdentifier = id;
        Assert.Equal(expected, m.GetResRootPath(version));
    }

    [Fact]
    public void Addresses_append_the_suffix_and_a_cache_buster_the_way_each_kind_wants()
    {
        m.UseServer(new AppUpdateAndDownloader.ConfigUrls("http://h/", "/", "k=1"));
        Assert.Equal("http://h/ios/test/3/g.zip?k=1", m.ArchiveUrl("g.zip", 3));
        Assert.Equal("http://h/ios/test/3/g.zip.txt?k=1", m.ZipMetaUrl("g.zip", 3));
        // A listed file carries its digest as the ran value, so its address changes only when its
        // content does. The list itself gets a time stamp, so it is requested anew each second.
        Assert.Equal("http://h/ios/test/3/g/a.lua?k=1&ran=abc", m.ListedFileUrl("g/a.lua", "abc", 3));
        Assert.Matches(@"^http://h/ios/test/3/g\.txt\?k=1&ran=\d{14}$", m.FileListUrl("g", 3));
    }

    /// <summary>
    /// The hours 2 and 14 tell a 24-hour clock from a 12-hour one, and the rows with month 04 and
    /// minute 03 show that the two are not mixed up.
    /// </summary>
    [Theory]
    // Twelve hours apart, a month apart, a minute apart: every stamp differs from the others.
    [InlineData(2026, 3, 5, 2, 7, 9, "20260305020709")]
    [InlineData(2026, 3, 5, 14, 7, 9, "20260305140709")]
    [InlineData(2026, 4, 5, 14, 7, 9, "20260405140709")]
    [InlineData(2026, 4, 5, 14, 3, 9, "20260405140309")]
    [InlineData(2026, 12, 31, 23, 59, 59, "20261231235959")]
    public void The_file_list_stamp_is_the_local_time_to_the_second(int y, int mo, int d, int h, int mi, int sec, string stamp)
    {
        // The Local kind takes the offset of the machine the test runs on, so the expected stamp
        // holds in any time zone.
        Util.Clock = () => new DateTimeOffset(new DateTime(y, mo, d, h, mi, sec, DateTimeKind.Local));
        try
        {
            m.UseServer(new AppUpdateAndDownloader.ConfigUrls("http://h/", "/", ""));
            Assert.Equal("http://h/ios/test/3/g.txt?ran=" + stamp, m.FileListUrl("g", 3));
        }
        finally { Util.Clock = () => DateTimeOffset.UtcNow; }
    }

    [Fact]
    public void A_slash_stand_in_encodes_the_whole_path_after_the_base_address()
    {
        m.UseServer(new AppUpdateAndDownloader.ConfigUrls("http://h/", "%2F", ""));
        // Slashes in the base address stay as they are. Only the part after it is encoded.
        Assert.Equal("http://h/ios%2Ftest%2F3%2Fg.zip", m.ArchiveUrl("g.zip", 3));
        m.UseServer(new AppUpdateAndDownloader.ConfigUrls("http://h/", "/", ""));
        // Doubled slashes shrink to one.
        Assert.Equal("a/b", m.EncodeURL("a//b"));
        m.UseServer(new AppUpdateAndDownloader.ConfigUrls("http://h/", "", ""));
        Assert.Equal("ab", m.EncodeURL("a/b"));
    }
}
