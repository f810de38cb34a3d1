using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using VexaEngine.Lua;

namespace VexaEngine;

/// <summary>
/// A GLSL program family and the material properties it declares (its float, vec4, mat4 and sampler2D
/// uniforms, read from the source). Sources may declare keywords, each compiled in as a #define in
/// its own variant, made when first drawn with:
/// <c>#pragma keyword NAME</c> (on when a material enables it) or
/// <c>#pragma keyword NAME _Prop1 _Prop2</c> (also on while a listed property is set to something
/// other than its default). The engine's own inputs (<see cref="BuiltInNames"/>) are set for every
/// draw and are not material properties. A shader whose plain variant the device refuses stays
/// usable as an object but is not supported: materials using it draw nothing.
/// </summary>
[LuaBind]
public sealed partial class Shader : IDisposable
{
    /// <summary>Main texture × vertex colour; keywords TINT ("_Color", "_Alpha"), MASK ("_MaskTex"), CUTOFF ("_Cutoff"), CLIP ("_ClipRect").</summary>
    public const string DefaultName = "Vexa/Default";
    /// <summary>"_SourceTex" shown where "_RenderTex" has coverage (its alpha); keywords TINT, MASK, CUTOFF as the default shader.</summary>
    public const string RevealName = "Vexa/Reveal";
    /// <summary>Clipped to "_MaskClip" (world corners) as "_MaskType" says: 0 not at all, 1 in the drawn object's space, 2 in world space.</summary>
    public const string SpriteMaskName = "Vexa/SpriteMask";
    /// <summary>Clipped to "_MaskClip" given in the renderer's own space, turned by minus "_Rotation" degrees.</summary>
    public const string SpriteMask2Name = "Vexa/SpriteMask2";
    /// <summary>UI clipped to "_UIClipRect" (world x, y, width, height).</summary>
    public const string UIMaskName = "Vexa/UIMask";
    /// <summary>Particles: main texture × vertex colour; keywords TINT ("_Color") and CORE ("_Core": the opaque middle whitened).</summary>
    public const string ParticleName = "Vexa/Particle";
    /// <summary>Brushes and painted canvases: "_MainTex" × vertex colour, "_Color" tints, "_Alpha" is the opacity, "_FactorA" the share of colour laid, "_Cutoff", "_MaskTex".</summary>
    public const string PaintName = "Vexa/Paint";
    /// <summary>"_SourceTex" masked by the coverage alpha of "_RenderTex", tinted and faded as "Vexa/Paint".</summary>
    public const string ScribbleName = "Vexa/Scribble";
    /// <summary>A painted mesh's first layer: "_MainTex" with the paint of "_RenderTex" over it, lit by the main light.</summary>
    public const string MeshCanvasName = "Vexa/MeshCanvas";
    /// <summary>A painted mesh's second layer: "_SourceTex" where "_RenderTex" has coverage, lit; nothing elsewhere.</summary>
    public const string MeshCanvasRevealName = "Vexa/MeshCanvasReveal";

    /// <summary>
    /// The engine's inputs, set for every draw where the program declares them: matrices (object to
    /// clip, object to world and back, world to camera, camera to clip, world to clip), then vec4s
    /// (camera position, time, main light position and colour, ambient colour, target size).
    /// </summary>
    public static readonly IReadOnlyList<string> BuiltInNames =
    [
        "_ObjectToClip", "_ObjectToWorld", "_WorldToObject", "_WorldToView", "_ViewToClip", "_WorldToClip",
        "_CameraPosition", "_Time", "_MainLightPosition", "_MainLightColor", "_AmbientColor", "_TargetSize",
    ];

    /// <summary>The shaders that ship with the engine: vertex and fragment stage by name.</summary>
    static readonly Dictionary<string, (string Vertex, string Fragment)> BuiltIns = new(StringComparer.Ordinal)
    {
        [DefaultName] = ("Default.vert", "Default.frag"),
        [RevealName] = ("Default.vert", "Reveal.frag"),
        [ParticleName] = ("Default.vert", "Particle.frag"),
        [SpriteMaskName] = ("Masked.vert", "SpriteMask.frag"),
        [SpriteMask2Name] = ("Masked.vert", "SpriteMask2.frag"),
        [UIMaskName] = ("Masked.vert", "UIMask.frag"),
        [PaintName] = ("Default.vert", "Paint.frag"),
        [ScribbleName] = ("Default.vert", "Scribble.frag"),
        [MeshCanvasName] = ("Surface.vert", "MeshCanvas.frag"),
        [MeshCanvasRevealName] = ("Surface.vert", "MeshCanvasReveal.frag"),
        ["Vexa/Lit"] = ("Lit.vert", "Lit.frag"),
        ["Vexa/Mirror"] = ("Mirror.vert", "Mirror.frag"),
        ["Vexa/OffsetDraw"] = ("Default.vert", "OffsetDraw.frag"),
        ["Vexa/OffsetFalloff"] = ("Default.vert", "OffsetFalloff.frag"),
        ["Vexa/Ornament"] = ("Ornament.vert", "Ornament.frag"),
        ["Vexa/ColorAdjust"] = ("Default.vert", "ColorAdjust.frag"),
    };

