/*
 * Turns a request for a built-in resource into engine objects and stores them on the request's
 * asset. LoadBuiltIn branches on the asset's type and ends either with Succeeded set or with Fail
 * and a reason. Single pictures and sounds are looked up first as a finished Texture2D or
 * AudioClip, then as an EncodedAsset whose bytes go through the decoders that the file locations
 * also use. LoadBuiltInTexture reports a miss as null and BuiltInSprites as an empty dictionary,
 * and LoadBuiltIn turns either into the failure.
 */
using VexaEngine.Lua;
using System.Collections;
using System.Numerics;
using VexaEngine;

namespace KivoUtils;

// Loading from the engine's built-in resource store, by resource name.
public partial class ResManager
{
    IEnumerator LoadBuiltIn(Load load)
    {
        var asset = load.Asset;
        switch (asset.type)
        {
            case AssetType.Sprite:
            case AssetType.Texture2D:
            {
                Texture2D? texture = null;
                // An iterator cannot have out parameters, so the nested load hands its texture
                // back through the callback; the null check below relies on that load having run
                // to its end.
                yield return LoadBuiltInTexture(asset, t => texture = t);
                if (texture is null) { load.Fail("no such picture in the built-in store"); yield break; }
                if (asset.type == AssetType.Sprite)
                {
                    var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, 1, asset.meshType);
                    sprite.Name = texture.Name;
                    asset.sprite = sprite;
                }
                asset.texture = texture;
                load.Succeeded = true;
                break;
            }
            case AssetType.Text:
            case AssetType.Bytes:
            {
                var op = Resources.LoadAsync(asset.url, typeof(TextAsset));
                yield return op;
                if (op.Asset is not TextAsset text) { load.Fail("no such resource in the built-in store"); yield break; }
                if (asset.type == AssetType.Text) asset.text = text.Text;
                else asset.bytes = text.Bytes.ToArray();
                load.Succeeded = true;
                break;
            }
            case AssetType.Sprites:
            {
                // Runs without a yield, so the whole folder is loaded and decoded in one step.
                // asset.texture stays unset: the sprites can lie over different pictures, and
                // DisposeAsset reaches those through the sprites.
                var sprites = BuiltInSprites(asset);
                if (sprites.Count == 0) { load.Fail("no sprites under that name in the built-in store"); yield break; }
                asset.sprites = sprites;
                load.Succeeded = true;
                break;
            }
            case AssetType.AudioClip:
            {
                var op = Resources.LoadAsync(asset.url, typeof(AudioClip));
                yield return op;
                if (op.Asset is AudioClip ready) { asset.audioClip = ready; load.Succeeded = true; break; }
                var raw = Resources.LoadAsync(asset.url, typeof(EncodedAsset));
                yield return raw;
                // Checking Kind keeps an encoded picture of the same name away from the sound
                // decoder.
                if (raw.Asset is not EncodedAsset { Kind: AssetKind.AudioClip } encoded) { load.Fail("no such sound in the built-in store"); yield break; }
                var clip = DecodeClip(encoded.Bytes.ToArray(), false, asset.url, out var error);
                // Unloaded before the result is tested, so the encoded asset is let go when
                // decoding fails too.
                Resources.UnloadAsset(encoded);
                if (clip is null) { load.Fail(error); yield break; }
                asset.audioClip = clip;
                load.Succeeded = true;
                break;
            }
            default:
                // Scripts store the type as a number, so a value outside the enum, such as 6, ends
                // here as a failed load.
                load.Fail("cannot be made into " + asset.type);
                break;
        }
    }

    // The store keeps pictures as their encoded bytes; they are decoded here and the bytes let go.
    IEnumerator LoadBuiltInTexture(Asset asset, Action<Texture2D?> got)
    {
        var op = Resources.LoadAsync(asset.url, typeof(Texture2D));
        yield return op;
        if (op.Asset is Texture2D ready) { got(ready); yield break; }
        var raw = Resources.LoadAsync(asset.url, typeof(EncodedAsset));
        yield return raw;
        if (raw.Asset is not EncodedAsset { Kind: AssetKind.Texture } encoded) { got(null); yield break; }
        var texture = DecodeTexture(encoded.Bytes.ToArray(), false, asset.textureReadonly, NameOf(asset.url), out _);
        Resources.UnloadAsset(encoded);
        got(texture);
    }

    // Every picture of the store folder of that name, as a sprite named after its file.
    Dictionary<string, Sprite> BuiltInSprites(Asset asset)
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // With the engine's picture decoders registered (the player does), sprites come named with their extension.
        foreach (var s in Resources.LoadAll<Sprite>(asset.url))
        {
            s.Name = Path.GetFileNameWithoutExtension(s.Name);
            // Names lose their extension, so icon.png and icon.jpg both become "icon" and the
            // later one replaces the earlier.
            sprites[s.Name] = s;
        }
        // Encoded pictures are looked at only when no ready sprite was found, so the two kinds
        // never mix in one result.
        if (sprites.Count > 0) return sprites;
        foreach (var encoded in Resources.LoadAll<EncodedAsset>(asset.url))
        {
            if (encoded.Kind != AssetKind.Texture) continue;
            var name = Path.GetFileNameWithoutExtension(encoded.Name);
            var texture = DecodeTexture(encoded.Bytes.ToArray(), false, asset.textureReadonly, name, out _);
            Resources.UnloadAsset(encoded);
            // A picture that cannot be decoded is left out instead of failing the folder; the load
            // fails only if the dictionary ends up empty.
            if (texture is null) continue;
            var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, 1, asset.meshType);
            sprite.Name = name;
            sprites[name] = sprite;
        }
        return sprites;
    }
}
