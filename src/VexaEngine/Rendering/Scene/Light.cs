namespace VexaEngine;

/// <summary>
/// A light that shaders read as the main light while cameras render: the brightest enabled
/// directional light, else the brightest point light (see <see cref="Shader.BuiltInNames"/>:
/// "_MainLightPosition" and "_MainLightColor").
/// </summary>
public sealed class Light : Component
{
    float intensity = 1, range = 10;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => intensity;
        set => intensity = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "light intensity must be 0 or more");
    }

    /// <summary>How far a point light reaches, in world units.</summary>
    public float Range
    {
        get => range;
        set => range = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "light range must be above 0");
    }

    /// <summary>The light shaders see as the main one, or null.</summary>
    public static Light? Main => EngineHost.Current is { } h ? CameraRenderStep.For(h).MainLight() : null;

    protected internal override void OnEnabled() => CameraRenderStep.For(SceneObject.Host).Add(this);
    protected internal override void OnDisabled() => CameraRenderStep.For(SceneObject.Host).Remove(this);
}
