using VexaEngine.Lua;
using System.Numerics;
using VexaEngine;
using static KivoUtils.ResManager;

namespace KivoUtils;

/// <summary>
/// Shows a picture loaded at run time by path through the resource manager, on the object's UI
/// image, its sprite renderer or a material: a single picture, or one frame of an atlas.
/// </summary>
[LuaBind]
public class DynamicAsset : Component
{
    [LuaMember]
    public bool autoLoad = false;
    [LuaMember]
    public bool textureReadonly = true;
    [LuaMember]
    public string _url = "";
    string _frameName = "";
    [LuaMember]
    public bool replaceMatTexture = false;
    [LuaMember]
    public Material? material;
    [LuaMember]
    public string nameId = "_MainTex";
    [LuaMember]
    public bool restoreOnDisable = false;
    [LuaMember]
    public Texture? prevTex;
    static (IRenderBackend? Device, Sprite? Sprite) m_TransparentSprite;
    Image? m_Image;
    Asset? _asset;
    [LuaMember]
    public UIHandlerList onInited = new();
    [LuaMember]
    public bool cacheAsset = false;
    [LuaMember]
    public bool autoDisposeAsset = false;
    bool _started;

    /// <summary>The shared fully transparent placeholder (made again only when the render device changes).</summary>
    [LuaMember]
    public static Sprite transparentSprite
    {
        get
        {
            if (m_TransparentSprite.Sprite is null || !ReferenceEquals(m_TransparentSprite.Device, Render.Backend))
            {
                var clear = new Color32(255, 255, 255, 0);
                var texture = Texture2D.FromPixels(2, 2, [clear, clear, clear, clear]);
                texture.Name = "transparent";
                var sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), Vector2.Zero, 100f, 0, SpriteMeshType.FullRect);
                m_TransparentSprite = (Render.Backend, sprite);
            }
            return m_TransparentSprite.Sprite;
        }
    }

    [LuaMember]
    public Asset? asset => _asset;

    Image? TargetImage => m_Image is not null && m_Image != null ? m_Image : m_Image = GetComponent<Image>();

    /// <summary>The picture's path below the resource manager's search path (a leading search path is dropped).</summary>
    [LuaMember]
    public string url
    {
        get => _url = StripSearchPath(_url);
        set
        {
            value ??= "";
            if (value == _url) return;
            _url = StripSearchPath(value);
            if (!_started && autoLoad) return; // the start loads it
            if (_url.Length == 0) RemoveSprite(false);
            else LoadSprite();
        }
    }

    /// <summary>The frame shown from an atlas; changing it shows another frame without a new load.</summary>
    [LuaMember]
    public string frameName
    {
        get => _frameName;
        set
        {
            value ??= "";
            if (value == _frameName) return;
            _frameName = value;
            if (_frameName.Length == 0) RemoveSprite(false);
            else ShowSprite();
        }
    }

    static string StripSearchPath(string url)
    {
        if (!ResManager.IsInited()) return url;
        var prefix = ResManager.Instance.searchPath;
        return !string.IsNullOrEmpty(prefix) && url.StartsWith(prefix, StringComparison.Ordinal) ? url[prefix.Length..] : url;
    }

    [LuaMember]
    public static Asset CreateAsset(string url, bool textureReadonly) => new()
    {
        warpMode = WrapMode.Clamp,
        meshType = SpriteMeshType.FullRect,
        path = AssetPath.StreamingAssets,
        textureReadonly = textureReadonly,
        url = url,
        type = url.LastIndexOf(".xml", StringComparison.Ordinal) > 0 ? AssetType.Sprites : AssetType.Sprite,
    };

    protected override void OnCreated()
    {
        m_Image = GetComponent<Image>();
        if (m_Image is not null && m_Image.Sprite is null) m_Image.Sprite = transparentSprite;
    }

    protected override void OnFirstFrame()
    {
        _started = true;
        if (autoLoad) LoadSprite();
    }

    [LuaMember]
    public virtual void LoadSprite()
    {
        var requested = url;
        if (requested.Length == 0)
        {
            RemoveSprite(false);
            return;
        }
        var manager = ResManager.Instance;
        if (manager.GetAsset(requested, AssetPath.StreamingAssets) is { } loaded)
        {
            Show(loaded);
            return;
        }
        manager.LoadAsset(CreateAsset(requested, textureReadonly), arrived =>
        {
            if (this == null) return; // destroyed while loading
            if (url.Length == 0) { RemoveSprite(false); return; }
            if (requested != url) return; // a newer request wins
            Show(arrived);
        });
    }

    void Show(Asset loaded)
    {
        _asset = loaded;
        if (cacheAsset) loaded.cached = true;
        ShowSprite();
        onInited.Invoke();
    }

    public virtual void ShowSprite()
    {
        if (_asset is null) return;
        if (replaceMatTexture)
        {
            if (material is not null && _asset.texture is not null) material.SetTexture(nameId, _asset.texture);
            return;
        }
        var chosen = ChooseSprite(_asset);
        if (chosen is null) return;
        if (TargetImage is { } image) image.Sprite = chosen;
        else if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = chosen;
    }

    // The named atlas frame when there is one; else the single picture, unless the url names an atlas.
    Sprite? ChooseSprite(Asset a)
    {
        if (a.sprites is not null && _frameName.Length > 0 && a.sprites.TryGetValue(_frameName, out var frame)) return frame;
        if (!_url.ToLowerInvariant().Contains(".xml")) return a.sprite;
        return null;
    }

    [LuaMember]
    public virtual void RemoveSprite(bool disposeAsset)
    {
        if (!replaceMatTexture)
        {
            if (TargetImage is { } image) image.Sprite = transparentSprite;
            else if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = null;
        }
        else if (material is not null && restoreOnDisable) material.SetTexture(nameId, prevTex);

        if (disposeAsset && _asset is not null && ResManager.IsInited())
        {
            ResManager.Instance.DisposeAsset(_asset);
            _asset = null;
        }
    }

    protected override void OnDisabled()
    {
        if (replaceMatTexture && restoreOnDisable && material is not null) material.SetTexture(nameId, prevTex);
    }

    protected override void OnDestroyed()
    {
        if (!cacheAsset && autoDisposeAsset) RemoveSprite(true);
    }

    /// <summary>
    /// Loads the pictures of many components as one group (each url once), then shows them all and
    /// calls <paramref name="onInited"/>.
    /// </summary>
    [LuaMember]
    public static void Init(DynamicAsset[] dynamicAssets, Action? onInited, Action<float>? onProgress)
    {
        ArgumentNullException.ThrowIfNull(dynamicAssets);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var assets = new List<Asset>();
        foreach (var da in dynamicAssets)
        {
            if (da is null) continue;
            var u = da.url;
            if (u.Length > 0 && seen.Add(u)) assets.Add(CreateAsset(u, da.textureReadonly));
        }
        void Complete()
        {
            foreach (var da in dynamicAssets)
                if (da is not null && da != null) da.LoadSprite();
            onInited?.Invoke();
        }
        // Nothing to load: the group would never report, so finish at once.
        if (assets.Count == 0) { Complete(); return; }
        ResManager.Instance.LoadGroup(assets.ToArray(), _ => Complete(), (_, p) => onProgress?.Invoke(p));
    }
}
