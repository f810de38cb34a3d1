using VexaEngine;

public partial class AssetBundleManager
{
    /// <summary>One request waiting for a bundle that is being loaded.</summary>
    public sealed class Bundles(string name, Action<AssetBundle>? onSuccess, Action? onFailed)
    {
        public string name = name;
        public Action<AssetBundle>? onSuccess = onSuccess;
        public Action? onFailed = onFailed;
    }
}
