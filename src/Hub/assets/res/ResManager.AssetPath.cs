using VexaEngine.Lua;
namespace KivoUtils;

public partial class ResManager
{
    /// <summary>Where a request looks. The values are stored by scripts; never renumber.</summary>
    [LuaBind]
    public enum AssetPath
    {
        StreamingAssets = 0,
        Resources = 1,
        PersistentData = 2,
        TemporaryCache = 3,
    }
}
