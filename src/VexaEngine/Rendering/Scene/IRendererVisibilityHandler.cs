namespace VexaEngine;

/// <summary>Components beside a renderer that hear when any camera starts or stops seeing it.</summary>
public interface IRendererVisibilityHandler
{
    void OnBecameVisible();
    void OnBecameInvisible();
}
