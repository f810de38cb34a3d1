namespace VexaEngine;

/// <summary>
/// What the rendering layer needs from a graphics device. One backend is chosen at start-up
/// (<see cref="Render.UseBackend"/>); every texture, target and shader belongs to it.
/// Pixel rows are bottom-up everywhere: row 0 is the bottom of the image.
/// </summary>
public interface IRenderBackend : IDisposable
{
    string Name { get; }

    /// <summary>How many nested mask levels draws can use (0 when the device has no stencil).</summary>
    int MaskLevels { get; }

    int CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, bool mipmaps);
    void UpdateTexture(int texture, int width, int height, ReadOnlySpan<Color32> pixels, bool mipmaps);
    void SetTextureSampling(int texture, FilterMode filter, WrapMode wrap, bool mipmaps);
    void DestroyTexture(int texture);
    /// <summary>Remakes every smaller level of a texture from its top level.</summary>
    void GenerateMipmaps(int texture, int width, int height);

    /// <summary>
    /// A target with a colour texture in the format (or the nearest the device has) and a depth
    /// buffer of 0, 16 or 24 bits; the handle tells what was made.
    /// </summary>
    RenderTargetHandle CreateRenderTarget(int width, int height, int depthBits, RenderTextureFormat format);
    void DestroyRenderTarget(RenderTargetHandle target);
    /// <summary>Binds an off-screen target, or the window when null, with a viewport over all of it.</summary>
    void SetRenderTarget(RenderTargetHandle? target);
    /// <summary>Limits drawing and clearing to a rectangle of the bound target (pixels, origin bottom left).</summary>
    void SetViewport(int x, int y, int width, int height);
    /// <summary>Clears colour (and the mask stencil), and depth when asked, inside the viewport.</summary>
    void Clear(Color color, bool depth);
    void ClearDepth();
    /// <summary>The whole target's pixels, bottom-up, into a span of width × height.</summary>
    void ReadPixels(RenderTargetHandle target, Span<Color32> into);
    /// <summary>The window's pixels, bottom-up; empty when there is no window.</summary>
    Color32[] ReadWindowPixels(out int width, out int height);

    /// <summary>False with a reason when the device refuses the program.</summary>
    bool TryCompileShader(string vertexSource, string fragmentSource, out int program, out string error);
    int GetUniformLocation(int program, string name);
    void DestroyShader(int program);

    /// <summary>Draws indexed triangles, or a plain triangle list when indices is empty (streamed: sprites, UI, immediate drawing).</summary>
    void Draw(in DrawCommand command, ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<ushort> indices);

    /// <summary>Vertex and index buffers kept on the device for one mesh (empty until filled).</summary>
    int CreateGeometry();
    /// <summary>Replaces the geometry's vertices; the buffer grows when they do and is reused otherwise.</summary>
    void UpdateGeometryVertices(int geometry, ReadOnlySpan<MeshVertex> vertices);
    /// <summary>Replaces the geometry's indices (32-bit, into its vertices).</summary>
    void UpdateGeometryIndices(int geometry, ReadOnlySpan<uint> indices);
    void DestroyGeometry(int geometry);
    /// <summary>Draws indexCount indices of the geometry from firstIndex, as triangles.</summary>
    void DrawGeometry(in DrawCommand command, int geometry, int firstIndex, int indexCount);
}
