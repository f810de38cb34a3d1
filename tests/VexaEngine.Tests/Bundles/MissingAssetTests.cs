/*
 * Asks a sample bundle for a missing image through each of four load methods and expects null plus
 * one warning. The Theory passes a word for the method, and Load turns it into the call.
 */
namespace VexaEngine.Tests.Bundles;

/// <summary>A script that asks a bundle for an asset by name is told when there is none.</summary>
public class MissingAssetTests : BundleTest
{
    public static TheoryData<string> Loads => new() { "asset", "sprite", "clip", "texture" };

    /// <summary>
    /// The last arm catches whatever is not listed, so a new word in Loads needs its own arm or it
    /// will test LoadTexture.
    /// </summary>
    static object? Load(AssetBundle b, string how, string name) => how switch
    {
        "asset" => b.LoadAsset(name),
        "sprite" => b.LoadSprite(name),
        "clip" => b.LoadAudioClip(name),
        _ => b.LoadTexture(name),
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_missing_asset_gives_nil_and_a_warning_naming_the_bundle_and_the_asset(string how)
    {
        var bundle = AssetBundle.LoadFromMemory(Sample(), "pkg/sample.vexa3d")!;
        Assert.Null(Load(bundle, how, "icons/moon.png"));
        // Exactly one warning is allowed, so a typed loader that goes through another must not
        // report the miss twice.
        var warning = Assert.Single(Logs.Messages(LogLevel.Warning));
        Assert.Contains("pkg/sample.vexa3d", warning);
        Assert.Contains("'icons/moon.png'", warning);
    }

    [Fact]
    public void An_asset_that_is_there_loads_without_a_word()
    {
        var bundle = AssetBundle.LoadFromMemory(Sample(), "pkg/sample.vexa3d")!;
        Assert.NotNull(bundle.LoadAsset("notes/readme.txt"));
        Assert.Empty(Logs.Messages(LogLevel.Warning));
    }
}
