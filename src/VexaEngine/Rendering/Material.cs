using System.Numerics;

namespace VexaEngine;

/// <summary>
/// A shader plus named properties. Properties the shader does not declare are kept too (a later
/// shader may declare them). "_BlendSrc", "_BlendDst" and "_CullMode", when the shader declares
/// them, set the blend factors and face culling of every draw with this material.
/// </summary>
public sealed class Material
{
    public const string MainTexture = "_MainTex";
    public const string ColorProperty = "_Color";

    readonly Dictionary<string, MaterialValue> values = new(StringComparer.Ordinal);
    Shader shader;
    bool reportedUnsupported;

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy of another material's shader and properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        foreach (var kv in source.values) values[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => shader;
        set { shader = value ?? throw new ArgumentNullException(nameof(value)); reportedUnsupported = false; Version++; }
    }

    /// <summary>Changes with every property write, so batches never merge draws across a change.</summary>
    internal int Version { get; private set; }

    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture? MainTex { get => GetTexture(MainTexture); set => SetTexture(MainTexture, value); }

    /// <summary>Declared by the shader or set on this material.</summary>
    public bool HasProperty(string name) => shader.HasProperty(name) || values.ContainsKey(name);

    public void SetFloat(string name, float value) => Put(name, new MaterialValue { Type = ShaderPropertyType.Float, Vector = new Vector4(value, 0, 0, 0) });
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetVector(string name, Vector4 value) => Put(name, new MaterialValue { Type = ShaderPropertyType.Vector, Vector = value });
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());
    public void SetMatrix(string name, Matrix4x4 value) => Put(name, new MaterialValue { Type = ShaderPropertyType.Matrix, Matrix = value });
    public void SetTexture(string name, Texture? value) => Put(name, new MaterialValue { Type = ShaderPropertyType.Texture, Texture = value });

    public float GetFloat(string name) => values.TryGetValue(Check(name), out var v) ? v.Vector.X : DefaultVector(name).X;
    public int GetInt(string name) => (int)GetFloat(name);
    public Vector4 GetVector(string name) => values.TryGetValue(Check(name), out var v) ? v.Vector : DefaultVector(name);
    public Color GetColor(string name) => Color.FromVector4(GetVector(name));
    public Matrix4x4 GetMatrix(string name) => values.TryGetValue(Check(name), out var v) && v.Type == ShaderPropertyType.Matrix ? v.Matrix : Matrix4x4.Identity;
    public Texture? GetTexture(string name) => values.TryGetValue(Check(name), out var v) ? v.Texture : null;

    /// <summary>Values a property reads as before anything sets it.</summary>
    internal static Vector4 DefaultVector(string name) => name switch
    {
        ColorProperty => Vector4.One,
        "_Alpha" => new Vector4(1, 0, 0, 0),
        "_BlendSrc" => new Vector4((float)BlendFactor.SrcAlpha, 0, 0, 0),
        "_BlendDst" => new Vector4((float)BlendFactor.OneMinusSrcAlpha, 0, 0, 0),
        _ => Vector4.Zero,
    };

    internal bool TryGetValue(string name, out MaterialValue value) => values.TryGetValue(name, out value);

    /// <summary>Blend factors and culling for a draw, from the properties when the shader declares them.</summary>
    internal (BlendFactor Src, BlendFactor Dst, CullMode Cull) FixedState(PropertyBlock? block = null)
    {
        var src = shader.HasProperty("_BlendSrc") ? Code<BlendFactor>("_BlendSrc", 10, block) : BlendFactor.SrcAlpha;
        var dst = shader.HasProperty("_BlendDst") ? Code<BlendFactor>("_BlendDst", 10, block) : BlendFactor.OneMinusSrcAlpha;
        var cull = shader.HasProperty("_CullMode") ? Code<CullMode>("_CullMode", 2, block) : CullMode.Off;
        return (src, dst, cull);
    }

    T Code<T>(string name, int max, PropertyBlock? block) where T : struct, Enum
    {
        float v = block != null && block.TryGetValue(name, out var b) ? b.Vector.X : GetFloat(name);
        if (v < 0 || v > max || v != MathF.Floor(v))
            throw new InvalidOperationException($"material '{Name}': {name} is {v}, which is not a code from 0 to {max}");
        return (T)(object)(int)v;
    }

    /// <summary>True when draws can go ahead; reports an unsupported shader once per material.</summary>
    internal bool CanDraw()
    {
        if (shader.IsSupported && !shader.IsDisposed) return true;
        if (!reportedUnsupported)
        {
            reportedUnsupported = true;
            Log.Error($"material '{Name}' uses shader '{shader.Name}', which is not supported; nothing is drawn with it");
        }
        return false;
    }

    void Put(string name, MaterialValue v)
    {
        values[Check(name)] = v;
        Version++;
    }

    static string Check(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return name;
    }

    public override string ToString() => $"{Name} ({shader.Name})";
}
