namespace VexaEngine;

/// <summary>
/// Post-processing on a camera's object: the camera renders into source, and the handler must
/// write the final picture to destination (null is the window), for example with Render.CopyTexture.
/// The source is the camera's to reuse after the call; keep its pixels by copying them.
/// </summary>
public interface IRenderImageHandler
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
