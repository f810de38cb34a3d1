namespace VexaEngine.Tests.Bundles;

/// <summary>A component holding a sound, set from a template.</summary>
public sealed class TemplateSound : Component
{
    public AudioClip? clip;
}
