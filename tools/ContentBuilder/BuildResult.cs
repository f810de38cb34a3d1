namespace Vexa.ContentBuilder;

/// <summary>What a build produced: the packages and their versions, and where the trees are.</summary>
public sealed record BuildResult(string ServerDir, string PackagedDir, IReadOnlyList<(string Package, int Version, int Files)> Packages);
