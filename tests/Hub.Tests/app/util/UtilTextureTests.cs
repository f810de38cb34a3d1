/*
 * Checks how Util loads pictures, saves textures and supplies the default font, on the headless
 * host from HostTest. The packaged-assets folder is made inside the test's persistent folder, so
 * both sources of a picture are deleted together. Test pictures are single-coloured, and their
 * size and colour tell which file was read.
 */
using VexaEngine;

namespace Hub.Tests.App;

public class UtilTextureTests : HostTest
{
    readonly string packaged;

    public UtilTextureTests()
    {
        packaged = Path.Combine(Data.Dir, "packaged");
        Directory.CreateDirectory(packaged);
        AppPaths.PackagedAssets = packaged;
    }

    static byte[] Png(Color32 c, int w = 3, int h = 2)
    {
        var px = new Color32[w * h];
        Array.Fill(px, c);
        return Texture2D.FromPixels(w, h, px).EncodePng();
    }

    [Fact]
    public void Installed_pictures_win_over_packaged_ones_and_a_missing_one_is_quietly_none()
    {
        File.WriteAllBytes(Path.Combine(packaged, "pic.png"), Png(new Color32(255, 0, 0, 255)));
        var packagedOnly = Util.LoadTexture2D("pic.png", readOnly: false)!;
        Assert.Equal((3, 2, TextureFormat.ARGB32), (packagedOnly.Width, packagedOnly.Height, packagedOnly.Format));
        Assert.Equal(255, packagedOnly.GetPixelData()[0].R);
        // Same name, but blue and 4x4 instead of red and 3x2. The second load must find it, so a
        // picture cached by name from the first load would fail here.
        File.WriteAllBytes(Path.Combine(Data.Dir, "pic.png"), Png(new Color32(0, 0, 255, 255), 4, 4));
        var installed = Util.LoadTexture2D("pic.png", readOnly: false)!;
        Assert.Equal((4, 255), (installed.Width, (int)installed.GetPixelData()[0].B));
        Assert.Null(Util.LoadTexture2D("none.png", true));
        Assert.DoesNotContain(Logs.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_render_texture_saves_as_the_PNG_of_its_pixels()
    {
        var rt = new RenderTexture(8, 4);
        RenderTexture.Active = rt;
        Render.Clear(new Color(0, 1, 0, 1));
        // No target is active when the save runs, so it has to read the texture it is given.
        RenderTexture.Active = null;
        // The folder "out" does not exist yet; saving has to create it.
        var file = Path.Combine(Data.Dir, "out", "shot.png");
        Util.SaveRenderTexture(file, rt);
        var back = Texture2D.FromImageBytes(File.ReadAllBytes(file));
        Assert.Equal((8, 4), (back.Width, back.Height));
        Assert.All(back.GetPixelData(), p => Assert.Equal((0, 255), (p.R, p.G)));
        Assert.Null(Util.RenderTextureToTexture2D(null, new Rect(0, 0, 1, 1)));
        // Saving a null texture must neither throw nor remove the file already there.
        Util.SaveTexture2D(file, null);
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void The_default_font_is_the_installed_face()
    {
        var font = Util.GetDefaultFont();
        Assert.Same(font, Util.GetDefaultFont());
        Assert.IsType<TrueTypeFont>(font);
    }
}
