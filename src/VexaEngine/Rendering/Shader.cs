using System.Reflection;
using System.Text.RegularExpressions;

namespace VexaEngine;

/// <summary>
/// A GLSL program and the material properties it declares (its float, vec4, mat4 and sampler2D
/// uniforms, read from the source). A shader the device refuses stays usable as an object but
/// is not supported: materials using it draw nothing.
/// </summary>
public sealed partial class Shader : IDisposable
{
    /// <summary>Tint × main texture × vertex colour, with "_Alpha", "_Cutoff" and "_MaskTex".</summary>
    public const string DefaultName = "Vexa/Default";
    /// <summary>"_SourceTex" shown where "_RenderTex" has coverage (its alpha); "_Color", "_Alpha", "_Cutoff", "_MaskTex".</summary>
    public const string RevealName = "Vexa/Reveal";

    internal const string ObjectToClipUniform = "_ObjectToClip";

    static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    readonly ShaderProperty[] properties;
    readonly Dictionary<string, int> index = new(StringComparer.Ordinal);

    Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        properties = ParseProperties(vertexSource + "\n" + fragmentSource);
        for (int i = 0; i < properties.Length; i++) index[properties[i].Name] = i;
        Device = Render.Backend;
        Locations = new int[properties.Length];
        if (Device.TryCompileShader(vertexSource, fragmentSource, out int program, out string error))
        {
            Program = program;
            IsSupported = true;
            for (int i = 0; i < properties.Length; i++) Locations[i] = Device.GetUniformLocation(program, properties[i].Name);
            ObjectToClipLocation = Device.GetUniformLocation(program, ObjectToClipUniform);
        }
        else
        {
            ObjectToClipLocation = -1;
            Array.Fill(Locations, -1);
            Log.Error($"shader '{name}' is not supported: {error}");
        }
    }

    public string Name { get; }
    public bool IsSupported { get; private set; }
    public IReadOnlyList<ShaderProperty> Properties => properties;
    public bool HasProperty(string name) => index.ContainsKey(name);

    internal IRenderBackend Device { get; }
    internal int Program { get; }
    internal int[] Locations { get; }
    internal int ObjectToClipLocation { get; }
    internal int IndexOf(string name) => index.TryGetValue(name, out int i) ? i : -1;
    internal bool IsDisposed { get; private set; }

    /// <summary>A built-in or previously made shader by name; null, with an error logged, when there is none.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Known.TryGetValue(name, out var s) && s.Device == Render.Backend) return s;
        string? file = name switch { DefaultName => "Default.frag", RevealName => "Reveal.frag", _ => null };
        if (file == null)
        {
            Log.Error($"shader '{name}' is not supported: no such shader");
            return null;
        }
        s = new Shader(name, BuiltinSource("Default.vert"), BuiltinSource(file));
        Known[name] = s;
        return s;
    }

    /// <summary>Compiles a shader from GLSL 330 sources and makes it findable by name.</summary>
    public static Shader FromSource(string name, string vertexSource, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        var s = new Shader(name, vertexSource, fragmentSource);
        Known[name] = s;
        return s;
    }

    /// <summary>The vertex stage the built-in shaders share, for custom fragment stages.</summary>
    public static string DefaultVertexSource => BuiltinSource("Default.vert");

    static string BuiltinSource(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("VexaEngine.Shaders." + file)
            ?? throw new InvalidOperationException($"built-in shader source {file} is missing from the engine assembly");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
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
            if (type != null && name != ObjectToClipUniform && seen.Add(name)) list.Add(new ShaderProperty(name, type.Value));
        }
        return list.ToArray();
    }

    [GeneratedRegex(@"^\s*uniform\s+(\w+)\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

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
        if (Program != 0 && Device == Render.Backend) Device.DestroyShader(Program);
    }

    public override string ToString() => Name;
}
