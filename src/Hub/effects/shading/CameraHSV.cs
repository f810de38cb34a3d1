using VexaEngine;

/// <summary>
/// A full-screen hue, saturation and value adjustment of its camera's image. Without a shader the
/// device can run, the image passes through unchanged (said once).
/// </summary>
public class CameraHSV : Component, IRenderImageHandler
{
    public Shader? _shader;
    [NonSerialized] public Material? _material;
    /// <summary>Hue turned by this many degrees.</summary>
    public float H;
    /// <summary>Saturation times this.</summary>
    public float S = 1;
    /// <summary>Value (brightness) times this.</summary>
    public float V = 1;
    [NonSerialized] bool reported;

    Material? EffectMaterial
    {
        get
        {
            if (_material != null) return _material;
            var shader = EffectShaders.OrBuiltIn(_shader, EffectShaders.ColorAdjust);
            if (shader is not { IsSupported: true }) return null;
            _material = new Material(shader) { Name = "colour adjustment", Flags = ObjectFlags.NotSaved };
            return _material;
        }
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var material = EffectMaterial;
        if (material == null)
        {
            if (!reported) Log.Warning($"CameraHSV on '{Name}': no shader to adjust the colours with; the image passes through unchanged");
            reported = true;
            Render.CopyTexture(source, destination);
            return;
        }
        material.SetFloat("_Hue", H);
        material.SetFloat("_Saturation", S);
        material.SetFloat("_Value", V);
        Render.CopyTexture(source, destination, material);
    }
}
