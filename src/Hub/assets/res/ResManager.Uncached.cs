using VexaEngine.Lua;
using System.Collections;
using System.Numerics;
using VexaEngine;

namespace KivoUtils;

// Loaders whose results belong to the caller: nothing is cached or released by the manager.
public partial class ResManager
{
    /// <summary>
    /// Loads a texture from the persistent data folder when an installed copy exists, else from the
    /// packaged assets. <paramref name="isAsyncInIOS"/> has no effect.
    /// </summary>
    [LuaMember]
    public void LoadTexture2DFromStreamingAsset(string url, Action<Texture2D>? onLoaded, bool isAsyncInIOS = true, bool readOnly = true,
        Action<string>? onLoadFailed = null, bool useSearchPath = true)
    {
        ArgumentNullException.ThrowIfNull(url);
        var s = useSearchPath ? searchPath : "";
        var installed = AppPaths.PersistentData + "/" + s + url;
        var address = File.Exists(installed) || File.Exists(installed + ReversedSuffix)
            ? PathUtil.persistentDataPath + s + url
            : PathUtil.streamingAssetPath + s + url;
        StartTask(LoadUncachedTexture(address, readOnly, onLoaded, onLoadFailed));
    }

    /// <summary>Loads a picture as `LoadTexture2DFromStreamingAsset` does and calls onLoaded with a new sprite over it (this pivot, 100 pixels per unit), or onLoadFailed with the address; the sprite and its texture are the caller's to free.</summary>
    [LuaMember]
    public void LoadSpriteFromStreamingAsset(string url, Action<Sprite>? onLoaded, Vector2 pivot, bool isAsyncInIOS = true,
        Action<string>? onLoadFailed = null, bool useSearchPath = true, SpriteMeshType meshType = SpriteMeshType.FullRect)
    {
        LoadTexture2DFromStreamingAsset(url, texture =>
        {
            var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, 100f, 0, meshType);
            sprite.Name = texture.Name;
            onLoaded?.Invoke(sprite);
        }, isAsyncInIOS, readOnly: false, onLoadFailed, useSearchPath);
    }

    IEnumerator LoadUncachedTexture(string address, bool readOnly, Action<Texture2D>? onLoaded, Action<string>? onLoadFailed)
    {
        foreach (var (path, reversed) in Forms(address, textureForm: true))
        {
            var request = Send(path);
            yield return request;
            var data = request.IsError ? null : request.Data;
            Release(request);
            if (data is null) continue;
            var texture = DecodeTexture(data, reversed, readOnly, NameOf(address), out var error);
            if (texture is null)
            {
                Log.Warning("ResManager>>>>> " + path + ": " + error);
                continue;
            }
            texture.WrapMode = WrapMode.Clamp;
            Call(() => onLoaded?.Invoke(texture));
            yield break;
        }
        if (debug) Log.Warning("ResManager>>>>> LoadTexture2DFromStreamingAsset Fail:" + address);
        Call(() => onLoadFailed?.Invoke(address));
    }
}
