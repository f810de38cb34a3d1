/*
 * Checks how PlayerOptions.Parse turns command line arguments into settings, and that arguments it
 * cannot accept end in an ArgumentException whose message names the problem. Parsing alone is
 * tested, with no player started.
 */
using Hub.Desktop;

namespace Hub.Tests.Desktop;

public class PlayerOptionsTests
{
    [Fact]
    public void Options_parse_into_their_settings()
    {
        // Two values come back changed: the server address gains a closing slash, and the relative
        // data folder becomes a full path based on the current directory.
        var o = PlayerOptions.Parse(new[] { "--headless", "--frames", "12", "--server", "http://127.0.0.1:8080", "--data-dir", "rel", "--quit-after-launch" });
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal("http://127.0.0.1:8080/", o.Server);
        Assert.Equal(Path.GetFullPath("rel"), o.DataDir);
        Assert.True(o.QuitAfterLaunch);
        Assert.False(PlayerOptions.Parse(Array.Empty<string>()).Headless);
        Assert.Equal((640, 480), (PlayerOptions.Parse(new[] { "--size", "640x480" }).Width, PlayerOptions.Parse(new[] { "--size", "640x480" }).Height));
        // The two screenshot options are given together because a time without a file is refused,
        // as a row below shows. The time may be a fraction.
        var shot = PlayerOptions.Parse(new[] { "--screenshot", "s.png", "--screenshot-at", "2.5", "--empty-scene", "--timings" });
        Assert.Equal((Path.GetFullPath("s.png"), 2.5), (shot.Screenshot, shot.ScreenshotAt));
        Assert.True(shot.EmptyScene && shot.Timings);
    }

    /// <summary>
    /// Each row is a whole command line and a part of the expected message. Some rows test a value
    /// alone, such as 'x' or 0 for --frames, others a combination, such as --headless with
    /// --screenshot. The last row relies on /proc/version being an existing file, so it expects
    /// Linux.
    /// </summary>
    [Theory]
    [InlineData("--nope", "unknown option '--nope'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames x", "needs a positive whole number, not 'x'")]
    [InlineData("--frames 0", "needs a positive whole number, not '0'")]
    [InlineData("--server ftp://a", "--server needs an http(s) address")]
    [InlineData("--size 10", "--size needs WxH, not '10'")]
    [InlineData("--size 0x5", "--size needs WxH")]
    [InlineData("--screenshot a.png --screenshot-at soon", "--screenshot-at needs a number of seconds, not 'soon'")]
    [InlineData("--screenshot a.png --screenshot-at -1", "--screenshot-at needs a number of seconds, not '-1'")]
    [InlineData("--screenshot-at 2", "--screenshot-at needs --screenshot FILE")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--packaged /no/such/folder", "--packaged needs an existing folder, not '/no/such/folder'")]
    [InlineData("--data-dir /proc/version", "--data-dir needs a folder, but /proc/version is a file")]
    public void Bad_options_say_what_is_wrong(string line, string message)
    {
        // The line is cut at every space, so an argument in a row cannot itself contain one:
        // "--frames 0" becomes the two arguments "--frames" and "0".
        var e = Assert.Throws<ArgumentException>(() => PlayerOptions.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }
}
