using VexaEngine.Lua;
namespace KivoUtils;

public partial class ResManager
{
    /// <summary>What a request produces. The values are stored by scripts; never renumber.</summary>
    [LuaBind]
    public enum AssetType
    {
        /// <summary>A picture as a sprite (pivot at its centre, 100 pixels per unit), in `sprite`, and its texture.</summary>
        Sprite = 0,
        /// <summary>A picture as a texture, in `texture`.</summary>
        Texture2D = 1,
        /// <summary>A sprite atlas, named by its .xml description, as sprites by name in `sprites`.</summary>
        Sprites = 2,
        /// <summary>A sound, in `audioClip`.</summary>
        AudioClip = 3,
        /// <summary>A UTF-8 text, in `text`.</summary>
        Text = 4,
        /// <summary>The raw bytes, in `bytes`.</summary>
        Bytes = 5,
    }
}
