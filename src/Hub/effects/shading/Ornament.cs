using System.Numerics;
using VexaEngine;

/// <summary>
/// A decoration whose material reads an offset texture at the texture coordinate of the surface
/// behind it, so it moves with what is drawn there. Hidden until a surface is found behind it.
/// </summary>
public class Ornament : Component
{
    public Texture? mainTexture;
    public Texture? heightMap;
    public Texture? offsetRT;
    public Shader? shader;
    public float offsetScale;
    public float normalDelta;
    [NonSerialized] public Material? _mat;
    [NonSerialized] Renderer? _renderer;

    protected override void OnFirstFrame()
    {
        _renderer = GetComponent<Renderer>();
        var s = EffectShaders.OrBuiltIn(shader, EffectShaders.Ornament);
        if (s == null || _renderer == null)
        {
            Log.Warning($"Ornament on '{Name}' needs a renderer and a shader");
            return;
        }
        _mat = new Material(s) { Name = "ornament" };
        _mat.SetTexture("_MainTex", mainTexture);
        _mat.SetTexture("_Height", heightMap);
        _mat.SetTexture("_Offset", offsetRT);
        _renderer.Material = _mat;
        _renderer.Enabled = false;
        // The surface behind: straight along +z from a unit in front of the ornament.
        if (Physics3D.Raycast(Transform.Position - Vector3.UnitZ, Vector3.UnitZ) is { } hit)
        {
            _mat.SetVector("_TargetUV", new Vector4(hit.TextureCoord.X, hit.TextureCoord.Y, 0, 0));
            _renderer.Enabled = true;
        }
    }

    protected override void OnFrame()
    {
        if (_mat == null) return;
        _mat.SetFloat("_OffsetScale", offsetScale);
        _mat.SetFloat("_NormalDelta", normalDelta);
    }
}
