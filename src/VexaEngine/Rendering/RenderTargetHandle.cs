namespace VexaEngine;

/// <summary>
/// A backend's off-screen target: the framebuffer and the colour texture it draws into, with the
/// colour format and depth bits the device actually gave.
/// </summary>
public readonly record struct RenderTargetHandle(int Framebuffer, int ColorTexture, int Width, int Height,
    RenderTextureFormat Format = RenderTextureFormat.ARGB32, int DepthBits = 24);
