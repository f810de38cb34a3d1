using VexaEngine.Lua;
namespace KivoUtils;

public partial class ResManager
{
    /// <summary>Where a request looks. The values are stored by scripts; never renumber.</summary>
    [LuaBind]
    public enum AssetPath
    {
        /// <summary>The packaged assets beside the player (an installed file of the same name wins).</summary>
        StreamingAssets = 0,
        /// <summary>The engine's built-in resource store, by resource name.</summary>
        Resources = 1,
        /// <summary>The persistent data folder, where packages are installed.</summary>
        PersistentData = 2,
        /// <summary>The temporary cache folder (an installed file of the same name wins).</summary>
        TemporaryCache = 3,
    }
}
