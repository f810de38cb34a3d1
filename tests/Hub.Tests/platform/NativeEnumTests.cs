/*
 * Pins the number behind each enum name the scripts share with the native side. Names are parsed
 * from text at run time, so a renamed member fails its row just as a renumbered one does, and the
 * build does not catch either. Two further tests cover what single rows cannot: the full set of
 * permission bits and a number that must stay unused.
 */
namespace Hub.Tests.Platform;

/// <summary>The numbers the native side and the scripts agree on, name by name.</summary>
public sealed class NativeEnumTests
{
    /// <summary>
    /// Each flag is a single bit, double the one before, so several permissions can be combined in
    /// one value.
    /// </summary>
    [Theory]
    [InlineData("kReadCalendar", 1L)]
    [InlineData("kWriteCalendar", 2L)]
    [InlineData("kCamera", 4L)]
    [InlineData("kReadContacts", 8L)]
    [InlineData("kWriteContacts", 16L)]
    [InlineData("kGetAccounts", 32L)]
    [InlineData("kAccessFineLocation", 64L)]
    [InlineData("kAccessCoraseLocation", 128L)]
    [InlineData("kRecordAudio", 256L)]
    [InlineData("kReadPhoneState", 512L)]
    [InlineData("kCallPhone", 1024L)]
    [InlineData("kReadCallLog", 2048L)]
    [InlineData("kWriteCallLog", 4096L)]
    [InlineData("kAddVoicemail", 8192L)]
    [InlineData("kUseSIP", 16384L)]
    [InlineData("kProcessOutgoingCalls", 32768L)]
    [InlineData("kBodySensors", 65536L)]
    [InlineData("kSendSMS", 131072L)]
    [InlineData("kReadSMS", 262144L)]
    [InlineData("kReceiveSMS", 524288L)]
    [InlineData("kReceiveWapPush", 1048576L)]
    [InlineData("kReceiveMMS", 2097152L)]
    [InlineData("kReadExternalStorage", 4194304L)]
    [InlineData("kWriteExternalStorage", 8388608L)]
    public void Permission_flags(string name, long value)
    {
        Assert.Equal(value, (long)Enum.Parse<PERMISSION>(name));
    }

    [Fact]
    public void Permissions_are_exactly_the_24_low_bits()
    {
        Assert.Equal(24, Enum.GetValues<PERMISSION>().Length);
        // All flags together must give 16,777,215, which is 24 ones in binary. With the count
        // above, this catches a flag added without a row here.
        Assert.Equal((1L << 24) - 1, Enum.GetValues<PERMISSION>().Aggregate(0L, (all, p) => all | (long)p));
    }

    [Theory]
    [InlineData("AdTypeBannerAds", 2720)]
    [InlineData("AdTypeInterstitialAds", 2722)]
    [InlineData("AdTypeCrossPromoAds", 2723)]
    [InlineData("AdTypeRewardedAds", 2724)]
    [InlineData("AdTypeNativeAds", 2725)]
    [InlineData("AdTypeNone", -1)]
    public void Ad_types(string name, int value) => Assert.Equal(value, (int)Enum.Parse<AdType>(name));

    /// <summary>
    /// Parsing names cannot show that a number is absent, so the gap between 2720 and 2722 is
    /// checked by value.
    /// </summary>
    [Fact]
    public void There_is_no_ad_type_2721() => Assert.False(Enum.IsDefined(typeof(AdType), 2721));

    /// <summary>
    /// The positions run row by row from 160: three for each row down, one for each column across.
    /// kLayoutCenterRight is 160 + 3 + 2 = 165.
    /// </summary>
    [Theory]
    [InlineData("kLayoutTopLeft", 160)]
    [InlineData("kLayoutTopCenter", 161)]
    [InlineData("kLayoutTopRight", 162)]
    [InlineData("kLayoutCenterLeft", 163)]
    [InlineData("kLayoutCenter", 164)]
    [InlineData("kLayoutCenterRight", 165)]
    [InlineData("kLayoutBottomLeft", 166)]
    [InlineData("kLayoutBottomCenter", 167)]
    [InlineData("kLayoutBottomRight", 168)]
    public void Banner_positions(string name, int value) => Assert.Equal(value, (int)Enum.Parse<BannerAdPosition>(name));

    [Theory]
    [InlineData("MGAT_NORMAL", 0)]
    [InlineData("MGAT_BOUNCE", 1)]
    [InlineData("MGAT_EXPAND", 2)]
    public void More_games_animations(string name, int value) => Assert.Equal(value, (int)Enum.Parse<MoreGameAnimationType>(name));
}
