namespace VexaEngine;

/// <summary>Components beside a renderer called around its drawing, once per camera that draws it.</summary>
public interface IRenderObjectHandler
{
    /// <summary>Before the renderer is drawn; <see cref="Camera.Current"/> is the camera drawing it.</summary>
    void OnWillRenderObject();
    void OnRenderObject();
}
