namespace VexaEngine.Tests.Bundles;

/// <summary>A component holding rendering assets, set from a template.</summary>
public sealed class TemplateVisual : Component
{
    public Sprite? sprite;
    public Texture2D? texture;
    public Sprite[] frames = [];
}
