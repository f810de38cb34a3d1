namespace VexaEngine;

/// <summary>Lets bundles and the built-in store hand out sound assets as decoded <see cref="AudioClip"/>s.</summary>
public static class AudioAssets
{
    static int registered;

    /// <summary>Safe to call more than once.</summary>
    public static void RegisterDecoders()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        AssetDecoders.Register(AssetKind.AudioClip, typeof(AudioClip), (name, bytes) => AudioClip.Decode(bytes, name));
    }
}
