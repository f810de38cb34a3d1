namespace VexaEngine;

/// <summary>One compiled program of a shader and where its properties and the engine's inputs live in it.</summary>
internal sealed class ShaderVariant(int program, int[] locations, int[] builtIns, bool supported)
{
    public int Program { get; } = program;
    /// <summary>Per shader property; -1 when this program does not use it.</summary>
    public int[] Locations { get; } = locations;
    /// <summary>Per entry of <see cref="Shader.BuiltInNames"/>.</summary>
    public int[] BuiltIns { get; } = builtIns;
    public bool IsSupported { get; } = supported;
}
