namespace VexaEngine;

/// <summary>Components on a camera's object that hear about each of its renders.</summary>
public interface ICameraRenderHandler
{
    void OnBeforeCull();
    void OnBeforeRender();
    void OnAfterRender();
}
