/*
 * Builds small wav files in memory, then loads them through a packed bundle, through a template
 * field and through the Resources folder. The constructor registers the audio decoders and points
 * Resources at a temporary folder, and Dispose undoes the root before the base class unloads the
 * bundles. Damaged or missing sounds must come back as null, with damage also logged.
 */
using System.Buffers.Binary;

namespace VexaEngine.Tests.Bundles;

/// <summary>Sound assets from bundles, templates and the built-in store, decoded to audio clips.</summary>
public sealed class AudioAssetTests : BundleTest
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("vexa-resources-audio-");

    public AudioAssetTests()
    {
        // Without the decoders a sound entry could not be asked for as an AudioClip, so this runs
        // before any test body.
        AudioAssets.RegisterDecoders();
        Resources.Root = root.FullName;
    }

    public override void Dispose()
    {
        // Resources.Root is static, so it is reset before the folder it points to is deleted;
        // otherwise later tests would look in a folder that is gone.
        Resources.ResetRoot();
        root.Delete(true);
        base.Dispose();
    }

    /// <summary>16-bit mono PCM at 8 kHz.</summary>
    static byte[] Wav(int frames)
    {
        // 44 header bytes, then two bytes a frame: 800 frames make 1644 bytes, and the RIFF size
        // field holds 1636, the length without its first 8 bytes.
        var b = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 8000);
        // Bytes per second, which must agree with the other fields: 8000 frames x 1 channel x 2
        // bytes.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), frames * 2);
        // A rising ramp. From frame 886 on, i * 37 passes 32767 (886 x 37 = 32782) and the cast
        // wraps it to a negative sample, which is still valid PCM.
        for (int i = 0; i < frames; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)(i * 37));
        return b;
    }

    [Fact]
    public void Sound_assets_load_as_clips_and_fill_template_fields()
    {
        var w = new BundleWriter("sfx.vexa3d");
        w.Add("click.wav", AssetKind.AudioClip, Wav(800));
        w.Add("Button.template.json", AssetKind.Template, Utf8("""
            { "root": { "name": "Button", "components": [ { "type": "TemplateSound", "fields": { "clip": { "asset": "click" } } } ] } }
            """));
        var b = AssetBundle.LoadFromMemory(w.ToArray())!;
        var clip = b.LoadAsset<AudioClip>("click")!;
        Assert.Equal((1, 8000, 800L), (clip.Channels, clip.Frequency, clip.Frames));
        Assert.Equal("click.wav", clip.Name);
        var sound = b.LoadAsset<ObjectTemplate>("Button")!.Instantiate().GetComponent<TemplateSound>()!;
        // The template names the clip without its extension, yet its field gets the same instance
        // as the direct load, so both go through one cached asset.
        Assert.Same(clip, sound.clip);
        Assert.Equal(["click.wav"], b.LoadAllAssets<AudioClip>().Select(c => c.Name));
    }

    [Fact]
    public void Damaged_sound_bytes_are_a_logged_error_naming_the_asset()
    {
        var w = new BundleWriter("sfx.vexa3d");
        w.Add("broken.wav", AssetKind.AudioClip, Utf8("not a sound at all"));
        Assert.Null(AssetBundle.LoadFromMemory(w.ToArray(), "sfx.vexa3d")!.LoadAsset<AudioClip>("broken.wav"));
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("bundle 'sfx.vexa3d': asset 'broken.wav' cannot be decoded as AudioClip"));
    }

    [Fact]
    public void The_built_in_store_hands_out_clips_by_path()
    {
        Directory.CreateDirectory(Path.Combine(root.FullName, "sounds"));
        File.WriteAllBytes(Path.Combine(root.FullName, "sounds/bgm.wav"), Wav(1600));
        var clip = Resources.Load<AudioClip>("sounds/bgm")!;
        // 1600 frames at 8000 Hz last 0.2 s, compared to three decimals because the length is a
        // float.
        Assert.Equal(0.2f, clip.Length, 3);
        // Paths with and without the extension reach one cached clip.
        Assert.Same(clip, Resources.Load<AudioClip>("sounds/bgm.wav"));
        Assert.Null(Resources.Load<AudioClip>("sounds/none"));
    }
}
