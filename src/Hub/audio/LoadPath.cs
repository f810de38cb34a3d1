using VexaEngine.Lua;

namespace KivoUtils;

/// <summary>Where the audio manager finds its sounds.</summary>
[LuaBind]
public enum LoadPath
{
    /// <summary>Synchronously from the built-in resources.</summary>
    Resources = 0,
    /// <summary>By URL from the installed content, falling back to the packaged assets.</summary>
    StreamingAssets = 1,
}
