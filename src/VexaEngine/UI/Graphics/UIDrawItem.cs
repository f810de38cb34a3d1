namespace VexaEngine;

/// <summary>
/// One renderer's geometry ready to draw: vertices in world space (screen pixels on overlay
/// canvases), triangle indices, texture, material, colour tint (canvas-group alpha), an optional
/// axis-aligned clip in world x and y, and stencil-like mask state: the item draws only where
/// <see cref="StencilDepth"/> masks have all marked; a mask item marks its pixels at its depth.
/// </summary>
public sealed class UIDrawItem
{
    internal UIVertex[] VertexBuffer = new UIVertex[64];
    internal int[] IndexBuffer = new int[96];

    public Canvas Canvas { get; internal set; } = null!;
    public CanvasRenderer Renderer { get; internal set; } = null!;
    public Graphic? Graphic { get; internal set; }
    public ReadOnlySpan<UIVertex> Vertices => VertexBuffer.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => IndexBuffer.AsSpan(0, IndexCount);
    public int VertexCount { get; internal set; }
    public int IndexCount { get; internal set; }
    public Texture? Texture { get; internal set; }
    public Material? Material { get; internal set; }
    public float Alpha { get; internal set; } = 1;
    public Rect? Clip { get; internal set; }
    public int StencilDepth { get; internal set; }
    public bool WritesStencil { get; internal set; }
    /// <summary>A mask graphic with its own drawing switched off: marks the stencil, draws no colour.</summary>
    public bool ColorHidden { get; internal set; }
}
