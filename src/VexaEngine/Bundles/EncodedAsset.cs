namespace VexaEngine;

/// <summary>
/// An asset whose engine type decodes it elsewhere (images, sprites, audio, meshes, ...): its stored
/// bytes and the kind the builder tagged them with.
/// </summary>
public sealed class EncodedAsset : AssetObject
{
    byte[] bytes;

    public EncodedAsset(string name, AssetKind kind, byte[] bytes) : base(name)
    {
        Kind = kind;
        this.bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public AssetKind Kind { get; }
    public byte[] Bytes => bytes;

    protected override void OnReleased() => bytes = [];
}
