using VexaEngine.Lua;
using System.Numerics;
using VexaEngine;

namespace KivoUtils;

public partial class ResManager
{
    /// <summary>A request for one resource, and once loaded the engine objects made from it.</summary>
    [LuaBind]
    public sealed class Asset
    {
        /// <summary>The file's path relative to its location (and the search path, when used).</summary>
        [LuaMember]
        public string url = "";
        /// <summary>What to make of the file (a sprite by default).</summary>
        [LuaMember]
        public AssetType type = AssetType.Sprite;
        /// <summary>Where the file is (the packaged assets by default).</summary>
        [LuaMember]
        public AssetPath path = AssetPath.StreamingAssets;
        /// <summary>An atlas's sprites by name, once loaded.</summary>
        [LuaMember]
        public Dictionary<string, Sprite>? sprites;
        Sprite? _sprite;
        /// <summary>The picture's texture, once loaded.</summary>
        [LuaMember]
        public Texture2D? texture;
        /// <summary>The sound, once loaded.</summary>
        [LuaMember]
        public AudioClip? audioClip;
        /// <summary>The text, once loaded.</summary>
        [LuaMember]
        public string? text;
        /// <summary>The file's bytes (a Lua string), once loaded.</summary>
        [LuaMember]
        public byte[]? bytes;
        /// <summary>The mesh type the loaded sprites keep (FullRect by default).</summary>
        [LuaMember]
        public SpriteMeshType meshType = SpriteMeshType.FullRect;
        /// <summary>When true (the default) the loaded texture keeps no pixel copy to read back.</summary>
        [LuaMember]
        public bool textureReadonly = true;
        /// <summary>How a loaded Texture2D repeats outside 0..1 (Clamp by default); sprites always clamp.</summary>
        [LuaMember]
        public WrapMode warpMode = WrapMode.Clamp;
        /// <summary>Whether the manager's `searchPath` goes before the url (true by default).</summary>
        [LuaMember]
        public bool useSearchPath = true;
        /// <summary>When true the asset survives scene loads and `DisposeAll()`; `DisposeAsset` or `DisposeAll(true)` frees it.</summary>
        [LuaMember]
        public bool cached;

        /// <summary>An empty request: a sprite from the packaged assets, url "".</summary>
        [LuaMember]
        public Asset() { }

        /// <summary>A request for this url as this type, from this location (the packaged assets by default), cached or not (not by default).</summary>
        [LuaMember]
        public Asset(string url, AssetType type, AssetPath path = AssetPath.StreamingAssets, bool cached = false)
        {
            this.url = url;
            this.type = type;
            this.path = path;
            this.cached = cached;
        }

        /// <summary>The sprite; made over the whole texture, centred, on first read when only a texture is held.</summary>
        [LuaMember]
        public Sprite? sprite
        {
            get
            {
                if (_sprite is null && texture is not null && !texture.IsDisposed) _sprite = CreateSprite(new Vector2(0.5f, 0.5f));
                return _sprite;
            }
            set => _sprite = value;
        }

        /// <summary>The location name, the first part of the cache key.</summary>
        [LuaMember(ReadOnly = true)]
        public string pathName => PathName(path);

        internal string Key => pathName + url;

        internal static string PathName(AssetPath path) => path switch
        {
            AssetPath.StreamingAssets => "StreamingAssets",
            AssetPath.PersistentData => "PersistentData",
            AssetPath.TemporaryCache => "TemporaryCache",
            _ => "Resources",
        };

        /// <summary>A sprite over the whole texture with the pivot given; null without a texture.</summary>
        [LuaMember]
        public Sprite? CreateSprite(Vector2 pivot)
        {
            if (texture is null) return null;
            var s = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, 100f, 0, SpriteMeshType.FullRect);
            s.Name = texture.Name;
            return s;
        }

        /// <summary>Releases the asset through the resource manager, for every holder of it.</summary>
        [LuaMember]
        public void Dispose() => Instance.DisposeAsset(this);

        public override string ToString() => $"Asset {pathName}->{url} ({type})";
    }
}
