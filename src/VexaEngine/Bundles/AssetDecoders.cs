namespace VexaEngine;

/// <summary>
/// Turns stored bytes of one asset kind into an engine type (an image into a texture, ...). The areas
/// that own those types register here; without a decoder an asset loads as its stored bytes.
/// </summary>
public static class AssetDecoders
{
    static readonly Dictionary<(AssetKind, Type), Func<string, byte[], object>> Table = new();
    static readonly object Gate = new();

    public static void Register(AssetKind kind, Type type, Func<string, byte[], object> decode)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(decode);
        lock (Gate) Table[(kind, type)] = decode;
    }

    internal static Func<string, byte[], object>? Find(AssetKind kind, Type wanted)
    {
        lock (Gate)
        {
            if (Table.TryGetValue((kind, wanted), out var exact)) return exact;
            foreach (var ((k, t), f) in Table)
                if (k == kind && wanted.IsAssignableFrom(t)) return f;
        }
        return null;
    }
}
