using System.Numerics;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// A shader plus named properties. Properties the shader does not declare are kept too (a later
/// shader may declare them). "_BlendSrc", "_BlendDst" and "_CullMode", when the shader declares
/// them, set the blend factors and face culling of every draw with this material; a shader that
/// declares "_BlendSrcAlpha" and "_BlendDstAlpha" blends the alpha channel by those instead,
/// once the material sets them. Keywords it enables pick the shader's variant (with those the
/// properties turn on).
/// </summary>
[LuaBind]
public sealed class Material
{
    public const string MainTexture = "_MainTex";
    public const string ColorProperty = "_Color";

    readonly Dictionary<string, MaterialValue> values = new(StringComparer.Ordinal);
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    Shader shader;
    bool reportedUnsupported;
    // The enabled keywords as the current shader's bits, remade when either changes.
    int keywordMask, keywordMaskVersion = -1;
    Shader? keywordMaskShader;

    /// <summary>A new material of this shader, named after it, with no properties set; nil is an error.</summary>
    [LuaMember] public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy of another material's shader, properties and keywords.</summary>
    [LuaMember] public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        foreach (var kv in source.values) values[kv.Key] = kv.Value;
        keywords.UnionWith(source.keywords);
        Flags = source.Flags;
    }

    /// <summary>The material's name; its shader's name unless changed.</summary>
    [LuaMember] public string Name { get; set; }
    /// <summary>Unique among the objects, components and assets of the process.</summary>
    [LuaMember] public int InstanceId { get; } = InstanceIds.Next();
    /// <summary>Marks for materials the engine makes for itself; copies keep them.</summary>
    [LuaMember] public ObjectFlags Flags { get; set; }

    /// <summary>The shader it draws with; setting nil is an error.</summary>
    [LuaMember] public Shader Shader
    {
        get => shader;
        set { shader = value ?? throw new ArgumentNullException(nameof(value)); reportedUnsupported = false; Version++; }
    }

    /// <summary>Changes with every property write, so batches never merge draws across a change.</summary>
    internal int Version { get; private set; }

    /// <summary>The "_Color" property, the tint most shaders multiply by (white until set).</summary>
    [LuaMember] public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    /// <summary>The "_MainTex" property, the texture most shaders draw; nil when not set.</summary>
    [LuaMember] public Texture? MainTex { get => GetTexture(MainTexture); set => SetTexture(MainTexture, value); }

    /// <summary>Declared by the shader or set on this material.</summary>
    [LuaMember] public bool HasProperty(string name) => shader.HasProperty(name) || values.ContainsKey(name);

    /// <summary>Turns a keyword on for this material's draws (a name the shader does not declare is kept for a later shader).</summary>
    [LuaMember] public void EnableKeyword(string keyword) { ArgumentException.ThrowIfNullOrEmpty(keyword); if (keywords.Add(keyword)) Version++; }
    /// <summary>Turns a keyword off for this material's draws; nil or a keyword that is not on does nothing.</summary>
    [LuaMember] public void DisableKeyword(string keyword) { if (keyword != null && keywords.Remove(keyword)) Version++; }
    /// <summary>Whether this material turns the keyword on (false for nil).</summary>
    [LuaMember] public bool IsKeywordEnabled(string keyword) => keyword != null && keywords.Contains(keyword);
    /// <summary>The keywords this material enables, sorted.</summary>
    [LuaMember] public string[] EnabledKeywords => keywords.Order(StringComparer.Ordinal).ToArray();

    internal int EnabledKeywordMask(Shader s)
    {
        if (keywordMaskVersion == Version && keywordMaskShader == s) return keywordMask;
        int mask = 0;
        foreach (var k in keywords) mask |= s.KeywordBit(k);
        keywordMask = mask; keywordMaskVersion = Version; keywordMaskShader = s;
        return mask;
    }

    /// <summary>Sets a number property (a name the shader does not declare is kept for a later shader); nil or "" is an error.</summary>
    [LuaMember] public void SetFloat(string name, float value) => Put(name, new MaterialValue { Type = ShaderPropertyType.Float, Vector = new Vector4(value, 0, 0, 0) });
    /// <summary>Sets a number property from a whole number, as SetFloat does.</summary>
    [LuaMember] public void SetInt(string name, int value) => SetFloat(name, value);
    /// <summary>Sets a four-number property.</summary>
    [LuaMember] public void SetVector(string name, Vector4 value) => Put(name, new MaterialValue { Type = ShaderPropertyType.Vector, Vector = value });
    /// <summary>Sets a colour property (stored as r, g, b, a).</summary>
    [LuaMember] public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());
    public void SetMatrix(string name, Matrix4x4 value) => Put(name, new MaterialValue { Type = ShaderPropertyType.Matrix, Matrix = value });
    /// <summary>Sets a texture property; nil clears the texture it draws with.</summary>
    [LuaMember] public void SetTexture(string name, Texture? value) => Put(name, new MaterialValue { Type = ShaderPropertyType.Texture, Texture = value });

    /// <summary>The number property; before it is set, 1 for "_Color", "_Alpha" and "_FactorA", the default blend codes for "_BlendSrc"/"_BlendDst", else 0.</summary>
    [LuaMember] public float GetFloat(string name) => values.TryGetValue(Check(name), out var v) ? v.Vector.X : DefaultVector(name).X;
    /// <summary>The number property, truncated to a whole number.</summary>
    [LuaMember] public int GetInt(string name) => (int)GetFloat(name);
    /// <summary>The four-number property; before it is set, (1, 1, 1, 1) for "_Color", else zero (a few blend and alpha names aside, as GetFloat).</summary>
    [LuaMember] public Vector4 GetVector(string name) => values.TryGetValue(Check(name), out var v) ? v.Vector : DefaultVector(name);
    /// <summary>The colour property; "_Color" reads white before it is set, others transparent black.</summary>
    [LuaMember] public Color GetColor(string name) => Color.FromVector4(GetVector(name));
    public Matrix4x4 GetMatrix(string name) => values.TryGetValue(Check(name), out var v) && v.Type == ShaderPropertyType.Matrix ? v.Matrix : Matrix4x4.Identity;
    /// <summary>The texture property, or nil when it is not set.</summary>
    [LuaMember] public Texture? GetTexture(string name) => values.TryGetValue(Check(name), out var v) ? v.Texture : null;

    /// <summary>Values a property reads as before anything sets it.</summary>
    internal static Vector4 DefaultVector(string name) => name switch
    {
        ColorProperty => Vector4.One,
        "_Alpha" => new Vector4(1, 0, 0, 0),
        "_FactorA" => new Vector4(1, 0, 0, 0),
        "_BlendSrc" => new Vector4((float)BlendFactor.SrcAlpha, 0, 0, 0),
        "_BlendDst" => new Vector4((float)BlendFactor.OneMinusSrcAlpha, 0, 0, 0),
        _ => Vector4.Zero,
    };

    internal bool TryGetValue(string name, out MaterialValue value) => values.TryGetValue(name, out value);

    /// <summary>
    /// Blend factors (colour, then alpha: the colour ones unless the shader declares alpha ones and
    /// they are set) and culling for a draw, from the properties when the shader declares them.
    /// </summary>
    internal (BlendFactor Src, BlendFactor Dst, BlendFactor SrcAlpha, BlendFactor DstAlpha, CullMode Cull) FixedState(PropertyBlock? block = null)
    {
        var src = shader.HasProperty("_BlendSrc") ? Code<BlendFactor>("_BlendSrc", 10, block) : BlendFactor.SrcAlpha;
        var dst = shader.HasProperty("_BlendDst") ? Code<BlendFactor>("_BlendDst", 10, block) : BlendFactor.OneMinusSrcAlpha;
        var (srcAlpha, dstAlpha) = (src, dst);
        if (IsSet("_BlendSrcAlpha", block)) srcAlpha = Code<BlendFactor>("_BlendSrcAlpha", 10, block);
        if (IsSet("_BlendDstAlpha", block)) dstAlpha = Code<BlendFactor>("_BlendDstAlpha", 10, block);
        var cull = shader.HasProperty("_CullMode") ? Code<CullMode>("_CullMode", 2, block) : CullMode.Off;
        return (src, dst, srcAlpha, dstAlpha, cull);
    }

    bool IsSet(string name, PropertyBlock? block) => shader.HasProperty(name) && ((block != null && block.TryGetValue(name, out _)) || values.ContainsKey(name));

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
