using System.Numerics;
using Hub.Desktop;
using Change = Hub.Desktop.X11ButtonEvents.Change;

namespace Hub.Tests.Desktop;

/// <summary>Queued button changes played out a frame at a time: nothing that came within one frame is lost.</summary>
public sealed class ButtonChangesTests
{
    static Change D(int b, int x = 0) => new(b, true, x, 0);
    static Change U(int b, int x = 0) => new(b, false, x, 0);

    // Changes that all arrive before one frame's poll ("D0": button 0 down, "U1": button 1 up), and what
    // buttons 0 and 1 show on each frame after ("01": both down, "-": neither).
    [Theory]
    [InlineData("a tap", "D0 U0", "0 - -")]
    [InlineData("a double tap", "D0 U0 D0 U0", "0 - 0 -")]
    [InlineData("a press held on", "D0", "0 0")]
    [InlineData("two buttons move on together", "D0 D1 U0 U1", "01 - -")]
    [InlineData("a right tap inside a held left", "D0 D1 U1", "01 0 0")]
    [InlineData("a button the poll does not read", "D5 D0", "0 0")]
    public void Each_frame_applies_one_change_per_button_in_order(string what, string arrived, string expected)
    {
        var q = new ButtonChanges(3);
        foreach (var c in arrived.Split(' ')) q.Add(c[0] == 'D' ? D(c[1] - '0') : U(c[1] - '0'));
        var frames = expected.Split(' ');
        var seen = frames.Select(_ => { q.Step(); var s = (q.IsDown(0) ? "0" : "") + (q.IsDown(1) ? "1" : ""); return s == "" ? "-" : s; }).ToArray();
        Assert.True(frames.SequenceEqual(seen), $"{what}: {string.Join(" | ", seen)}");
        Assert.Equal(0, q.Waiting);
    }

    [Fact]
    public void A_frame_reports_where_its_change_happened_and_a_quiet_frame_reports_none()
    {
        var q = new ButtonChanges(3);
        q.Add(D(0, x: 40));
        q.Add(U(0, x: 55));
        Assert.Equal(new Vector2(40, 0), q.Step());
        Assert.Equal(new Vector2(55, 0), q.Step());
        Assert.Null(q.Step());
    }
}
