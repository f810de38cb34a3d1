namespace Vexa.ContentBuilder;

/// <summary>What to build and where.</summary>
public sealed class BuildOptions
{
    /// <summary>The sources: config.json and one folder per package.</summary>
    public required string ContentDir { get; init; }
    /// <summary>Gets server/ and StreamingAssets/.</summary>
    public required string OutDir { get; init; }
    public IReadOnlyList<string> Platforms { get; init; } = ["android", "ios"];
    public IReadOnlyList<string> Channels { get; init; } = ["test", "production"];
    /// <summary>Also writes the roots a Huawei Android build reads (android/channel/huawei-version/).</summary>
    public bool Huawei { get; init; }
}