    internal const int MaxKeywords = 16;
    static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    readonly string vertexSource, fragmentSource;
    readonly ShaderProperty[] properties;
    readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    readonly string[] keywords;
    readonly (int Bit, int[] Properties)[] rules;
    readonly Dictionary<int, ShaderVariant> variants = new();
    readonly HashSet<int> reported = new();

    Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
        properties = ParseProperties(vertexSource + "\n" + fragmentSource);
        for (int i = 0; i < properties.Length; i++) index[properties[i].Name] = i;
        (keywords, rules) = ParseKeywords(name, vertexSource + "\n" + fragmentSource, index);
        Device = Render.Backend;
        var plain = Compile(0, out string error);
        if (plain.IsSupported) IsSupported = true;
        else Log.Error($"shader '{name}' is not supported: {error}");
        variants[0] = plain;
    }

    /// <summary>The name it was found or made under, such as "Vexa/Default".</summary>
    [LuaMember] public string Name { get; }
    /// <summary>Whether the device compiled it; false when it did not (the error is logged once) or once it is disposed.</summary>
    [LuaMember] public bool IsSupported { get; private set; }
    public IReadOnlyList<ShaderProperty> Properties => properties;
    /// <summary>Whether its source declares an input of that name (such as "_Color").</summary>
    [LuaMember] public bool HasProperty(string name) => index.ContainsKey(name);
    /// <summary>Declared keywords in declaration order.</summary>
    public IReadOnlyList<string> Keywords => keywords;

    internal IRenderBackend Device { get; }
    internal int IndexOf(string name) => index.TryGetValue(name, out int i) ? i : -1;
    internal int KeywordBit(string name) => Array.IndexOf(keywords, name) is int i and >= 0 ? 1 << i : 0;
    internal bool IsDisposed { get; private set; }

    /// <summary>The plain variant (no keywords).</summary>
    internal ShaderVariant Plain => variants[0];

    /// <summary>The variant for a keyword mask, compiled on first use; the plain one (reported once) when the device refuses it.</summary>
    internal ShaderVariant Variant(int mask)
    {
        if (variants.TryGetValue(mask, out var v)) return v;
        v = Compile(mask, out string error);
        if (!v.IsSupported)
        {
            if (reported.Add(mask)) Log.Error($"shader '{Name}' with {string.Join(" ", KeywordNames(mask))} is not supported: {error}; drawing without those keywords");
            v = Plain;
        }
        variants[mask] = v;
        return v;
    }

    /// <summary>Keywords on for a draw: those the material enables, and those whose properties are set away from their defaults.</summary>
    internal int KeywordMask(Material material, PropertyBlock? block)
    {
        int mask = material.EnabledKeywordMask(this);
        foreach (var (bit, props) in rules)
        {
            if ((mask & bit) != 0) continue;
            foreach (int p in props)
                if (IsSet(properties[p], material, block)) { mask |= bit; break; }
        }
        return mask;
    }

    static bool IsSet(ShaderProperty prop, Material material, PropertyBlock? block)
    {
        if (!((block != null && block.TryGetValue(prop.Name, out var v)) || material.TryGetValue(prop.Name, out v))) return false;
        return prop.Type switch
        {
            ShaderPropertyType.Texture => v.Texture is { IsDisposed: false },
            ShaderPropertyType.Matrix => v.Type == ShaderPropertyType.Matrix && !v.Matrix.IsIdentity,
            _ => v.Vector != Material.DefaultVector(prop.Name),
        };
    }

    IEnumerable<string> KeywordNames(int mask)
    {
        for (int i = 0; i < keywords.Length; i++) if ((mask & (1 << i)) != 0) yield return keywords[i];
    }

    ShaderVariant Compile(int mask, out string error)
    {
        var defines = new StringBuilder();
        foreach (var k in KeywordNames(mask)) defines.Append("#define ").Append(k).Append(" 1\n");
        var vs = WithDefines(vertexSource, defines.ToString());
        var fs = WithDefines(fragmentSource, defines.ToString());
        var locations = new int[properties.Length];
        var builtIns = new int[BuiltInNames.Count];
        if (!Device.TryCompileShader(vs, fs, out int program, out error))
        {
            Array.Fill(locations, -1);
            Array.Fill(builtIns, -1);
            return new ShaderVariant(0, locations, builtIns, false);
        }
        for (int i = 0; i < properties.Length; i++) locations[i] = Device.GetUniformLocation(program, properties[i].Name);
        for (int i = 0; i < builtIns.Length; i++) builtIns[i] = Device.GetUniformLocation(program, BuiltInNames[i]);
        return new ShaderVariant(program, locations, builtIns, true);
    }

    /// <summary>The defines after the #version line (which must stay first), with line numbers kept for the device's messages.</summary>
    static string WithDefines(string source, string defines)
    {
        source = KeywordPattern().Replace(source, "");
        if (defines.Length == 0) return source;
        var m = VersionPattern().Match(source);
        if (!m.Success) return defines + "#line 1\n" + source;
        int end = m.Index + m.Length;
        int line = 1 + source.AsSpan(0, end).Count('\n');
        return source[..end] + defines + "#line " + line + "\n" + source[end..];
    }

    /// <summary>A built-in or previously made shader by name; null, with an error logged, when there is none.</summary>
    [LuaMember] public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Known.TryGetValue(name, out var s) && s.Device == Render.Backend && !s.IsDisposed) return s;
        if (!BuiltIns.TryGetValue(name, out var files))
        {
            Log.Error($"shader '{name}' is not supported: no such shader");
            return null;
        }
        s = new Shader(name, BuiltinSource(files.Vertex), BuiltinSource(files.Fragment));
        Known[name] = s;
        return s;
    }

    /// <summary>Compiles a shader from GLSL 330 sources and makes it findable by name.</summary>
    [LuaMember] public static Shader FromSource(string name, string vertexSource, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        var s = new Shader(name, vertexSource, fragmentSource);
        Known[name] = s;
        return s;
    }

    /// <summary>The vertex stage the built-in shaders share, for custom fragment stages.</summary>
    [LuaMember] public static string DefaultVertexSource => BuiltinSource("Default.vert");

    static string BuiltinSource(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("VexaEngine.Shaders." + file)
            ?? throw new InvalidOperationException($"built-in shader source {file} is missing from the engine assembly");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    static readonly HashSet<string> reportedTypes = new(StringComparer.Ordinal);

    static int IndexOfBuiltIn(string name)
    {
        for (int i = 0; i < BuiltInNames.Count; i++) if (BuiltInNames[i] == name) return i;
        return -1;
    }

    static ShaderProperty[] ParseProperties(string source)
    {
        var list = new List<ShaderProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in UniformPattern().Matches(source))
        {
            var type = m.Groups[1].Value switch
            {
                "float" => ShaderPropertyType.Float,
                "vec4" => ShaderPropertyType.Vector,
                "mat4" => ShaderPropertyType.Matrix,
                "sampler2D" => ShaderPropertyType.Texture,
                _ => (ShaderPropertyType?)null,
            };
            string name = m.Groups[2].Value;
            int builtIn = IndexOfBuiltIn(name);
            if (builtIn >= 0)
            {
                var expected = builtIn < 6 ? "mat4" : "vec4";
                if (m.Groups[1].Value != expected && reportedTypes.Add(name))
                    Log.Warning($"{name} is an engine input of type {expected}; declared {m.Groups[1].Value}, the engine does not set it");
                continue;
            }
            if (type != null && seen.Add(name)) list.Add(new ShaderProperty(name, type.Value));
        }
        return list.ToArray();
    }

    static (string[], (int, int[])[]) ParseKeywords(string shader, string source, Dictionary<string, int> props)
    {
        var names = new List<string>();
        var rules = new List<(int, int[])>();
        foreach (Match m in KeywordPattern().Matches(source))
        {
            string k = m.Groups[1].Value;
            if (names.Contains(k)) continue;
            if (names.Count == MaxKeywords) throw new ArgumentException($"shader '{shader}' declares more than {MaxKeywords} keywords");
            names.Add(k);
            var linked = new List<int>();
            foreach (var p in m.Groups[2].Value.Split(' ', '\t', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!props.TryGetValue(p, out int at)) throw new ArgumentException($"shader '{shader}': keyword {k} follows '{p}', which it does not declare as a uniform");
                linked.Add(at);
            }
            if (linked.Count > 0) rules.Add((1 << (names.Count - 1), linked.ToArray()));
        }
        return (names.ToArray(), rules.ToArray());
    }

    [GeneratedRegex(@"^\s*uniform\s+(\w+)\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"^[ \t]*#[ \t]*pragma[ \t]+keyword[ \t]+(\w+)([ \t\w]*?)[ \t]*(?://[^\n]*)?$", RegexOptions.Multiline)]
    private static partial Regex KeywordPattern();

    [GeneratedRegex(@"^[ \t]*#[ \t]*version[^\n]*\n", RegexOptions.Multiline)]
    private static partial Regex VersionPattern();

    /// <summary>Forgets every shader (the device they were made on is going away).</summary>
    internal static void ForgetAll()
    {
        foreach (var s in Known.Values) s.IsDisposed = true;
        Known.Clear();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        IsSupported = false;
        if (Known.TryGetValue(Name, out var s) && s == this) Known.Remove(Name);
        if (Device != Render.Backend) return;
        foreach (var program in variants.Values.Select(v => v.Program).Distinct())
            if (program != 0) Device.DestroyShader(program);
    }

    public override string ToString() => Name;
}
