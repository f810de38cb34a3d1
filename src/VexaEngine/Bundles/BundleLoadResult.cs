namespace VexaEngine;

/// <summary>The answer to a bundle load: the bundle, or why there is none.</summary>
public readonly record struct BundleLoadResult(AssetBundle? Bundle, BundleLoadError Error, string? Message)
{
    public bool Succeeded => Bundle is not null;
}
