namespace VexaEngine;

public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Vexa";
    public bool Resizable { get; init; } = true;
    /// <summary>Never shown on screen (tests, benchmarks, screenshots under a virtual display).</summary>
    public bool Hidden { get; init; }
    public bool VSync { get; init; }
}
