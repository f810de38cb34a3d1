using VexaEngine.Lua;
using VexaEngine;

namespace KivoUtils;

// Releasing loaded assets, one or all.
public partial class ResManager
{
    /// <summary>Frees the engine objects of the asset and forgets its key, for every holder of it.</summary>
    [LuaMember]
    public void DisposeAsset(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset.path == AssetPath.Resources)
        {
            Resources.UnloadAsset(asset.sprite);
            Resources.UnloadAsset(asset.texture);
            // Store sprites of a folder are made here, each over its own picture.
            foreach (var s in asset.sprites?.Values ?? Enumerable.Empty<Sprite>()) Resources.UnloadAsset(s.Texture);
            asset.sprites = null;
            Resources.UnloadAsset(asset.audioClip);
        }
        else
        {
            // Temporary-cache assets were made by this manager too, so they are freed like the others.
            // Sprites hold no device memory of their own; atlas frames share the asset's texture.
            asset.sprites = null;
            asset.texture?.Dispose();
            // A decoded clip holds only its samples, which go with the last reference to it.
        }
        asset.text = null;
        asset.bytes = null;
        m_LoadedKV.Remove(asset.Key);
        Log.Info("ResManager>>>>> Dispose Asset:" + asset.url);
    }

    /// <summary>Releases the loaded asset of this url and location, if any.</summary>
    [LuaMember]
    public void DisposeAsset(string url, AssetPath path = AssetPath.StreamingAssets)
    {
        if (GetAsset(url, path) is { } asset) DisposeAsset(asset);
    }

    /// <summary>Releases the first loaded asset that holds the texture.</summary>
    [LuaMember]
    public void DisposeAsset(Texture2D? texture)
    {
        if (texture is null) return;
        if (m_LoadedKV.Values.FirstOrDefault(a => ReferenceEquals(a.texture, texture)) is { } asset) DisposeAsset(asset);
    }

    /// <summary>Releases the loaded asset that holds the sprite's texture, if any.</summary>
    [LuaMember]
    public void DisposeAsset(Sprite? sprite)
    {
        if (sprite?.Texture is Texture2D texture) DisposeAsset(texture);
    }

    /// <summary>
    /// Stops every load in progress (none of them calls back), releases every loaded asset that is not
    /// cached (all of them with <paramref name="containCache"/>) and forgets in-flight and failed keys.
    /// </summary>
    [LuaMember]
    public void DisposeAll(bool containCache = false)
    {
        StopAllTasks();
        foreach (var r in _requests.ToList()) Release(r);
        _generation++;
        m_CurrentCount = 0;
        foreach (var asset in m_LoadedKV.Values.Where(a => containCache || !a.cached).ToList()) DisposeAsset(asset);
        m_LoadingAssets.Clear();
        m_LoadFailedKV.Clear();
    }
}
