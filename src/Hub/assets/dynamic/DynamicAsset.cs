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
    /// <summary>When true the picture at `url` loads on the first frame (false by default: setting `url` loads it).</summary>
    [LuaMember]
    public bool autoLoad = false;
    /// <summary>When true (the default) the loaded texture keeps no pixel copy to read back.</summary>
    [LuaMember]
    public bool textureReadonly = true;
    /// <summary>The stored url, as `url` last kept it; set `url` instead to load.</summary>
    [LuaMember]
    public string _url = "";
    string _frameName = "";
    /// <summary>When true the picture goes into the material's texture property `nameId` instead of the image or sprite renderer.</summary>
    [LuaMember]
    public bool replaceMatTexture = false;
    /// <summary>The material whose texture is replaced when `replaceMatTexture` is on.</summary>
    [LuaMember]
    public Material? material;
    /// <summary>The material's texture property to replace ("_MainTex" by default).</summary>
    [LuaMember]
    public string nameId = "_MainTex";
    /// <summary>With `replaceMatTexture`: when disabled or cleared, the material gets `prevTex` back.</summary>
    [LuaMember]
    public bool restoreOnDisable = false;
    /// <summary>The texture the material gets back when `restoreOnDisable` is on.</summary>
    [LuaMember]
    public Texture? prevTex;
    static (IRenderBackend? Device, Sprite? Sprite) m_TransparentSprite;
    Image? m_Image;
    Asset? _asset;
    /// <summary>Called each time a loaded picture has been shown.</summary>
    [LuaMember]
    public UIHandlerList onInited = new();
    /// <summary>When true the loaded asset is marked cached, so scene loads keep it.</summary>
    [LuaMember]
    public bool cacheAsset = false;
    /// <summary>When true (and not cached) the asset is released when this component is destroyed.</summary>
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

    /// <summary>The loaded asset shown now; nil before the first load.</summary>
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

    /// <summary>A request for this url in the packaged assets: an atlas when it names an .xml file, else a sprite; clamped, full-rect.</summary>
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

    /// <summary>Loads the picture at `url` (or takes it when already loaded) and shows it; an empty url clears the picture. When several loads overlap, the latest url wins.</summary>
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

    /// <summary>Clears the picture: the image shows the transparent sprite, a sprite renderer none, a replaced material texture goes back when `restoreOnDisable` is on; true also releases the asset.</summary>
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
