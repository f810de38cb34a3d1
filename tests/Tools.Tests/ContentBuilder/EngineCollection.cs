namespace Tools.Tests.ContentBuilder;

/// <summary>Builder tests share the engine's static bundle registry and host, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "content builder";
}
