namespace VexaEngine;

/// <summary>Everything one draw needs besides its geometry: the program, its uniforms (the engine's inputs among them) and the fixed state.</summary>
public ref struct DrawCommand
{
    public int Program;
    public BlendFactor BlendSrc;
    public BlendFactor BlendDst;
    /// <summary>Factors of the alpha channel; the same as the colour ones unless a material sets its own.</summary>
    public BlendFactor BlendSrcAlpha;
    public BlendFactor BlendDstAlpha;
    public CullMode Cull;
    /// <summary>Test against and write the target's depth (nearer wins) instead of drawing in order.</summary>
    public bool DepthTest;
    /// <summary>Draws only where masks 1..MaskDepth have all marked (0: no masking).</summary>
    public int MaskDepth;
    /// <summary>This draw marks mask level MaskDepth (cleared first), inside the levels below it.</summary>
    public bool WritesMask;
    /// <summary>Marks without drawing colour (a mask whose own graphic is hidden).</summary>
    public bool HideColor;
    public ReadOnlySpan<UniformValue> Uniforms;
}
