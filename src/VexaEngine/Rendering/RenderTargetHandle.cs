namespace VexaEngine;

/// <summary>A backend's off-screen target: the framebuffer and the colour texture it draws into.</summary>
public readonly record struct RenderTargetHandle(int Framebuffer, int ColorTexture, int Width, int Height);
