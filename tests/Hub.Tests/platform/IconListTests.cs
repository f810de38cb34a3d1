/*
 * Checks how getIconsPath turns the native layer's comma-separated text, set as a fixed answer on
 * the fixture, into a list of icons.
 */
using Hub.Platform;

namespace Hub.Tests.Platform;

public sealed class IconListTests : IDisposable
{
    readonly NativeLayerFixture layer = new();

    public void Dispose() => layer.Dispose();

    /// <summary>
    /// Spaces around a name are kept, and ",,," gives an empty list rather than the null that empty
    /// text gives below.
    /// </summary>
    [Theory]
    [InlineData("a.png,,b.png,", "a.png|b.png")]
    [InlineData("/icons/one.png", "/icons/one.png")]
    [InlineData(",,,", "")]
    [InlineData(" a.png , b.png", " a.png | b.png")]
    public void Native_list_splits_at_commas_dropping_empty_pieces(string native, string expected)
    {
        layer.Native.Returns("com.common.android.moregame.MoreGames", "getIconsPathForVxea3D", NativeValue.Of(native));

        var icons = new MoreGameManagerScript().getIconsPath();

        Assert.NotNull(icons);
        Assert.Equal(expected, string.Join("|", icons));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void No_text_gives_no_list(string? native)
    {
        layer.Native.Returns("com.common.android.moregame.MoreGames", "getIconsPathForVxea3D", NativeValue.Of(native));

        Assert.Null(new MoreGameManagerScript().getIconsPath());
    }
}
