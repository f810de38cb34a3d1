using System.Numerics;
using VexaEngine;

namespace KivoUtils;

public partial class ResManager
{
    /// <summary>A request for one resource, and once loaded the engine objects made from it.</summary>
    public sealed class Asset
    {
        public string url = "";
        public AssetType type = AssetType.Sprite;
        public AssetPath path = AssetPath.StreamingAssets;
        public Dictionary<string, Sprite>? sprites;
        Sprite? _sprite;
        public Texture2D? texture;
        public AudioClip? audioClip;
        public string? text;
        public byte[]? bytes;
        public SpriteMeshType meshType = SpriteMeshType.FullRect;
        public bool textureReadonly = true;
        public WrapMode warpMode = WrapMode.Clamp;
        public bool useSearchPath = true;
        public bool cached;

        public Asset() { }

        public Asset(string url, AssetType type, AssetPath path = AssetPath.StreamingAssets, bool cached = false)
        {
            this.url = url;
            this.type = type;
            this.path = path;
            this.cached = cached;
        }

        /// <summary>The sprite; made over the whole texture, centred, on first read when only a texture is held.</summary>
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
        public Sprite? CreateSprite(Vector2 pivot)
        {
            if (texture is null) return null;
            var s = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, 100f, 0, SpriteMeshType.FullRect);
            s.Name = texture.Name;
            return s;
        }

        /// <summary>Releases the asset through the resource manager, for every holder of it.</summary>
        public void Dispose() => Instance.DisposeAsset(this);

        public override string ToString() => $"Asset {pathName}->{url} ({type})";
    }
}
