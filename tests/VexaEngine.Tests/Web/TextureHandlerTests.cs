namespace VexaEngine.Tests.Web;

public class TextureHandlerTests : EngineTest
{
    readonly string dir = Directory.CreateTempSubdirectory("vexa-tex-").FullName;

    public override void Dispose()
    {
        Directory.Delete(dir, true);
        base.Dispose();
    }

    string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return "file://" + path;
    }

    [Fact]
    public void A_picture_response_becomes_a_texture_with_its_pixels()
    {
        // The four pixels differ, and one has alpha 128, so swapped channels, flipped rows or lost
        // transparency would show in the comparison.
        var source = Texture2D.FromPixels(2, 2, new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 128) });
        var handler = new TextureHandler("tile");
        using var r = WebRequest.Get(Write("tile.png", source.EncodePng()), handler).Send();
        Pump.UntilDone(r);
        Assert.False(r.IsError, r.ErrorText);
        var t = handler.Texture!;
        Assert.Equal(("tile", 2, 2), (t.Name, t.Width, t.Height));
        Assert.Equal(source.GetPixelData(), t.GetPixelData());
    }

    [Fact]
    public void Bytes_that_are_no_picture_fail_the_request()
    {
        var handler = new TextureHandler();
        using var r = WebRequest.Get(Write("broken.png", "not a picture"u8.ToArray()), handler).Send();
        Pump.UntilDone(r);
        Assert.True(r.IsError);
        Assert.Null(handler.Texture);
        Assert.Contains("cannot decode image", r.ErrorText);
    }
}
