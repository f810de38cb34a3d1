using VexaEngine.Lua;
namespace KivoUtils;

public partial class ResManager
{
    /// <summary>What a request produces. The values are stored by scripts; never renumber.</summary>
    [LuaBind]
    public enum AssetType
    {
        Sprite = 0,
        Texture2D = 1,
        Sprites = 2,
        AudioClip = 3,
        Text = 4,
        Bytes = 5,
    }
}
