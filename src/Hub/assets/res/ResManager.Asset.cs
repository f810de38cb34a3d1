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
        [LuaMember]
        public string url = "";
        [LuaMember]
        public AssetType type = AssetType.Sprite;
        [LuaMember]
        public AssetPath path = AssetPath.StreamingAssets;
        [LuaMember]
        public Dictionary<string, Sprite>? sprites;
        Sprite? _sprite;
        [LuaMember]
        public Texture2D? texture;
        [LuaMember]
        public AudioClip? audioClip;
        [LuaMember]
        public string? text;
        [LuaMember]
        public byte[]? bytes;
        [LuaMember]
        public SpriteMeshType meshType = SpriteMeshType.FullRect;
        [LuaMember]
        public bool textureReadonly = true;
        [LuaMember]
        public WrapMode warpMode = WrapMode.Clamp;
        [LuaMember]
        public bool useSearchPath = true;
        [LuaMember]
        public bool cached;

        [LuaMember]
        public Asset() { }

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
